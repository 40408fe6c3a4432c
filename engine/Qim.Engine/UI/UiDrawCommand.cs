using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.UI;

/// <summary>
/// One step of drawing the UI; see <see cref="UiDrawKind"/> for what each kind uses. Rects are screen pixels,
/// origin top-left, y down; colours are straight (not premultiplied) alpha.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    PixelRect Rect,
    Color4 Color,
    string? Text = null,
    float FontSize = 0f,
    HorizontalAlignment Align = HorizontalAlignment.Left,
    Texture? Texture = null,
    UiTextStyle Style = UiTextStyle.None);
