/*
 * Checks how raw input becomes per-frame state. Calls such as PointerDown or KeyDown are made
 * between frames, and host.Step() runs one frame that takes them in; only then do the queries show
 * them. Flags ending in ThisFrame, typed text and deltas last for one frame, while held state
 * stays until the release. The tests therefore depend on the order of feeding, stepping and
 * asserting.
 */
using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Testing;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class InputStateTests
{
    [Fact]
    public void Input_fed_between_frames_counts_for_the_next_frame_only()
    {
        using var host = new TestWorld();
        var input = InputState.Of(host.World);
        input.PointerDown(7, new Vec2(10f, 20f));
        input.KeyDown(Key.A);
        input.TypeText("x");
        // Nothing is visible before the step, so code that runs between frames does not see half
        // of the next frame's input.
        Assert.Null(input.GetPointer(7));

        host.Step();
        // The reference is kept and read again after later steps, so the pointer object must be
        // updated in place and not replaced each frame.
        var p = input.GetPointer(7)!;
        Assert.True(p is { IsDown: true, PressedThisFrame: true, ReleasedThisFrame: false });
        Assert.True(input.KeyPressedThisFrame(Key.A) && input.IsKeyDown(Key.A));
        Assert.Equal("x", input.TypedText);
        Assert.Equal(1, input.TouchCount);

        input.PointerMove(7, new Vec2(15f, 25f));
        host.Step();
        Assert.True(p is { IsDown: true, PressedThisFrame: false });
        // The delta is the movement since the previous frame: (15, 25) - (10, 20).
        Assert.Equal(new Vec2(5f, 5f), p.Delta);
        Assert.False(input.KeyPressedThisFrame(Key.A));
        Assert.True(input.IsKeyDown(Key.A));
        Assert.Equal("", input.TypedText);

        input.PointerUp(7);
        host.Step();
        Assert.True(p is { IsDown: false, ReleasedThisFrame: true });
        // A released pointer stays readable for the frame of its release and is gone one frame
        // later.
        host.Step();
        Assert.Null(input.GetPointer(7));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_keeps_their_order_and_moves_merge()
    {
        using var host = new TestWorld();
        var input = InputState.Of(host.World);
        input.PointerDown(1, new Vec2(0f, 0f));
        input.PointerMove(1, new Vec2(1f, 0f));
        input.PointerMove(1, new Vec2(2f, 0f));
        input.PointerDown(2, new Vec2(50f, 50f));
        // This move comes after pointer 2 went down, yet it merges into pointer 1's earlier move.
        // The single Move event keeps its place before the second Down and carries the last
        // position, (3, 0).
        input.PointerMove(1, new Vec2(3f, 0f));
        input.PointerUp(1, new Vec2(3f, 0f));
        host.Step();
        Assert.Equal(
        [
            new PointerInput(PointerInputKind.Down, 1, new Vec2(0f, 0f), PointerButton.Primary),
            new PointerInput(PointerInputKind.Move, 1, new Vec2(3f, 0f), PointerButton.Primary),
            new PointerInput(PointerInputKind.Down, 2, new Vec2(50f, 50f), PointerButton.Primary),
            new PointerInput(PointerInputKind.Up, 1, new Vec2(3f, 0f), PointerButton.Primary),
        ], input.FrameEvents);
        // Both flags are set at once, so a press that begins and ends between two frames is not
        // lost to code that only polls.
        Assert.True(input.GetPointer(1) is { IsDown: false, PressedThisFrame: true, ReleasedThisFrame: true });
    }

    [Fact]
    public void A_feeder_at_the_input_phase_counts_for_the_frame_being_run()
    {
        using var host = new TestWorld();
        var input = InputState.Of(host.World);
        var seenInFrame = false;
        // Feeds from inside the frame: the Input phase hook runs before the Frame phase hook, so
        // the position must be visible in the same step and not one later.
        host.World.AddFrameHook(FramePhase.Input, () => input.MouseMove(new Vec2(4f, 5f)));
        host.World.AddFrameHook(FramePhase.Frame, () => seenInFrame = input.HasMouse && input.MousePosition == new Vec2(4f, 5f));
        host.Step();
        Assert.True(seenInFrame);
    }

    [Fact]
    public void Mouse_buttons_are_pointers_sharing_the_mouse_position()
    {
        using var host = new TestWorld();
        var input = InputState.Of(host.World);
        // The height of 300 is what the upward y below is measured from.
        input.SetScreenSize(400, 300);
        input.MouseMove(new Vec2(10f, 10f));
        input.MouseDown(PointerButton.Secondary);
        host.Step();
        Assert.True(input.IsMouseButtonDown(PointerButton.Secondary) && input.MouseButtonPressedThisFrame(PointerButton.Secondary));
        Assert.False(input.IsMouseButtonDown(PointerButton.Primary));
        input.MouseMove(new Vec2(30f, 40f));
        input.Scroll(new Vec2(0f, 1f));
        input.MouseUp(PointerButton.Secondary);
        host.Step();
        // The secondary button is the pointer with id -2. Only the mouse as a whole was moved, so
        // the position must be passed on to the button's pointer.
        Assert.Equal(new Vec2(30f, 40f), input.GetPointer(-2)!.Position);
        // Y counted from the bottom edge: 300 - 40 = 260.
        Assert.Equal(new Vec2(30f, 260f), input.GetPointer(InputState.MousePointerId)!.PositionYUp);
        Assert.Equal(new Vec2(0f, 1f), input.WheelDelta);
        Assert.True(input.MouseButtonReleasedThisFrame(PointerButton.Secondary));
        // Mouse pointers do not count as touches, even in the frame where one of them is released.
        Assert.Equal(0, input.TouchCount);
        host.Step();
        // The button's pointer goes away after its release like a finger's, but the hovering mouse
        // pointer stays.
        Assert.Null(input.GetPointer(-2));
        Assert.NotNull(input.GetPointer(InputState.MousePointerId));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetScreenSize(0, 10));
    }

    [Fact]
    public void A_pointer_id_that_is_no_mouse_button_fails_at_the_call_and_the_frames_input_still_arrives()
    {
        using var host = new TestWorld();
        var input = InputState.Of(host.World);
        input.PointerDown(3, new Vec2(5f, 5f));
        // The bad id must throw here, at the caller, and not later in the step, where it could
        // take the rest of the queued input with it. The press before it and the key after it must
        // both arrive.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.PointerDown(-4, new Vec2(1f, 1f)));
        input.KeyDown(Key.A);
        host.Step();
        Assert.True(input.GetPointer(3)!.IsDown);
        Assert.True(input.KeyPressedThisFrame(Key.A));
        Assert.Empty(host.Messages(Engine.Logging.LogType.Exception));
    }
}
