/*
 * Tests the parser that splits markup into plain text and a list of styled runs. Each run refers
 * to the plain text by start and length, and carries bold, italic, colour and size. The table
 * covers accepted and rejected tags, and the last test covers nesting.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.UI.Rich;

namespace Qim.Data.Tests.Rich;

public sealed class RichTextMarkupTests
{
    // Runs as "text[flags]" with b bold, i italic, c colour, s size.
    [Theory]
    [InlineData("plain", "plain", "plain[]")]
    [InlineData("a<b>b</b>c", "abc", "a[] b[b] c[]")]
    [InlineData("<b><i>x</i>y</b>", "xy", "x[bi] y[b]")]
    [InlineData("<color=#FF0000>r</color><color=red>n</color>", "rn", "r[c] n[c]")]
    [InlineData("<size=30>big</size> small", "big small", "big[s]  small[]")]
    [InlineData("1 < 2 and <unknown>", "1 < 2 and <unknown>", "1 < 2 and <unknown>[]")]
    [InlineData("</b>x<color=#zz>y", "</b>x<color=#zz>y", "</b>x<color=#zz>y[]")]
    [InlineData("<b>open", "open", "open[b]")]
    [InlineData("<size=Infinity>x</size>", "<size=Infinity>x</size>", "<size=Infinity>x</size>[]")]
    [InlineData("", "", "")]
    public void Markup_splits_into_plain_text_and_styled_runs(string markup, string plain, string runs)
    {
        // Text that is not a valid tag stays in the output as it is: unknown names, a closing tag
        // with nothing open, a bad colour, an infinite size. A tag left open applies to the end of
        // the text.
        var (text, parsed) = RichTextMarkup.Parse(markup);

        Assert.Equal(plain, text);
        // Runs are joined by one space, so the two spaces after "big[s]" are the joiner and the
        // run's own leading space.
        Assert.Equal(runs, string.Join(' ', parsed.Select(r =>
            text.Substring(r.Start, r.Length) + "[" + (r.Bold ? "b" : "") + (r.Italic ? "i" : "") + (r.Color is null ? "" : "c") + (r.Size is null ? "" : "s") + "]")));
        Assert.Equal(plain.Length, parsed.Sum(r => r.Length));
    }

    [Fact]
    public void Colours_and_sizes_nest_and_unwind()
    {
        var (_, runs) = RichTextMarkup.Parse("<color=#00FF0080>g<color=blue>b</color>g</color><size=12.5>s</size>");

        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color4(0f, 1f, 0f, 128 / 255f), runs[0].Color);
        Assert.Equal(Color4.Blue, runs[1].Color);
        // Closing the inner colour brings back the outer one instead of clearing it.
        Assert.Equal(runs[0].Color, runs[2].Color);
        Assert.Equal((null, 12.5f), (runs[3].Color, runs[3].Size));
    }
}
