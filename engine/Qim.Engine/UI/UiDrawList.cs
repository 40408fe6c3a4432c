using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.UI;

/// <summary>
/// The UI of one frame as a flat list of commands in painting order (each one drawn over the ones before).
/// A device draws it by walking <see cref="Commands"/>; clip pushes and pops are balanced.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];
    private int _clipDepth;

    public UiDrawList(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The screen size the list was laid out for, in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void FillRect(PixelRect rect, Color4 color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.FillRect, rect, color));
    }

    public void TexturedRect(PixelRect rect, Texture texture, Color4 tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (tint.A > 0f && rect.Width > 0f && rect.Height > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.TexturedRect, rect, tint, Texture: texture));
    }

    /// <summary>One line of text; line breaking is done before (see <see cref="Label"/>).</summary>
    public void Text(PixelRect lineBox, string text, float fontSize, Color4 color, HorizontalAlignment align, UiTextStyle style = UiTextStyle.None)
    {
        if (text.Length > 0 && color.A > 0f && fontSize > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.Text, lineBox, color, text, fontSize, align, Style: style));
    }

    public void PushClip(PixelRect clip)
    {
        _clipDepth++;
        _commands.Add(new UiDrawCommand(UiDrawKind.PushClip, clip, default));
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        _clipDepth--;
        _commands.Add(new UiDrawCommand(UiDrawKind.PopClip, default, default));
    }
}
