using System.Runtime.CompilerServices;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Animation;

/// <summary>
/// The pose a job works on during one evaluation of its playable: the local pose of every bone of the character,
/// world values derived from them through the character's node, the scene transforms copied before evaluation, and
/// the streams of the playable's inputs. A plain value, so it fits in a <see cref="NativeBuffer{T}"/>; it refers to
/// memory of the evaluation and is meant to be used only while that evaluation runs. The default value is invalid.
/// <para>
/// World values compose like the scene's transforms: world = parent world ∘ TRS(local). Rotations are unit
/// quaternions, q·r applying r first. World writes keep the parent as it is and change the bone's local pose.
/// Using a handle the stream does not hold throws <see cref="InvalidOperationException"/>.
/// </para>
/// </summary>
public readonly unsafe struct AnimationStream
{
    private readonly BonePose* _pose;
    private readonly RigData* _rig;
    private readonly StreamInputs* _inputs;

    internal AnimationStream(BonePose* pose, RigData* rig, StreamInputs* inputs)
    {
        _pose = pose;
        _rig = rig;
        _inputs = inputs;
    }

    public bool IsValid => _pose != null;

    public int BoneCount => _pose == null ? 0 : _rig->BoneCount;

    /// <summary>Number of inputs of the playable this stream belongs to.</summary>
    public int InputCount => _inputs == null ? 0 : _inputs->Count;

    /// <summary>The stream of input <paramref name="index"/> as evaluated this time; invalid when nothing is connected there.</summary>
    public AnimationStream GetInput(int index)
    {
        if ((uint)index >= (uint)InputCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"input {index} is outside the playable's {InputCount} inputs");
        return new AnimationStream(_inputs->Poses[index], _rig, null);
    }

    public float GetInputWeight(int index)
    {
        if ((uint)index >= (uint)InputCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"input {index} is outside the playable's {InputCount} inputs");
        return _inputs->Weights[index];
    }

    internal bool Holds(StreamHandle h) => _pose != null && h.Rig != 0 && h.Rig == _rig->Id && (uint)h.Bone < (uint)_rig->BoneCount;

    internal bool Holds(SceneHandle h) =>
        _pose != null && h.Rig != 0 && h.Rig == _rig->Id && (uint)h.Index < (uint)_rig->SceneCount && _rig->Scenes[h.Index].Live != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref BonePose Bone(StreamHandle h)
    {
        if (!Holds(h)) Fail(h);
        return ref _pose[h.Bone];
    }

    private void Fail(StreamHandle h) => throw new InvalidOperationException(
        !IsValid ? "the animation stream is not valid" : $"{h} is not a bone of this stream's character");

    public BonePose ReadLocalPose(StreamHandle bone) => Bone(bone);

    public void WriteLocalPose(StreamHandle bone, in BonePose pose) => Bone(bone) = pose;

    public Vec3 ReadLocalPosition(StreamHandle bone) => Bone(bone).Position;

    public Quat ReadLocalRotation(StreamHandle bone) => Bone(bone).Rotation;

    public Vec3 ReadLocalScale(StreamHandle bone) => Bone(bone).Scale;

    public void WriteLocalPosition(StreamHandle bone, Vec3 position) => Bone(bone).Position = position;

    public void WriteLocalRotation(StreamHandle bone, Quat rotation) => Bone(bone).Rotation = rotation;

    public void WriteLocalScale(StreamHandle bone, Vec3 scale) => Bone(bone).Scale = scale;

    public Vec3 ReadWorldPosition(StreamHandle bone)
    {
        Bone(bone);
        WorldOf(bone.Bone, out var p, out _, out _);
        return p;
    }

    public Quat ReadWorldRotation(StreamHandle bone)
    {
        Bone(bone);
        WorldOf(bone.Bone, out _, out var r, out _);
        return r;
    }

    /// <summary>Moves the bone so its world position is <paramref name="position"/>; its parent stays.</summary>
    public void WriteWorldPosition(StreamHandle bone, Vec3 position)
    {
        ref var b = ref Bone(bone);
        ParentWorld(bone.Bone, out var pp, out var pr, out var ps);
        var local = pr.Inverse * (position - pp);
        b.Position = new Vec3(Divide(local.X, ps.X), Divide(local.Y, ps.Y), Divide(local.Z, ps.Z));
    }

    /// <summary>Turns the bone so its world rotation is <paramref name="rotation"/>; its parent stays.</summary>
    public void WriteWorldRotation(StreamHandle bone, Quat rotation)
    {
        ref var b = ref Bone(bone);
        ParentWorld(bone.Bone, out _, out var pr, out _);
        b.Rotation = pr.Inverse * rotation;
    }

    /// <summary>World position of a scene transform, as copied before this evaluation.</summary>
    public Vec3 ReadWorldPosition(SceneHandle transform) => Scene(transform).Position;

    /// <summary>World rotation of a scene transform, as copied before this evaluation.</summary>
    public Quat ReadWorldRotation(SceneHandle transform) => Scene(transform).Rotation;

    private ref SceneEntry Scene(SceneHandle h)
    {
        if (!Holds(h))
            throw new InvalidOperationException(!IsValid ? "the animation stream is not valid" : $"{h} is not a live scene transform bound through this stream's character");
        return ref _rig->Scenes[h.Index];
    }

    private static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;

    private void ParentWorld(int bone, out Vec3 position, out Quat rotation, out Vec3 scale)
    {
        var parent = _rig->Parents[bone];
        if (parent < 0)
        {
            position = _rig->RootPosition;
            rotation = _rig->RootRotation;
            scale = _rig->RootScale;
            return;
        }
        WorldOf(parent, out position, out rotation, out scale);
    }

    private void WorldOf(int bone, out Vec3 position, out Quat rotation, out Vec3 scale)
    {
        ref var b = ref _pose[bone];
        position = b.Position;
        rotation = b.Rotation;
        scale = b.Scale;
        for (var p = _rig->Parents[bone]; p >= 0; p = _rig->Parents[p])
        {
            ref var parent = ref _pose[p];
            position = parent.Position + parent.Rotation * Vec3.Scale(parent.Scale, position);
            rotation = parent.Rotation * rotation;
            scale = Vec3.Scale(parent.Scale, scale);
        }
        position = _rig->RootPosition + _rig->RootRotation * Vec3.Scale(_rig->RootScale, position);
        rotation = _rig->RootRotation * rotation;
        scale = Vec3.Scale(_rig->RootScale, scale);
    }
}
