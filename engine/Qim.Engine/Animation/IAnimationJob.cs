namespace Qim.Engine.Animation;

/// <summary>
/// The work a <see cref="Graph.JobPlayable{T}"/> runs at each evaluation, on an animation worker thread: first
/// <see cref="ProcessRootMotion"/>, then <see cref="ProcessAnimation"/>, with the playable's stream, which holds its
/// input 0's pose on entry (and, with input 0 at full weight, is input 0's stream itself, so input values are read
/// before the bone is written). A job is a plain value: it reads its own fields and the native buffers they refer to,
/// and writes only its stream (and buffers the main thread leaves alone during evaluation).
/// </summary>
public interface IAnimationJob
{
    void ProcessAnimation(AnimationStream stream);

    void ProcessRootMotion(AnimationStream stream);
}
