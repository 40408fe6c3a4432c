namespace Qim.Engine.Rendering;

/// <summary>Which buffers of the target a clear resets.</summary>
[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}
