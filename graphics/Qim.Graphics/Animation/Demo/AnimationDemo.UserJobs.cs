/*
 * Puts two extra animation jobs on one demo character, a bone offset and a two-key user clip, and
 * drives them while the demo runs. AddOffsetAndClip needs a character whose graph has been through
 * Init, since it inserts jobs into that graph. After that PlayUserClip edits the clip job's data,
 * while SwitchOffsetAndClip writes flags straight into a buffer the offset job reads. The buffers
 * stay listed here until OnDestroyed releases them.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Mathematics;

namespace Qim.Graphics.Animation.Demo;

public sealed partial class AnimationDemo
{
    // Buffers of the middle character's extra jobs; the jobs hold copies, so writing here reaches them directly.
    private NativeBuffer<bool> _offsetDirty;
    private readonly List<IDisposable> _buffers = [];
    private JobPlayable<QimUGCAnimationClipPlayJob>? _clipPlayable;

    /// <summary>
    /// Records the buffer for release in OnDestroyed and hands it back, so a job initialiser can
    /// allocate in place.
    /// </summary>
    private NativeBuffer<T> Keep<T>(NativeBuffer<T> buffer) where T : unmanaged
    {
        _buffers.Add(buffer);
        return buffer;
    }

    /// <summary>A bigger, twisted head and chest from a bone offset, then a knee-bending step from a user clip.</summary>
    private void AddOffsetAndClip(DemoCharacter c)
    {
        var a = c.Animator;
        _offsetDirty = Keep(NativeBuffer<bool>.From([true, true]));
        // Entry i of each buffer belongs to one bone: 0 is the head, where a scale of 1 becomes
        // 1.3, and 1 is the chest, turned by 20 degrees.
        c.Graph.InsertOutputJob(new BoneOffsetJob
        {
            handles = Keep(NativeBuffer<StreamHandle>.From([a.BindBone(c["Head"].Transform), a.BindBone(c["Chest"].Transform)])),
            positionOffsets = Keep(NativeBuffer<Vec3>.From([Vec3.Zero, Vec3.Zero])),
            rotOffsets = Keep(NativeBuffer<Mat4>.From([Mat4.Identity, Mat4.Rotate(Quat.Euler(0, 20, 0))])),
            scaleOffsets = Keep(NativeBuffer<Vec3>.From([new Vec3(0.3f, 0.3f, 0.3f), Vec3.Zero])),
            dirtys = _offsetDirty,
        });
        // The rotation buffers below follow this order: the left leg bends toward the later key
        // while the right one straightens.
        string[] bones = ["LegL", "ShinL", "LegR", "ShinR"];
        var hips = c["Hips"].Transform;
        _clipPlayable = c.Graph.InsertOutputJob(new QimUGCAnimationClipPlayJob
        {
            rootPos = hips.LocalPosition - new Vec3(0, 0.06f, 0),
            rootRot = Quat.Euler(0, 10, 0),
            rootHandle = a.BindBone(hips),
            preTime = 0f,
            postTime = 1f,
            handles = Keep(NativeBuffer<StreamHandle>.From([.. bones.Select(b => a.BindBone(c[b].Transform))])),
            prePositon = Keep(NativeBuffer<Vec3>.From([.. bones.Select(b => c[b].Transform.LocalPosition)])),
            postPositon = Keep(NativeBuffer<Vec3>.From([.. bones.Select(b => c[b].Transform.LocalPosition)])),
            preRotation = Keep(NativeBuffer<Quat>.From([Quat.Identity, Quat.Identity, Quat.Euler(-35, 0, 0), Quat.Euler(55, 0, 0)])),
            postRotation = Keep(NativeBuffer<Quat>.From([Quat.Euler(-35, 0, 0), Quat.Euler(55, 0, 0), Quat.Identity, Quat.Identity])),
        });
    }

    /// <summary>Swings the user clip's time between its two keyframes.</summary>
    private void PlayUserClip(float time)
    {
        if (_clipPlayable is not { IsValid: true } clip) return;
        var job = clip.GetJobData();
        // Stays within the key times 0 and 1: it is 0 at time 0, 1 at about 1.31 and 0 again at
        // about 2.62.
        job.CurDeltaTime = 0.5f - 0.5f * MathF.Cos(time * 2.4f);
        job.IsStop = !_clip;
        clip.SetJobData(job);
    }

    private void SwitchOffsetAndClip()
    {
        if (!_offsetDirty.IsCreated) return;
        for (var i = 0; i < _offsetDirty.Length; i++) _offsetDirty[i] = _offset;
    }

    protected override void OnDestroyed()
    {
        foreach (var b in _buffers) b.Dispose();
        _buffers.Clear();
    }
}
