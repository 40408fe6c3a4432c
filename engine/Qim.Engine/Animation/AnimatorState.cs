using Qim.Engine.Animation.Clips;

namespace Qim.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: the clip it plays, at what speed, and, for a clip that does
/// not loop, the state that follows when it ends (none: it holds its last pose).
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";

    public AnimationClip? Clip;

    public float Speed = 1f;

    /// <summary>State entered when a non-looping clip has played to its end; empty to hold the end pose.</summary>
    public string Next = "";
}
