namespace Qim.Engine.Animation;

/// <summary>
/// A scene transform bound through an <see cref="Animator"/> with <see cref="Animator.BindSceneTransform"/>: its world
/// position and rotation are copied on the main thread before each evaluation, and jobs read that copy from the
/// stream. A plain value, so it fits in a <see cref="NativeBuffer{T}"/>; the default value is bound to nothing.
/// </summary>
public readonly struct SceneHandle : IEquatable<SceneHandle>
{
    internal SceneHandle(int rig, int index)
    {
        Rig = rig;
        Index = index;
    }

    internal int Rig { get; }

    internal int Index { get; }

    /// <summary>True when the handle was bound through the stream's character and its transform still exists.</summary>
    public bool IsValid(AnimationStream stream) => stream.Holds(this);

    public bool Equals(SceneHandle other) => Rig == other.Rig && Index == other.Index;

    public override bool Equals(object? obj) => obj is SceneHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Rig, Index);

    public override string ToString() => Rig == 0 ? "SceneHandle (unbound)" : $"SceneHandle({Index})";
}
