using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Editor;

/// <summary>
/// The lines one gizmo records for a camera, in world space, with their colours. They are drawn as one line mesh
/// with the editor's line material, over the scene.
/// </summary>
public sealed class GizmoDrawing
{
    private readonly List<Vec3> _points = [];
    private readonly List<Color4> _colors = [];

    /// <summary>The colour the next lines take.</summary>
    public Color4 Color { get; set; } = Color4.White;

    public int LineCount => _points.Count / 2;

    public IReadOnlyList<Vec3> Points => _points;

    public void Clear()
    {
        _points.Clear();
        _colors.Clear();
    }

    public void Line(Vec3 a, Vec3 b)
    {
        _points.Add(a);
        _points.Add(b);
        _colors.Add(Color);
        _colors.Add(Color);
    }

    /// <summary>A line strip through <paramref name="points"/>, each carried by <paramref name="matrix"/>.</summary>
    public void Strip(ReadOnlySpan<Vec3> points, Mat4 matrix)
    {
        for (var i = 0; i + 1 < points.Length; i++) Line(matrix.MultiplyPoint3x4(points[i]), matrix.MultiplyPoint3x4(points[i + 1]));
    }

    /// <summary>The line list of sub-mesh 0 of <paramref name="mesh"/>, carried by <paramref name="matrix"/>.</summary>
    public void Mesh(Mesh mesh, Mat4 matrix)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.GetIndices(0);
        for (var i = 0; i + 1 < indices.Length; i += 2)
            Line(matrix.MultiplyPoint3x4(vertices[indices[i]]), matrix.MultiplyPoint3x4(vertices[indices[i + 1]]));
    }

    /// <summary>Three great circles of 64 segments, turned by <paramref name="rotation"/>.</summary>
    public void WireSphere(Vec3 center, Quat rotation, float radius)
    {
        var arc = Arc(radius, 65, 0f, 2f * MathF.PI);
        var m = Mat4.TRS(center, rotation, Vec3.One);
        Strip(arc, m);
        Strip(arc, m * Mat4.Rotate(Quat.AngleAxis(90f, Vec3.Right)));
        Strip(arc, m * Mat4.Rotate(Quat.AngleAxis(90f, Vec3.Up)));
    }

    /// <summary>The twelve edges of a box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void WireBox(Vec3 center, Quat rotation, Vec3 size)
    {
        var m = Mat4.TRS(center, rotation, Vec3.One);
        var box = new Box3(Vec3.Zero, size);
        Span<Vec3> c = stackalloc Vec3[8];
        for (var i = 0; i < 8; i++) c[i] = m.MultiplyPoint3x4(box.Corner(i));
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(c[i], c[i | bit]);
    }

    /// <summary>
    /// The editor's arc: <paramref name="count"/> points of radius <paramref name="radius"/> from angle
    /// <paramref name="from"/> to <paramref name="to"/> (radians), counter-clockwise in the x-y plane from +x.
    /// </summary>
    public static Vec3[] Arc(float radius, int count, float from, float to)
    {
        var points = new Vec3[Math.Max(count, 2)];
        for (var i = 0; i < points.Length; i++)
        {
            var t = from + (to - from) * i / (points.Length - 1);
            points[i] = new Vec3(radius * MathF.Cos(t), radius * MathF.Sin(t), 0f);
        }
        return points;
    }

    /// <summary>Writes the lines into <paramref name="mesh"/> as one line list.</summary>
    internal void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.Vertices = [.. _points];
        mesh.Colors = [.. _colors];
        var indices = new int[_points.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = i;
        mesh.SetIndices(indices, MeshTopology.Lines);
    }
}
