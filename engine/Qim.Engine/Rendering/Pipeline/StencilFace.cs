namespace Qim.Engine.Rendering;

/// <summary>The stencil test of one face side: the compare function and what passing, failing, or passing the stencil but failing depth does.</summary>
public readonly record struct StencilFace(
    CompareFunction Compare = CompareFunction.Always,
    StencilOp Pass = StencilOp.Keep,
    StencilOp Fail = StencilOp.Keep,
    StencilOp DepthFail = StencilOp.Keep);
