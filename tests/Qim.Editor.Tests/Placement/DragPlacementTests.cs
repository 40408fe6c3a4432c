/*
 * Checks the geometry that places a dragged object against the surface under the pointer, without
 * mouse input or an editor. Most tests build cubes, cast a ray at one collider to get a hit, and
 * pass that hit with the dragged transform to QimBoundingBox, which returns success and a point.
 * The others measure an object through GetDragPointByBounds, the component holding its box and
 * grab point. QimBoundingBox also keeps static state, which the constructor resets before each
 * test.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Editor;
using Qim.Engine.Scenes;
using Qim.Engine.UI.Rich;

namespace Qim.Editor.Tests.Placement;

public sealed class DragPlacementTests : IDisposable
{
    private readonly TestWorld _test = new();

    public DragPlacementTests() => QimBoundingBox.ResetSomething(null, false);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Compares by distance rather than by exact components, because rotations and snapping leave
    /// small rounding errors.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Dragged cubes are made without a collider, while the surfaces they are placed on need one
    /// for the ray.
    /// </summary>
    private Node Cube(string name, Vec3 position, Vec3 scale, bool collider = true)
    {
        var node = _test.Spawn(name);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshFilter>().Shape = "Cube";
        node.AddComponent<MeshRenderer>();
        if (collider) node.AddComponent<BoxCollider>();
        return node;
    }

    private static RaycastHit Down(Node onto, float x, float z)
    {
        // Casts at this one collider, not the whole scene, from y 10 straight down; a miss fails
        // the test here rather than later with an empty hit.
        Assert.True(onto.GetComponent<Collider>()!.Raycast(new Ray3(new Vec3(x, 10f, z), Vec3.Down), out var hit, 100f));
        return hit;
    }

    [Theory]
    [InlineData(44f, 0f)]
    [InlineData(45f, 90f)]
    [InlineData(89.9f, 90f)]
    [InlineData(359f, 360f)]
    [InlineData(720f, 720f)]
    [InlineData(-10f, 360f)]
    public void Angles_round_to_quarter_turns(float angle, float rounded) => Assert.Equal(rounded, QimBoundingBox.RoundToQuarter(angle));

    [Fact]
    public void A_dragged_cube_rests_on_the_floor_with_its_grab_corner_on_the_grid()
    {
        var floor = Cube("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var dragged = Cube("dragged", new Vec3(-3f, 4f, 0f), Vec3.One, collider: false);

        // The hit is at (1.3, 0, 2.2), which snaps on the 0.5 grid to (1.5, 0, 2). Taking the half
        // size off along right and forward and adding it upward gives the centre (1, 0.5, 1.5).
        Assert.True(QimBoundingBox.TryGetCorrectDragPoint(Down(floor, 1.3f, 2.2f), dragged.Transform, out var point, 0.5f, false, Vec3.Zero));

        // The grab corner (+right, -up, +forward) lands on the grid point (1.5, 0, 2) of the floor's top face.
        Near(new Vec3(1f, 0.5f, 1.5f), point);
        Assert.Equal(0, QimBoundingBox.MinIndex);
        // The floor was made without this component, so the placement call itself has added it.
        Assert.NotNull(floor.GetComponent<QimBoundingBox>());
    }

    [Fact]
    public void A_cube_dragged_onto_a_wall_turns_a_face_onto_it()
    {
        var wall = Cube("wall", new Vec3(5f, 0f, 0f), new Vec3(1f, 10f, 10f));
        var dragged = Cube("dragged", Vec3.Zero, Vec3.One, collider: false);
        // A yaw of 30 degrees matches none of the wall's quarter turns, so the check below only
        // passes if the call turns the cube.
        dragged.Transform.LocalEulerAngles = new Vec3(0f, 30f, 0f);
        QimBoundingBox.ResetSomething(dragged.Transform, false);
        Assert.True(wall.GetComponent<Collider>()!.Raycast(new Ray3(new Vec3(-5f, 1f, 0.2f), Vec3.Right), out var hit, 100f));

        Assert.True(QimBoundingBox.TryGetCorrectDragPoint(hit, dragged.Transform, out var point, 0f, false, Vec3.Zero));

        // Snapped to the wall's quarter turns and resting on its -x face.
        Assert.Equal(0f, dragged.Transform.LocalEulerAngles.Y % 90f, 3);
        // The wall's near face is at 5 - 0.5 = 4.5, and the cube's centre sits half its size in
        // front of it, at 4.
        Assert.Equal(4.5f - 0.5f, point.X, 3);
    }

    [Fact]
    public void In_place_item_mode_on_a_floor_the_object_stands_upright_facing_the_player()
    {
        var floor = Cube("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var dragged = Cube("dragged", Vec3.Zero, Vec3.One, collider: false);
        // Tilted on all three axes, so pitch and roll must be cleared as well as the yaw set.
        dragged.Transform.LocalEulerAngles = new Vec3(20f, 10f, 5f);
        var hit = Down(floor, 1f, 1f);

        // The player at (1, 0, -9) is straight along -z from the hit at (1, 0, 1), and facing that
        // way is a yaw of 180.
        Assert.True(QimBoundingBox.TryGetCorrectDragPoint(hit, dragged.Transform, out var point, 0.5f, true, new Vec3(1f, 0f, -9f)));

        var e = dragged.Transform.LocalEulerAngles;
        // Rounding before the remainder lets an angle such as 359.9999 count as 0.
        Assert.Equal((0f, 180f, 0f), (MathF.Round(e.X) % 360f, MathF.Round(e.Y) % 360f, MathF.Round(e.Z) % 360f));
        Near(hit.Point + new Vec3(0f, 0.5f, 0f), point);
    }

    [Fact]
    public void A_hit_on_an_object_without_a_renderer_gives_no_point()
    {
        var bare = _test.Spawn("bare");
        // The collider lets the ray hit, but with no renderer the call fails and the point stays
        // zero.
        bare.AddComponent<BoxCollider>();
        var dragged = Cube("dragged", Vec3.Zero, Vec3.One, collider: false);
        Assert.False(QimBoundingBox.TryGetCorrectDragPoint(Down(bare, 0f, 0f), dragged.Transform, out var point, 0.5f, false, Vec3.Zero));
        Assert.Equal(Vec3.Zero, point);
    }

    [Fact]
    public void The_grab_point_snaps_to_the_grid_counted_from_the_face_on_its_side()
    {
        var dragged = Cube("dragged", new Vec3(3f, 0f, 0f), new Vec3(2f, 2f, 2f), collider: false);
        var gdp = dragged.AddComponent<GetDragPointByBounds>();
        // The box is measured first, because the snapping below counts from its faces.
        gdp.GetBounds(-1);
        gdp.SetPointerPointer(new Vec3(3.3f, -0.55f, 0f));
        // The pointer is 0.3 right of the centre and 0.55 below it, and the faces are 1 away. From
        // the right face that is 0.7, snapped to 0.75, leaving 0.25; from the bottom face 0.45
        // becomes 0.5, leaving -0.5.
        gdp.SetHitPositionOnActiveTargetWhenSnapToGrid(0.25f);
        Near(new Vec3(0.25f, -0.5f, 0f), gdp.HitPosition);
        Assert.Equal(Vec3.Zero, gdp.GetDelta(Vec3.Up, 6));
        Assert.Equal(Vec3.Zero, gdp.GetPlaneDelta(6));
    }

    [Fact]
    public void A_flat_measurement_gets_a_tenth_for_its_empty_sizes_and_the_object_stays_in_place()
    {
        var parent = _test.Spawn("parent");
        parent.Transform.LocalEulerAngles = new Vec3(0f, 45f, 0f);
        var rod = _test.Spawn("rod");
        rod.Transform.SetParent(parent.Transform, keepWorld: false);
        rod.Transform.LocalPosition = new Vec3(1f, 2f, 3f);
        rod.Transform.LocalEulerAngles = new Vec3(0f, 0f, 30f);
        // Two points on the y axis give a box of size (0, 2, 0), so x and z are the sizes that get
        // the tenth.
        rod.AddComponent<MeshFilter>().Mesh = new Mesh("rod") { Vertices = [new(0f, -1f, 0f), new(0f, 1f, 0f)] };
        rod.AddComponent<MeshRenderer>();
        var gdp = rod.AddComponent<GetDragPointByBounds>();

        var box = gdp.GetBounds(-1);

        // The y size is still exactly 2 under a tilted rod and a turned parent, so the box is
        // measured along the rod's own axes.
        Near(new Vec3(0.1f, 2f, 0.1f), box.Size);
        // Measuring must leave the parent and the local pose as they were, which these checks
        // guard.
        Assert.Same(parent.Transform, rod.Transform.Parent);
        Near(new Vec3(1f, 2f, 3f), rod.Transform.LocalPosition);
        Assert.Equal(30f, rod.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Nothing_to_measure_is_measured_again_until_the_fourth_time()
    {
        var empty = _test.Spawn("empty");
        var gdp = empty.AddComponent<GetDragPointByBounds>();
        var needs = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            gdp.GetBounds(-1);
            needs.Add(gdp.BoundsNeedCal);
        }
        // The first three empty measurements leave the flag set and the fourth clears it, so an
        // object that stays empty is not measured for ever.
        Assert.Equal([true, true, true, false], needs);
        Near(new Vec3(0.1f, 0.1f, 0.1f), gdp.Bounds.Size);
    }

    [Fact]
    public void A_dragged_text_is_measured_again_once_its_glyphs_change_and_shows_its_box()
    {
        var floor = Cube("floor", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
        var label = _test.Spawn("label");
        var text = label.AddComponent<Text3D>();
        label.AddComponent<Text3DRenderer>();
        text.CharacterSize = 0.5f;
        text.Text = "ab";

        Assert.True(QimBoundingBox.TryGetCorrectDragPoint(Down(floor, 0f, 0f), label.Transform, out _, 0f, false, Vec3.Zero));
        var gdp = label.GetComponent<GetDragPointByBounds>()!;
        Assert.True(gdp.IsAllText(label));
        // Two characters of size 0.5 make the width 1, and the flat depth becomes 0.1.
        Near(new Vec3(1f, 0.5f, 0.1f), gdp.Bounds.Size);
        Assert.Null(label.GetComponent<BoxGizmo>());

        // No frame is stepped after this, so setting the text alone must lead to the new
        // measurement and the gizmo.
        text.Text = "abcd";

        Near(new Vec3(2f, 0.5f, 0.1f), gdp.Bounds.Size);
        var gizmo = label.GetComponent<BoxGizmo>()!;
        Assert.Equal(new Color4(1f, 235f / 255f, 4f / 255f, 0.6f), gizmo.LineColor);
        Assert.Equal(0f, gizmo.HandleColor.A);
        Near(gdp.Bounds.Size, gizmo.Size);
        // The notice is taken once.
        text.Text = "a";
        // One character would measure 0.5 wide; the box keeps the width of 2 because a further
        // change is no longer listened to.
        Near(new Vec3(2f, 0.5f, 0.1f), gdp.Bounds.Size);
    }
}
