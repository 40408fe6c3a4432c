using Qim.Engine.Mathematics;

namespace Qim.Engine.Physics;

/// <summary>Where a ray met a collider: the point and surface normal in world space, the distance along the ray.</summary>
public struct RaycastHit
{
    public Vec3 Point;
    public Vec3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Scenes.NodeTransform? Transform => Collider?.Transform;
}
