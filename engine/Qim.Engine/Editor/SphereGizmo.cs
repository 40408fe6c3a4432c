using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Editor;

/// <summary>A wire sphere around a target object, at a centre in the target's own space, turned with it.</summary>
public abstract class SphereGizmo : EditorGizmo
{
    /// <summary>The object the sphere belongs to; this gizmo's own object when none is set.</summary>
    public NodeTransform? Target;

    public abstract Vec3 Center { get; set; }

    public abstract float Radius { get; set; }

    protected override void Record(GizmoDrawing drawing, Camera camera)
    {
        var target = Target ?? Transform;
        if (target.Node.IsDestroyed) return;
        drawing.WireSphere(target.TransformPoint(Center), target.Rotation, Radius);
    }
}
