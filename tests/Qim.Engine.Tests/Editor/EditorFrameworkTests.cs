/*
 * Drives the runtime editor with simulated input and checks its handles, pointer, locks, gizmo
 * drawing and bounds. The constructor sets the screen size and spawns a camera before it fetches
 * the editor for the world. Drag tests go through Mouse, which feeds one input change and runs one
 * frame, so the editor sees each press, move and release separately. SlideHandle logs the
 * callbacks it gets, and the selected target shows the resulting movement. The remaining tests
 * call the helper types directly.
 */
using Qim.Engine.Editor;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.Editor;

public sealed class EditorFrameworkTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly InputState _input;
    private readonly RuntimeEditor _editor;

    public EditorFrameworkTests()
    {
        _input = InputState.Of(_test.World);
        _input.SetScreenSize(1280, 720);
        var camera = _test.Spawn("camera");
        camera.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        _editor = RuntimeEditor.Of(_test.World);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>A handle that is hit everywhere on the free axis and slides along x with the pointer.</summary>
    private sealed class SlideHandle : EditorHandle
    {
        public readonly List<string> Steps = [];
        /// <summary>
        /// Reports a hit for any ray, so a press anywhere starts on this handle and the tests need
        /// no exact aiming.
        /// </summary>
        public override HandleAxis HitTest(Ray3 ray, out float distance)
        {
            distance = 5f;
            return HandleAxis.Free;
        }

        /// <summary>
        /// Logged before the base class decides, so "begin" appears even when the drag is then
        /// refused.
        /// </summary>
        public override bool BeginDrag()
        {
            Steps.Add("begin");
            return base.BeginDrag();
        }

        public override void Drag()
        {
            Steps.Add("drag");
            // The handle must move before base.Drag runs, as the targets are brought along from
            // its new position. A pointer at x = 300 puts it at x = 3.
            Transform.Position = new Vec3(Editor.Pointer.ScreenPosition.X / 100f, 0f, 0f);
            base.Drag();
        }

        public override void Drop()
        {
            Steps.Add("drop");
            base.Drop();
        }
    }

    /// <summary>
    /// Moves the pointer, optionally presses (true) or releases (false), then runs one frame; null
    /// leaves the button as it was. Two changes within one frame would not exercise the separate
    /// drag steps.
    /// </summary>
    private void Mouse(float x, float y, bool? down = null)
    {
        _input.MouseMove(new Vec2(x, y));
        if (down == true) _input.MouseDown(PointerButton.Primary);
        if (down == false) _input.MouseUp(PointerButton.Primary);
        _test.Step();
    }

    [Fact]
    public void A_press_drags_the_hit_handle_and_the_targets_keep_their_offset_to_it()
    {
        var handle = _test.Spawn("handle").AddComponent<SlideHandle>();
        var target = _test.Spawn("target");
        target.Transform.LocalPosition = new Vec3(0f, 2f, 0f);
        _editor.Selection.Select(target);

        Mouse(0f, 0f, down: true);
        Mouse(100f, 0f);
        Mouse(300f, 0f);
        Mouse(300f, 0f, down: false);
        Mouse(500f, 0f);

        // The frames at 100 and 300 drag, the release only drops, and the later move to 500 is
        // ignored.
        Assert.Equal(["begin", "drag", "drag", "drop"], handle.Steps);
        // The handle goes from the origin to x = 3 and the target started 2 above it, so it ends
        // at (3, 2, 0).
        Assert.Equal(new Vec3(3f, 2f, 0f), target.Transform.Position);
        Assert.Null(_editor.Dragging);
    }

    [Fact]
    public void Without_a_target_or_with_the_position_locked_nothing_moves()
    {
        var handle = _test.Spawn("handle").AddComponent<SlideHandle>();
        Mouse(0f, 0f, down: true);
        Mouse(200f, 0f);
        // With nothing selected the press is offered to the handle but no drag follows, so the
        // move to 200 adds no step.
        Assert.Equal(["begin"], handle.Steps);
        Mouse(200f, 0f, down: false);

        var target = _test.Spawn("target");
        _editor.Selection.Select(target);
        // All three position axes are locked, so the target stays at the origin although the
        // handle itself slides to x = 2.
        handle.LockObject = new LockObject { PositionX = true, PositionY = true, PositionZ = true };
        Mouse(0f, 0f, down: true);
        Mouse(200f, 0f);
        Mouse(200f, 0f, down: false);
        Assert.Equal(Vec3.Zero, target.Transform.Position);
    }

    private sealed class Fingers : IMultiFingerInput
    {
        public int FingerCount { get; set; }
        public Vec2 FingerCenter { get; set; }
    }

    [Fact]
    public void With_a_finger_source_the_pointer_follows_the_fingers_and_is_held_by_exactly_one()
    {
        var fingers = new Fingers();
        _editor.Pointer.Fingers = fingers;
        _test.Step();
        // No finger has touched yet, so the pointer rests at zero.
        Assert.Equal(Vec3.Zero, _editor.Pointer.ScreenPosition);

        (fingers.FingerCount, fingers.FingerCenter) = (1, new Vec2(40f, 50f));
        _test.Step();
        Assert.True(_editor.Pointer.IsHeld);
        (fingers.FingerCount, fingers.FingerCenter) = (2, new Vec2(60f, 70f));
        _test.Step();
        // Two fingers still steer the pointer but no longer count as a press.
        Assert.False(_editor.Pointer.IsHeld);
        (fingers.FingerCount, fingers.FingerCenter) = (0, new Vec2(999f, 999f));
        _test.Step();
        // With no finger down the reported centre (999, 999) is ignored and the last two-finger
        // position remains.
        Assert.Equal(new Vec3(60f, 70f, 0f), _editor.Pointer.ScreenPosition);
    }

    [Theory]
    [InlineData(EditorMode.ThreeD, false, false, false)]
    [InlineData(EditorMode.XY2D, false, false, true)]
    [InlineData(EditorMode.XZ2D, false, true, false)]
    [InlineData(EditorMode.YZ2D, true, false, false)]
    public void A_2d_mode_also_locks_scaling_along_its_normal(EditorMode mode, bool x, bool y, bool z)
    {
        var shared = new LockObject();
        var copy = shared.ForMode(mode);
        Assert.Equal((x, y, z), (copy.ScaleX, copy.ScaleY, copy.ScaleZ));
        // ForMode must return a separate copy: locking the shared object itself would carry one
        // mode's scale lock into the others.
        Assert.False(shared.ScaleX || shared.ScaleY || shared.ScaleZ);
    }

    /// <summary>
    /// The results do not all lie within -180 to 180: 360 stays 360 and -400 gives 320. Both 180
    /// and -180 are kept, yet 540 gives -180, so a plain modulo cannot replace the fold.
    /// </summary>
    [Theory]
    [InlineData(200f, -160f)]
    [InlineData(500f, 140f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, -180f)]
    [InlineData(-200f, 160f)]
    [InlineData(-400f, 320f)]
    [InlineData(360f, 360f)]
    [InlineData(720f, 360f)]
    [InlineData(-720f, 360f)]
    public void The_two_step_fold(float a, float folded) => Assert.Equal(folded, RotationHandle.Fold(a));

    [Fact]
    public void A_wire_box_has_twelve_edges_and_a_wire_sphere_three_circles()
    {
        var d = new GizmoDrawing();
        d.WireBox(Vec3.Zero, Quat.Identity, new Vec3(2f, 2f, 2f));
        Assert.Equal(12, d.LineCount);
        // A size of 2 means half extents of 1, so each line end is a corner with coordinates of
        // plus or minus 1.
        Assert.All(d.Points, p => Assert.Equal(new Vec3(1f, 1f, 1f), new Vec3(MathF.Abs(p.X), MathF.Abs(p.Y), MathF.Abs(p.Z))));
        // Without clearing, the box's 12 lines and its points would spoil the sphere's checks.
        d.Clear();
        d.WireSphere(new Vec3(0f, 5f, 0f), Quat.Identity, 2f);
        // Each circle is drawn as 64 segments, giving 192 lines in all.
        Assert.Equal(3 * 64, d.LineCount);
        Assert.All(d.Points, p => Assert.Equal(2f, Vec3.Distance(p, new Vec3(0f, 5f, 0f)), 4));
    }

    [Fact]
    public void Exposed_bounds_leave_out_the_culled_layer()
    {
        var root = _test.Spawn("root");
        root.AddComponent<MeshFilter>().Shape = "Cube";
        root.AddComponent<MeshRenderer>();
        var helper = _test.Spawn("helper");
        helper.Layer = 6;
        helper.Transform.SetParent(root.Transform, keepWorld: false);
        helper.Transform.LocalPosition = new Vec3(5f, 0f, 0f);
        helper.AddComponent<MeshFilter>().Shape = "Cube";
        helper.AddComponent<MeshRenderer>();
        var expose = root.AddComponent<ExposeToEditor>();

        Assert.Equal(Vec3.One, expose.GetBounds(6).Size);
        // The argument names a layer to leave out, and -1 leaves out none. The root then spans
        // -0.5 to 0.5 and the helper 4.5 to 5.5 along x, which makes a width of 6.
        Assert.Equal(new Vec3(6f, 1f, 1f), expose.GetBounds(-1).Size);
    }
}
