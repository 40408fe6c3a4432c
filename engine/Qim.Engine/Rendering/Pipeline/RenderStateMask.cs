namespace Qim.Engine.Rendering;

/// <summary>Which parts of a <see cref="RenderStateBlock"/> replace the drawn passes' own state.</summary>
[Flags]
public enum RenderStateMask
{
    Nothing = 0,
    Depth = 1,
    Stencil = 2,
}
