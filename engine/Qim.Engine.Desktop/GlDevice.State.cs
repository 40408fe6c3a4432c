/*
 * Shares one GL context between the window library's 2D batch and the device's own GL calls. The
 * _rawGl flag records which of the two owns the state: EnterRawGl flushes the batch and takes
 * over, EnterBatch puts back what the batch expects, and both return at once when nothing changes.
 * Drawing code must call the right one first. In raw mode, ApplyState sets culling, depth, stencil
 * and blending from the pass, with _state able to replace the depth and stencil parts. Viewports
 * go through GlRect, which depends on whether _boundColor holds an off-screen target.
 */
using Qim.Engine.Rendering;
using Qim.Engine.UI;
using Raylib_cs;
using Silk.NET.OpenGL;
using Material = Qim.Engine.Rendering.Material;
using BlendMode = Qim.Engine.Rendering.BlendMode;

namespace Qim.Engine.Desktop;

// Switching between the 2D batch and raw GL, viewports, and the fixed-function state of a pass.
public sealed unsafe partial class GlDevice
{
    private void EnterRawGl()
    {
        if (_rawGl) return;
        // Queued 2D geometry has to go out while the batch's state is still in force; drawn later,
        // it would use the winding and viewport set below.
        Rlgl.DrawRenderBatchActive();
        _rawGl = true;
        // Front faces wind clockwise on screen in the engine's left-handed frame.
        _gl.FrontFace(FrontFaceDirection.CW);
        ApplyViewport();
    }

    /// <summary>Back to the state the 2D batch was set up with, before it draws again.</summary>
    private void EnterBatch()
    {
        if (!_rawGl) return;
        _rawGl = false;
        // The vertex array goes first: the element buffer binding belongs to the bound vertex
        // array, so clearing it earlier would strip that array of its indices.
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, 0);
        _gl.UseProgram(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.Disable(EnableCap.DepthTest);
        // Write masks limit clears as well as draws, so a mask left off by a pass would also stop
        // a later clear.
        _gl.DepthMask(true);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.StencilTest);
        _gl.StencilMask(0xFF);
        // The 2D batch draws to the window.
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        // Must change together with the framebuffer binding, since GlRect reads it to choose
        // between target pixels and window scaling.
        _boundColor = null;
        _gl.Viewport(0, 0, (uint)Raylib.GetRenderWidth(), (uint)Raylib.GetRenderHeight());
    }

    /// <summary>
    /// A camera viewport without a positive width stands for the full Width by Height area.
    /// </summary>
    private void ApplyViewport()
    {
        var (x, y, w, h) = GlRect(_camera.Viewport.Width > 0 ? _camera.Viewport : new PixelRect(0, 0, Width, Height));
        _gl.Viewport(x, y, (uint)w, (uint)h);
    }

    /// <summary>A top-left, y-down pixel rect as GL's bottom-left one, scaled to the framebuffer.</summary>
    /// <summary>A top-left, y-down pixel rect as GL's bottom-left one: in the bound target's pixels, or scaled to the window's framebuffer.</summary>
    private (int X, int Y, int W, int H) GlRect(PixelRect rect)
    {
        if (_boundColor is { } target)
        {
            // Target pixels need no scaling, only the flip: in a target 100 high, a rect at Y 10
            // with height 20 gets y = 100 - 10 - 20 = 70.
            var tw = (int)MathF.Round(rect.Width);
            var th = (int)MathF.Round(rect.Height);
            return ((int)MathF.Round(rect.X), target.Height - (int)MathF.Round(rect.Y) - th, Math.Max(0, tw), Math.Max(0, th));
        }
        // The framebuffer can have more pixels than the window has units. With Height 720 and a
        // render height of 1440, sy is 2, so Y 10 and height 20 give y = 1440 - 20 - 40 = 1380. A
        // zero size uses scale 1 to avoid dividing by zero.
        float sx = Width > 0 ? (float)Raylib.GetRenderWidth() / Width : 1f, sy = Height > 0 ? (float)Raylib.GetRenderHeight() / Height : 1f;
        var x = (int)MathF.Round(rect.X * sx);
        var w = (int)MathF.Round(rect.Width * sx);
        var h = (int)MathF.Round(rect.Height * sy);
        var y = Raylib.GetRenderHeight() - (int)MathF.Round(rect.Y * sy) - h;
        // A negative size would become a huge number in ApplyViewport's cast to uint.
        return (x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void ApplyState(ShaderPass pass, Material material)
    {
        if (pass.Cull == CullMode.Off) _gl.Disable(EnableCap.CullFace);
        else
        {
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(pass.Cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
        }
        // An override replaces the pass's depth compare and depth write as a pair; neither is
        // mixed with the pass's own value.
        var depthTest = _state.OverridesDepth ? _state.Depth.Compare : pass.DepthTest;
        if (depthTest == CompareFunction.Disabled) _gl.Disable(EnableCap.DepthTest);
        else
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(GlConvert.Depth(depthTest));
        }
        // GL writes no depth while the depth test is disabled, whatever this mask says; writing
        // without rejecting needs the Always compare.
        _gl.DepthMask(_state.OverridesDepth ? _state.Depth.Write : pass.WritesDepth(material));
        ApplyStencil();
        // For source 0.8, alpha 0.5 over 0.4: Alpha gives 0.4 + 0.2 = 0.6 and Additive 0.4 + 0.4 =
        // 0.8. Premultiplied expects the source already multiplied, 0.4, and also gives 0.6.
        switch (pass.Blend)
        {
            case BlendMode.Off:
                _gl.Disable(EnableCap.Blend);
                break;
            case BlendMode.Alpha:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                break;
            case BlendMode.Premultiplied:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
    }

    /// <summary>
    /// Stencil settings come from the override alone, and it must both claim the stencil and enable
    /// it; otherwise the test is off.
    /// </summary>
    private void ApplyStencil()
    {
        if (!_state.OverridesStencil || !_state.Stencil.Enabled)
        {
            _gl.Disable(EnableCap.StencilTest);
            return;
        }
        var st = _state.Stencil;
        _gl.Enable(EnableCap.StencilTest);
        _gl.StencilMask(st.WriteMask);
        _gl.StencilFuncSeparate(TriangleFace.Front, GlConvert.Stencil(st.Front.Compare), _state.StencilReference, st.ReadMask);
        _gl.StencilFuncSeparate(TriangleFace.Back, GlConvert.Stencil(st.Back.Compare), _state.StencilReference, st.ReadMask);
        // GL takes the operations in the order stencil fail, depth fail, both pass.
        _gl.StencilOpSeparate(TriangleFace.Front, GlConvert.Op(st.Front.Fail), GlConvert.Op(st.Front.DepthFail), GlConvert.Op(st.Front.Pass));
        _gl.StencilOpSeparate(TriangleFace.Back, GlConvert.Op(st.Back.Fail), GlConvert.Op(st.Back.DepthFail), GlConvert.Op(st.Back.Pass));
    }
}
