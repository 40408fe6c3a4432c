using System.Globalization;
using System.Text;
using Qim.Engine.Mathematics;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// Reads rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; or a colour name,
/// &lt;size=N&gt;, each closed by its end tag. Tags nest; an end tag closes the innermost open tag of its kind.
/// Anything that is not a well-formed known tag stays in the text as written.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>The plain text and its styled runs, in order and covering the whole text.</summary>
    public static (string Plain, IReadOnlyList<RichTextRun> Runs) Parse(string? markup)
    {
        var plain = new StringBuilder();
        var runs = new List<RichTextRun>();
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color4>();
        var sizes = new Stack<float>();
        var runStart = 0;
        var text = markup ?? "";

        void Cut()
        {
            if (plain.Length > runStart)
                runs.Add(new RichTextRun(runStart, plain.Length - runStart, bold > 0, italic > 0,
                    colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            runStart = plain.Length;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                plain.Append(text[i]);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (!TryApply(tag, ref bold, ref italic, colors, sizes, Cut))
            {
                plain.Append(text[i]);
                continue;
            }
            i = close;
        }
        Cut();
        return (plain.ToString(), runs);
    }

    /// <summary>The text with its markup removed.</summary>
    public static string Strip(string? markup) => Parse(markup).Plain;

    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Color4> colors, Stack<float> sizes, Action cut)
    {
        switch (tag)
        {
            case "b": cut(); bold++; return true;
            case "/b" when bold > 0: cut(); bold--; return true;
            case "i": cut(); italic++; return true;
            case "/i" when italic > 0: cut(); italic--; return true;
            case "/color" when colors.Count > 0: cut(); colors.Pop(); return true;
            case "/size" when sizes.Count > 0: cut(); sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=") && TryColor(tag[6..], out var color))
        {
            cut();
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("size=") && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && float.IsFinite(size))
        {
            cut();
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color4 color)
    {
        if (value.Length > 0 && value[0] == '#')
            return Color4.TryParseHtml(value.ToString(), out color);
        Color4? named = value switch
        {
            "white" => Color4.White,
            "black" => Color4.Black,
            "red" => Color4.Red,
            "green" => Color4.Green,
            "blue" => Color4.Blue,
            "yellow" => Color4.Yellow,
            "cyan" => Color4.Cyan,
            "magenta" => Color4.Magenta,
            "grey" or "gray" => Color4.Gray,
            _ => null,
        };
        color = named ?? Color4.Clear;
        return named is not null;
    }
}
