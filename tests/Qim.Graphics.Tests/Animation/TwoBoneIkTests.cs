/*
 * Checks the IK job on full characters: arms that reach for targets, the head's limited look-at,
 * the spine that follows its own target, and a shooting variant that leaves the hand's rotation
 * alone. A test places targets relative to the bones, steps the world once and compares the solved
 * bones with the goal. The handles are gathered in CreatePlayable, so bones and lists are set
 * before it, while targets can move afterwards. The last test calls the triangle formula behind
 * the elbow directly.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Mathematics;

namespace Qim.Graphics.Tests.Animation;

public sealed class TwoBoneIkTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// For tests that need only the default rig. A test that changes bones or lists first builds
    /// its own character, or runs Init and CreatePlayable again.
    /// </summary>
    private Humanoid Character()
    {
        var c = new Humanoid(_t);
        c.Graph.Init();
        c.Graph.CreatePlayable();
        return c;
    }

    public static TheoryData<float, float, float> ReachableOffsets => new()
    {
        // Offsets of the left target from the left shoulder, all between 0.15 and 0.55 away (reach 0.6).
        { -0.4f, 0.1f, 0.1f },
        { -0.2f, -0.3f, 0.2f },
        { -0.1f, 0.2f, -0.25f },
        { 0.05f, -0.45f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(ReachableOffsets))]
    public void A_bent_arm_puts_its_hand_on_a_target_within_reach_and_takes_its_rotation(float x, float y, float z)
    {
        var c = Character();
        var goal = c.ArmL.Transform.Position + new Vec3(x, y, z);
        // The goal is read from the shoulder, which the solver turns but does not move, so it
        // holds after the step as well.
        c.TargetL.Transform.SetPositionAndRotation(goal, Quat.Euler(10, 20, 30));
        _t.Step();
        Near.Equal(goal, c.HandL.Transform.Position);
        Near.Equal(Quat.Euler(10, 20, 30), c.HandL.Transform.Rotation);
        // The bones keep their lengths.
        Assert.Equal(Humanoid.BoneLength, Vec3.Distance(c.ArmL.Transform.Position, c.ForearmL.Transform.Position), 4);
        Assert.Equal(Humanoid.BoneLength, Vec3.Distance(c.ForearmL.Transform.Position, c.HandL.Transform.Position), 4);
    }

    [Fact]
    public void A_target_out_of_reach_stretches_the_arm_toward_it()
    {
        var c = Character();
        var shoulder = c.ArmL.Transform.Position;
        var direction = new Vec3(-1, -1, 0.5f).Normalized;
        // Three units is five times the reach, so the hand can only end on the line to the target,
        // 0.6 from the shoulder.
        c.TargetL.Transform.Position = shoulder + direction * 3f;
        _t.Step();
        Near.Equal(shoulder + direction * (2 * Humanoid.BoneLength), c.HandL.Transform.Position);
    }

    [Fact]
    public void A_target_on_the_hand_changes_nothing_and_a_disabled_job_passes_the_pose_through()
    {
        var c = Character();
        var before = c.Pose();
        _t.Step();
        for (var i = 0; i < before.Length; i++)
        {
            // The solver does run here, so rounding is allowed for. The disabled job further down
            // is held to exact equality.
            Near.Equal(before[i].Position, c.Pose()[i].Position);
            Near.Equal(before[i].Rotation, c.Pose()[i].Rotation);
        }
        // Character has already built its playable without a spine, so the graph is built again to
        // pick up these two.
        c.Graph.SpineBone = c.Spine.Transform;
        c.Graph.SpineTarget = c.SpineTarget.Transform;
        c.Graph.Init();
        c.Graph.CreatePlayable();
        c.Graph.SetIKEnable(false);
        // Arm, look and spine targets are all moved, since the flag must switch off all three
        // parts of the job.
        c.TargetL.Transform.Position += new Vec3(0, -0.2f, 0);
        c.LookTarget.Transform.Position = c.Head.Transform.Position + new Vec3(3, 0, 0);
        c.SpineTarget.Transform.Position = new Vec3(4, 4, 4);
        _t.Step();
        Assert.Equal(before, c.Pose());
    }

    [Fact]
    public void A_straight_arm_has_no_bend_axis_and_only_turns_at_the_shoulder()
    {
        var c = new Humanoid(_t);
        // With both bones in line there is no plane to bend in.
        c.ForearmL.Transform.LocalRotation = Quat.Identity;
        c.Graph.Init();
        c.Graph.CreatePlayable();
        var shoulder = c.ArmL.Transform.Position;
        var goal = shoulder + new Vec3(-0.2f, -0.2f, 0);
        c.TargetL.Transform.Position = goal;
        _t.Step();
        Assert.Equal(Quat.Identity, c.ForearmL.Transform.LocalRotation);
        // Only the directions are compared: the goal is about 0.28 away, but the unbent arm keeps
        // the hand at 0.6.
        Near.Equal((goal - shoulder).Normalized, (c.HandL.Transform.Position - shoulder).Normalized);
    }

    [Fact]
    public void A_bone_of_zero_length_leaves_the_chain_unbent_and_the_pose_free_of_NaN()
    {
        var c = new Humanoid(_t);
        // The forearm now has length zero, which would put a zero into the divisor of the triangle
        // formula. The elbow must keep its 40 degrees.
        c.HandL.Transform.LocalPosition = Vec3.Zero;
        c.Graph.Init();
        c.Graph.CreatePlayable();
        c.TargetL.Transform.Position = c.ArmL.Transform.Position + new Vec3(-0.1f, -0.2f, 0);
        _t.Step();
        Near.Finite(c.Pose());
        Near.Equal(Quat.Euler(0, 40, 0), c.ForearmL.Transform.LocalRotation);
    }

    [Fact]
    public void An_unbound_target_in_chain_one_of_two_leaves_that_arm_as_animated_and_solves_the_other()
    {
        var c = new Humanoid(_t);
        // The null keeps the list at two entries. A shorter list would make CreatePlayable throw,
        // whereas a null entry only leaves that chain's target unbound.
        c.Graph.Effectors = [c.TargetL.Transform, null!];
        c.Graph.Init();
        c.Graph.CreatePlayable();
        var rightBefore = c.HandR.Transform.Position;
        var goal = c.ArmL.Transform.Position + new Vec3(-0.3f, -0.2f, 0.1f);
        c.TargetL.Transform.Position = goal;
        _t.Step();
        Near.Equal(goal, c.HandL.Transform.Position);
        Near.Equal(rightBefore, c.HandR.Transform.Position);
    }

    [Fact]
    public void Chains_past_the_shortest_handle_buffer_are_left_alone_instead_of_failing_the_job()
    {
        var c = Character();
        var ik = c.Graph.IKPlayable!;
        var job = ik.GetJobData();
        using var shortTop = NativeBuffer<StreamHandle>.From([job.top[0]]);
        // top now holds one handle while the other buffers still hold two, so the solver may go
        // only as far as the shortest. The right target is moved further down, so solving that arm
        // anyway would show.
        ik.SetJobData(job with { top = shortTop });
        var rightBefore = c.HandR.Transform.Position;
        var goal = c.ArmL.Transform.Position + new Vec3(-0.3f, -0.2f, 0.1f);
        c.TargetL.Transform.Position = goal;
        c.TargetR.Transform.Position = c.ArmR.Transform.Position + new Vec3(0.3f, -0.2f, 0.1f);
        _t.Step();
        // An exception inside the job would end up here, so null shows that the second chain was
        // skipped and not run into the end of the buffer.
        Assert.Null(c.Graph.Graph!.LastError);
        Near.Equal(goal, c.HandL.Transform.Position);
        Near.Equal(rightBefore, c.HandR.Transform.Position);
    }

    /// <summary>
    /// Up to 60 degrees the head faces the target fully, as in the row with 45. Beyond that it
    /// stops at 60, so for 150 it remains 90 degrees short.
    /// </summary>
    [Theory]
    [InlineData(90f, 60f)]
    [InlineData(45f, 45f)]
    [InlineData(150f, 60f)]
    public void The_head_turns_toward_its_target_by_at_most_sixty_degrees(float away, float turned)
    {
        var c = Character();
        var head = c.Head.Transform;
        var up = head.Up;
        // Rotating the head's up axis about Z puts the target exactly the given angle away from
        // it. The factor 2 is only the distance.
        c.LookTarget.Transform.Position = head.Position + Quat.AngleAxis(away, Vec3.Forward) * up * 2f;
        _t.Step();
        Assert.Equal(turned, Vec3.Angle(up, head.Up), 2);
        // Turned in the plane of the axis and the target, toward the target.
        Assert.True(Vec3.Angle(head.Up, c.LookTarget.Transform.Position - head.Position) < away);
    }

    [Fact]
    public void A_look_target_on_the_joint_turns_nothing_and_the_spine_takes_its_target_pose()
    {
        var c = new Humanoid(_t);
        c.Graph.SpineBone = c.Spine.Transform;
        c.Graph.SpineTarget = c.SpineTarget.Transform;
        c.SpineTarget.Transform.SetPositionAndRotation(new Vec3(0, 1.25f, 0.1f), Quat.Euler(0, 0, 10));
        c.Graph.Init();
        c.Graph.CreatePlayable();
        _t.Step();
        Near.Equal(new Vec3(0, 1.25f, 0.1f), c.Spine.Transform.Position);
        Near.Equal(Quat.Euler(0, 0, 10), c.Spine.Transform.Rotation);
        // Read after the first step, when the spine has already carried the head to its new place.
        // The direction to the target then has length zero and gives no axis to turn about.
        c.LookTarget.Transform.Position = c.Head.Transform.Position;
        _t.Step();
        // The head keeps the rotation it inherits from the spine, unturned.
        Near.Equal(Quat.Euler(0, 0, 10), c.Head.Transform.Rotation);
    }

    [Fact]
    public void The_shooting_job_solves_the_same_and_keeps_the_hand_s_animated_local_rotation()
    {
        var ik = Character();
        var shoot = new Humanoid(_t, "Shooter");
        shoot.Graph.Init();
        // A roll of 25 degrees in the animated pose tells the jobs apart: one replaces it with the
        // target's rotation and the other must keep it.
        ik.HandL.Transform.LocalRotation = shoot.HandL.Transform.LocalRotation = Quat.Euler(0, 0, 25);
        ik.Animator.Rebind();
        shoot.Animator.Rebind();
        ik.Graph.Init();
        ik.Graph.CreatePlayable();
        shoot.Graph.CreatePlayable();
        // Taken before the playable is destroyed. The buffers belong to the component and not to
        // the playable, so the shooting job can go on using these handles.
        var data = shoot.Graph.IKPlayable!.GetJobData();
        AOTGenericReferences.DestroyPlayable(shoot.Graph.IKPlayable);
        shoot.Graph.InsertOutputJob(new QimIKShootJob
        {
            effector = data.effector, top = data.top, mid = data.mid, low = data.low, head = data.head, target = data.target,
            axis = data.axis, minAngle = data.minAngle, maxAngle = data.maxAngle, spine = data.spine, spineEffector = data.spineEffector,
        });
        foreach (var c in new[] { ik, shoot })
        {
            // Each target is placed from the character's own shoulder, so both solvers face the
            // same problem. The pitch of 50 differs from the hand's own roll of 25.
            c.TargetL.Transform.SetPositionAndRotation(c.ArmL.Transform.Position + new Vec3(-0.3f, -0.25f, 0.1f), Quat.Euler(50, 0, 0));
            c.LookTarget.Transform.Position = c.Head.Transform.Position + new Vec3(2, 1, 0);
        }
        _t.Step();
        Near.Equal(ik.ArmL.Transform.Rotation, shoot.ArmL.Transform.Rotation);
        Near.Equal(ik.ForearmL.Transform.Rotation, shoot.ForearmL.Transform.Rotation);
        Near.Equal(ik.Head.Transform.Rotation, shoot.Head.Transform.Rotation);
        Near.Equal(Quat.Euler(50, 0, 0), ik.HandL.Transform.Rotation);
        Near.Equal(Quat.Euler(0, 0, 25), shoot.HandL.Transform.LocalRotation);
    }

    /// <summary>
    /// The angle lies opposite the first length. Three equal sides give 60 and a side as long as
    /// the other two together gives 180. For 5, 1, 1 the cosine would be (1 + 1 - 25) / 2 = -11.5,
    /// which is clamped to -1 and so gives 180; for 0.1, 1, 1.5 it would be 1.08, clamped to 1 and
    /// so 0. A zero length gives 0 and not NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 60f)]
    [InlineData(2f, 1f, 1f, 180f)]
    [InlineData(5f, 1f, 1f, 180f)]
    [InlineData(0.1f, 1f, 1.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_triangle_angle_follows_the_law_of_cosines_within_its_limits(float side, float l1, float l2, float degrees)
    {
        // Only the lengths of the two vectors count. They stand at right angles here, yet no row
        // expects 90.
        var radians = QimIKJob.TriangleAngle(side, new Vec3(l1, 0, 0), new Vec3(0, l2, 0));
        Assert.Equal(degrees, radians * 57.29578f, 2);
    }
}
