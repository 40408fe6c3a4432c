using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Builds each bone's local pose from input 0 (the chain's pose so far) or from the content input the bone names in
/// <see cref="ugcBoneWeights"/>: the bone takes that input's position and rotation, with input 0's scale, when the
/// input's number reaches the bone's threshold in <see cref="boneWeights"/>; every other bone takes input 0's pose.
/// Only input 0 and the inputs some bone names are fetched.
/// </summary>
public struct MixerJob : IAnimationJob
{
    public NativeBuffer<StreamHandle> handles;
    public NativeBuffer<int> boneWeights;
    public NativeBuffer<int> ugcBoneWeights;
    public int StreamsNum;
    public NativeBuffer<AnimationStream> streams;
    public NativeBuffer<int> UgcDirtyStreamIndex;

    public void ProcessAnimation(AnimationStream stream)
    {
        // Input 0 is always read, even when StreamsNum says fewer; no input past the buffers' ends is touched.
        var streamCount = Math.Min(Math.Max(1, StreamsNum), Math.Min(streams.Length, UgcDirtyStreamIndex.Length));
        if (streamCount < 1) return;
        for (var s = 0; s < streamCount; s++) UgcDirtyStreamIndex[s] = 0;
        var dirtyLength = UgcDirtyStreamIndex.Length;
        for (var i = 0; i < ugcBoneWeights.Length; i++)
        {
            var k = ugcBoneWeights[i];
            if (k >= 0 && k < dirtyLength) UgcDirtyStreamIndex[k] = k != 0 ? 1 : 0;
        }
        for (var s = 0; s < streamCount; s++)
            if (s == 0 || UgcDirtyStreamIndex[s] >= 1)
                streams[s] = s < stream.InputCount ? stream.GetInput(s) : default;

        // With nothing on input 0 the job's own stream (the bind pose) stands in for it.
        var baseStream = streams[0].IsValid ? streams[0] : stream;
        var bones = Math.Min(handles.Length, Math.Min(boneWeights.Length, ugcBoneWeights.Length));
        for (var i = 0; i < bones; i++)
        {
            var handle = handles[i];
            var pose = baseStream.ReadLocalPose(handle);
            var e = ugcBoneWeights[i];
            // A named input with nothing connected leaves the bone on input 0's pose.
            if (e >= 1 && e < streamCount && streams[e].IsValid)
            {
                var content = streams[e];
                var w = e - boneWeights[i] >= 0 ? 1f : 0f;
                var pe = content.ReadLocalPosition(handle);
                var re = content.ReadLocalRotation(handle);
                pose = new BonePose(pose.Position + (pe - pose.Position) * w, Quat.Slerp(pose.Rotation, re, w), pose.Scale);
            }
            stream.WriteLocalPose(handle, pose);
        }
    }

    public void ProcessRootMotion(AnimationStream stream) { }
}
