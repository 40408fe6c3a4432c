/*
 * Supplies a four-node character, a controller with two simple states, and two animation jobs for
 * tests of the animation system. The character's bones stand one unit apart, so expected heights
 * can be worked out by hand. ProbeJob copies what a stream reports into buffers the test can look
 * at afterwards, and LiftJob changes a bone in a way that adds up when jobs are chained.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Clips;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.Animation;

/// <summary>A small character: Root (animator) → Hips → Spine → Head, each bone one unit above its parent.</summary>
internal sealed class AnimatedCharacter
{
    public AnimatedCharacter(TestWorld world, AnimatorController? controller = null)
    {
        Root = world.Spawn("Character");
        Hips = Child(Root, "Hips", new Vec3(0, 1, 0));
        Spine = Child(Hips, "Spine", new Vec3(0, 1, 0));
        Head = Child(Spine, "Head", new Vec3(0, 1, 0));
        // The Animator is added once the bones exist, so whenever it reads the hierarchy it finds
        // all three.
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public Node Root { get; }
    public Node Hips { get; }
    public Node Spine { get; }
    public Node Head { get; }
    public Animator Animator { get; }

    private static Node Child(Node parent, string name, Vec3 position)
    {
        var node = new Node(name, parent.Scene!);
        // With keepWorld false the node takes its local values relative to the parent, and the
        // next line sets the offset.
        node.Transform.SetParent(parent.Transform, keepWorld: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    /// <summary>A controller whose "Idle" state raises the spine from y 1 to y 3 over 2 seconds, looping.</summary>
    public static AnimatorController RisingSpine(bool loop = true, string next = "") => new()
    {
        Name = "Test",
        States =
        [
            new AnimatorState
            {
                // Keys are time, x, y, z, so y is 1 + time: 1.5 after half a second. The bone path
                // starts below the root, and the loop flag is spelled out because a C# bool would
                // print as "True", which is not JSON.
                Name = "Idle",
                Next = next,
                Clip = AnimationClipJson.Parse($$"""{ "name": "Rise", "length": 2, "loop": {{(loop ? "true" : "false")}}, "tracks": [ { "bone": "Hips/Spine", "position": [[0, 0, 1, 0], [2, 0, 3, 0]] } ] }""", "rise.json"),
            },
            new AnimatorState
            {
                Name = "Duck",
                Clip = AnimationClipJson.Parse("""{ "name": "Duck", "tracks": [ { "bone": "Hips", "position": [[0, 0, 0.5, 0]] } ] }""", "duck.json"),
            },
        ],
    };
}

/// <summary>Reads world values of a bone and a scene transform into buffers, and moves a bone when asked.</summary>
internal struct ProbeJob : IAnimationJob
{
    public StreamHandle Bone;
    public SceneHandle Target;
    /// <summary>
    /// Needs room for two values when Target is bound: index 0 is the bone, index 1 the target.
    /// </summary>
    public NativeBuffer<Vec3> Seen;
    public NativeBuffer<Quat> SeenRotation;
    public bool MoveToTarget;
    public bool Fail;

    public void ProcessAnimation(AnimationStream stream)
    {
        // Throws before anything is written, so a failing run leaves the buffers untouched.
        if (Fail) throw new InvalidOperationException("probe failed on purpose");
        Seen[0] = stream.ReadWorldPosition(Bone);
        SeenRotation[0] = stream.ReadWorldRotation(Bone);
        // An unbound or destroyed target skips the block, so Seen[1] keeps its old value; a test
        // uses that to detect the skip.
        if (Target.IsValid(stream))
        {
            Seen[1] = stream.ReadWorldPosition(Target);
            if (MoveToTarget)
            {
                stream.WriteWorldPosition(Bone, stream.ReadWorldPosition(Target));
                stream.WriteWorldRotation(Bone, stream.ReadWorldRotation(Target));
            }
        }
    }

    public void ProcessRootMotion(AnimationStream stream) { }
}

/// <summary>Moves one bone's local position up by a fixed amount.</summary>
internal struct LiftJob : IAnimationJob
{
    public StreamHandle Bone;
    public float By;

    /// <summary>
    /// Reads the value already in the stream before adding, so lifts earlier in the chain are kept.
    /// </summary>
    public void ProcessAnimation(AnimationStream stream) =>
        stream.WriteLocalPosition(Bone, stream.ReadLocalPosition(Bone) + new Vec3(0, By, 0));

    public void ProcessRootMotion(AnimationStream stream) { }
}
