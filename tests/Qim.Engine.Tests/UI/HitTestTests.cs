/*
 * Checks which element lies under a point when several overlap. Each test places boxes in a
 * UiScene and queries it directly, without running a frame in between. The answer follows the
 * paint order reversed, narrowed by clips and by the flags that take an element out, with the
 * canvas sort order deciding between canvases.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void Finds_the_topmost_target_first_later_siblings_and_children_above_parents()
    {
        using var ui = new UiScene();
        var back = ui.Box("back", 0f, 0f, 300f, 300f);
        ui.Box("child", 10f, 10f, 100f, 100f, back);
        ui.Box("front", 50f, 50f, 100f, 100f);

        // The point lies in all three boxes: "front" is a later sibling of "back" and so also
        // beats the child inside "back".
        Assert.Equal(["front", "child", "back"], ui.Ui.HitTestAll(new Vec2(60f, 60f)).Select(h => h.Node.Name));
        Assert.Equal("child", ui.Ui.HitTest(new Vec2(20f, 20f))?.Node.Name);
        Assert.Equal("back", ui.Ui.HitTest(new Vec2(200f, 200f))?.Node.Name);
        Assert.Null(ui.Ui.HitTest(new Vec2(400f, 400f)));
        Assert.False(ui.Events.IsPointOverUi(new Vec2(400f, 400f)));
        Assert.True(ui.Events.IsPointOverUi(new Vec2(200f, 200f)));
    }

    [Fact]
    public void Skips_inactive_disabled_and_non_target_elements_and_what_a_clip_hides()
    {
        using var ui = new UiScene();
        var bottom = ui.Box("bottom", 0f, 0f, 300f, 300f);
        // This box and the next two cover "bottom" completely and come after it, so each would win
        // both queries if it were not skipped.
        ui.Box("inactive", 0f, 0f, 300f, 300f).SetActive(false);
        ui.Box("disabled", 0f, 0f, 300f, 300f).GetComponent<Image>()!.Enabled = false;
        ui.Box("no-target", 0f, 0f, 300f, 300f).GetComponent<Image>()!.RaycastTarget = false;
        var window = ui.Box("window", 0f, 0f, 100f, 100f);
        window.AddComponent<ClipRect>();
        // Spans 50 to 250 on both axes, but the window clips it at 100: (60, 60) still hits it,
        // while (150, 150) falls through to "bottom".
        ui.Box("clipped", 50f, 50f, 200f, 200f, window);

        Assert.Equal("clipped", ui.Ui.HitTest(new Vec2(60f, 60f))?.Node.Name);
        Assert.Equal("bottom", ui.Ui.HitTest(new Vec2(150f, 150f))?.Node.Name);
    }

    [Fact]
    public void Canvases_stack_by_sort_order()
    {
        using var ui = new UiScene();
        ui.Box("first", 0f, 0f, 100f, 100f);
        var overlay = ui.Host.Spawn("overlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // "overlay" is created later but sorts lower, so creation order alone must not decide.
        canvas.SortOrder = -1;
        ui.Box("under", 0f, 0f, 100f, 100f, overlay);

        Assert.Equal("first", ui.Ui.HitTest(new Vec2(10f, 10f))?.Node.Name);
        // The new order has to count for the very next query, with no frame run in between.
        canvas.SortOrder = 1;
        Assert.Equal("under", ui.Ui.HitTest(new Vec2(10f, 10f))?.Node.Name);
    }
}
