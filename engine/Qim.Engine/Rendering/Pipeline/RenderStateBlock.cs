namespace Qim.Engine.Rendering;

/// <summary>
/// Depth and stencil state that replaces the drawn passes' own for one filtered draw: only the parts named in
/// <see cref="Mask"/> apply. The stencil reference is the value the stencil test compares with and replaces with.
/// </summary>
public readonly record struct RenderStateBlock(RenderStateMask Mask, DepthState Depth, StencilState Stencil, int StencilReference)
{
    /// <summary>Replaces nothing: every pass draws with its own state.</summary>
    public static RenderStateBlock None => new(RenderStateMask.Nothing, new DepthState(), StencilState.Default, 0);

    public bool OverridesDepth => (Mask & RenderStateMask.Depth) != 0;

    public bool OverridesStencil => (Mask & RenderStateMask.Stencil) != 0;

    public RenderStateBlock WithDepth(DepthState depth) => this with { Mask = Mask | RenderStateMask.Depth, Depth = depth };

    public RenderStateBlock WithStencil(StencilState stencil, int reference) =>
        this with { Mask = Mask | RenderStateMask.Stencil, Stencil = stencil, StencilReference = reference };
}
