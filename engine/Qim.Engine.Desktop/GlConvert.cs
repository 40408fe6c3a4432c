/*
 * Turns the engine's compare functions and stencil operations into Silk.NET's GL enums through
 * plain switches that hold no state and make no GL calls. GlDevice calls them while it sets up a
 * pass and hands the results straight to GL. Each switch ends in a catch-all arm, so a value it
 * does not list becomes a valid GL value instead of an exception.
 */
using Qim.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

/// <summary>Engine state values as GL enums.</summary>
internal static class GlConvert
{
    /// <summary>
    /// LessEqual has no arm of its own and comes out of the catch-all. Disabled would land there
    /// too, as Lequal, so ApplyState tests for it first and switches the depth test off.
    /// </summary>
    public static DepthFunction Depth(CompareFunction f) => f switch
    {
        CompareFunction.Never => DepthFunction.Never,
        CompareFunction.Less => DepthFunction.Less,
        CompareFunction.Equal => DepthFunction.Equal,
        CompareFunction.Greater => DepthFunction.Greater,
        CompareFunction.NotEqual => DepthFunction.Notequal,
        CompareFunction.GreaterEqual => DepthFunction.Gequal,
        CompareFunction.Always => DepthFunction.Always,
        _ => DepthFunction.Lequal,
    };

    /// <summary>
    /// The catch-all here is Always, not Lequal: Disabled then lets every fragment through.
    /// </summary>
    public static StencilFunction Stencil(CompareFunction f) => f switch
    {
        CompareFunction.Never => StencilFunction.Never,
        CompareFunction.Less => StencilFunction.Less,
        CompareFunction.Equal => StencilFunction.Equal,
        CompareFunction.LessEqual => StencilFunction.Lequal,
        CompareFunction.Greater => StencilFunction.Greater,
        CompareFunction.NotEqual => StencilFunction.Notequal,
        CompareFunction.GreaterEqual => StencilFunction.Gequal,
        _ => StencilFunction.Always,
    };

    /// <summary>
    /// Saturating steps stop at the ends of the stencil range (255 + 1 stays 255 in 8 bits);
    /// wrapping ones go round to 0.
    /// </summary>
    public static Silk.NET.OpenGL.StencilOp Op(Rendering.StencilOp op) => op switch
    {
        Rendering.StencilOp.Zero => Silk.NET.OpenGL.StencilOp.Zero,
        Rendering.StencilOp.Replace => Silk.NET.OpenGL.StencilOp.Replace,
        Rendering.StencilOp.IncrementSaturate => Silk.NET.OpenGL.StencilOp.Incr,
        Rendering.StencilOp.DecrementSaturate => Silk.NET.OpenGL.StencilOp.Decr,
        Rendering.StencilOp.Invert => Silk.NET.OpenGL.StencilOp.Invert,
        Rendering.StencilOp.IncrementWrap => Silk.NET.OpenGL.StencilOp.IncrWrap,
        Rendering.StencilOp.DecrementWrap => Silk.NET.OpenGL.StencilOp.DecrWrap,
        _ => Silk.NET.OpenGL.StencilOp.Keep,
    };
}
