/*
 * Tests the animation graph from clip playback down to single jobs, over the small character.
 * GraphFor builds a graph with a controller playable feeding an output on the character's
 * animator, and ProbeOnHead puts a probe job between the two. A test then steps the world, which
 * evaluates the graph, and reads either the bones or the probe's buffers. Characters given to
 * GraphFor have no controller, so its head playable supplies the bind pose. That makes the
 * expected numbers simple sums on top of the bones' starting heights.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.Animation;

public sealed class AnimationGraphTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<IDisposable> _buffers = [];

    public void Dispose()
    {
        // The world goes first, because a graph in it may still hold a job that refers to these
        // buffers.
        _t.Dispose();
        foreach (var b in _buffers) b.Dispose();
    }

    private sealed class LateProbe : Component
    {
        public NodeTransform? Bone;
        /// <summary>
        /// Starts as NaN, so a callback that never ran cannot pass the comparison.
        /// </summary>
        public float SeenY = float.NaN;

        /// <summary>
        /// Bone must be set before the first frame is stepped, since it is read here without a
        /// check.
        /// </summary>
        protected internal override void OnLateFrame() => SeenY = Bone!.LocalPosition.Y;
    }

    [Fact]
    public void An_animator_plays_its_default_state_and_the_pose_is_on_the_bones_before_the_late_callbacks()
    {
        var c = new AnimatedCharacter(_t, AnimatedCharacter.RisingSpine());
        var probe = c.Root.AddComponent<LateProbe>();
        probe.Bone = c.Spine.Transform;
        // Frames advance time by the clock step; the first frame has no step yet.
        _t.Step(3, dt: 0.25f);
        Assert.Equal(1.5f, c.Spine.Transform.LocalPosition.Y, 4);
        Assert.Equal(1.5f, probe.SeenY, 4);
        Assert.Equal("Idle", c.Animator.CurrentState);

        c.Animator.Play("Duck");
        _t.Step();
        Assert.Equal(0.5f, c.Hips.Transform.LocalPosition.Y, 4);
        // A bone the new clip does not name goes back to its bind pose.
        Assert.Equal(1f, c.Spine.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_clip_that_ends_enters_the_next_state_and_the_animator_speed_scales_its_own_graph()
    {
        var c = new AnimatedCharacter(_t, AnimatedCharacter.RisingSpine(loop: false, next: "Duck"));
        c.Animator.Speed = 2f;
        // This frame adds no time. The next adds 0.25 seconds, doubled by the speed to 0.5, which
        // puts the spine at 1.5.
        _t.Step(1, dt: 0.25f);
        _t.Step(1, dt: 0.25f);
        Assert.Equal(1.5f, c.Spine.Transform.LocalPosition.Y, 4);
        // Four more frames add 2 seconds of clip time, reaching 2.5 and passing the clip's length
        // of 2.
        _t.Step(4, dt: 0.25f);
        Assert.Equal("Duck", c.Animator.CurrentState);
    }

    private (PlayableGraph Graph, ControllerPlayable Head, AnimationOutput Output) GraphFor(AnimatedCharacter c)
    {
        var graph = PlayableGraph.Create("test", _t.World);
        var head = ControllerPlayable.Create(graph, c.Animator.Controller);
        var output = graph.CreateAnimationOutput("out", c.Animator);
        // An output plays whatever its Source is; tests that chain jobs replace this with the last
        // job.
        output.Source = head;
        graph.Play();
        return (graph, head, output);
    }

    [Fact]
    public void Stream_world_values_match_the_scene_and_world_writes_land_on_the_bones()
    {
        var c = new AnimatedCharacter(_t);
        c.Root.Transform.LocalPosition = new Vec3(5, 0, 2);
        // Turning, moving and scaling the root makes world values differ from local ones, so a
        // stream that ignored the parents would fail.
        c.Root.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        c.Root.Transform.LocalScale = new Vec3(2, 2, 2);
        c.Spine.Transform.LocalRotation = Quat.Euler(30, 0, 10);
        var target = _t.Spawn("Target");
        target.Transform.Position = new Vec3(1, 2, 3);
        target.Transform.Rotation = Quat.Euler(0, 0, 45);
        // Rebind follows the changes to the hierarchy, so the pose the graph starts from includes
        // the turned spine.
        c.Animator.Rebind();
        var (_, probe, seen, seenRotation) = ProbeOnHead(c, target);
        _t.Step();
        AssertClose(c.Head.Transform.Position, seen[0]);
        Assert.True(c.Head.Transform.Rotation == seenRotation[0]);
        AssertClose(new Vec3(1, 2, 3), seen[1]);

        // The job data is a struct and the with expression makes a changed copy, so it has to be
        // set back to take effect.
        probe.SetJobData(probe.GetJobData() with { MoveToTarget = true });
        _t.Step();
        AssertClose(new Vec3(1, 2, 3), c.Head.Transform.Position);
        Assert.True(Quat.Euler(0, 0, 45) == c.Head.Transform.Rotation);
    }

    /// <summary>A graph of the controller and a probe on the head bone; the buffers live as long as the test world.</summary>
    private (PlayableGraph Graph, JobPlayable<ProbeJob> Probe, NativeBuffer<Vec3> Seen, NativeBuffer<Quat> SeenRotation) ProbeOnHead(AnimatedCharacter c, Node target)
    {
        var (graph, head, output) = GraphFor(c);
        // Two slots because the probe writes the bone to index 0 and the target to index 1.
        var seen = NativeBuffer<Vec3>.Allocate(2);
        var seenRotation = NativeBuffer<Quat>.Allocate(1);
        _buffers.Add(seen);
        _buffers.Add(seenRotation);
        var probe = JobPlayable<ProbeJob>.Create(graph, new ProbeJob
        {
            Bone = c.Animator.BindBone(c.Head.Transform),
            Target = c.Animator.BindSceneTransform(target.Transform),
            Seen = seen,
            SeenRotation = seenRotation,
        });
        // The controller feeds the probe and the output then reads from the probe; left on the
        // head, the output would bypass the job.
        graph.Connect(head, 0, probe, 0);
        output.Source = probe;
        return (graph, probe, seen, seenRotation);
    }

    private static void AssertClose(Vec3 expected, Vec3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Jobs_run_in_chain_order_and_an_input_weight_blends_from_the_bind_pose()
    {
        var c = new AnimatedCharacter(_t);
        var (graph, head, output) = GraphFor(c);
        var hips = c.Animator.BindBone(c.Hips.Transform);
        var lift = JobPlayable<LiftJob>.Create(graph, new LiftJob { Bone = hips, By = 2f });
        var lift2 = JobPlayable<LiftJob>.Create(graph, new LiftJob { Bone = hips, By = 10f });
        graph.Connect(head, 0, lift, 0);
        graph.Connect(lift, 0, lift2, 0);
        output.Source = lift2;
        _t.Step();
        // The hips start at 1, so 1 + 2 + 10 = 13. This sum is the same in either order; the
        // weighted case below is what shows the 2 is added before the 10.
        Assert.Equal(13f, c.Hips.Transform.LocalPosition.Y, 4);

        lift2.SetInputWeight(0, 0.5f);
        // The second frame starts again from the bind pose, not from the 13 left on the bones, so
        // lifts do not pile up over time.
        _t.Step();
        // Half way from the bind pose (1) to the lifted input (3), then lifted by 10.
        Assert.Equal(12f, c.Hips.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Links_that_would_break_the_graph_are_refused()
    {
        var c = new AnimatedCharacter(_t);
        var (graph, head, _) = GraphFor(c);
        var a = JobPlayable<LiftJob>.Create(graph, default, inputCount: 2);
        var b = JobPlayable<LiftJob>.Create(graph, default);
        var other = PlayableGraph.Create("other", _t.World);
        var stranger = JobPlayable<LiftJob>.Create(other, default);
        // These two valid links, head to a and a to b, set up the conflicts that the cases below
        // run into.
        graph.Connect(head, 0, a, 0);
        graph.Connect(a, 0, b, 0);
        // Some cases break more than one rule, so the expected text also fixes which refusal is
        // reported. Linking b to input 0 of a would close a loop too, but the message must name
        // the occupied input; the last case uses the free input 1 to reach the loop check.
        var cases = new (Action Link, string Text)[]
        {
            (() => graph.Connect(b, 0, a, 0), "input 0"),
            (() => graph.Connect(head, 0, b, 0), "already feeds"),
            (() => graph.Connect(stranger, 0, a, 0), "belong to graph"),
            (() => graph.Connect(b, 1, a, 0), "one output port"),
            (() => graph.Connect(b, 0, a, 3), "has 2 input ports"),
            (() => graph.Connect(b, 0, a, 1), "loop"),
        };
        foreach (var (link, text) in cases) Assert.Contains(text, Assert.ThrowsAny<Exception>(link).Message);
        // The output follows the same rule as the links and refuses a playable from another graph.
        Assert.Throws<ArgumentException>(() => graph.GetOutput(0).Source = stranger);
    }

    [Fact]
    public void A_failing_job_is_logged_once_and_leaves_the_bones_in_their_last_pose()
    {
        var c = new AnimatedCharacter(_t);
        var (graph, head, output) = GraphFor(c);
        using var seen = NativeBuffer<Vec3>.Allocate(2);
        using var rotation = NativeBuffer<Quat>.Allocate(1);
        var lift = JobPlayable<LiftJob>.Create(graph, new LiftJob { Bone = c.Animator.BindBone(c.Hips.Transform), By = 1f });
        var probe = JobPlayable<ProbeJob>.Create(graph, new ProbeJob { Bone = c.Animator.BindBone(c.Head.Transform), Seen = seen, SeenRotation = rotation });
        graph.Connect(head, 0, lift, 0);
        graph.Connect(lift, 0, probe, 0);
        output.Source = probe;
        // One good frame first, lifting the hips from 1 to 2, gives a last pose to hold on to.
        _t.Step();
        Assert.Equal(2f, c.Hips.Transform.LocalPosition.Y, 4);
        probe.SetJobData(probe.GetJobData() with { Fail = true });
        // The lift runs before the failing probe, so a half-finished frame written to the bones
        // would show the hips at 6 instead of 2.
        lift.SetJobData(new LiftJob { Bone = c.Animator.BindBone(c.Hips.Transform), By = 5f });
        _t.Step(3);
        Assert.Equal(2f, c.Hips.Transform.LocalPosition.Y, 4);
        // Three failing frames must leave one message, which carries both the exception's text and
        // the graph's name.
        Assert.Single(_t.Messages(LogType.Error), m => m.Contains("probe failed on purpose") && m.Contains("'test'"));
        Assert.Same(graph.LastError, graph.LastError);
        Assert.NotNull(graph.LastError);
    }

    [Fact]
    public void Destroying_a_graph_ends_its_playables_and_a_gone_scene_transform_is_no_longer_valid()
    {
        var c = new AnimatedCharacter(_t);
        var target = _t.Spawn("Target");
        var (graph, probe, seen, _) = ProbeOnHead(c, target);
        // GraphFor creates the controller playable first, so it is at index 0.
        var head = graph.Playables[0];
        target.Transform.Position = new Vec3(0, 7, 0);
        _t.Step();
        Assert.Equal(7f, seen[1].Y);
        target.Destroy();
        _t.Step();
        // Clears the slot after the target is gone; if the probe still saw the target, the next
        // frame would write its position here again.
        seen[1] = Vec3.Zero;
        _t.Step();
        Assert.Equal(Vec3.Zero, seen[1]);

        graph.Destroy();
        Assert.False(head.IsValid);
        Assert.False(probe.IsValid);
        Assert.DoesNotContain(graph, AnimationSystem.Of(_t.World).Graphs);
        Assert.Throws<InvalidOperationException>(() => probe.GetJobData());
        // With the graph destroyed nothing poses the character, so a height set by hand survives
        // the frame instead of returning to the bind pose.
        c.Head.Transform.LocalPosition = new Vec3(0, 4, 0);
        _t.Step();
        Assert.Equal(4f, c.Head.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Binding_a_transform_outside_the_character_is_refused_and_null_gives_an_unbound_handle()
    {
        var c = new AnimatedCharacter(_t);
        var outsider = _t.Spawn("Outsider");
        Assert.Contains("not a bone", Assert.Throws<ArgumentException>(() => c.Animator.BindBone(outsider.Transform)).Message);
        // A null transform is accepted, unlike the outsider, and gives the default handle.
        Assert.Equal(default, c.Animator.BindBone(null));
        // The root is not counted as a bone. Hips is 0 and Spine is 1, so the parent of 1 is 0.
        Assert.Equal(3, c.Animator.Skeleton.BoneCount);
        Assert.Equal(1, c.Animator.Skeleton.IndexOf("Hips/Spine"));
        Assert.Equal(0, c.Animator.Skeleton.ParentOf(1));
    }
}
