/*
 * Checks how the graph component wires playables between an animator's controller and the graph's
 * output, and when it releases them. Init builds the graph with the controller playable as its
 * only link, CreatePlayable adds the IK playable, and the insert, disconnect and destroy calls
 * edit the chain in between. Most tests compare the whole chain, read back by Chain, and some also
 * step the world to see the effect on the bones. CreatePlayable comes after Init in each test that
 * uses it.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Clips;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim.Graphics.Tests.Animation;

public sealed class CharacterGraphTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The keys read as time, x, y, z: the hips rise from 1 to 2 over two seconds, so half a unit
    /// per second. The speed tests derive their expected heights from that.
    /// </summary>
    private static AnimatorController Sway() => new()
    {
        Name = "Sway",
        States =
        [
            new AnimatorState
            {
                Name = "Idle",
                Clip = AnimationClipJson.Parse("""{ "length": 2, "loop": true, "tracks": [ { "bone": "Hips", "position": [[0, 0, 1, 0], [2, 0, 2, 0]] } ] }""", "sway.json"),
            },
        ],
    };

    /// <summary>The chain from the controller to the output's source, walked backwards along input 0.</summary>
    private static List<Playable> Chain(AOTGenericReferences g)
    {
        var list = new List<Playable>();
        // Inserting at the front turns the backward walk into evaluation order, with the
        // controller playable first. The walk ends at a playable that has no inputs or nothing on
        // input 0; other inputs are not followed.
        for (var p = g.Graph!.GetOutput(0).Source; p is not null; p = p.InputCount > 0 ? p.GetInput(0) : null) list.Insert(0, p);
        return list;
    }

    /// <summary>
    /// The default job has no buffers, which is enough where only the links between playables
    /// matter.
    /// </summary>
    private static BoneOffsetJob Offset() => default;

    [Fact]
    public void Init_plays_the_animator_s_controller_through_the_output_at_speed_one()
    {
        var c = new Humanoid(_t);
        c.Animator.Controller = Sway();
        c.Graph.Init();
        Assert.Equal("QimPlayable", c.Graph.Graph!.Name);
        Assert.True(c.Graph.Graph.IsPlaying);
        Assert.Equal("output", c.Graph.Graph.GetOutput(0).Name);
        Assert.Same(c.Graph.ACP, c.Graph.Graph.GetOutput(0).Source);
        Assert.Same(c.Animator, c.Graph.Animator);
        Assert.Equal(1f, c.Graph.Speed);
        // The first step shows the clip at time 0, so three steps of 0.25 advance it by 0.5
        // seconds: 1 + 0.5 * 0.5 = 1.25.
        _t.Step(3, dt: 0.25f);
        Assert.Equal(1.25f, c.Hips.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Init_without_an_animator_fails_and_builds_nothing()
    {
        var node = _t.Spawn("Bare");
        var g = node.AddComponent<AOTGenericReferences>();
        // The call must fail before it leaves anything behind: no graph on the component and none
        // registered with the world's animation system.
        Assert.Contains("needs an Animator", Assert.Throws<NullReferenceException>(g.Init).Message);
        Assert.Null(g.Graph);
        Assert.Empty(AnimationSystem.Of(_t.World).Graphs);
    }

    [Fact]
    public void Speed_reaches_the_animator_and_the_controller_playable_and_outlives_the_animator()
    {
        var c = new Humanoid(_t);
        c.Animator.Controller = Sway();
        c.Graph.Init();
        c.Graph.Speed = 0.5f;
        Assert.Equal(0.5f, c.Animator.Speed);
        Assert.Equal(0.5, c.Graph.ACP!.Speed);
        _t.Step(3, dt: 0.25f);
        // Half speed: a quarter second of clip in half a second.
        Assert.Equal(1.125f, c.Hips.Transform.LocalPosition.Y, 4);
        c.Animator.Destroy();
        _t.Step();
        // With the animator gone, the new speed must still reach the controller playable, while
        // the destroyed animator keeps the 0.5 it had.
        c.Graph.Speed = 2f;
        Assert.Equal(2f, c.Graph.Speed);
        Assert.Equal(2.0, c.Graph.ACP.Speed);
        Assert.Equal(0.5f, c.Animator.Speed);
    }

    [Fact]
    public void Jobs_go_in_at_the_end_or_before_the_last_and_come_out_joining_their_neighbours()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        var g = c.Graph;
        // Each insert splits an existing link. j1 and then j2 go to the end, k goes between j1 and
        // the last one, j2, and the fourth goes between the controller playable and j1.
        var j1 = g.InsertOutputJob(Offset());
        Assert.Equal(1f, j1.GetInputWeight(0));
        var j2 = g.InsertOutputJob(Offset());
        var k = g.InsertJobBeforeLast(Offset());
        var before = g.InsertJobBeforePlayable(j1, Offset());
        Assert.Equal<Playable>([g.ACP!, before, j1, k, j2], Chain(g));

        // j2 is the last link, so the output must now read from k. Disconnecting only unlinks: j2
        // stays valid with both sides empty and could be inserted again.
        AOTGenericReferences.DisconnectPlayable(j2);
        Assert.Equal<Playable>([g.ACP!, before, j1, k], Chain(g));
        Assert.True(j2.IsValid);
        Assert.Null(j2.GetInput(0));
        Assert.Null(j2.GetOutput(0));

        // Here the playable sits in the middle, so its input neighbour must be joined to its
        // output neighbour or the chain would break in two.
        AOTGenericReferences.DisconnectPlayable(j1);
        Assert.Equal<Playable>([g.ACP!, before, k], Chain(g));

        AOTGenericReferences.DestroyPlayable(before);
        Assert.False(before.IsValid);
        Assert.Equal<Playable>([g.ACP!, k], Chain(g));

        // j1 was disconnected but not destroyed, so it can go back in, this time in front of k.
        g.InsertPlayableBeforePlayable(k, j1);
        Assert.Equal<Playable>([g.ACP!, j1, k], Chain(g));
        AOTGenericReferences.DestroyPlayable(k);
        Assert.Equal<Playable>([g.ACP!, j1], Chain(g));

        // An unlinked playable with nothing on its input is destroyed alone; the chain stays.
        AOTGenericReferences.DestroyPlayable(j2);
        Assert.False(j2.IsValid);
        Assert.Equal<Playable>([g.ACP!, j1], Chain(g));
        AOTGenericReferences.DisconnectPlayable(null);
        // Null and a playable that is already destroyed are both accepted without an exception.
        // The step after that runs the remaining chain once.
        AOTGenericReferences.DestroyPlayable(j2);
        _t.Step();
    }

    [Fact]
    public void Unequal_bone_lists_insert_nothing_and_empty_ones_still_run_spine_and_head()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        // Three hands against two upper arms and two forearms: the lists are matched by index, so
        // unequal lengths must stop the call before anything is inserted.
        c.Graph.BottomBones = [c.HandL.Transform, c.HandR.Transform, c.Head.Transform];
        c.Graph.CreatePlayable();
        Assert.Single(Chain(c.Graph));
        Assert.Null(c.Graph.IKPlayable);

        c.Graph.TopBones = c.Graph.MidBones = c.Graph.BottomBones = [];
        c.Graph.SpineBone = c.Spine.Transform;
        c.Graph.SpineTarget = c.SpineTarget.Transform;
        c.SpineTarget.Transform.Position = new Vec3(0, 1.5f, 0);
        // Read while the head is still at height 1.7. The spine then lifts it by 0.3 to 2.0, so
        // the target lies about 93 degrees from up and the turn stops at the limit of 60.
        c.LookTarget.Transform.Position = c.Head.Transform.Position + new Vec3(5, 0, 0);
        c.Graph.CreatePlayable();
        Assert.Equal(0, c.Graph.IKPlayable!.GetJobData().top.Length);
        _t.Step();
        Near.Equal(new Vec3(0, 1.5f, 0), c.Spine.Transform.Position);
        Assert.Equal(60f, Vec3.Angle(Vec3.Up, c.Head.Transform.Up), 2);
    }

    [Fact]
    public void Too_few_effectors_fail_at_the_first_chain_without_one_and_insert_nothing()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        // Two arm chains but one effector: chain 0 finds its target and chain 1 indexes past the
        // end. The exception must come before the playable is linked.
        c.Graph.Effectors = [c.TargetL.Transform];
        Assert.Throws<IndexOutOfRangeException>(c.Graph.CreatePlayable);
        Assert.Single(Chain(c.Graph));
        Assert.Null(c.Graph.IKPlayable);
    }

    [Fact]
    public void Another_chain_count_takes_the_earlier_IK_playables_out_before_their_buffers_go()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        c.Graph.CreatePlayable();
        var first = c.Graph.IKPlayable!;
        c.Graph.CreatePlayable();
        var second = c.Graph.IKPlayable!;
        // The same count adds a further IK playable that shares the buffers.
        Assert.Equal<Playable>([c.Graph.ACP!, first, second], Chain(c.Graph));
        Assert.Equal(first.GetJobData().top.AsSpan().ToArray(), second.GetJobData().top.AsSpan().ToArray());

        // Holds on to the shared buffer's handle, so that its release can be checked after the
        // rebuild.
        var oldTop = first.GetJobData().top;
        c.Graph.TopBones = [c.ArmL.Transform];
        c.Graph.MidBones = [c.ForearmL.Transform];
        c.Graph.BottomBones = [c.HandL.Transform];
        c.Graph.Effectors = [c.TargetL.Transform];
        // Going from two chains to one needs buffers of another size. Both earlier playables read
        // the old ones, so they must leave the chain first, or the next step would run them on
        // released memory.
        c.Graph.CreatePlayable();
        Assert.False(oldTop.IsCreated);
        Assert.False(first.IsValid);
        Assert.False(second.IsValid);
        Assert.Equal<Playable>([c.Graph.ACP!, c.Graph.IKPlayable!], Chain(c.Graph));
        // About 0.37 from the shoulder and so within the arm's reach of 0.6, which lets the hand
        // land on it exactly.
        var goal = c.ArmL.Transform.Position + new Vec3(-0.3f, -0.2f, 0.1f);
        c.TargetL.Transform.Position = goal;
        _t.Step();
        Assert.Empty(_t.Messages(LogType.Error));
        Near.Equal(goal, c.HandL.Transform.Position);
    }

    [Fact]
    public void IK_switches_off_and_on_again_with_its_handles_and_angles_kept()
    {
        var c = new Humanoid(_t);
        // There is no IK playable yet, so the call only logs a warning and does not throw.
        c.Graph.SetIKEnable(false);
        Assert.Contains(_t.Messages(LogType.Warning), m => m.Contains("before CreatePlayable"));
        c.Graph.Init();
        c.Graph.CreatePlayable();
        var job = c.Graph.IKPlayable!.GetJobData();
        // No controller is set, so the animated pose is the rest pose, and the hand must stay
        // there while IK is off although its target has moved.
        var animated = c.HandL.Transform.Position;
        var goal = c.ArmL.Transform.Position + new Vec3(-0.2f, -0.3f, 0.2f);
        c.TargetL.Transform.Position = goal;
        c.Graph.SetIKEnable(false);
        _t.Step();
        Near.Equal(animated, c.HandL.Transform.Position);
        c.Graph.SetIKEnable(true);
        _t.Step();
        Near.Equal(goal, c.HandL.Transform.Position);
        var again = c.Graph.IKPlayable.GetJobData();
        // Switching must change nothing but the IsDisable flag; a job rebuilt from defaults would
        // lose its handles and angle limits.
        Assert.Equal((job.head, job.target, job.axis, job.minAngle, job.maxAngle, false), (again.head, again.target, again.axis, again.minAngle, again.maxAngle, again.IsDisable));
    }

    [Fact]
    public void A_second_Init_replaces_the_graph_and_destroying_the_component_releases_everything()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        var old = c.Graph.Graph!;
        c.Graph.Init();
        Assert.False(old.IsValid);
        Assert.Single(AnimationSystem.Of(_t.World).Graphs);
        c.Graph.CreatePlayable();
        // Taken before the component goes, because the released state of the buffers can only be
        // read through handles kept here.
        var buffers = c.Graph.IKPlayable!.GetJobData();
        var graph = c.Graph.Graph!;
        c.Graph.Destroy();
        _t.Step();
        Assert.False(graph.IsValid);
        Assert.False(buffers.top.IsCreated);
        Assert.False(buffers.effector.IsCreated);
        Assert.Empty(AnimationSystem.Of(_t.World).Graphs);
    }
}
