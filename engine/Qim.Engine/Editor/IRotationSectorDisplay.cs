using Qim.Engine.Mathematics;

namespace Qim.Engine.Editor;

/// <summary>
/// The swept-sector display a rotation handle finds among its children and drives while it turns the targets about
/// one axis: angles in degrees, directions in world space from the handle's centre.
/// </summary>
public interface IRotationSectorDisplay
{
    void BeginSector(Vec3 startDirection, HandleAxis axis);

    /// <summary>The angle of <paramref name="direction"/> about the active axis, in (0, 360].</summary>
    float AngleOf(Vec3 direction);

    void ShowTicks(bool visible);

    void AlignTicks(float startAngle);

    void DrawSweep(float sweptAngle);

    void EndSector();

    /// <summary>The object to move to the handle model's position when the handle syncs its model.</summary>
    Scenes.NodeTransform? Anchor { get; }
}
