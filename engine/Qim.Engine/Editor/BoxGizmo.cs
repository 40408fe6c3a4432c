using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Editor;

/// <summary>
/// A wire box on its object: <see cref="Center"/> is an offset from the object's position in world axes turned with
/// the object, <see cref="Size"/> in world units.
/// </summary>
public sealed class BoxGizmo : EditorGizmo
{
    public Vec3 Center;
    public Vec3 Size = Vec3.One;

    /// <summary>Colour of the box's handles (its corner marks); transparent hides them.</summary>
    public Color4 HandleColor = new(1f, 1f, 1f, 1f);

    public Color4 SelectionColor = new(239 / 255f, 238 / 255f, 64 / 255f, 1f);

    protected override void Record(GizmoDrawing drawing, Camera camera)
    {
        var rotation = Transform.Rotation;
        var center = Transform.Position + rotation * Center;
        drawing.WireBox(center, rotation, Size);
        if (HandleColor.A <= 0f) return;
        drawing.Color = HandleColor;
        var box = new Box3(Vec3.Zero, Size);
        var mark = MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) * 0.1f;
        for (var i = 0; i < 8; i++)
        {
            var corner = center + rotation * box.Corner(i);
            drawing.Line(corner - Vec3.Up * mark, corner + Vec3.Up * mark);
        }
    }
}
