using Qim.Engine.Scenes;

namespace Qim.Engine.Animation.Graph;

/// <summary>
/// A set of playables linked into a tree whose root feeds one <see cref="AnimationOutput"/>. While playing, the
/// world's <see cref="AnimationSystem"/> moves its time at each frame (<see cref="TimeMode"/>), evaluates it on a
/// worker thread (each playable after its inputs) and writes the output's pose to the animator's bones. Playables
/// not reachable from the output are kept but not evaluated. Built and changed on the main thread only.
/// </summary>
public sealed unsafe partial class PlayableGraph
{
    private readonly List<Playable> _playables = [];
    private AnimationOutput? _output;
    private readonly AnimationSystem _system;

    private PlayableGraph(string name, World world)
    {
        Name = name;
        World = world;
        _system = AnimationSystem.Of(world);
        _system.Register(this);
    }

    /// <summary>A new, stopped graph in <paramref name="world"/> (the current world when null).</summary>
    public static PlayableGraph Create(string name, World? world = null) => new(name ?? "", world ?? World.Current);

    public string Name { get; }

    public World World { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public GraphTimeMode TimeMode { get; set; } = GraphTimeMode.GameTime;

    public IReadOnlyList<Playable> Playables => _playables;

    public int OutputCount => _output is null ? 0 : 1;

    public void Play()
    {
        CheckValid();
        IsPlaying = true;
    }

    public void Stop()
    {
        CheckValid();
        IsPlaying = false;
    }

    /// <summary>The graph's output; a graph has one, so only index 0 exists once it is made.</summary>
    public AnimationOutput GetOutput(int index)
    {
        CheckValid();
        if (index != 0 || _output is null) throw new ArgumentOutOfRangeException(nameof(index), $"graph '{Name}' has {OutputCount} outputs; {index} asked for");
        return _output;
    }

    /// <summary>Makes the graph's output, which drives <paramref name="animator"/>'s bones.</summary>
    public AnimationOutput CreateAnimationOutput(string name, Animator animator)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(animator);
        if (animator.IsDestroyed) throw new ArgumentException("the animator was destroyed", nameof(animator));
        if (_output is not null) throw new InvalidOperationException($"graph '{Name}' already has its output '{_output.Name}'");
        _output = new AnimationOutput(this, name ?? "", animator);
        animator.OutputBound(this);
        Changed();
        return _output;
    }

    /// <summary>Moves the graph's time by <paramref name="seconds"/> now (for <see cref="GraphTimeMode.Manual"/>).</summary>
    public void Advance(double seconds)
    {
        CheckValid();
        foreach (var p in _playables) p.Advance(seconds);
    }

    /// <summary>
    /// Links <paramref name="source"/>'s output port to input <paramref name="destinationPort"/> of
    /// <paramref name="destination"/>. Both must be valid playables of this graph, the output and the input free,
    /// and the link must not close a loop.
    /// </summary>
    public void Connect(Playable source, int sourcePort, Playable destination, int destinationPort)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.CheckValid();
        destination.CheckValid();
        if (source.Graph != this || destination.Graph != this) throw new ArgumentException($"both playables must belong to graph '{Name}'");
        if (sourcePort != 0) throw new ArgumentOutOfRangeException(nameof(sourcePort), $"a playable has one output port (0), not {sourcePort}");
        destination.CheckPort(destinationPort);
        if (source.Consumer is not null) throw new InvalidOperationException($"the output of {source} already feeds {source.Consumer}");
        if (destination.GetInput(destinationPort) is { } taken) throw new InvalidOperationException($"input {destinationPort} of {destination} already takes {taken}");
        if (IsUpstream(destination, source)) throw new InvalidOperationException($"linking {source} into {destination} would make a loop");
        destination.SetSource(destinationPort, source);
        source.SetConsumer(destination, destinationPort);
        Changed();
    }

    /// <summary>Cuts whatever feeds input <paramref name="port"/> of <paramref name="destination"/>; nothing when it is empty.</summary>
    public void Disconnect(Playable destination, int port)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(destination);
        destination.CheckValid();
        Disconnect(destination, port, removePort: false);
    }

    internal void Disconnect(Playable destination, int port, bool removePort)
    {
        destination.CheckPort(port);
        if (destination.GetInput(port) is { } source)
        {
            source.SetConsumer(null, -1);
            destination.SetSource(port, null);
        }
        if (removePort) destination.RemoveLastPort();
        Changed();
    }

    /// <summary>Destroys one playable: its inputs and its output are cut first.</summary>
    public void DestroyPlayable(Playable playable)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(playable);
        if (!playable.IsValid) return;
        if (playable.Graph != this) throw new ArgumentException($"{playable} does not belong to graph '{Name}'", nameof(playable));
        for (var i = 0; i < playable.InputCount; i++) Disconnect(playable, i, removePort: false);
        if (playable.Consumer is { } consumer) Disconnect(consumer, playable.ConsumerPort, removePort: false);
        _playables.Remove(playable);
        playable.MarkDestroyed();
        Changed();
    }

    /// <summary>Destroys the graph with every playable and its output; the animator's bones keep their last pose.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        foreach (var p in _playables) p.MarkDestroyed();
        _playables.Clear();
        var animator = _output?.Animator;
        _output = null;
        IsValid = false;
        IsPlaying = false;
        _system.Unregister(this);
        animator?.OutputUnbound(this);
    }

    internal void Add(Playable playable)
    {
        _playables.Add(playable);
        Changed();
    }

    private static bool IsUpstream(Playable of, Playable candidate)
    {
        if (of == candidate) return true;
        for (var i = 0; i < candidate.InputCount; i++)
            if (candidate.GetInput(i) is { } input && IsUpstream(of, input)) return true;
        return false;
    }

    private void CheckValid()
    {
        if (!IsValid) throw new InvalidOperationException($"graph '{Name}' was destroyed");
    }

    public override string ToString() => $"graph '{Name}'{(IsValid ? "" : " (destroyed)")}";
}
