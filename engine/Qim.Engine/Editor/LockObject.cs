namespace Qim.Engine.Editor;

/// <summary>What the user may not change on the selected objects, per transform part and axis.</summary>
public sealed class LockObject
{
    public bool PositionX, PositionY, PositionZ;
    public bool RotationX, RotationY, RotationZ;
    public bool ScaleX, ScaleY, ScaleZ;

    /// <summary>True when the position is locked along every axis.</summary>
    public bool IsPositionLocked => PositionX && PositionY && PositionZ;

    public bool IsRotationLocked(HandleAxis axis) => axis switch
    {
        HandleAxis.X => RotationX,
        HandleAxis.Y => RotationY,
        HandleAxis.Z => RotationZ,
        _ => false,
    };

    public LockObject Copy() => (LockObject)MemberwiseClone();

    /// <summary>This lock, plus scaling along the axis that a 2D mode looks along.</summary>
    public LockObject ForMode(EditorMode mode)
    {
        if (mode == EditorMode.ThreeD) return this;
        var copy = Copy();
        switch (mode)
        {
            case EditorMode.XY2D: copy.ScaleZ = true; break;
            case EditorMode.XZ2D: copy.ScaleY = true; break;
            case EditorMode.YZ2D: copy.ScaleX = true; break;
        }
        return copy;
    }
}
