using System.Runtime.InteropServices;

namespace Qim.Engine.Animation.Graph;

/// <summary>
/// A node of a <see cref="PlayableGraph"/> that produces a pose from its inputs. Each playable has input ports, each
/// with at most one source and a weight (1 when the port is made), and one output port, which feeds at most one
/// input of another playable. Links are made and cut through <see cref="PlayableGraph.Connect"/> and
/// <see cref="PlayableGraph.Disconnect"/>. A destroyed playable, or one of a destroyed graph, is no longer valid.
/// Main thread only; the pose is computed on a worker thread during evaluation.
/// </summary>
public abstract unsafe class Playable
{
    private struct Port
    {
        public Playable? Source;
        public float Weight;
    }

    private readonly List<Port> _inputs = [];
    private bool _destroyed;
    private int _poseBones = -1;

    private protected Playable(PlayableGraph graph, int inputCount)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (!graph.IsValid) throw new InvalidOperationException($"graph '{graph.Name}' was destroyed");
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        Graph = graph;
        SetInputCount(inputCount);
        graph.Add(this);
    }

    public PlayableGraph Graph { get; }

    public bool IsValid => !_destroyed && Graph.IsValid;

    /// <summary>Playback rate of this playable's own time (1 normal, 0 paused).</summary>
    public double Speed { get; set; } = 1.0;

    /// <summary>This playable's own time in seconds; it moves with the graph's time times <see cref="Speed"/>.</summary>
    public double Time { get; set; }

    public int InputCount => _inputs.Count;

    /// <summary>The playable this one's output feeds, or null.</summary>
    public Playable? Consumer { get; private set; }

    /// <summary>The consumer's input port this one's output feeds; -1 when it feeds none.</summary>
    public int ConsumerPort { get; private set; } = -1;

    /// <summary>Changes the number of input ports; ports that go away are disconnected first.</summary>
    public void SetInputCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        CheckValid();
        while (_inputs.Count > count) Graph.Disconnect(this, _inputs.Count - 1, removePort: true);
        while (_inputs.Count < count) _inputs.Add(new Port { Weight = 1f });
        Graph.Changed();
    }

    /// <summary>The playable connected to input <paramref name="port"/>, or null when it is empty.</summary>
    public Playable? GetInput(int port) => _inputs[CheckPort(port)].Source;

    /// <summary>The playable fed by output <paramref name="port"/> (only port 0 exists), or null.</summary>
    public Playable? GetOutput(int port = 0) => port == 0 ? Consumer : throw new ArgumentOutOfRangeException(nameof(port), $"a playable has one output port (0), not {port}");

    public float GetInputWeight(int port) => _inputs[CheckPort(port)].Weight;

    public void SetInputWeight(int port, float weight)
    {
        if (!float.IsFinite(weight)) throw new ArgumentOutOfRangeException(nameof(weight), "an input weight must be finite");
        var i = CheckPort(port);
        _inputs[i] = _inputs[i] with { Weight = weight };
    }

    /// <summary>Destroys this playable; its links are cut.</summary>
    public void Destroy() => Graph.DestroyPlayable(this);

    internal void SetSource(int port, Playable? source)
    {
        _inputs[port] = _inputs[port] with { Source = source };
    }

    internal void RemoveLastPort() => _inputs.RemoveAt(_inputs.Count - 1);

    internal void SetConsumer(Playable? consumer, int port)
    {
        Consumer = consumer;
        ConsumerPort = consumer is null ? -1 : port;
    }

    internal void MarkDestroyed()
    {
        _destroyed = true;
        ReleaseMemory();
    }

    internal int CheckPort(int port)
    {
        if ((uint)port >= (uint)_inputs.Count)
            throw new ArgumentOutOfRangeException(nameof(port), $"{this} has {_inputs.Count} input ports; {port} asked for");
        return port;
    }

    internal void CheckValid()
    {
        if (!IsValid) throw new InvalidOperationException($"{GetType().Name} is not valid (destroyed, or its graph was)");
    }

    private BonePose* _ownPose;

    /// <summary>
    /// This playable's pose of the last evaluation, one entry per bone: its own memory, or, for a job working in place,
    /// the memory of the playable on its input 0.
    /// </summary>
    internal BonePose* Pose { get; private protected set; }

    /// <summary>Main thread, before evaluation: sizes the pose for the skeleton and takes what evaluation needs.</summary>
    internal virtual void Prepare(Skeleton skeleton)
    {
        if (_poseBones != skeleton.BoneCount)
        {
            NativeMemory.Free(_ownPose);
            _ownPose = (BonePose*)NativeMemory.Alloc((nuint)Math.Max(1, skeleton.BoneCount), (nuint)sizeof(BonePose));
            _poseBones = skeleton.BoneCount;
        }
        Pose = _ownPose;
    }

    /// <summary>The playable on input 0 when it feeds this one at full weight, so its pose can be worked on in place.</summary>
    internal Playable? FullInputZero => _inputs.Count > 0 && _inputs[0].Weight >= 1f ? _inputs[0].Source : null;

    /// <summary>Main thread: moves this playable's time by the graph's step.</summary>
    internal virtual void Advance(double delta) => Time += delta * Speed;

    /// <summary>Worker thread: computes <see cref="Pose"/> from the inputs' poses, which were computed before.</summary>
    internal abstract void Evaluate(RigData* rig);

    /// <summary>Copies input 0's pose, or the bind pose where it is empty; a weight below 1 blends from the bind pose.</summary>
    internal void TakeInputZero(RigData* rig)
    {
        var count = rig->BoneCount;
        var bind = rig->BindPose;
        if (_inputs.Count == 0 || _inputs[0].Source is not { } source || _inputs[0].Weight <= 0f)
        {
            new Span<BonePose>(bind, count).CopyTo(new Span<BonePose>(Pose, count));
            return;
        }
        var weight = _inputs[0].Weight;
        if (weight >= 1f)
        {
            new Span<BonePose>(source.Pose, count).CopyTo(new Span<BonePose>(Pose, count));
            return;
        }
        for (var i = 0; i < count; i++)
        {
            ref var from = ref bind[i];
            ref var to = ref source.Pose[i];
            Pose[i] = new BonePose(
                Mathematics.Vec3.LerpUnclamped(from.Position, to.Position, weight),
                Mathematics.Quat.Slerp(from.Rotation, to.Rotation, weight),
                Mathematics.Vec3.LerpUnclamped(from.Scale, to.Scale, weight));
        }
    }

    private protected virtual void ReleaseMemory()
    {
        NativeMemory.Free(_ownPose);
        _ownPose = null;
        Pose = null;
        _poseBones = -1;
    }

    public override string ToString() => $"{GetType().Name} in '{Graph.Name}'{(IsValid ? "" : " (destroyed)")}";
}
