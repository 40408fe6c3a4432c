using Qim.Engine.Mathematics;

namespace Qim.Engine.UI;

/// <summary>
/// Text in its node's rect: broken into lines at line breaks and, with <see cref="Wrap"/>, at spaces to fit the
/// width; the block of lines placed by <see cref="Alignment"/>. Lines that do not fit the height still draw.
/// </summary>
public sealed class Label : UiGraphic
{
    public string Text = "";

    /// <summary>Font size in canvas units (pixels at scale 1).</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    public bool Wrap = true;

    public Label() => Color = Color4.Black;

    protected internal override void Draw(UiDrawContext context)
    {
        foreach (var (box, line) in LayOut(context.Rect, context.Scale, context.Measurer))
            context.List.Text(box, line, FontSize * context.Scale, DrawColor, TextLines.Horizontal(Alignment));
    }

    /// <summary>The lines as drawn: each line's box (the rect's full width, one line high) and its text.</summary>
    public IReadOnlyList<(PixelRect Box, string Line)> LayOut(PixelRect rect, float scale, ITextMeasurer measurer)
    {
        var size = FontSize * scale;
        var lines = TextLines.Break(Text ?? "", size, rect.Width, Wrap, measurer);
        var lineHeight = measurer.LineHeight(size);
        var top = TextLines.BlockTop(rect, lines.Count * lineHeight, Alignment);
        var result = new (PixelRect, string)[lines.Count];
        for (var i = 0; i < lines.Count; i++)
            result[i] = (new PixelRect(rect.X, top + i * lineHeight, rect.Width, lineHeight), lines[i]);
        return result;
    }
}
