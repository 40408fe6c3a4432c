/*
 * Checks ray casts, closest points and bounds of box, sphere and mesh colliders. Colliders are
 * placed through At or MeshCube in a world made afresh for each test, then queried either through
 * the whole PhysicsScene or one collider at a time. The two ways differ: scene queries filter by
 * layer, trigger flag and distance, while a cast on a single collider ignores layer and trigger
 * flag. Most rays come from Down, which starts at height 10, so a hit at height y has the distance
 * 10 - y.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.Physics;

public sealed class SceneQueryTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private PhysicsScene Scene => PhysicsScene.Of(_test.World);

    /// <summary>
    /// Layer and position are set before the collider is added, so the collider finds its node
    /// already in place. Size and radius keep their defaults, which give shapes one unit across,
    /// reaching 0.5 from the centre.
    /// </summary>
    private T At<T>(string name, Vec3 position, int layer = 0) where T : Collider
    {
        var node = _test.Spawn(name);
        node.Layer = layer;
        node.Transform.LocalPosition = position;
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Equality is Vec3's own ==, so how close two points must be is decided there; the message
    /// prints both for a failing case.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(expected == actual, $"expected {expected:R}, got {actual:R}");

    private static Ray3 Down(float x, float z) => new(new Vec3(x, 10f, z), Vec3.Down);

    /// <summary>
    /// With the shapes at the origin the top lies at y = 0.5, hence 10 - 0.5 = 9.5. The sphere's
    /// ray goes through its centre, because anywhere else the normal would slant and the shared
    /// check for an upward normal would fail.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, float> Shapes => new()
    {
        // shape, ray origin, expected point, expected distance (all rays point down -y)
        { "box", new Vec3(0.2f, 10f, -0.3f), new Vec3(0.2f, 0.5f, -0.3f), 9.5f },
        { "sphere", new Vec3(0f, 10f, 0f), new Vec3(0f, 0.5f, 0f), 9.5f },
        { "mesh", new Vec3(0.1f, 10f, 0.1f), new Vec3(0.1f, 0.5f, 0.1f), 9.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_hits_each_shape_on_its_top_with_an_upward_normal(string shape, Vec3 origin, Vec3 point, float distance)
    {
        Collider collider = shape switch
        {
            "box" => At<BoxCollider>("box", Vec3.Zero),
            "sphere" => At<SphereCollider>("sphere", Vec3.Zero),
            _ => MeshCube(),
        };
        Assert.True(Scene.Raycast(new Ray3(origin, Vec3.Down), out var hit));
        Assert.Same(collider, hit.Collider);
        Near(point, hit.Point);
        Near(Vec3.Up, hit.Normal);
        Assert.Equal(distance, hit.Distance, 4);
    }

    private MeshCollider MeshCube()
    {
        var node = _test.Spawn("mesh");
        node.AddComponent<MeshFilter>().Shape = "Cube";
        return node.AddComponent<MeshCollider>();
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_on_its_real_faces()
    {
        // Scale makes the box 4 x 2 x 1 and the turn swaps x and z, so it spans x 4.5 to 5.5, y -1
        // to 1 and z -2 to 2. That is why a ray at z = 1.9 hits at y = 1, one at z = 2.1 misses,
        // and the sideways ray meets x = 4.5.
        var box = At<BoxCollider>("box", new Vec3(5f, 0f, 0f));
        box.Size = new Vec3(1f, 1f, 1f);
        box.Transform.LocalScale = new Vec3(4f, 2f, 1f);
        box.Transform.LocalRotation = Quat.AngleAxis(90f, Vec3.Up);

        // Turned a quarter about up, the 4-unit side lies along z.
        Assert.True(Scene.Raycast(Down(5f, 1.9f), out var hit));
        Near(new Vec3(5f, 1f, 1.9f), hit.Point);
        Assert.False(Scene.Raycast(Down(5f, 2.1f), out _));
        Assert.True(Scene.Raycast(new Ray3(new Vec3(0f, 0f, 0f), Vec3.Right), out hit));
        Near(new Vec3(4.5f, 0f, 0f), hit.Point);
        Near(Vec3.Left, hit.Normal);
    }

    [Fact]
    public void The_nearest_of_several_hits_wins_and_all_hits_come_sorted()
    {
        // Created in the order far, near, middle, so the sorted result can't come from creation
        // order. The tops lie at -4.5, 2.5 and 0.5, which gives distances of 14.5, 7.5 and 9.5; a
        // limit of 8 leaves just the near box.
        var far = At<BoxCollider>("far", new Vec3(0f, -5f, 0f));
        var near = At<BoxCollider>("near", new Vec3(0f, 2f, 0f));
        var middle = At<SphereCollider>("middle", new Vec3(0f, 0f, 0f));

        Assert.True(Scene.Raycast(Down(0f, 0f), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal([near, middle, far], Scene.RaycastAll(Down(0f, 0f)).Select(h => h.Collider));
        Assert.Equal([near], Scene.RaycastAll(Down(0f, 0f), maxDistance: 8f).Select(h => h.Collider));
    }

    [Fact]
    public void Masks_triggers_disabled_colliders_and_inactive_nodes_filter_the_scene_queries()
    {
        // Four boxes are stacked under one ray. The disabled one and the one on an inactive node
        // lie between the trigger and the floor, so they would show up in the middle of the list
        // if they were not filtered out. Triggers are included unless the query asks to ignore
        // them.
        var trigger = At<BoxCollider>("trigger", new Vec3(0f, 3f, 0f), layer: 2);
        trigger.IsTrigger = true;
        var off = At<BoxCollider>("off", new Vec3(0f, 2f, 0f));
        off.Enabled = false;
        var hidden = At<BoxCollider>("hidden", new Vec3(0f, 1f, 0f));
        hidden.Node.SetActive(false);
        var floor = At<BoxCollider>("floor", new Vec3(0f, -1f, 0f), layer: 6);

        Assert.Equal([trigger, floor], Scene.RaycastAll(Down(0f, 0f)).Select(h => h.Collider));
        Assert.Equal([floor], Scene.RaycastAll(Down(0f, 0f), triggers: TriggerQuery.Ignore).Select(h => h.Collider));
        // A layer mask has one bit per layer: 1 << 2 selects layer 2, where the trigger is, and 1
        // << 3 selects a layer that holds nothing here.
        Assert.Equal([trigger], Scene.RaycastAll(Down(0f, 0f), layerMask: 1 << 2).Select(h => h.Collider));
        Assert.Empty(Scene.RaycastAll(Down(0f, 0f), layerMask: 1 << 3));
        // Cast against one collider, its layer and trigger flag do not matter, but a disabled one is never hit.
        Assert.True(trigger.Raycast(Down(0f, 0f), out _, 100f));
        Assert.False(off.Raycast(Down(0f, 0f), out _, 100f));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_ray_that_starts_inside_a_solid_shape_or_points_away_misses(string shape)
    {
        Collider c = shape == "box" ? At<BoxCollider>("box", Vec3.Zero) : At<SphereCollider>("sphere", Vec3.Zero);
        // From the centre the ray would leave through the top at 0.5, but an exit does not count
        // as a hit. The second ray starts above the shape and moves away, so the shape lies behind
        // it.
        Assert.False(c.Raycast(new Ray3(Vec3.Zero, Vec3.Up), out _, 100f));
        Assert.False(c.Raycast(new Ray3(new Vec3(0f, 3f, 0f), Vec3.Up), out _, 100f));
    }

    /// <summary>
    /// For the box, each coordinate is clamped to -0.5 to 0.5: (3, 0.2, -4) becomes (0.5, 0.2,
    /// -0.5). For the sphere, an outside point is pulled along its direction from the centre to the
    /// radius of 0.5. Points inside box and sphere come back unchanged; the mesh is tried with an
    /// outside point.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3> Closest => new()
    {
        { "box", new Vec3(3f, 0.2f, -4f), new Vec3(0.5f, 0.2f, -0.5f) },
        { "box", new Vec3(0.1f, 0.2f, 0.3f), new Vec3(0.1f, 0.2f, 0.3f) },
        { "sphere", new Vec3(0f, 0f, 4f), new Vec3(0f, 0f, 0.5f) },
        { "sphere", new Vec3(0.1f, 0f, 0f), new Vec3(0.1f, 0f, 0f) },
        { "mesh", new Vec3(0.2f, 3f, 0.1f), new Vec3(0.2f, 0.5f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void The_closest_point_lies_on_the_surface_or_is_the_point_inside(string shape, Vec3 point, Vec3 expected)
    {
        Collider c = shape switch
        {
            "box" => At<BoxCollider>("box", Vec3.Zero),
            "sphere" => At<SphereCollider>("sphere", Vec3.Zero),
            _ => MeshCube(),
        };
        Near(expected, c.ClosestPoint(point));
    }

    [Fact]
    public void Bounds_follow_the_node()
    {
        var box = At<BoxCollider>("box", new Vec3(1f, 2f, 3f));
        // Centre and size are local and go through the node's scale. In y the centre becomes 2 +
        // 0.5 * 2 = 3 and the height 1 * 2 = 2, so the box spans 2 to 4. Bounds are read with no
        // world step in between, so they must reflect the changes at once.
        box.Center = new Vec3(0f, 0.5f, 0f);
        box.Size = new Vec3(2f, 1f, 1f);
        box.Transform.LocalScale = new Vec3(1f, 2f, 1f);
        Assert.Equal(Box3.FromMinMax(new Vec3(0f, 2f, 2.5f), new Vec3(2f, 4f, 3.5f)), box.Bounds);
        var sphere = At<SphereCollider>("sphere", new Vec3(0f, 0f, 0f));
        // A sphere stays round under uneven scale: the largest factor, 3, applies to every axis,
        // so the bounds are 3 units wide in x and z as well.
        sphere.Transform.LocalScale = new Vec3(1f, 3f, 1f);
        Assert.Equal(new Vec3(3f, 3f, 3f), sphere.Bounds.Size);
    }
}
