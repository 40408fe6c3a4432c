/*
 * Checks which pointer events reach which objects, and in what order. Recorded boxes write
 * "name:event" lines to ui.Log, with "#id" added for a pointer id other than 0, and the tests
 * compare that log after feeding presses, moves and releases. Some feed through the scene's
 * helpers; others queue input on ui.Input and call ui.Host.Step() themselves, to put several
 * actions into one frame. State is kept per pointer, so ids must not be mixed up.
 */
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void A_tap_goes_enter_down_up_click_exit_and_a_child_handler_shields_nothing_from_its_parent()
    {
        using var ui = new UiScene();
        var parent = ui.Recorded("parent", 0f, 0f, 200f, 200f);
        // The tap at (20, 20) hits this child, which has no handlers, so the events must go up to
        // the parent.
        ui.Box("plain child", 10f, 10f, 50f, 50f, parent);
        ui.Tap(0, 20f, 20f);
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click1", "parent:exit"], ui.Log);
    }

    [Fact]
    public void Leaving_while_pressed_exits_and_the_release_outside_is_no_click_but_coming_back_is()
    {
        using var ui = new UiScene();
        ui.Recorded("button", 0f, 0f, 100f, 100f);
        ui.Down(0, 50f, 50f);
        ui.Move(0, 300f, 50f);
        ui.Up(0, 300f, 50f);
        // The release still goes to the pressed object although the pointer is elsewhere, so a
        // button can drop its pressed look. The exit comes before it because the pointer left
        // first.
        Assert.Equal(["button:enter", "button:down", "button:exit", "button:up"], ui.Log);

        // Starts a fresh log, so a click found below can only come from the second press.
        ui.Log.Clear();
        ui.Down(0, 50f, 50f);
        ui.Move(0, 300f, 50f);
        ui.Move(0, 60f, 50f);
        ui.Up(0, 60f, 50f);
        Assert.Contains("button:click1", ui.Log);
    }

    [Fact]
    public void The_mouse_hovers_without_pressing_and_moving_onto_a_child_does_not_exit_the_parent()
    {
        using var ui = new UiScene();
        var parent = ui.Recorded("parent", 0f, 0f, 200f, 200f);
        ui.Recorded("child", 100f, 100f, 50f, 50f, parent);
        ui.Move(InputState.MousePointerId, 20f, 20f);
        ui.Move(InputState.MousePointerId, 120f, 120f);
        ui.Move(InputState.MousePointerId, 20f, 20f);
        ui.Move(InputState.MousePointerId, 500f, 20f);
        // The child lies inside its parent, so entering it adds an enter for the child and no exit
        // for the parent. The parent is exited only when the pointer leaves for (500, 20), outside
        // both.
        Assert.Equal(["parent:enter#-1", "child:enter#-1", "child:exit#-1", "parent:exit#-1"], ui.Log);
        Assert.False(ui.Events.IsPointerOverUi(InputState.MousePointerId));
        ui.Move(InputState.MousePointerId, 20f, 20f);
        Assert.True(ui.Events.IsPointerOverUi(InputState.MousePointerId));
    }

    [Fact]
    public void A_still_mouse_sees_the_ui_move_under_it()
    {
        using var ui = new UiScene();
        var box = ui.Recorded("box", 0f, 0f, 100f, 100f);
        ui.Move(InputState.MousePointerId, 50f, 50f);
        // The box now spans 300 to 400, away from the mouse at 50. The step that follows has no
        // new input, so the exit shows that hover is worked out again each frame and not only on a
        // move.
        box.GetComponent<Qim.Engine.UI.RectLayout>()!.AnchoredPosition = new Vec2(300f, 0f);
        ui.Host.Step();
        Assert.Equal(["box:enter#-1", "box:exit#-1"], ui.Log);
    }

    // The pointer moves right by the distance, then 2 px down; the threshold is 10 px from the press.
    [Theory]
    [InlineData(9f, "box:enter box:down box:up box:click1 box:exit")]
    [InlineData(10f, "box:enter box:down box:dragstart box:drag box:drag box:up box:dragend box:exit")]
    [InlineData(30f, "box:enter box:down box:dragstart box:drag box:drag box:up box:dragend box:exit")]
    public void Drags_past_the_threshold_and_a_drag_is_no_click(float distance, string expected)
    {
        // With 9 px the second move ends about 9.2 px from the press, still under the threshold,
        // so the release is a click. Exactly 10 px already starts a drag. The move that crosses
        // the threshold sends both the start and a first drag, and the next move sends the second
        // drag.
        using var ui = new UiScene();
        ui.Recorded("box", 0f, 0f, 200f, 200f, drags: true);
        ui.Down(0, 50f, 50f);
        ui.Move(0, 50f + distance, 50f);
        ui.Move(0, 50f + distance, 52f);
        ui.Up(0, 50f + distance, 52f);
        Assert.Equal(expected, string.Join(' ', ui.Log));
    }

    [Fact]
    public void Drag_events_carry_positions_deltas_and_the_press_position()
    {
        using var ui = new UiScene();
        var recorder = ui.Recorded("box", 0f, 0f, 400f, 400f, drags: true).GetComponent<DragRecorder>()!;
        ui.Down(0, 50f, 50f);
        ui.Move(0, 80f, 50f);
        ui.Move(0, 80f, 90f);
        // The recorder adds one event and one log line per call, so index i matches in both lists
        // as long as this box is the only recorder in the scene. A second one would shift the log.
        var drags = recorder.Events.Where((_, i) => ui.Log[i] == "box:drag").ToArray();
        Assert.Equal([new Vec2(80f, 50f), new Vec2(80f, 90f)], drags.Select(d => d.Position));
        // The first delta is the whole 30 px from the press, not just the part beyond the
        // threshold.
        Assert.Equal([new Vec2(30f, 0f), new Vec2(0f, 40f)], drags.Select(d => d.Delta));
        Assert.All(drags, d => Assert.Equal(new Vec2(50f, 50f), d.PressPosition));
        // The box is the only child of the canvas node, so child 0 is the pressed object.
        Assert.All(drags, d => Assert.Equal(ui.CanvasNode.Transform.GetChild(0).Node, d.PressedObject));
        Assert.Equal(600f - 90f, drags[1].PositionYUp.Y);
    }

    [Fact]
    public void Several_pointers_at_once_keep_their_own_presses_drags_and_clicks()
    {
        using var ui = new UiScene();
        ui.Recorded("left", 0f, 0f, 300f, 300f, drags: true);
        ui.Recorded("right", 400f, 0f, 300f, 300f, drags: true);
        // Both presses are queued before one step, so they arrive in the same frame and are
        // handled in the order they were fed.
        ui.Input.PointerDown(1, new Vec2(50f, 50f));
        ui.Input.PointerDown(2, new Vec2(450f, 50f));
        ui.Host.Step();
        ui.Move(1, 100f, 50f);
        ui.Up(2, 450f, 50f);
        ui.Up(1, 100f, 50f);
        // Pointer 1 moved 50 px and so ends its drag without a click. Pointer 2 never moved and
        // gets its click, although it is released while the other drag is still running.
        Assert.Equal(
        [
            "left:enter#1", "left:down#1", "right:enter#2", "right:down#2",
            "left:dragstart#1", "left:drag#1",
            "right:up#2", "right:click1#2", "right:exit#2",
            "left:up#1", "left:dragend#1", "left:exit#1",
        ], ui.Log);
        Assert.Equal(0, ui.Input.TouchCount);
    }

    [Fact]
    public void Two_fingers_on_one_object_drag_independently()
    {
        using var ui = new UiScene();
        ui.Recorded("pad", 0f, 0f, 400f, 400f, drags: true);
        ui.Input.PointerDown(1, new Vec2(100f, 100f));
        ui.Input.PointerDown(2, new Vec2(200f, 100f));
        ui.Host.Step();
        ui.Input.PointerMove(1, new Vec2(80f, 100f));
        ui.Input.PointerMove(2, new Vec2(220f, 100f));
        ui.Host.Step();
        ui.Up(1, 80f, 100f);
        // Finger 1 is already up; its release must not end finger 2's drag on the same object.
        ui.Move(2, 240f, 100f);
        ui.Up(2, 240f, 100f);
        // The pad is entered once per finger, and each finger has its own start and end of the
        // drag. Both moves are 20 px, past the threshold.
        Assert.Equal(
        [
            "pad:enter#1", "pad:down#1", "pad:enter#2", "pad:down#2",
            "pad:dragstart#1", "pad:drag#1", "pad:dragstart#2", "pad:drag#2",
            "pad:up#1", "pad:dragend#1", "pad:exit#1",
            "pad:drag#2", "pad:up#2", "pad:dragend#2", "pad:exit#2",
        ], ui.Log);
    }

    [Fact]
    public void A_tap_inside_one_frame_is_still_a_click_and_each_pointer_is_reported_over_ui_while_down()
    {
        using var ui = new UiScene();
        var box = ui.Recorded("box", 0f, 0f, 100f, 100f);
        ui.Input.PointerDown(3, new Vec2(10f, 10f));
        // Lands beside the box, so this pointer is down but over no UI and has no pressed object.
        ui.Input.PointerDown(4, new Vec2(500f, 10f));
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUi(3));
        Assert.False(ui.Events.IsPointerOverUi(4));
        Assert.Equal(box, ui.Events.PressedObject(3));
        Assert.Null(ui.Events.PressedObject(4));
        ui.Input.PointerUp(3);
        ui.Input.PointerUp(4);
        ui.Host.Step();
        ui.Input.PointerDown(5, new Vec2(10f, 10f));
        // Down and up are queued together, so the click must come from the event order; the state
        // at the end of the frame shows only a released pointer.
        ui.Input.PointerUp(5, new Vec2(10f, 10f));
        ui.Host.Step();
        // The lines end in the pointer id ("box:click1#3", "box:click1#5"), so only their start is
        // compared.
        Assert.Equal(2, ui.Log.Count(l => l.StartsWith("box:click1")));
        Assert.False(ui.Events.IsPointerOverUi(3));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var ui = new UiScene();
        var box = ui.Recorded("box", 0f, 0f, 100f, 100f);
        // Sits on the same node as the recorder and throws on the press. The later click in the
        // log shows that the fault did not cut the gesture short.
        box.AddComponent<Thrower>();
        ui.Tap(0, 10f, 10f);
        Assert.Contains("box:click1", ui.Log);
        // The exception ends up in the host's log and is not thrown out of the tap, which would
        // fail the test earlier.
        Assert.Contains(ui.Host.Logs, l => l.Type == Qim.Engine.Logging.LogType.Exception);
    }

    private sealed class Thrower : Qim.Engine.Scenes.Component, Qim.Engine.UI.IPointerDownTarget
    {
        public void HandlePointerDown(Qim.Engine.UI.PointerEvent pointer) => throw new InvalidOperationException("handler fault");
    }
}
