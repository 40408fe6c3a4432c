using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Physics;

/// <summary>
/// A shape that scene queries hit. Its node's layer decides which masks see it; a disabled collider, or one on an
/// inactive node, is seen by none. No dynamics: colliders only answer ray casts, closest points and bounds.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is skipped by queries asked to ignore triggers.</summary>
    public bool IsTrigger;

    public int Layer => Node.Layer;

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public abstract Box3 Bounds { get; }

    /// <summary>Casts <paramref name="ray"/> against this collider alone, whatever its layer and trigger flag.</summary>
    public bool Raycast(Ray3 ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || !(maxDistance >= 0f)) return false;
        if (!Intersect(ray, maxDistance, out hit)) return false;
        hit.Collider = this;
        return true;
    }

    /// <summary>
    /// The point of the shape nearest to <paramref name="point"/> in world space; the point itself when it lies
    /// inside the shape.
    /// </summary>
    public abstract Vec3 ClosestPoint(Vec3 point);

    /// <summary>The nearest hit within <paramref name="maxDistance"/>, with point, normal and distance set.</summary>
    protected abstract bool Intersect(Ray3 ray, float maxDistance, out RaycastHit hit);

    protected internal override void OnEnabled() => PhysicsScene.Of(World).Add(this);

    protected internal override void OnDisabled() => PhysicsScene.Of(World).Remove(this);

    /// <summary>Hit in the shape's local frame carried to world space: the distance is measured along the world ray.</summary>
    private protected static RaycastHit ToWorld(Mat4 toWorld, Ray3 worldRay, Vec3 localPoint, Vec3 localNormal)
    {
        var point = toWorld.MultiplyPoint3x4(localPoint);
        // Normals go through the inverse transpose so that they stay perpendicular under non-uniform scale.
        var normal = toWorld.Inverse.Transpose.MultiplyVector(localNormal).Normalized;
        return new RaycastHit { Point = point, Normal = normal, Distance = Vec3.Dot(point - worldRay.Origin, worldRay.Direction) };
    }
}
