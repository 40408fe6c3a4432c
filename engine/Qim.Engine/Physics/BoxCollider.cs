/*
 * Answers ray casts and closest-point queries by carrying the world-space input into the node's
 * local frame, where the box is axis-aligned, and carrying the result back through LocalToWorld.
 */
using Qim.Engine.Mathematics;

namespace Qim.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the node's own frame (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 Center;
    public Vec3 Size = Vec3.One;

    /// <summary>
    /// Taking the absolute size keeps LocalMin at or below LocalMax on each axis, which the clamp
    /// and the slab test rely on.
    /// </summary>
    private Vec3 LocalMin => Center - Abs(Size) * 0.5f;
    private Vec3 LocalMax => Center + Abs(Size) * 0.5f;

    public override Box3 Bounds => Box3.FromMinMax(LocalMin, LocalMax).Transformed(Transform.LocalToWorld);

    public override Vec3 ClosestPoint(Vec3 point)
    {
        var toWorld = Transform.LocalToWorld;
        var local = toWorld.Inverse.MultiplyPoint3x4(point);
        var clamped = Vec3.Min(Vec3.Max(local, LocalMin), LocalMax);
        return clamped == local ? point : toWorld.MultiplyPoint3x4(clamped);
    }

    protected override bool Intersect(Ray3 ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorld;
        var toLocal = toWorld.Inverse;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin);
        // Left unnormalised so that t means the same in both frames: at scale 2, a face 10 units
        // away is 5 local units away, the direction has length 0.5, and t is still 10.
        var direction = toLocal.MultiplyVector(ray.Direction);
        if (!Shapes.Slab(origin, direction, LocalMin, LocalMax, out var t, out var axis, out var sign) || t > maxDistance) return false;
        var normal = Vec3.Zero;
        normal[axis] = sign;
        hit = ToWorld(toWorld, ray, origin + direction * t, normal);
        hit.Distance = t;
        return true;
    }

    private static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
