/*
 * Checks how BoundingBoxBase measures an object and builds the six faces of its box. Each test
 * spawns nodes in a fresh world, calls Cal, and only then reads Size, Center and planes, which
 * hold that call's result. The flag passed to Cal asks for the box collider as source; without it
 * the box comes from the renderer or the mesh, depending on the object's ancestors. The remaining
 * tests cover the face lookups, grid snapping and an object with nothing to measure.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Editor.Tests.Geometry;

public sealed class BoundingBoxBaseTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Equality here is Vec3's own == operator, so how close two vectors must be is decided there.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(expected == actual, $"expected {expected}, got {actual}");

    /// <summary>
    /// Without a renderer the node still has its cube mesh, which lets a test tell the mesh source
    /// from the renderer source.
    /// </summary>
    private BoundingBoxBase Cube(string name = "cube", bool renderer = true)
    {
        var node = _test.Spawn(name);
        node.AddComponent<MeshFilter>().Shape = "Cube";
        if (renderer) node.AddComponent<MeshRenderer>();
        return node.AddComponent<BoundingBoxBase>();
    }

    [Fact]
    public void A_unit_cube_renderer_gives_six_unit_faces_around_the_origin()
    {
        var box = Cube();
        box.Cal(false);

        Near(Vec3.One, box.Size);
        Near(Vec3.Zero, box.Center);
        Assert.Equal(6, box.planes.Count);
        var front = box.planes[0];
        Near(Vec3.Forward, front.normal);
        Assert.Equal(4, front.CornerPoints.Count);
        // The corner order is fixed: +x before -x within a row, and the +y row before the -y row.
        Vec3[] corners = [new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (var i = 0; i < 4; i++) Near(corners[i], front.CornerPoints[i]);
        Near(new Vec3(0f, 0f, 0.5f), front.PlaneCenter);
        Assert.Equal(new Vec2(1f, 1f), front.PlaneSize);
        Assert.Equal([Vec3.Forward, Vec3.Back, Vec3.Right, Vec3.Left, Vec3.Up, Vec3.Down], box.planes.Select(p => p.normal));
        Near(Vec3.Up, box.GetDirNeareastPlane(new Vec3(0f, 1f, 0f))!.normal);
        // The point lies 0.05 from the right face, 0.4 from the top and 0.5 from the front, so the
        // right face wins.
        Near(Vec3.Right, box.GetNearestPlane(new Vec3(0.45f, 0.1f, 0f))!.normal);
    }

    /// <summary>
    /// The point (0.3, 0.1) is 0.2 and 0.4 away from the corner (0.5, 0.5). With a grid of 0.25
    /// that is 0.8 and 1.6 steps, rounded to 1 and 2, which gives (0.25, 0). A grid of zero returns
    /// the point unsnapped.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0f)]
    [InlineData(0.01f, 0.3f, 0.1f)]
    [InlineData(0f, 0.3f, 0.1f)]
    public void The_grid_point_counts_whole_steps_from_the_nearest_corner(float grid, float x, float y)
    {
        var box = Cube();
        box.Cal(false);
        Near(new Vec3(x, y, 0.5f), box.planes[0].GetGridPointOnPlane(new Vec3(0.3f, 0.1f, 0.5f), grid));
    }

    [Fact]
    public void A_turned_object_is_measured_along_its_own_axes_and_keeps_its_parent_and_rotation()
    {
        var parent = _test.Spawn("parent");
        parent.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        var box = Cube();
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalPosition = new Vec3(2f, 0f, 0f);
        box.Transform.LocalRotation = Quat.AngleAxis(45f, Vec3.Up);
        var before = box.Transform.LocalRotation;

        box.Cal(false);

        // Measured along the world axes, a cube turned by 45 degrees would be about 1.414 wide in
        // x and z.
        Near(Vec3.One, box.Size);
        Near(new Vec3(3f, 0f, 0f), box.Center);
        Near(box.Transform.Forward, box.planes[0].normal);
        Assert.Same(parent.Transform, box.Transform.Parent);
        Near(new Vec3(2f, 0f, 0f), box.Transform.LocalPosition);
        Assert.True(Quat.Angle(before, box.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_box_collider_source_takes_the_colliders_box_in_world_space()
    {
        var box = Cube();
        var collider = box.Node.AddComponent<BoxCollider>();
        collider.Size = new Vec3(2f, 1f, 1f);
        collider.Center = new Vec3(0f, 0.5f, 0f);
        box.Transform.LocalPosition = new Vec3(0f, 0f, 4f);
        box.Transform.LocalScale = new Vec3(1f, 2f, 1f);

        box.Cal(true);

        // Local scale applies to both size and centre: the height is 1 * 2, and the centre's y is
        // 0.5 * 2 = 1, so the top face lies at y = 2.
        Near(new Vec3(2f, 2f, 1f), box.Size);
        Near(new Vec3(0f, 1f, 4f), box.Center);
        Near(new Vec3(0f, 2f, 4f), box.GetDirNeareastPlane(Vec3.Up)!.PlaneCenter);
    }

    public static TheoryData<string, bool> Sources => new()
    {
        { "no parent", false },
        { "uniform grandparent", false },
        { "unturned parent", false },
        { "turned parent, stretched grandparent", true },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Only_a_turned_parent_under_a_stretched_grandparent_takes_the_mesh(string setting, bool fromMesh)
    {
        // A mesh without a renderer: the mesh source finds six faces, the renderer source none.
        var box = Cube(renderer: false);
        if (setting != "no parent")
        {
            var grand = _test.Spawn("grand");
            grand.Transform.LocalScale = setting == "uniform grandparent" ? new Vec3(2f, 2f, 2f) : new Vec3(1f, 3f, 1f);
            var parent = _test.Spawn("parent");
            parent.Transform.SetParent(grand.Transform, keepWorld: false);
            // Only the last case combines this turn with the (1, 3, 1) stretch, a pair that shears
            // the child's axes.
            if (setting != "unturned parent") parent.Transform.LocalEulerAngles = new Vec3(0f, 30f, 0f);
            box.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        box.Cal(false);

        Assert.Equal(fromMesh ? 6 : 0, box.planes.Count);
    }

    [Fact]
    public void Nothing_to_measure_leaves_no_faces_and_the_object_in_place()
    {
        var box = _test.Spawn("empty").AddComponent<BoundingBoxBase>();
        box.Transform.LocalPosition = new Vec3(1f, 2f, 3f);
        // The collider is asked for, but the node has neither collider nor mesh; the centre then
        // falls back to the object's position.
        box.Cal(true);
        Assert.Empty(box.planes);
        Assert.Null(box.GetDirNeareastPlane(Vec3.Up));
        Near(new Vec3(1f, 2f, 3f), box.Center);
    }
}
