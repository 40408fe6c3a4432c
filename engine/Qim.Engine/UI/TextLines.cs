namespace Qim.Engine.UI;

/// <summary>Breaks text into lines: at line breaks always, and with wrapping at spaces (inside a word when it is wider than the box).</summary>
internal static class TextLines
{
    public static List<string> Break(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || measurer.MeasureWidth(raw, fontSize) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            Wrap(raw, fontSize, maxWidth, measurer, lines);
        }
        return lines;
    }

    private static void Wrap(string line, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> into)
    {
        var start = 0;
        while (start < line.Length)
        {
            // Longest prefix that fits, then back up to the last space in it.
            var end = start + 1;
            while (end < line.Length && measurer.MeasureWidth(line.AsSpan(start, end + 1 - start), fontSize) <= maxWidth) end++;
            if (end < line.Length)
            {
                var space = line.LastIndexOf(' ', end, end - start + 1);
                if (space > start) end = space;
            }
            into.Add(line[start..end].TrimEnd(' '));
            start = end;
            while (start < line.Length && line[start] == ' ') start++;
        }
    }

    public static HorizontalAlignment Horizontal(TextAlignment a) => (HorizontalAlignment)((int)a % 3);

    /// <summary>The top of a block of lines <paramref name="blockHeight"/> high in the rect, by the alignment's row (top, middle, bottom).</summary>
    public static float BlockTop(PixelRect rect, float blockHeight, TextAlignment a) => ((int)a / 3) switch
    {
        1 => rect.Y + (rect.Height - blockHeight) / 2f,
        2 => rect.Bottom - blockHeight,
        _ => rect.Y,
    };

    public static float LineX(PixelRect box, float lineWidth, HorizontalAlignment align) => align switch
    {
        HorizontalAlignment.Center => box.X + (box.Width - lineWidth) / 2f,
        HorizontalAlignment.Right => box.Right - lineWidth,
        _ => box.X,
    };
}
