/*
 * Checks the oriented box QimOBB fits to a mesh: its covariance, axes, ranges along those axes,
 * and what happens when the mesh is missing or empty. Box spawns a node with the given vertices
 * and a ProbeBox, a subclass that exposes the protected ranges and counts the hook calls. Tests
 * call Cal first and then read the results, which stay on the component until a later call
 * succeeds.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Editor.Tests.Geometry;

public sealed class QimOBBTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Counts the hook calls and shows the protected results.</summary>
    private sealed class ProbeBox : QimOBB
    {
        public int Calculated;
        public override void AfterCalculate() => Calculated++;
        /// <summary>
        /// Returns a copy, so ranges saved before a second Cal can be compared with those after it.
        /// </summary>
        public Vec2[] Ranges => VRange.ToArray();
    }

    private ProbeBox Box(Vec3[] vertices, Vec3 position = default)
    {
        var node = _test.Spawn("boxed");
        node.Transform.LocalPosition = position;
        var mesh = new Mesh("cloud") { Vertices = vertices };
        node.AddComponent<MeshFilter>().Mesh = mesh;
        return node.AddComponent<ProbeBox>();
    }

    private static Vec3[] CubeCorners()
    {
        var corners = new List<Vec3>();
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                    corners.Add(new Vec3(x, y, z));
        return corners.ToArray();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void A_unit_cube_has_the_world_axes_and_half_unit_ranges_measured_from_its_position(float x)
    {
        var box = Box(CubeCorners(), new Vec3(x, 0f, 0f));
        box.Cal(false);

        Assert.False(box.CalFailedByMesh);
        Assert.Equal(1, box.Calculated);
        var c = box.Covariance;
        // The coordinates are all ±0.5 around a zero mean, so each variance is 0.5² = 0.25 and the
        // mixed terms cancel.
        Assert.Equal(new Vec4(0.25f, 0f, 0f, 0f), c.C0);
        Assert.Equal(new Vec4(0f, 0.25f, 0f, 0f), c.C1);
        Assert.Equal(new Vec4(0f, 0f, 0.25f, 0f), c.C2);
        Assert.Equal([Vec3.Right, Vec3.Up, Vec3.Forward], box.Axes);
        // The ranges do not move with x = 10, since they are measured from the object's position
        // and not from the world origin.
        Assert.All(box.Ranges, r => Assert.Equal(new Vec2(-0.5f, 0.5f), r));
    }

    [Fact]
    public void A_turned_and_scaled_box_finds_its_own_axes()
    {
        var box = Box(CubeCorners().Select(v => Vec3.Scale(v, new Vec3(4f, 2f, 1f))).ToArray());
        box.Transform.LocalRotation = Quat.AngleAxis(30f, Vec3.Up);
        box.Cal(false);

        var along = box.Transform.LocalRotation * Vec3.Right;
        // An axis may come out with either sign and at any index, so the test looks for one that
        // is parallel to the turned x axis.
        Assert.Contains(box.Axes, a => MathF.Abs(Vec3.Dot(a, along)) > 0.99999f);
        var widest = box.Ranges.Max(r => r.Y - r.X);
        Assert.Equal(4f, widest, 4);
    }

    [Fact]
    public void A_flat_mesh_has_one_range_of_zero_width()
    {
        // The points share y = 0, so the range across that plane has no width. The fifth point
        // makes the cloud uneven within the plane.
        var box = Box([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 2f), new(1f, 0f, 2f), new(0.3f, 0f, 0.5f)]);
        box.Cal(false);
        Assert.Single(box.Ranges, r => r.Y - r.X == 0f);
    }

    [Fact]
    public void Without_a_readable_mesh_the_previous_box_stands_and_the_hook_is_not_called()
    {
        var box = Box(CubeCorners());
        box.Cal(false);
        var ranges = box.Ranges;

        box.Node.GetComponent<MeshFilter>()!.Mesh = null;
        // A failed call changes CalFailedByMesh but leaves the old ranges in place, so callers
        // must check the flag to notice stale results.
        box.Cal(true);

        Assert.True(box.CalFailedByMesh);
        Assert.Equal(1, box.Calculated);
        Assert.Equal(ranges, box.Ranges);
    }

    [Fact]
    public void An_object_without_a_mesh_filter_fails_by_mesh()
    {
        var box = _test.Spawn("bare").AddComponent<ProbeBox>();
        box.Cal(false);
        Assert.True(box.CalFailedByMesh);
        Assert.Equal(0, box.Calculated);
        // With no earlier success to keep, the ranges are empty.
        Assert.Empty(box.Ranges);
    }

    [Fact]
    public void A_mesh_without_vertices_gives_a_nan_box_and_still_calls_the_hook()
    {
        var box = Box([]);
        box.Cal(false);
        // An empty mesh does not count as a mesh failure, so the flag alone does not rule out NaN
        // results.
        Assert.False(box.CalFailedByMesh);
        Assert.Equal(1, box.Calculated);
        Assert.True(float.IsNaN(box.Covariance[0, 0]));
    }

    [Fact]
    public void RandomTest_doubles_a_small_mesh_past_fifty_and_jitters_it()
    {
        var box = Box([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)]);
        box.Cal(false);
        box.RandomTest(0.1f);

        // Doubling runs 3, 6, 12, 24, 48, 96: 48 is not yet past fifty, so one more round follows.
        // The log gives the count before and after.
        Assert.Equal(["b 3", "96"], _test.Messages(LogType.Info));
        var moved = box.Node.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        Assert.Equal(96, moved.Length);
        // The first three vertices keep their order, and each moves by exactly 0.1: the argument
        // is the distance of the jitter, not its upper limit.
        Assert.All(moved.Take(3).Zip(new Vec3[] { new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f) }),
            p => Assert.Equal(0.1f, Vec3.Distance(p.First, p.Second), 4));
    }
}
