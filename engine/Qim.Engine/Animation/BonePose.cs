using Qim.Engine.Mathematics;

namespace Qim.Engine.Animation;

/// <summary>One bone's local pose, relative to its parent bone (or, for a top bone, to the character's own node).</summary>
public struct BonePose
{
    public Vec3 Position;
    public Quat Rotation;
    public Vec3 Scale;

    public BonePose(Vec3 position, Quat rotation, Vec3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public static BonePose Identity => new(Vec3.Zero, Quat.Identity, Vec3.One);

    public override readonly string ToString() => $"({Position}, {Rotation}, {Scale})";
}
