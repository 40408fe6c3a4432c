using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Animation.Demo;

/// <summary>
/// Builds a skinned body from tubes along bone chains and rounded blobs, with vertex colours. Joints between two
/// bones of a tube blend their rings across both bones, so elbows and knees bend smoothly instead of folding.
/// </summary>
internal sealed class BodyMeshBuilder
{
    private const int Sides = 12;
    private readonly List<Vec3> _vertices = [];
    private readonly List<Vec3> _normals = [];
    private readonly List<Color4> _colors = [];
    private readonly List<SkinWeight> _weights = [];
    private readonly List<int> _triangles = [];

    /// <summary>A tube through <paramref name="points"/>; segment j follows bones[j], its radius runs from radii[j] to radii[j + 1].</summary>
    public void Tube(Vec3[] points, float[] radii, int[] bones, Color4 color, int ringsPerSegment = 4)
    {
        var rings = new List<int>();
        for (var j = 0; j < points.Length - 1; j++)
        {
            var d = (points[j + 1] - points[j]).Normalized;
            var reference = MathF.Abs(Vec3.Dot(d, Vec3.Forward)) > 0.9f ? Vec3.Right : Vec3.Forward;
            var u = Vec3.Cross(d, reference).Normalized;
            var v = Vec3.Cross(d, u);
            var last = j == points.Length - 2;
            for (var r = 0; r <= ringsPerSegment; r++)
            {
                if (r == ringsPerSegment && !last) break;
                var s = r / (float)ringsPerSegment;
                var center = Vec3.LerpUnclamped(points[j], points[j + 1], s);
                var radius = MathX.LerpUnclamped(radii[j], radii[j + 1], s);
                var weight = RingWeight(bones, j, s);
                rings.Add(_vertices.Count);
                for (var k = 0; k < Sides; k++)
                {
                    var a = k * MathF.Tau / Sides;
                    var n = u * MathF.Cos(a) + v * MathF.Sin(a);
                    Add(center + n * radius, n, color, weight);
                }
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
            for (var k = 0; k < Sides; k++)
            {
                int a = rings[r] + k, b = rings[r] + (k + 1) % Sides, c = rings[r + 1] + k, e = rings[r + 1] + (k + 1) % Sides;
                Triangle(a, b, e);
                Triangle(a, e, c);
            }
        Cap(rings[0], points[0], (points[0] - points[1]).Normalized, color, _weights[rings[0]]);
        Cap(rings[^1], points[^1], (points[^1] - points[^2]).Normalized, color, _weights[rings[^1]]);
    }

    // Near a joint a ring is shared half and half by the bones on either side, fading to one bone by a quarter in.
    private static SkinWeight RingWeight(int[] bones, int j, float s)
    {
        if (j > 0 && s < 0.25f) return SkinWeight.Blend(bones[j - 1], bones[j], 0.5f + 2f * s);
        if (j + 1 < bones.Length && s > 0.75f) return SkinWeight.Blend(bones[j], bones[j + 1], 2f * (s - 0.75f));
        return SkinWeight.Single(bones[j]);
    }

    private void Cap(int ring, Vec3 center, Vec3 outward, Color4 color, SkinWeight weight)
    {
        var middle = _vertices.Count;
        Add(center, outward, color, weight);
        for (var k = 0; k < Sides; k++) Triangle(middle, ring + k, ring + (k + 1) % Sides);
    }

    /// <summary>An ellipsoid on one bone.</summary>
    public void Blob(Vec3 center, Vec3 radii, int bone, Color4 color, Quat? rotation = null)
    {
        const int lon = 14, lat = 9;
        var turn = rotation ?? Quat.Identity;
        var first = _vertices.Count;
        for (var i = 0; i <= lat; i++)
        {
            var phi = MathF.PI * i / lat;
            for (var k = 0; k <= lon; k++)
            {
                var theta = MathF.Tau * k / lon;
                var unit = new Vec3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var normal = turn * new Vec3(unit.X / radii.X, unit.Y / radii.Y, unit.Z / radii.Z).Normalized;
                Add(center + turn * Vec3.Scale(unit, radii), normal, color, SkinWeight.Single(bone));
            }
        }
        for (var i = 0; i < lat; i++)
            for (var k = 0; k < lon; k++)
            {
                int a = first + i * (lon + 1) + k, b = a + 1, c = a + lon + 1, d = c + 1;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
    }

    private void Add(Vec3 position, Vec3 normal, Color4 color, SkinWeight weight)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _weights.Add(weight);
    }

    // Front faces wind clockwise seen from outside: (b - a) x (c - a) along the outward normal. Whatever order a
    // caller gives, the triangle is turned to face out.
    private void Triangle(int a, int b, int c)
    {
        var face = Vec3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vec3.Dot(face, outward) < 0f) (b, c) = (c, b);
        _triangles.AddRange([a, b, c]);
    }

    public (Mesh Mesh, SkinWeight[] Weights) Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _vertices] };
        mesh.Normals = [.. _normals];
        mesh.Colors = [.. _colors];
        mesh.Triangles = [.. _triangles];
        return (mesh, [.. _weights]);
    }
}
