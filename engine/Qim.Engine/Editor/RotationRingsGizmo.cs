using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Editor;

/// <summary>Draws the three axis rings of the rotation handle it sits under, in the axis colours; the dragged one bright.</summary>
public sealed class RotationRingsGizmo : EditorGizmo
{
    protected override void Record(GizmoDrawing drawing, Camera camera)
    {
        if (GetComponentInParent<RotationHandle>() is not { } handle || handle.ActiveTargets.Count == 0 || !handle.IsActiveAndEnabled) return;
        var colors = RuntimeEditor.Of(World).Colors;
        var radius = handle.RingRadius * handle.Transform.LossyScale.X;
        var arc = GizmoDrawing.Arc(radius, 65, 0f, 2f * MathF.PI);
        var t = handle.Transform;
        // The arc lies in the x-y plane, so it rings the z axis; turned, it rings x and y.
        Ring(HandleAxis.X, Quat.AngleAxis(90f, Vec3.Up));
        Ring(HandleAxis.Y, Quat.AngleAxis(90f, Vec3.Right));
        Ring(HandleAxis.Z, Quat.Identity);

        void Ring(HandleAxis axis, Quat turn)
        {
            var c = colors.ForAxis(axis);
            drawing.Color = handle.SelectedAxis == axis ? colors.SelectionColor : new Color4(c.R, c.G, c.B, 0.85f);
            drawing.Strip(arc, Mat4.TRS(t.Position, t.Rotation * turn, Vec3.One));
        }
    }
}
