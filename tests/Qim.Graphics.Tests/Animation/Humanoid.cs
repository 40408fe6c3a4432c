/*
 * Builds the two-armed test character that the animation tests share, and holds their tolerance
 * checks for positions, rotations and finite poses. The constructor creates and bends the bones,
 * adds the animator and the graph component, fills in the bone lists and only then places the
 * targets, since it reads them off the finished pose. It does not call Init or CreatePlayable, so
 * a test can still change bones or lists first.
 */
using Qim.Engine.Animation;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Graphics.Tests.Animation;

/// <summary>
/// A character with two bent arms: Root (animator, graph component) → Hips → Spine → Chest → Head, and from the
/// chest an upper arm, forearm and hand on each side (0.3 long each, the elbow bent 40 degrees). Targets are
/// scene nodes outside the character.
/// </summary>
internal sealed class Humanoid
{
    /// <summary>
    /// Two bones give a reach of 0.6. With the elbow bent by 40 degrees the hand rests 2 * 0.3 *
    /// cos(20°), about 0.56, from the shoulder.
    /// </summary>
    public const float BoneLength = 0.3f;

    public Humanoid(TestWorld world, string name = "Character", Vec3 at = default)
    {
        Root = world.Spawn(name);
        Root.Transform.LocalPosition = at;
        // Offsets are local and add up along the chain: above the root, the hips are at 1, the
        // spine at 1.2, the chest at 1.4, the arms at 1.6 and the head at 1.7.
        Hips = Child(Root, "Hips", new Vec3(0, 1, 0));
        Spine = Child(Hips, "Spine", new Vec3(0, 0.2f, 0));
        Chest = Child(Spine, "Chest", new Vec3(0, 0.2f, 0));
        Head = Child(Chest, "Head", new Vec3(0, 0.3f, 0));
        ArmL = Child(Chest, "ArmL", new Vec3(-0.2f, 0.2f, 0));
        ForearmL = Child(ArmL, "ForearmL", new Vec3(-BoneLength, 0, 0));
        HandL = Child(ForearmL, "HandL", new Vec3(-BoneLength, 0, 0));
        ArmR = Child(Chest, "ArmR", new Vec3(0.2f, 0.2f, 0));
        ForearmR = Child(ArmR, "ForearmR", new Vec3(BoneLength, 0, 0));
        HandR = Child(ForearmR, "HandR", new Vec3(BoneLength, 0, 0));
        // Opposite signs mirror the arms, so both forearms swing to the same side in Z. Without a
        // bend the IK has no axis to turn the elbow about.
        ForearmL.Transform.LocalRotation = Quat.Euler(0, 40, 0);
        ForearmR.Transform.LocalRotation = Quat.Euler(0, -40, 0);
        TargetL = world.Spawn(name + " target L");
        TargetR = world.Spawn(name + " target R");
        LookTarget = world.Spawn(name + " look");
        SpineTarget = world.Spawn(name + " spine");
        Animator = Root.AddComponent<Animator>();
        Graph = Root.AddComponent<AOTGenericReferences>();
        // The lists are parallel: index 0 is the left arm in all four and index 1 the right. They
        // need equal lengths for the IK to be built.
        Graph.TopBones = [ArmL.Transform, ArmR.Transform];
        Graph.MidBones = [ForearmL.Transform, ForearmR.Transform];
        Graph.BottomBones = [HandL.Transform, HandR.Transform];
        Graph.Effectors = [TargetL.Transform, TargetR.Transform];
        Graph.HeadBone = Head.Transform;
        Graph.LookAtPoint = LookTarget.Transform;
        // Targets start where the bones are, so a fresh IK step changes nothing until a target moves.
        TargetL.Transform.SetPositionAndRotation(HandL.Transform.Position, HandL.Transform.Rotation);
        TargetR.Transform.SetPositionAndRotation(HandR.Transform.Position, HandR.Transform.Rotation);
        // The look-at turns the head's up axis toward the target, so a point straight along that
        // axis asks for no turn.
        LookTarget.Transform.Position = Head.Transform.Position + Head.Transform.Up * 2f;
    }

    public Node Root { get; }
    public Node Hips { get; }
    public Node Spine { get; }
    public Node Chest { get; }
    public Node Head { get; }
    public Node ArmL { get; }
    public Node ForearmL { get; }
    public Node HandL { get; }
    public Node ArmR { get; }
    public Node ForearmR { get; }
    public Node HandR { get; }
    public Node TargetL { get; }
    public Node TargetR { get; }
    public Node LookTarget { get; }
    public Node SpineTarget { get; }
    public Animator Animator { get; }
    public AOTGenericReferences Graph { get; }

    /// <summary>
    /// Tests index poses by this order, for example 1 for the spine, so new bones belong at the
    /// end.
    /// </summary>
    public IEnumerable<Node> Bones => [Hips, Spine, Chest, Head, ArmL, ForearmL, HandL, ArmR, ForearmR, HandR];

    /// <summary>
    /// The parent must already be in a scene. The position is set after parenting, so it counts
    /// from the parent.
    /// </summary>
    private static Node Child(Node parent, string name, Vec3 position)
    {
        var node = new Node(name, parent.Scene!);
        node.Transform.SetParent(parent.Transform, keepWorld: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    /// <summary>Every bone's local pose, to compare frames or runs exactly.</summary>
    public BonePose[] Pose() => Bones.Select(b => new BonePose(b.Transform.LocalPosition, b.Transform.LocalRotation, b.Transform.LocalScale)).ToArray();
}

internal static class Near
{
    /// <summary>
    /// A NaN distance fails too, since a comparison with NaN is false.
    /// </summary>
    public static void Equal(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected:F6}, got {actual:F6} (off by {(expected - actual).Magnitude:E2})");

    public static void Equal(Quat expected, Quat actual, float degrees = 0.1f) =>
        Assert.True(Quat.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Quat.Angle(expected, actual):F4} degrees apart)");

    /// <summary>
    /// One NaN or infinity makes the whole sum non-finite, so a single test covers all seven
    /// numbers.
    /// </summary>
    public static void Finite(BonePose[] pose)
    {
        foreach (var p in pose)
            Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z + p.Rotation.X + p.Rotation.Y + p.Rotation.Z + p.Rotation.W), $"pose has NaN: {p}");
    }
}
