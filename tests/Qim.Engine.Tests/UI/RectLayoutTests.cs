/*
 * Checks how anchors, pivot, position and size turn into pixel rectangles, and how the canvas
 * scale is chosen. The first and last tests call Resolve and ScaleFor on objects outside any
 * scene, with plain numbers. The two between build a UiScene and read the rectangles back without
 * running a frame, so layout has to be up to date whenever it is read. Y grows downwards here, so
 * an anchor of 1 is the bottom edge.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares to three decimals, since scaling and anchoring leave small rounding errors in the
    /// floats.
    /// </summary>
    private static void Same(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // anchorMin, anchorMax, pivot, position, sizeDelta inside a 400x200 parent at (100, 50) -> rect
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f, 30f, 40f)]     // pinned top-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 30f, 40f, 460f, 200f, 30f, 40f)] // pinned bottom-right
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 50f, 50f, 275f, 125f, 50f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f, 100f, 50f, 400f, 200f)]    // fills
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -20f, 110f, 60f, 380f, 180f)] // fills with a margin of 10
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 400f, 30f)]    // a bar along the bottom
    public void Resolves_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // The size is the anchor span of the parent plus SizeDelta, and the pivot is the point of
        // the rectangle placed at the anchor plus the position. For the centred row the anchor is
        // (100 + 200, 50 + 100) = (300, 150), less half of 50 gives (275, 125). For the margin row
        // the width is 400 - 20 = 380, shared out evenly by the .5 pivot.
        var layout = new RectLayout
        {
            AnchorMin = new Vec2(minX, minY), AnchorMax = new Vec2(maxX, maxY), Pivot = new Vec2(pivotX, pivotY),
            AnchoredPosition = new Vec2(posX, posY), SizeDelta = new Vec2(sizeX, sizeY),
        };
        Same(new PixelRect(x, y, w, h), layout.Resolve(new PixelRect(100f, 50f, 400f, 200f), 1f));
    }

    // A dialog centred at 600x300 reference units with a full-width bar along the bottom,
    // laid out on screens of several sizes with a 1280x720 reference matched on width and height alike.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, .5f)]
    [InlineData(2560, 1440, 2f)]
    public void Stays_centred_and_scaled_when_the_screen_is_resized(int width, int height, float scale)
    {
        using var ui = new UiScene(width, height);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vec2(1280f, 720f);
        var dialog = ui.Box("dialog", 0f, 0f, 0f, 0f);
        // Pin replaces the zero placement from Box. One point serves as anchor and pivot, which
        // keeps the dialog centred at any size.
        dialog.GetComponent<RectLayout>()!.Pin(new Vec2(.5f, .5f), Vec2.Zero, new Vec2(600f, 300f));
        var bar = ui.Box("bar", 0f, 0f, 0f, 0f);
        bar.GetComponent<RectLayout>()!.AnchorMax = Vec2.One;
        var barLayout = bar.GetComponent<RectLayout>()!;
        barLayout.AnchorMin = new Vec2(0f, 1f);
        barLayout.Pivot = new Vec2(.5f, 1f);
        // The anchors span the full width, so the width needs no extra, while the height comes
        // from here alone.
        barLayout.SizeDelta = new Vec2(0f, 40f);

        Assert.Equal(scale, ui.Canvas.Scale, 4);
        // At 640 x 360 the scale is .5, so the dialog is 300 x 150 px at (320 - 150, 180 - 75) =
        // (170, 105).
        Same(new PixelRect(width / 2f - 300f * scale, height / 2f - 150f * scale, 600f * scale, 300f * scale), dialog.GetComponent<Image>()!.Rect);
        // Only the 40 units of height are scaled; the width follows from the anchors and is the
        // screen's own.
        Same(new PixelRect(0f, height - 40f * scale, width, 40f * scale), barLayout.Rect);
    }

    [Fact]
    public void Follows_a_resize_at_once_and_nests_children_inside_parents()
    {
        using var ui = new UiScene(800, 600);
        var panel = ui.Box("panel", 0f, 0f, 0f, 0f);
        panel.GetComponent<RectLayout>()!.Fill();
        var corner = ui.Box("corner", -10f, -10f, 50f, 20f, panel);
        corner.GetComponent<RectLayout>()!.Pin(Vec2.One, new Vec2(-10f, -10f), new Vec2(50f, 20f));
        var inner = ui.Box("inner", 5f, 5f, 10f, 10f, corner);

        // Measured from the bottom right corner: 800 - 10 - 50 = 740 and 600 - 10 - 20 = 570. The
        // inner box adds its own offset of 5 to that.
        Same(new PixelRect(740f, 570f, 50f, 20f), corner.GetComponent<RectLayout>()!.Rect);
        Same(new PixelRect(745f, 575f, 10f, 10f), inner.GetComponent<RectLayout>()!.Rect);
        // No step follows, so the rectangles read next must already use the new size, through both
        // levels of nesting.
        ui.Input.SetScreenSize(1000, 500);
        Same(new PixelRect(940f, 470f, 50f, 20f), corner.GetComponent<RectLayout>()!.Rect);
        Same(new PixelRect(945f, 475f, 10f, 10f), inner.GetComponent<RectLayout>()!.Rect);
    }

    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 2f, 0f, 1920, 1080, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 0f, 1920, 720, 1.5f)]   // width only
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 1f, 1920, 720, 1f)]     // height only
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, .5f, 2560, 360, 1f)]    // geometric blend of 2 and 0.5
    public void Canvas_scale_follows_its_mode(CanvasScaleMode mode, float factor, float match, int width, int height, float expected)
    {
        var canvas = new Canvas { ScaleMode = mode, ScaleFactor = factor, MatchWidthOrHeight = match, ReferenceResolution = new Vec2(1280f, 720f) };
        // The width ratio 1920 / 1280 gives 1.5 and the height ratio 720 / 720 gives 1. Halfway
        // between ratios of 2 and .5 the result is the square root of 2 x .5, which is 1; a plain
        // average would give 1.25. In constant pixel mode the screen size has no effect and the
        // factor of 2 is returned.
        Assert.Equal(expected, canvas.ScaleFor(new Vec2(width, height)), 4);
    }
}
