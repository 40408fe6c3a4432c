/*
 * Drives a select-drag handle with a simulated mouse and checks where the dragged cube ends up.
 * The constructor builds one scene for the tests: a camera looking straight down from 20 units up,
 * a floor whose top is at y 0, a block whose top is at y 1, and a selected unit cube at x -4.
 * Mouse turns a world point into a screen point, feeds it to the shared input state and advances
 * one frame, and Slide strings such frames into a drag. A drag is therefore a press, a Slide and a
 * release, in that order, with assertions on the cube, its colliders and the editor's Dragging
 * value.
 */
using Qim.Engine.Editor;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Editor.Tests.Handles;

/// <summary>The select-drag handle over a small scene with colliders, driven by the mouse through the editor's loop.</summary>
public sealed class SelectDragHandleTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly InputState _input;
    private readonly Camera _camera;
    private readonly Node _dragged;
    private readonly SelectDragHandle _handle;
    private readonly RuntimeEditor _editor;

    public SelectDragHandleTests()
    {
        // A static call, not tied to this test's world, so it runs before the scene is built to
        // keep placement state from an earlier test out of this one.
        QimBoundingBox.ResetSomething(null, false);
        _input = InputState.Of(_test.World);
        _input.SetScreenSize(1280, 720);
        var eye = _test.Spawn("camera");
        eye.Transform.LocalPosition = new Vec3(0f, 20f, 0f);
        // A pitch of 90 degrees points the camera down the y axis, so pointer rays meet the top
        // faces of the floor and the block.
        eye.Transform.LocalEulerAngles = new Vec3(90f, 0f, 0f);
        _camera = eye.AddComponent<Camera>();
        _editor = RuntimeEditor.Of(_test.World);

        Cube("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
        Cube("block", new Vec3(4f, 0.5f, 0f), new Vec3(2f, 1f, 2f));
        _dragged = Cube("dragged", new Vec3(-4f, 0.5f, 0f), Vec3.One);
        _dragged.AddComponent<ExposeToEditor>();

        var handle = _test.Spawn("select drag");
        _handle = handle.AddComponent<SelectDragHandle>();
        var model = _test.Spawn("model");
        model.Transform.SetParent(handle.Transform, keepWorld: false);
        model.AddComponent<SelectDragHandleModel>();
        _editor.Selection.Select(_dragged);
        // The frame after the selection lets the handle and editor react to it; the first test
        // relies on the cube already having its GetDragPointByBounds by now.
        _test.Step();
    }

    public void Dispose() => _test.Dispose();

    private Node Cube(string name, Vec3 position, Vec3 scale)
    {
        var node = _test.Spawn(name);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshFilter>().Shape = "Cube";
        node.AddComponent<MeshRenderer>();
        node.AddComponent<BoxCollider>();
        return node;
    }

    /// <summary>
    /// A null down only moves the pointer, true also presses and false also releases. The button
    /// changes after the move and before the step, so the frame sees the new position and the new
    /// button state together.
    /// </summary>
    private void Mouse(Vec3 world, bool? down = null, float dt = 1f / 60f)
    {
        var s = _camera.WorldToScreenPoint(world);
        _input.MouseMove(new Vec2(s.X, s.Y));
        if (down == true) _input.MouseDown(PointerButton.Primary);
        if (down == false) _input.MouseUp(PointerButton.Primary);
        _test.Step(1, dt);
    }

    /// <summary>Moves the pointer in steps, then rests on the end long enough for a throttled ray cast to see it.</summary>
    private void Slide(Vec3 from, Vec3 to, int steps = 12)
    {
        // Counting from 1 skips the start, where the pointer already is, and the last fraction is
        // exactly 1, so the pointer ends on the target.
        for (var i = 1; i <= steps; i++) Mouse(Vec3.Lerp(from, to, i / (float)steps));
        for (var i = 0; i < 5; i++) Mouse(to);
    }

    [Fact]
    public void Without_its_drag_point_component_a_press_only_sets_it_up_and_the_next_one_slides_the_object_onto_the_block()
    {
        var top = new Vec3(-4f, 1f, 0f);
        _dragged.GetComponent<GetDragPointByBounds>()!.Destroy();
        // A frame passes between removing the component and pressing, so the press meets an object
        // without it.
        _test.Step();
        Mouse(top, down: true);
        Assert.Null(_editor.Dragging);
        Mouse(top, down: false);
        Assert.NotNull(_dragged.GetComponent<GetDragPointByBounds>());
        Assert.Equal(new Vec3(-4f, 0.5f, 0f), _dragged.Transform.Position);

        var began = 0;
        // Subscribed after the set-up press, so the count of 1 at the end belongs to the second
        // press alone.
        _handle.DragHandleBegan += _ => began++;
        Mouse(top, down: true);
        Assert.Same(_handle, _editor.Dragging);
        // The cube's own collider is off while it is dragged and must be back on after the
        // release, as the last lines check.
        Assert.False(_dragged.GetComponent<BoxCollider>()!.Enabled);
        Slide(top, new Vec3(4f, 1f, 0.2f));
        Mouse(new Vec3(4f, 1f, 0.2f), down: false);

        // It rests on the block's top face, grabbed where the pointer first met it.
        Assert.Equal(1.5f, _dragged.Transform.Position.Y, 3);
        Assert.InRange(_dragged.Transform.Position.X, 3f, 5f);
        Assert.Equal(1, began);
        Assert.True(_dragged.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(_editor.Dragging);
    }

    [Fact]
    public void Snapping_keeps_the_grab_point_on_the_grid_of_the_face()
    {
        _handle.SnapToGrid = true;
        _handle.SizeOfGrid = 0.5f;
        var top = new Vec3(-4f, 1f, 0f);
        // A full press and release come before the press that drags, so the result does not depend
        // on whether a first press is spent on setting the object up.
        Mouse(top, down: true);
        Mouse(top, down: false);
        Mouse(top, down: true);
        // The end point is off the half-unit grid on both axes, so an unsnapped drag would fail
        // the checks below.
        Slide(top, new Vec3(1.13f, 0f, 2.37f));
        Mouse(new Vec3(1.13f, 0f, 2.37f), down: false);

        var p = _dragged.Transform.Position;
        Assert.Equal(0.5f, p.Y, 3);
        // On the floor, a half-unit cube grabbed at its centre lands with that point on the half-unit grid.
        Assert.Equal(0f, p.X * 2f - MathF.Round(p.X * 2f), 3);
        Assert.Equal(0f, p.Z * 2f - MathF.Round(p.Z * 2f), 3);
    }

    [Fact]
    public void Over_empty_space_the_object_floats_thirty_units_along_the_ray()
    {
        var top = new Vec3(-4f, 1f, 0f);
        Mouse(top, down: true);
        Mouse(top, down: false);
        Mouse(top, down: true);
        // Off the floor's edge: the ray misses everything.
        var off = new Vec3(-4f, 1f, 10.6f);
        var s = _camera.WorldToScreenPoint(new Vec3(-6f, 0f, 0f));
        for (var i = 0; i < 6; i++)
        {
            // Only the x of the projected point is used; y is set to 5 pixels, near the screen's
            // edge. Repeating the move for six frames gives a throttled ray cast time to notice
            // the miss.
            _input.MouseMove(new Vec2(s.X, 5f));
            _test.Step();
        }
        var ray = _camera.ScreenPointToRay(new Vec2(s.X, 5f));
        Assert.True((_handle.Transform.Position - ray.GetPoint(30f)).Magnitude < 1e-3f, _handle.Transform.Position.ToString());
        Mouse(off, down: false);
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 0)]
    public void A_press_released_within_a_short_time_is_a_click_of_the_handle(float held, int clicks)
    {
        // This first click happens before the subscription below, so it is not counted.
        var top = new Vec3(-4f, 1f, 0f);
        Mouse(top, down: true);
        Mouse(top, down: false);
        var count = 0;
        _editor.Tools.HandleClicked += h => count += h == _handle ? 1 : 0;
        Mouse(top, down: true, dt: 0.01f);
        // The hold is one long frame between two of 0.01 seconds, so its length decides the
        // outcome: 0.1 still counts as a click and 0.2 does not.
        Mouse(top, dt: held);
        Mouse(top, down: false, dt: 0.01f);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Colliders_switched_off_before_the_drag_keep_their_state()
    {
        var child = _test.Spawn("extra");
        child.Transform.SetParent(_dragged.Transform, keepWorld: false);
        var off = child.AddComponent<SphereCollider>();
        off.Enabled = false;
        var top = new Vec3(-4f, 1f, 0f);
        Mouse(top, down: true);
        Mouse(top, down: false);
        Mouse(top, down: true);
        // The count is 2 because it includes the child's collider that was already off. Turning
        // both on at release would be wrong, so the earlier state of each has to be kept.
        Assert.Equal(2, _handle.SwitchedOffColliders);
        Mouse(top, down: false);
        Assert.False(off.Enabled);
        Assert.True(_dragged.GetComponent<BoxCollider>()!.Enabled);
    }
}
