using Qim.Engine.Mathematics;

namespace Qim.Engine.Editor;

/// <summary>The colours of the editor's handles and gizmos.</summary>
public sealed class HandleColors
{
    public Color4 XColor = new(187 / 255f, 70 / 255f, 45 / 255f, 1f);
    public Color4 YColor = new(139 / 255f, 206 / 255f, 74 / 255f, 1f);
    public Color4 ZColor = new(55 / 255f, 115 / 255f, 244 / 255f, 1f);
    public Color4 SelectionColor = new(239 / 255f, 238 / 255f, 64 / 255f, 1f);

    /// <summary>A locked part of a handle: faint, so that it reads as not usable.</summary>
    public Color4 DisabledColor = new(0.5f, 0.5f, 0.5f, 0.5f);

    public Color4 ForAxis(HandleAxis axis) => axis switch
    {
        HandleAxis.X => XColor,
        HandleAxis.Y => YColor,
        HandleAxis.Z => ZColor,
        _ => SelectionColor,
    };
}
