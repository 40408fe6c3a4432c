namespace Qim.Engine.Rendering;

/// <summary>
/// The stencil part of a feature's settings: whether it replaces the objects' own stencil state, and the reference,
/// compare function and pass, fail and depth-fail operations it uses for both face sides. Defaults: no override,
/// reference 0, compare always, every operation keep.
/// </summary>
public sealed class StencilSettings
{
    public bool overrideStencilState;
    public int stencilReference;
    public CompareFunction stencilCompareFunction = CompareFunction.Always;
    public StencilOp passOperation = StencilOp.Keep;
    public StencilOp failOperation = StencilOp.Keep;
    public StencilOp zFailOperation = StencilOp.Keep;
}
