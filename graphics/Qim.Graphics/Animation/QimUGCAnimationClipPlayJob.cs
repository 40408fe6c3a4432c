using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Plays a user-made clip: every bone is placed between its two keyframe poses by where the current time lies
/// between their times (scale 1), and the root bone takes the given local pose.
/// </summary>
public struct QimUGCAnimationClipPlayJob : IAnimationJob
{
    public Vec3 rootPos;
    public Quat rootRot;
    public StreamHandle rootHandle;
    public float preTime;
    public float postTime;
    public NativeBuffer<Vec3> prePositon;
    public NativeBuffer<Vec3> postPositon;
    public NativeBuffer<Quat> preRotation;
    public NativeBuffer<Quat> postRotation;
    public NativeBuffer<StreamHandle> handles;
    public float CurDeltaTime;
    public bool IsStop;

    public void ProcessAnimation(AnimationStream stream)
    {
        if (IsStop || !rootHandle.IsValid(stream)) return;
        // Keyframe buffers shorter than the handles limit the bones taken.
        var count = Math.Min(Math.Min(handles.Length, prePositon.Length), Math.Min(postPositon.Length, Math.Min(preRotation.Length, postRotation.Length)));
        if (count > 0)
        {
            var t = (CurDeltaTime - preTime) / (postTime - preTime);
            if (float.IsNaN(t)) t = 0f;
            var d = t < 0f ? 0f : MathF.Min(t, 1f);
            for (var i = 0; i < count; i++)
            {
                var position = prePositon[i] + (postPositon[i] - prePositon[i]) * d;
                var rotation = Quat.Slerp(preRotation[i], postRotation[i], t);
                stream.WriteLocalPose(handles[i], new BonePose(position, rotation, Vec3.One));
            }
        }
        stream.WriteLocalPose(rootHandle, new BonePose(rootPos, rootRot, Vec3.One));
    }

    public void ProcessRootMotion(AnimationStream stream) { }
}
