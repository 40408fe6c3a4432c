using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Corrects a character's pose: the spine bone takes its target's world pose, each limb chain (upper, middle, end
/// bone) bends so its end reaches its target while the end bone keeps its animated local rotation (for aiming), and the head turns toward the
/// look-at target by at most the bounds (degrees).
/// </summary>
public struct QimIKShootJob : IAnimationJob
{
    public NativeBuffer<SceneHandle> effector;
    public NativeBuffer<StreamHandle> top;
    public NativeBuffer<StreamHandle> mid;
    public NativeBuffer<StreamHandle> low;
    public StreamHandle head;
    public SceneHandle target;
    public Vec3 axis;
    public float minAngle;
    public float maxAngle;
    public StreamHandle spine;
    public SceneHandle spineEffector;
    public bool IsDisable;

    public void ProcessAnimation(AnimationStream stream)
    {
        if (IsDisable) return;
        LimbSolver.Animate(stream, effector, top, mid, low, head, target, axis, minAngle, maxAngle, spine, spineEffector, keepEndLocal: true);
    }

    public void ProcessRootMotion(AnimationStream stream) { }

    public static void JointFollow(AnimationStream stream, StreamHandle joint, SceneHandle target) => LimbSolver.JointFollow(stream, joint, target);

    public static void TwoBoneIK(AnimationStream stream, StreamHandle topHandle, StreamHandle midHandle, StreamHandle lowHandle, SceneHandle effectorHandle) =>
        LimbSolver.TwoBoneIK(stream, topHandle, midHandle, lowHandle, effectorHandle, keepEndLocal: true);

    public static void LookAt(AnimationStream stream, StreamHandle joint, SceneHandle target, Vec3 jointAxis, float minAngle, float maxAngle) =>
        LimbSolver.LookAt(stream, joint, target, jointAxis, minAngle, maxAngle);

    public static float TriangleAngle(float aLen, Vec3 v1, Vec3 v2) => LimbSolver.TriangleAngle(aLen, v1, v2);
}
