/*
 * Checks the list of draw commands the UI builds for a screen of a given size. The scene tests set
 * up boxes and labels in a UiScene, call BuildDrawList and compare the commands in order, since a
 * later command paints over an earlier one. They cover clip pairs, line breaking, placement of the
 * text block and font scaling. The last test works on a bare UiDrawList with no scene.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Paints_parents_before_children_and_earlier_siblings_first_with_balanced_clips()
    {
        using var ui = new UiScene();
        var panel = ui.Box("panel", 0f, 0f, 200f, 100f);
        panel.GetComponent<Image>()!.Color = Color4.Blue;
        panel.AddComponent<ClipRect>();
        // The box reaches to (250, 150), past the 200 x 100 panel, yet its rectangle is expected
        // uncut. The push and pop around it carry the clipping, so the pop must come before the
        // sibling "later" is painted.
        ui.Box("inside", 150f, 50f, 100f, 100f, panel).GetComponent<Image>()!.Color = Color4.Green;
        ui.Box("later", 300f, 0f, 10f, 10f).GetComponent<Image>()!.Color = Color4.Red;
        // A fully clear colour must leave no command at all, which is why this box is missing from
        // the expected list.
        ui.Box("invisible", 0f, 0f, 10f, 10f).GetComponent<Image>()!.Color = Color4.Clear;
        var picture = ui.Box("picture", 0f, 200f, 32f, 16f).GetComponent<Image>()!;
        picture.Texture = Qim.Engine.Rendering.Texture.Solid(2, 2, Color4.White);
        picture.Color = new Color4(1f, 1f, 1f, 0.5f);

        var list = ui.Ui.BuildDrawList(640, 480);
        Assert.Equal((640, 480), (list.Width, list.Height));
        Assert.Equal(
        [
            (UiDrawKind.FillRect, new PixelRect(0f, 0f, 200f, 100f), Color4.Blue),
            (UiDrawKind.PushClip, new PixelRect(0f, 0f, 200f, 100f), default),
            (UiDrawKind.FillRect, new PixelRect(150f, 50f, 100f, 100f), Color4.Green),
            (UiDrawKind.PopClip, default, default),
            (UiDrawKind.FillRect, new PixelRect(300f, 0f, 10f, 10f), Color4.Red),
            (UiDrawKind.TexturedRect, new PixelRect(0f, 200f, 32f, 16f), new Color4(1f, 1f, 1f, 0.5f)),
        ], list.Commands.Select(c => (c.Kind, c.Rect, c.Color)));
        Assert.Same(picture.Texture, list.Commands[^1].Texture);
        // The size passed to BuildDrawList must also reach the input state, so that pointer
        // positions and drawing agree on the screen.
        Assert.Equal((640, 480), (ui.Input.ScreenWidth, ui.Input.ScreenHeight));
    }

    // A label of 100 x 60 px at (10, 20), font size 10 (5 px per character, 12.5 px lines with the default measurer).
    [Theory]
    [InlineData("hello world", true, TextAlignment.TopLeft, "hello world@20")]
    [InlineData("hello wide wide world", true, TextAlignment.TopLeft, "hello wide wide@20|world@32.5")]
    [InlineData("hello wide wide world", false, TextAlignment.TopLeft, "hello wide wide world@20")]
    [InlineData("abcdefghijklmnopqrstuvwxy", true, TextAlignment.TopLeft, "abcdefghijklmnopqrst@20|uvwxy@32.5")]
    [InlineData("one\ntwo", true, TextAlignment.Center, "one@37.5|two@50")]
    [InlineData("one", true, TextAlignment.BottomRight, "one@67.5")]
    public void Labels_break_lines_and_place_the_block(string text, bool wrap, TextAlignment alignment, string expected)
    {
        using var ui = new UiScene();
        var label = ui.Box("label", 10f, 20f, 100f, 60f).AddComponent<Label>();
        // With the image off, the label's text commands are the only ones left, which the check of
        // each command's kind relies on.
        label.GetComponent<Image>()!.Enabled = false;
        label.Text = text;
        label.FontSize = 10f;
        label.Wrap = wrap;
        label.Alignment = alignment;
        var lines = ui.Ui.BuildDrawList(800, 600).Commands;
        // This check passes on an empty list too; the comparison of the joined lines further down
        // is what proves that lines were drawn.
        Assert.All(lines, c =>
        {
            Assert.Equal(UiDrawKind.Text, c.Kind);
            Assert.Equal((10f, 100f, 12.5f, 10f), (c.Rect.X, c.Rect.Width, c.Rect.Height, c.FontSize));
            // Relies on the alignments being numbered row by row with three columns, so that the
            // remainder by 3 is the horizontal part.
            Assert.Equal((HorizontalAlignment)((int)alignment % 3), c.Align);
        });
        // At 5 px per character 20 characters fit: "hello wide wide world" has 21 and breaks
        // before the last word, while 25 letters without a space are cut after the 20th. Two
        // centred lines are 25 px high, so they start at 20 + (60 - 25) / 2 = 37.5; one line at
        // the bottom starts at 20 + 60 - 12.5 = 67.5. The invariant culture keeps the decimal
        // point whatever the machine's locale.
        Assert.Equal(expected, string.Join('|', lines.Select(c => $"{c.Text}@{c.Rect.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
    }

    [Fact]
    public void Font_sizes_scale_with_the_canvas_and_the_device_measurer_is_used()
    {
        using var ui = new UiScene(1600, 1200);
        ui.Canvas.ScaleFactor = 2f;
        // At scale 2 the font is 20 px and the label 100 px wide. With an advance of 1 a character
        // takes 20 px, so "aaaa" (80 px) fits and the whole text (180 px) does not. The default
        // measurer would need only 90 px and keep one line, so the break shows that this one is
        // used.
        ui.Ui.TextMeasurer = new FixedAdvanceTextMeasurer(advance: 1f, lineSpacing: 1f);
        var label = ui.Box("label", 0f, 0f, 50f, 100f).AddComponent<Label>();
        label.GetComponent<Image>()!.Enabled = false;
        label.Text = "aaaa bbbb";
        label.FontSize = 10f;
        var lines = ui.Ui.BuildDrawList(1600, 1200).Commands;
        Assert.Equal(["aaaa", "bbbb"], lines.Select(c => c.Text));
        Assert.Equal([0f, 20f], lines.Select(c => c.Rect.Y));
        Assert.All(lines, c => Assert.Equal(20f, c.FontSize));
    }

    [Fact]
    public void A_popped_clip_without_a_push_is_refused()
    {
        var list = new UiDrawList(10, 10);
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }
}
