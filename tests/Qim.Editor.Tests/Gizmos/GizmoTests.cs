/*
 * Checks the line drawings of two gizmos, a sector column and a sphere, in a world with a camera
 * ten units back. SetData sets centre and size and rebuilds the drawing, so each test calls it
 * before reading points. The column keeps its corners and straight edges in EdgeMesh, while
 * Drawing holds the world-space lines, arcs included, as two points per line.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Editor.Tests.Gizmos;

public sealed class GizmoTests : IDisposable
{
    private readonly TestWorld _test = new();

    public GizmoTests()
    {
        var camera = _test.Spawn("camera");
        camera.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
    }

    public void Dispose() => _test.Dispose();

    private static void Near(Vec3 expected, Vec3 actual) => Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_quarter_column_has_its_edges_at_the_slice_and_arcs_joining_them()
    {
        var gizmo = _test.Spawn("column").AddComponent<SectorColumnsGizmo>();
        gizmo.SetData(Vec3.Zero, 1f, 2f, 90f);

        var v = gizmo.EdgeMesh!.Vertices;
        // Height 2 puts the top at y = 1 and the bottom at -1. The 90 degree angle is split around
        // forward, so the radial edges end at ±45 degrees, where sine and cosine are 0.7071.
        Near(new Vec3(0f, 1f, 0f), v[0]);
        Near(new Vec3(0.7071f, 1f, 0.7071f), v[1]);
        Near(new Vec3(-0.7071f, 1f, 0.7071f), v[2]);
        Assert.All(v[3..], p => Assert.Equal(-1f, p.Y));
        // Index pairs, in order: two top radial edges, the axis, two bottom radial edges, two
        // uprights. Vertices 0 to 2 are the top and 3 to 5 the bottom.
        Assert.Equal([0, 1, 0, 2, 0, 3, 3, 4, 3, 5, 2, 5, 1, 4], gizmo.EdgeMesh.GetIndices(0));

        // Two arcs of 63 segments and the seven edges; the top arc runs from one radial edge's end to the other's.
        var points = gizmo.Drawing.Points;
        Assert.Equal(2 * 63 + 7, gizmo.Drawing.LineCount);
        Near(new Vec3(-0.7071f, 1f, 0.7071f), points[0]);
        // The first arc fills points 0 to 125, so this is the end of its last segment.
        Near(new Vec3(0.7071f, 1f, 0.7071f), points[2 * 63 - 1]);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(360f, 0f, -1f)]
    public void The_radial_edges_lie_forward_at_no_angle_and_backward_at_a_full_turn(float angle, float x, float z)
    {
        var gizmo = _test.Spawn("column").AddComponent<SectorColumnsGizmo>();
        gizmo.SetData(Vec3.Zero, 1f, 2f, angle);
        // Each edge lies half the angle from forward: 360 gives ±180 degrees, so both edges meet
        // at z = -1.
        Near(new Vec3(x, 1f, z), gizmo.EdgeMesh!.Vertices[1]);
        Near(new Vec3(-x, 1f, z), gizmo.EdgeMesh.Vertices[2]);
    }

    [Fact]
    public void The_column_keeps_world_orientation_while_its_centre_follows_the_object()
    {
        var gizmo = _test.Spawn("column").AddComponent<SectorColumnsGizmo>();
        gizmo.Transform.LocalPosition = new Vec3(5f, 0f, 0f);
        gizmo.Transform.LocalRotation = Quat.AngleAxis(90f, Vec3.Up);
        // The quarter turn takes the centre (0, 0, 1) to (1, 0, 0), and the object's position adds
        // 5 in x.
        gizmo.SetData(new Vec3(0f, 0f, 1f), 1f, 2f, 0f);
        var points = gizmo.Drawing.Points;
        // The axis edge (vertex 0 to 3) stands at the turned centre, (6, y, 0).
        Near(new Vec3(6f, 1f, 0f), points[2 * 63 * 2 + 4]);
        // The arcs take 252 points and the edges 0-1 and 0-2 four more, so the axis edge is at 256
        // and 257.
        Near(new Vec3(6f, -1f, 0f), points[2 * 63 * 2 + 5]);
    }

    [Fact]
    public void The_sphere_sits_on_its_target_and_neither_gizmo_is_ever_hit()
    {
        var target = _test.Spawn("target");
        target.Transform.LocalPosition = new Vec3(0f, 3f, 0f);
        var sphere = _test.Spawn("sphere").AddComponent<QimSphereGizmo>();
        sphere.Target = target.Transform;
        sphere.SetData(new Vec3(1f, 0f, 0f), 2f);
        // The centre is the target's position plus the offset, (1, 3, 0); the sphere's own node
        // stays out of it.
        Assert.All(sphere.Drawing.Points, p => Assert.Equal(2f, Vec3.Distance(p, new Vec3(1f, 3f, 0f)), 4));

        var column = _test.Spawn("column").AddComponent<SectorColumnsGizmo>();
        // The ray passes one unit from the centre of a sphere of radius 2, so a geometric test
        // would report a hit.
        var ray = new Ray3(new Vec3(0f, 3f, -10f), Vec3.Forward);
        Assert.False(sphere.HitTest(ray, out _));
        Assert.False(column.HitTest(ray, out _));
    }
}
