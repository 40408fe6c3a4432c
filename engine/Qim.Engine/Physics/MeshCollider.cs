using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Physics;

/// <summary>
/// The triangles of a mesh as a surface: <see cref="SharedMesh"/>, or the node's <see cref="MeshFilter"/> mesh when
/// none is set. Rays hit both sides of a triangle, the normal facing the ray; lines of the mesh are ignored.
/// The mesh must be readable.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh;

    private Mesh? Source => SharedMesh ?? GetComponent<MeshFilter>()?.Mesh;

    public override Box3 Bounds => Source is { } mesh
        ? mesh.Bounds.Transformed(Transform.LocalToWorld)
        : new Box3(Transform.Position, Vec3.Zero);

    public override Vec3 ClosestPoint(Vec3 point)
    {
        var best = point;
        var bestSq = float.PositiveInfinity;
        Triangles((a, b, c) =>
        {
            var p = Shapes.ClosestOnTriangle(point, a, b, c);
            var sq = (p - point).SqrMagnitude;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = p;
            }
        });
        return best;
    }

    protected override bool Intersect(Ray3 ray, float maxDistance, out RaycastHit hit)
    {
        var found = false;
        var nearest = maxDistance;
        var result = default(RaycastHit);
        Triangles((a, b, c) =>
        {
            if (!Shapes.RayTriangle(ray, a, b, c, out var t) || t > nearest) return;
            var n = Vec3.Cross(b - a, c - a).Normalized;
            if (Vec3.Dot(n, ray.Direction) > 0f) n = -n;
            nearest = t;
            found = true;
            result = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t };
        });
        hit = result;
        return found;
    }

    private void Triangles(Action<Vec3, Vec3, Vec3> visit)
    {
        if (Source is not { } mesh) return;
        var toWorld = Transform.LocalToWorld;
        var vertices = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles) continue;
            var indices = mesh.GetIndices(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
                visit(toWorld.MultiplyPoint3x4(vertices[indices[i]]), toWorld.MultiplyPoint3x4(vertices[indices[i + 1]]), toWorld.MultiplyPoint3x4(vertices[indices[i + 2]]));
        }
    }
}
