using Qim.Engine.Animation.Graph;
using Qim.Engine.Scenes;

namespace Qim.Engine.Animation;

/// <summary>
/// Animates the bones below its node. Bones are bound through it (<see cref="BindBone"/>,
/// <see cref="BindSceneTransform"/>) for the jobs of the graphs that drive it. A graph drives it through its
/// <see cref="AnimationOutput"/>; the last graph bound drives, the others are skipped. While none does and it has a
/// <see cref="Controller"/>, it plays that controller on a graph of its own, whose time <see cref="Speed"/> scales
/// (graphs of the game code are timed by their playables' speeds).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state machine of clips to play; set in code or by the game before the first frame.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback rate of the animator's own graph (1 normal, 0 paused).</summary>
    public float Speed = 1f;

    private Skeleton? _skeleton;
    private PlayableGraph? _own;
    private ControllerPlayable? _ownController;
    private readonly List<PlayableGraph> _drivers = [];

    /// <summary>The bones as bound now; built on first use (see <see cref="Rebind"/>).</summary>
    public Skeleton Skeleton
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDestroyed, this);
            return _skeleton ??= new Skeleton(Transform);
        }
    }

    /// <summary>The graph that drives the bones now, or null.</summary>
    public PlayableGraph? DrivingGraph => _drivers.Count > 0 ? _drivers[^1] : null;

    /// <summary>
    /// A bone below this node for the jobs' streams; an unbound handle for null. Throws when the transform is not
    /// one of the skeleton's bones.
    /// </summary>
    public StreamHandle BindBone(NodeTransform? bone) => bone is null ? default : Skeleton.HandleOf(bone);

    /// <summary>Any scene transform whose world pose the jobs read (copied before each evaluation); unbound for null.</summary>
    public SceneHandle BindSceneTransform(NodeTransform? transform) => transform is null ? default : Skeleton.SceneHandleOf(transform);

    /// <summary>
    /// Builds the skeleton again from the bones below the node as they stand (after bones were added or removed);
    /// their present local pose becomes the bind pose. Handles bound before stop being valid.
    /// </summary>
    public void Rebind()
    {
        _skeleton?.Dispose();
        _skeleton = null;
    }

    /// <summary>Switches every controller playable that plays this animator's controller to the named state.</summary>
    public void Play(string state)
    {
        EnsureOwnGraph();
        var played = false;
        foreach (var graph in _drivers)
            foreach (var p in graph.Playables)
                if (p is ControllerPlayable c && c.Controller == Controller && Controller is not null)
                {
                    c.Play(state);
                    played = true;
                }
        if (!played) throw new InvalidOperationException($"{Node.Path}: no playable plays the animator's controller, so it has no state '{state}' to enter");
    }

    /// <summary>Name of the state the driving graph's controller plays, or null.</summary>
    public string? CurrentState
    {
        get
        {
            if (DrivingGraph is not { } graph) return null;
            foreach (var p in graph.Playables)
                if (p is ControllerPlayable c && c.Controller == Controller) return c.CurrentState;
            return null;
        }
    }

    internal void OutputBound(PlayableGraph graph)
    {
        _drivers.Add(graph);
        if (graph != _own) DestroyOwnGraph();
    }

    internal void OutputUnbound(PlayableGraph graph) => _drivers.Remove(graph);

    internal bool DrivenBy(PlayableGraph graph) => IsActiveAndEnabled && DrivingGraph == graph;

    internal float TimeFactorFor(PlayableGraph graph) => graph == _own ? Speed : 1f;

    /// <summary>Starts the own graph when there is a controller and nothing else drives the bones.</summary>
    internal void EnsureOwnGraph()
    {
        if (Controller is null || _own is not null || _drivers.Count > 0 || IsDestroyed) return;
        _own = PlayableGraph.Create(Node.Name + " (animator)", World);
        _ownController = ControllerPlayable.Create(_own, Controller);
        _own.CreateAnimationOutput("animator", this).Source = _ownController;
        _own.Play();
    }

    private void DestroyOwnGraph()
    {
        var own = _own;
        _own = null;
        _ownController = null;
        own?.Destroy();
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(World).AddAnimator(this);

    protected internal override void OnDisabled() => AnimationSystem.Of(World).RemoveAnimator(this);

    protected internal override void OnDestroyed()
    {
        DestroyOwnGraph();
        _skeleton?.Dispose();
        _skeleton = null;
    }
}
