using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Adds per-bone offsets to the animated local pose of the bones marked dirty: position and scale offsets are added,
/// the rotation a matrix holds is applied in the bone's own frame (r·m).
/// </summary>
public struct BoneOffsetJob : IAnimationJob
{
    public NativeBuffer<StreamHandle> handles;
    public NativeBuffer<Vec3> positionOffsets;
    public NativeBuffer<Mat4> rotOffsets;
    public NativeBuffer<Vec3> scaleOffsets;
    public NativeBuffer<bool> dirtys;
    public int currentIndex;

    public void ProcessAnimation(AnimationStream stream)
    {
        // Buffers shorter than the handles limit the bones taken, instead of failing the whole job.
        var count = Math.Min(Math.Min(handles.Length, dirtys.Length), Math.Min(positionOffsets.Length, Math.Min(rotOffsets.Length, scaleOffsets.Length)));
        for (var j = 0; j < count; j++)
        {
            if (!dirtys[j]) continue;
            var pose = stream.ReadLocalPose(handles[j]);
            var m = rotOffsets[j].Rotation;
            stream.WriteLocalPose(handles[j], new BonePose(pose.Position + positionOffsets[j], pose.Rotation * m, pose.Scale + scaleOffsets[j]));
        }
    }

    public void ProcessRootMotion(AnimationStream stream) { }
}
