using Qim.Engine.Editor;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>A wire sphere the game code places on a target: centre in the target's space, radius in world units.</summary>
public sealed class QimSphereGizmo : SphereGizmo
{
    private Vec3 _center;
    private float _radius = 0.5f;

    public override Vec3 Center
    {
        get => _center;
        set => _center = value;
    }

    public override float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    public void SetData(Vec3 center, float radius)
    {
        Center = center;
        Radius = radius;
        Refresh();
    }
}
