/*
 * Checks three pose jobs one at a time on the spine and hips of a single character: the bone
 * offset, the mixer and the clip job. The constructor prepares a character with an initialised
 * graph, helpers fill a job's buffers with one bone each, and a test inserts the job at the end of
 * the chain and steps the world. No controller is set, so each job starts from the rest pose, with
 * the spine at a local height of 0.2. Buffers belong to the test and live until Dispose.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Mathematics;

namespace Qim.Graphics.Tests.Animation;

public sealed class PoseJobTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<IDisposable> _buffers = [];
    private readonly Humanoid _c;

    public PoseJobTests()
    {
        _c = new Humanoid(_t);
        _c.Graph.Init();
    }

    /// <summary>
    /// The world goes first, because its graph still holds jobs that refer to the buffers.
    /// </summary>
    public void Dispose()
    {
        _t.Dispose();
        foreach (var b in _buffers) b.Dispose();
    }

    private NativeBuffer<T> Buffer<T>(params T[] values) where T : unmanaged
    {
        var buffer = NativeBuffer<T>.From(values);
        _buffers.Add(buffer);
        return buffer;
    }

    private StreamHandle Bone(Engine.Scenes.Node node) => _c.Animator.BindBone(node.Transform);

    /// <summary>
    /// The buffers are parallel, one entry per bone. The rotation is handed over as a matrix, and
    /// the job touches the bone only when its dirty entry is true.
    /// </summary>
    private BoneOffsetJob Offset(Vec3 position, Quat rotation, Vec3 scale, bool dirty = true) => new()
    {
        handles = Buffer(Bone(_c.Spine)),
        positionOffsets = Buffer(position),
        rotOffsets = Buffer(Mat4.Rotate(rotation)),
        scaleOffsets = Buffer(scale),
        dirtys = Buffer(dirty),
    };

    [Fact]
    public void A_bone_offset_adds_to_the_pose_and_turns_the_bone_in_its_own_frame()
    {
        // The rest rotation changes after the constructor's Init, so the animator is rebound and
        // the graph built again. The turn of 70 degrees makes the order of the two rotations
        // visible in the result.
        _c.Spine.Transform.LocalRotation = Quat.Euler(0, 70, 0);
        _c.Animator.Rebind();
        _c.Graph.Init();
        // Position and scale are added: 0.2 + 0.5 = 0.7 in height and 1 + 1 = 2 in X. The rotation
        // is multiplied on the right, which turns the bone in its own frame.
        _c.Graph.InsertOutputJob(Offset(new Vec3(0, 0.5f, 0), Quat.Euler(90, 0, 0), new Vec3(1, 0, 0)));
        _t.Step();
        var spine = _c.Spine.Transform;
        Near.Equal(new Vec3(0, 0.7f, 0), spine.LocalPosition);
        Near.Equal(Quat.Euler(0, 70, 0) * Quat.Euler(90, 0, 0), spine.LocalRotation);
        Near.Equal(new Vec3(2, 1, 1), spine.LocalScale);
    }

    [Fact]
    public void A_bone_offset_leaves_bones_that_are_not_dirty_and_rewrites_a_zero_offset_unchanged()
    {
        var before = _c.Pose();
        // The offset is large on purpose, so a job that ignored the dirty entry could not go
        // unnoticed. The pose must stay exactly equal.
        var job = _c.Graph.InsertOutputJob(Offset(new Vec3(5, 5, 5), Quat.Euler(0, 0, 90), Vec3.One, dirty: false));
        _t.Step();
        Assert.Equal(before, _c.Pose());
        // Now the bone is dirty and does get written. The comparison allows a tolerance, since the
        // rotation passes through a matrix.
        job.SetJobData(Offset(Vec3.Zero, Quat.Identity, Vec3.Zero));
        _t.Step();
        Near.Equal(before[1].Position, _c.Spine.Transform.LocalPosition);
        Near.Equal(before[1].Rotation, _c.Spine.Transform.LocalRotation);
    }

    /// <summary>A mixer last in the chain with content inputs 1 and 2, each raising the spine by its number.</summary>
    private JobPlayable<MixerJob> Mixer(int ugc, int threshold, int streamsNum = 3)
    {
        var mixer = _c.Graph.InsertOutputJob(new MixerJob
        {
            handles = Buffer(Bone(_c.Spine)),
            boneWeights = Buffer(threshold),
            ugcBoneWeights = Buffer(ugc),
            StreamsNum = streamsNum,
            streams = Buffer(new AnimationStream[3]),
            UgcDirtyStreamIndex = Buffer(new int[3]),
        });
        // Input 0 keeps the animated chain that the insert connected; 1 and 2 are for the content.
        mixer.SetInputCount(3);
        for (var i = 1; i <= 2; i++)
        {
            // A content job has no input of its own and so adds to the rest pose: number 2 gives a
            // height of 0.2 + 2 = 2.2 and a roll of 60 degrees.
            var content = JobPlayable<BoneOffsetJob>.Create(_c.Graph.Graph!, Offset(new Vec3(0, i, 0), Quat.Euler(0, 0, 30 * i), new Vec3(i, i, i)), 0);
            _c.Graph.Graph!.Connect(content, 0, mixer, i);
        }
        return mixer;
    }

    /// <summary>
    /// The rows give the input named, the threshold, and the expected height and roll. 2 against 2
    /// takes content 2, while 2 against 3 falls short and keeps input 0. 3 and -1 name no input and
    /// keep it as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.2f, 0f)]
    [InlineData(2, 2, 2.2f, 60f)]
    [InlineData(1, 0, 1.2f, 30f)]
    [InlineData(2, 3, 0.2f, 0f)]
    [InlineData(3, 0, 0.2f, 0f)]
    [InlineData(-1, 0, 0.2f, 0f)]
    public void The_mixer_takes_a_bone_from_the_content_input_it_names_when_the_number_reaches_the_threshold(int ugc, int threshold, float y, float roll)
    {
        _c.Spine.Transform.LocalScale = new Vec3(1, 1, 1);
        var mixer = Mixer(ugc, threshold);
        _t.Step();
        var spine = _c.Spine.Transform;
        Assert.Equal(y, spine.LocalPosition.Y, 4);
        Assert.Equal(roll, Vec3.SignedAngle(Vec3.Up, spine.LocalRotation * Vec3.Up, Vec3.Forward), 2);
        // Scale always comes from input 0.
        Near.Equal(Vec3.One, spine.LocalScale);
        var dirty = mixer.GetJobData().UgcDirtyStreamIndex;
        // The mark shows that an input was named, not that it was used: 2 with threshold 3 still
        // sets entry 2. Numbers outside 0 to 2 have no entry, so both sides are 0 for them.
        Assert.Equal(ugc is 1 or 2 ? 1 : 0, ugc is >= 0 and < 3 ? dirty[ugc] : 0);
    }

    [Fact]
    public void The_mixer_keeps_input_zero_for_a_named_input_with_nothing_connected_and_for_no_streams()
    {
        var mixer = Mixer(2, 0);
        // The mixer still names input 2 and the threshold of 0 is met, so only the missing
        // connection can make it fall back to input 0.
        _c.Graph.Graph!.Disconnect(mixer, 2);
        _t.Step();
        Assert.Equal(0.2f, _c.Spine.Transform.LocalPosition.Y, 4);
        mixer.SetJobData(mixer.GetJobData() with { StreamsNum = 0 });
        _t.Step();
        Assert.Equal(0.2f, _c.Spine.Transform.LocalPosition.Y, 4);
        Assert.Null(_c.Graph.Graph.LastError);
    }

    /// <summary>
    /// A null root stands for the hips. To test an unbound root, pass default(StreamHandle)
    /// explicitly.
    /// </summary>
    private QimUGCAnimationClipPlayJob Clip(float pre, float post, float now, StreamHandle? root = null) => new()
    {
        rootPos = new Vec3(0, 3, 0),
        rootRot = Quat.Euler(0, 45, 0),
        rootHandle = root ?? Bone(_c.Hips),
        preTime = pre,
        postTime = post,
        prePositon = Buffer(new Vec3(0, 0.1f, 0)),
        postPositon = Buffer(new Vec3(0, 0.5f, 0)),
        preRotation = Buffer(Quat.Identity),
        postRotation = Buffer(Quat.Euler(0, 0, 80)),
        handles = Buffer(Bone(_c.Spine)),
        CurDeltaTime = now,
    };

    /// <summary>
    /// The time is placed between the two keys and clamped: 1.5 between 1 and 2 is halfway, so 0.1
    /// + 0.5 * 0.4 = 0.3 and a roll of 40. 7 holds the later key, 0 the earlier one, and keys at
    /// the same time give the earlier one. Heights replace the rest height and do not add to it.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1.5f, 0.3f, 40f)]
    [InlineData(1f, 1f, 1f, 0.1f, 0f)]
    [InlineData(1f, 2f, 7f, 0.5f, 80f)]
    [InlineData(1f, 2f, 0f, 0.1f, 0f)]
    public void The_clip_job_places_bones_between_their_keys_and_sets_the_root(float pre, float post, float now, float y, float roll)
    {
        _c.Graph.InsertOutputJob(Clip(pre, post, now));
        _t.Step();
        Assert.Equal(y, _c.Spine.Transform.LocalPosition.Y, 4);
        Assert.Equal(roll, Vec3.SignedAngle(Vec3.Up, _c.Spine.Transform.LocalRotation * Vec3.Up, Vec3.Forward), 2);
        Near.Equal(new Vec3(0, 3, 0), _c.Hips.Transform.LocalPosition);
        Near.Equal(Quat.Euler(0, 45, 0), _c.Hips.Transform.LocalRotation);
    }

    [Fact]
    public void The_clip_job_changes_nothing_when_stopped_or_with_an_unbound_root()
    {
        var before = _c.Pose();
        var job = _c.Graph.InsertOutputJob(Clip(0, 1, 0.5f) with { IsStop = true });
        _t.Step();
        Assert.Equal(before, _c.Pose());
        // An unbound root stops the whole job: the spine stays as it was too, although its own
        // handle is good.
        job.SetJobData(Clip(0, 1, 0.5f, root: default(StreamHandle)));
        _t.Step();
        Assert.Equal(before, _c.Pose());
        // Without bone buffers the job still sets the root and just has no bones to place.
        job.SetJobData(Clip(0, 1, 0.5f) with { handles = default, prePositon = default });
        _t.Step();
        Near.Equal(new Vec3(0, 3, 0), _c.Hips.Transform.LocalPosition);
        Assert.Equal(before[1], _c.Pose()[1]);
    }
}
