/*
 * Generates cube, quad and sphere geometry on the CPU, and each call returns a new mesh the caller
 * may change freely. Each shape method computes positions, outward unit normals, texture
 * coordinates and clockwise triangles, then passes them to one shared helper that fills the mesh
 * in the order its setters require.
 */
using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>Built-in meshes made in code: unit-sized, centred on the origin, with normals and texture coordinates.</summary>
public static class MeshShapes
{
    /// <summary>A cube of side 1 with a flat-shaded face per side (24 vertices).</summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vec3>();
        var normals = new List<Vec3>();
        var uvs = new List<Vec2>();
        var indices = new List<int>();
        Vec3[] axes = [Vec3.Right, Vec3.Left, Vec3.Up, Vec3.Down, Vec3.Forward, Vec3.Back];
        foreach (var n in axes)
        {
            // Two axes across the face chosen so the quad winds clockwise when seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vec3.Right : Vec3.Cross(Vec3.Up, n);
            // Up and Down take Right as u because Up crossed with a parallel normal is zero. With
            // v = n x u, u x v gives n back, which the index order below relies on.
            var v = Vec3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // For n = Right, u is (0, 0, -1) and v is Up, so a = b = -1 gives (0.5, -0.5,
                // 0.5).
                vertices.Add((n + u * a + v * b) * 0.5f);
                normals.Add(n);
                uvs.Add(new Vec2((a + 1f) / 2f, (b + 1f) / 2f));
            }
            indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        return Build("Cube", vertices, normals, uvs, indices);
    }

    /// <summary>A flat square of side 1 in the x-z plane, facing up.</summary>
    public static Mesh Quad()
    {
        Vec3[] vertices = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)];
        Vec3[] normals = [Vec3.Up, Vec3.Up, Vec3.Up, Vec3.Up];
        Vec2[] uvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        return Build("Quad", vertices, normals, uvs, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A sphere of diameter 1 from latitude and longitude rings.</summary>
    public static Mesh Sphere(int longitudes = 32, int latitudes = 16)
    {
        // One latitude would leave only the two poles, and two longitudes would fold flat.
        if (longitudes < 3 || latitudes < 2) throw new ArgumentOutOfRangeException(nameof(longitudes), "a sphere needs at least 3 longitudes and 2 latitudes");
        var vertices = new List<Vec3>();
        var normals = new List<Vec3>();
        var uvs = new List<Vec2>();
        for (var lat = 0; lat <= latitudes; lat++)
        {
            var theta = MathF.PI * lat / latitudes;
            // The last column repeats the first one's positions with u = 1, so the texture does
            // not run backwards across the seam.
            for (var lon = 0; lon <= longitudes; lon++)
            {
                var phi = 2f * MathF.PI * lon / longitudes;
                var n = new Vec3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vec2((float)lon / longitudes, 1f - (float)lat / latitudes));
            }
        }
        var indices = new List<int>();
        // Counts the seam column, so the defaults give 33 vertices per ring and 561 in all.
        var row = longitudes + 1;
        for (var lat = 0; lat < latitudes; lat++)
        for (var lon = 0; lon < longitudes; lon++)
        {
            var a = lat * row + lon;
            var b = a + row;
            // At the poles one triangle of each cell collapses, since its ring is a single point.
            indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
        }
        return Build("Sphere", vertices, normals, uvs, indices);
    }

    private static Mesh Build(string name, IEnumerable<Vec3> vertices, IEnumerable<Vec3> normals, IEnumerable<Vec2> uvs, IEnumerable<int> indices)
    {
        // Vertices go first: the attribute setters and SetIndices check against the vertex count
        // they establish.
        var mesh = new Mesh(name) { Vertices = [.. vertices] };
        mesh.Normals = [.. normals];
        mesh.Uvs = [.. uvs];
        mesh.SetIndices([.. indices]);
        return mesh;
    }
}
