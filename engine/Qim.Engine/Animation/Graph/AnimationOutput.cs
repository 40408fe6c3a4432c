namespace Qim.Engine.Animation.Graph;

/// <summary>
/// Where a graph's result goes: the pose of <see cref="Source"/> (the bind pose while it is null) is written to the
/// bones of <see cref="Animator"/> after each evaluation. A graph has at most one.
/// </summary>
public sealed class AnimationOutput
{
    private Playable? _source;

    internal AnimationOutput(PlayableGraph graph, string name, Animator animator)
    {
        Graph = graph;
        Name = name;
        Animator = animator;
    }

    public PlayableGraph Graph { get; }

    public string Name { get; }

    public Animator Animator { get; }

    /// <summary>The playable whose pose the output takes; must belong to the same graph.</summary>
    public Playable? Source
    {
        get => _source is { IsValid: true } ? _source : null;
        set
        {
            if (!Graph.IsValid) throw new InvalidOperationException($"graph '{Graph.Name}' was destroyed");
            if (value is not null)
            {
                value.CheckValid();
                if (value.Graph != Graph) throw new ArgumentException($"the source of output '{Name}' must be a playable of graph '{Graph.Name}'", nameof(value));
            }
            _source = value;
            Graph.Changed();
        }
    }
}
