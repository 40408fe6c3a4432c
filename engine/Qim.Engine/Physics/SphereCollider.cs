using Qim.Engine.Mathematics;

namespace Qim.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the node's frame; under non-uniform scale it stays a
/// sphere, scaled by the largest axis.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vec3 Center;
    public float Radius = 0.5f;

    private Vec3 WorldCenter => Transform.TransformPoint(Center);

    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Box3 Bounds => new(WorldCenter, Vec3.One * (2f * WorldRadius));

    public override Vec3 ClosestPoint(Vec3 point)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var d = point - c;
        return d.SqrMagnitude <= r * r ? point : c + d.Normalized * r;
    }

    protected override bool Intersect(Ray3 ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vec3.Dot(oc, ray.Direction);
        var q = oc.SqrMagnitude - r * r;
        // Starting inside (or on) the sphere is no hit, as for every solid shape.
        if (q <= 0f || b > 0f) return false;
        var disc = b * b - q;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit { Point = point, Normal = (point - c).Normalized, Distance = t };
        return true;
    }
}
