/*
 * Draws a plain, a bold and an italic line in a real window and judges them by their pixels. The
 * scene is built first, then DesktopRunner runs it for a few frames while a FrameDrawn handler
 * reads the picture back. Ink measures each line's band of rows, so the line positions and the
 * bands must stay in step. The comparisons are relative to the plain line, which keeps them
 * independent of the exact glyph shapes.
 */
using Qim.Engine.Desktop;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.UI;
using Qim.Engine.UI.Rich;
using Qim.Testing;
using Xunit;

namespace Qim.Engine.Tests.UI;

/// <summary>Rich text in the real window (Xvfb in the test run): bold and italic runs are drawn as such.</summary>
public sealed class RichTextWindowTests
{
    private const int Width = 640;
    private const int Height = 300;
    /// <summary>
    /// Upright letters that are the same left and right, so plain text has a lean near zero and a
    /// slant stands out.
    /// </summary>
    private const string Sample = "HIHIHI";

    [Fact]
    public void Bold_runs_carry_more_ink_and_italic_runs_lean_right_where_plain_runs_stand_upright()
    {
        // Fails at once with an instruction, as opening the window without a display would give a
        // less helpful error.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "DISPLAY is not set: this test draws in a window. Run it through ./test.sh, which starts Xvfb, or set DISPLAY.");
        using var ui = new UiScene(Width, Height);
        // A white ground, so that dark pixels can only be text.
        ui.Box("paper", 0f, 0f, Width, Height).GetComponent<Image>()!.Color = Color4.White;
        Line(ui, 20f, Sample);
        Line(ui, 110f, "<b>" + Sample + "</b>");
        Line(ui, 200f, "<i>" + Sample + "</i>");
        Texture? frame = null;
        // The frame limit makes Run return by itself; without it the test would not end.
        var runner = new DesktopRunner(new DesktopOptions { Title = "rich text", Width = Width, Height = Height, Resizable = false, TargetFps = 0, FrameLimit = 3 });

        // Each drawn frame replaces the one before, so the last one is left to measure once Run
        // has returned.
        var code = runner.Run(ui.World, world => RenderSystem.Of(world).FrameDrawn += device => frame = device.ReadPixels());

        Assert.Equal(0, code);
        Assert.NotNull(frame);
        var plain = Ink(frame, 20);
        var bold = Ink(frame, 110);
        var italic = Ink(frame, 200);
        // A minimum amount of ink first; with nothing drawn, the ratios below would compare zeros.
        Assert.True(plain.Count > 200, $"the plain line drew {plain.Count} dark pixels");
        Assert.True(bold.Count > plain.Count * 1.2, $"bold {bold.Count} against plain {plain.Count} dark pixels");
        Assert.InRange(italic.Count, plain.Count * 0.7, plain.Count * 1.3);
        Assert.InRange(plain.Lean, -1.0, 1.0);
        Assert.True(italic.Lean > 3.0, $"italic leans {italic.Lean:F1} px, plain {plain.Lean:F1} px");
    }

    /// <summary>
    /// The box is 60 px high, the same as the band Ink reads, so a line at y is measured with top =
    /// y. The three lines lie 90 px apart and their bands do not overlap.
    /// </summary>
    private static void Line(UiScene ui, float y, string text)
    {
        var label = ui.Box("line", 20f, y, 600f, 60f).AddComponent<RichLabel>();
        label.FontSize = 40f;
        label.Wrap = false;
        label.Text = text;
    }

    /// <summary>Dark pixels of the 60-pixel band at <paramref name="top"/>, and how far right the ink of the band's
    /// upper third sits from that of its lower third (mean x of each).</summary>
    private static (int Count, double Lean) Ink(Texture frame, int top)
    {
        var dark = new List<(int X, int Y)>();
        for (var y = top; y < top + 60; y++)
        for (var x = 0; x < frame.Width; x++)
        {
            var c = frame.GetPixel(x, y);
            // The sum of three channels under 1.5 means darker than mid grey on average, so the
            // faint edge pixels of smoothed glyphs are left out.
            if (c.R + c.G + c.B < 1.5f) dark.Add((x, y));
        }
        // Min and Max throw on an empty list, so a blank band returns zeros and the caller's count
        // check reports it.
        if (dark.Count == 0) return (0, 0);
        var minY = dark.Min(p => p.Y);
        var maxY = dark.Max(p => p.Y);
        // Thirds of the ink's own height, not of the band. For ink from row 30 to 60 a third is
        // 10, so the upper part is rows below 40 and the lower part rows above 50.
        var third = (maxY - minY) / 3.0;
        // If all the ink sits on one row the third is 0 and neither part has pixels; the default
        // keeps Average from throwing.
        var upper = dark.Where(p => p.Y < minY + third).Select(p => (double)p.X).DefaultIfEmpty(0).Average();
        var lower = dark.Where(p => p.Y > maxY - third).Select(p => (double)p.X).DefaultIfEmpty(0).Average();
        return (dark.Count, upper - lower);
    }
}
