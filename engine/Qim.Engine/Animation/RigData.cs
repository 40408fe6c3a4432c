using Qim.Engine.Mathematics;

namespace Qim.Engine.Animation;

/// <summary>
/// What a character's evaluation reads besides poses, in unmanaged memory: bone parents, bind pose, the world frame
/// of the character's own node and the copied scene transforms. Written on the main thread before evaluation only.
/// </summary>
internal unsafe struct RigData
{
    public int Id;
    public int BoneCount;
    public int* Parents;
    public BonePose* BindPose;
    public Vec3 RootPosition;
    public Quat RootRotation;
    public Vec3 RootScale;
    public SceneEntry* Scenes;
    public int SceneCount;
}

/// <summary>A scene transform's world pose as copied before evaluation; Live is 0 once the transform is gone.</summary>
internal struct SceneEntry
{
    public Vec3 Position;
    public Quat Rotation;
    public int Live;
}

/// <summary>The inputs a job's stream offers: one pose pointer (null when unconnected) and one weight per input.</summary>
internal unsafe struct StreamInputs
{
    public int Count;
    public BonePose** Poses;
    public float* Weights;
}
