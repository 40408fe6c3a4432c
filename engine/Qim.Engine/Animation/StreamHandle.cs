namespace Qim.Engine.Animation;

/// <summary>
/// A bone of one character, bound through its <see cref="Animator"/> with <see cref="Animator.BindBone"/>. Jobs read
/// and write the bone's pose in an <see cref="AnimationStream"/> with it. A plain value, so it fits in a
/// <see cref="NativeBuffer{T}"/>; the default value is bound to nothing.
/// </summary>
public readonly struct StreamHandle : IEquatable<StreamHandle>
{
    internal StreamHandle(int rig, int bone)
    {
        Rig = rig;
        Bone = bone;
    }

    /// <summary>Id of the skeleton binding the handle was made for; 0 for none.</summary>
    internal int Rig { get; }

    internal int Bone { get; }

    /// <summary>True when the handle names a bone of the stream's character.</summary>
    public bool IsValid(AnimationStream stream) => stream.Holds(this);

    public bool Equals(StreamHandle other) => Rig == other.Rig && Bone == other.Bone;

    public override bool Equals(object? obj) => obj is StreamHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Rig, Bone);

    public override string ToString() => Rig == 0 ? "StreamHandle (unbound)" : $"StreamHandle(bone {Bone})";
}
