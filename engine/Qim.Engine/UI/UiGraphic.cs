using Qim.Engine.Mathematics;

namespace Qim.Engine.UI;

/// <summary>A visible element with a colour; by default a target for pointer hits.</summary>
public abstract class UiGraphic : UiElement
{
    public Color4 Color = Color4.White;

    /// <summary>Whether pointers hit this graphic (a fully transparent graphic still catches pointers).</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a control to show its state; multiplies <see cref="Color"/>.</summary>
    public Color4 Tint { get; set; } = Color4.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color4 DrawColor => Color * Tint;

    public override bool IsRaycastTarget => RaycastTarget;
}
