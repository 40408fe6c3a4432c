/*
 * Builds a crowd of identical rigged characters and times one frame of their animation in separate
 * stages. Setup makes every character in two forms: as components in the scene, driven by the
 * shared animation system, and as a plain record of native pointers and job data for the
 * hand-written loop. The system's cycle runs in the order Prepare, Evaluate, WriteBack, and the
 * two graph benchmarks cover the first two steps. The rigs are built once in Setup and reused by
 * every call, so no benchmark pays for making nodes.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Bench.Animation;

/// <summary>
/// One frame of animation for 1000 characters of 30 bones, each with a mixer over all its bones and an IK job (two
/// arm chains, spine follow, look-at) after its controller: the graph on one core and on every core, the pose
/// write-back onto the scene's bones, and, as the peer, a bare loop on one core that runs the same two jobs over the
/// same skeleton memory with none of the graph's machinery (no time step, no scene copy, no playables).
/// </summary>
[MemoryDiagnoser]
public unsafe class CharacterEvaluationBenchmarks
{
    private const int Characters = 1000;
    private const float Step = 1f / 60f;

    private World _world = null!;
    private AnimationSystem _system = null!;
    private readonly List<NativeBuffer<int>> _ints = [];
    private Bare[] _bare = [];

    /// <summary>What the bare loop needs of one character: its skeleton, two pose buffers and copies of the job data.</summary>
    private struct Bare
    {
        public RigData* Rig;
        public BonePose* Input;
        public BonePose* Output;
        public StreamInputs* Inputs;
        public QimIKJob Ik;
        public MixerJob Mixer;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _system = AnimationSystem.Of(_world);
        _bare = new Bare[Characters];
        for (var i = 0; i < Characters; i++) _bare[i] = Character(i);
        // One full cycle before measuring leaves an evaluated pose for the WriteBack benchmark,
        // which runs no Evaluate itself.
        _system.WorkerCount = 1;
        _system.Prepare(Step, Step);
        _system.Evaluate();
        _system.WriteBack();
    }

    private Bare Character(int index)
    {
        var scene = _world.Scenes.ActiveScene;
        var root = new Node($"C{index}", scene);
        // Spreads the characters over a grid 40 wide: index 85 stands at x = 5, z = 2, and index
        // 999 at x = 39, z = 24.
        root.Transform.LocalPosition = new Vec3(index % 40, 0, index / 40);
        Node Bone(string name, Node parent, float x, float y)
        {
            var n = new Node(name, scene);
            n.Transform.SetParent(parent.Transform, keepWorld: false);
            n.Transform.LocalPosition = new Vec3(x, y, 0);
            return n;
        }
        var hips = Bone("Hips", root, 0, 1);
        var spine = Bone("Spine", hips, 0, 0.2f);
        var spine2 = Bone("Spine2", spine, 0, 0.15f);
        var chest = Bone("Chest", spine2, 0, 0.15f);
        var neck = Bone("Neck", chest, 0, 0.2f);
        var head = Bone("Head", neck, 0, 0.1f);
        Bone("Jaw", head, 0, 0.05f);
        Bone("EyeL", head, -0.04f, 0.1f);
        Bone("EyeR", head, 0.04f, 0.1f);
        var tops = new List<NodeTransform>();
        var mids = new List<NodeTransform>();
        var lows = new List<NodeTransform>();
        // The -1 side comes first, so index 0 of tops, mids and lows is the arm on negative x.
        // Each pass adds ten bones; with nine before the loop and the tail after it, that makes
        // the 30 checked below.
        foreach (var sign in new[] { -1f, 1f })
        {
            var shoulder = Bone("Shoulder", chest, 0.1f * sign, 0.15f);
            var arm = Bone("Arm", shoulder, 0.1f * sign, 0);
            var forearm = Bone("Forearm", arm, 0.28f * sign, 0);
            // Bends the chain at rest: without this turn, arm, forearm and hand would lie on one
            // straight line.
            forearm.Transform.LocalRotation = Quat.Euler(0, 30, 0);
            var hand = Bone("Hand", forearm, 0.25f * sign, 0);
            var finger = Bone("Finger", hand, 0.05f * sign, 0);
            Bone("Tip", finger, 0.03f * sign, 0);
            var leg = Bone("Leg", hips, 0.1f * sign, -0.05f);
            var shin = Bone("Shin", leg, 0, -0.42f);
            var foot = Bone("Foot", shin, 0, -0.42f);
            Bone("Toe", foot, 0, -0.05f);
            tops.Add(arm.Transform);
            mids.Add(forearm.Transform);
            lows.Add(hand.Transform);
        }
        Bone("Tail", hips, 0, -0.1f);

        // Targets take a world position and get no parent, so they stand outside the character's
        // hierarchy and are not counted among its bones.
        Node Target(Vec3 at)
        {
            var t = new Node("Target", scene);
            t.Transform.Position = at;
            return t;
        }
        var animator = root.AddComponent<Animator>();
        var graph = root.AddComponent<AOTGenericReferences>();
        graph.TopBones = [.. tops];
        graph.MidBones = [.. mids];
        graph.BottomBones = [.. lows];
        // Same order as TopBones, negative side first. Each target is about 0.41 from its arm
        // bone, within the 0.28 + 0.25 = 0.53 that the two segments span, so it can be reached
        // from the rest pose.
        graph.Effectors = [Target(tops[0].Position + new Vec3(-0.3f, -0.2f, 0.2f)).Transform, Target(tops[1].Position + new Vec3(0.3f, -0.2f, 0.2f)).Transform];
        graph.HeadBone = head.Transform;
        graph.LookAtPoint = Target(head.Transform.Position + new Vec3(1, 0, -2)).Transform;
        graph.SpineBone = spine.Transform;
        graph.SpineTarget = Target(spine.Transform.Position + new Vec3(0, 0.02f, 0)).Transform;
        graph.Init();
        var skeleton = animator.Skeleton;
        var bones = skeleton.BoneCount;
        var handles = NativeBuffer<StreamHandle>.Allocate(bones);
        for (var b = 0; b < bones; b++) handles[b] = animator.BindBone(skeleton.Bone(b));
        var mixer = new MixerJob
        {
            handles = handles,
            boneWeights = Ints(bones),
            ugcBoneWeights = Ints(bones),
            StreamsNum = 1,
            streams = NativeBuffer<AnimationStream>.Allocate(1),
            UgcDirtyStreamIndex = Ints(1),
        };
        // The mixer goes in before CreatePlayable, and IKPlayable is read only after it, when
        // there is job data to copy.
        graph.InsertOutputJob(mixer);
        graph.CreatePlayable();
        if (bones != 30) throw new InvalidOperationException($"a character has {bones} bones, not 30");

        var bare = new Bare
        {
            Rig = skeleton.Data,
            Input = (BonePose*)NativeMemory.Alloc((nuint)bones, (nuint)sizeof(BonePose)),
            Output = (BonePose*)NativeMemory.Alloc((nuint)bones, (nuint)sizeof(BonePose)),
            Inputs = (StreamInputs*)NativeMemory.AllocZeroed((nuint)sizeof(StreamInputs)),
            Ik = graph.IKPlayable!.GetJobData(),
            Mixer = mixer,
        };
        // One input at full weight, pointing at Input. The loop rewrites that buffer's contents
        // but never moves it, so the pointer is set only once.
        bare.Inputs->Count = 1;
        bare.Inputs->Poses = (BonePose**)NativeMemory.Alloc(1, (nuint)sizeof(BonePose*));
        bare.Inputs->Poses[0] = bare.Input;
        bare.Inputs->Weights = (float*)NativeMemory.Alloc(1, sizeof(float));
        bare.Inputs->Weights[0] = 1f;
        return bare;
    }

    private NativeBuffer<int> Ints(int length)
    {
        var buffer = NativeBuffer<int>.Allocate(length);
        _ints.Add(buffer);
        return buffer;
    }

    [Benchmark(Baseline = true, Description = "bare loop, 1 core")]
    public void BareLoopOneCore()
    {
        for (var i = 0; i < _bare.Length; i++)
        {
            ref var c = ref _bare[i];
            var count = c.Rig->BoneCount;
            // Input and Output come uninitialised from the allocator. Both are filled from the
            // bind pose on every pass, before any job runs, so no pose carries over from the pass
            // before.
            new Span<BonePose>(c.Rig->BindPose, count).CopyTo(new Span<BonePose>(c.Input, count));
            new Span<BonePose>(c.Input, count).CopyTo(new Span<BonePose>(c.Output, count));
            var stream = new AnimationStream(c.Output, c.Rig, c.Inputs);
            c.Mixer.ProcessAnimation(stream);
            c.Ik.ProcessAnimation(stream);
        }
    }

    [Benchmark(Description = "graph, 1 core")]
    public void GraphOneCore()
    {
        // Set on each call because the system keeps the count from Setup. Prepare lies inside the
        // measured time; PrepareOnly shows its share.
        _system.WorkerCount = 1;
        _system.Prepare(Step, Step);
        _system.Evaluate();
    }

    [Benchmark(Description = "graph, all cores")]
    public void GraphAllCores()
    {
        _system.WorkerCount = Environment.ProcessorCount;
        _system.Prepare(Step, Step);
        _system.Evaluate();
    }

    [Benchmark(Description = "scene copy before evaluation (main thread)")]
    public void PrepareOnly() => _system.Prepare(Step, Step);

    [Benchmark(Description = "pose write-back (main thread)")]
    public void WriteBack() => _system.WriteBack();
}
