using Qim.Engine.Mathematics;

namespace Qim.Engine.UI;

/// <summary>The tint a control puts on its graphic in each state; multiplied with the graphic's own colour.</summary>
public struct TintColors
{
    public Color4 Normal;
    public Color4 Hovered;
    public Color4 Pressed;
    public Color4 Disabled;

    public static TintColors Default => new()
    {
        Normal = Color4.White,
        Hovered = new Color4(0.96f, 0.96f, 0.96f),
        Pressed = new Color4(0.78f, 0.78f, 0.78f),
        Disabled = new Color4(0.78f, 0.78f, 0.78f, 0.5f),
    };

    public readonly Color4 For(ControlState state) => state switch
    {
        ControlState.Hovered => Hovered,
        ControlState.Pressed => Pressed,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}
