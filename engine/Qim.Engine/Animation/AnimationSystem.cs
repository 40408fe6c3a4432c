using Qim.Engine.Animation.Graph;
using Qim.Engine.Frames;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim.Engine.Animation;

/// <summary>
/// The animation of one world, run at <see cref="FramePhase.Animation"/>, before the late callbacks:
/// <see cref="Prepare"/> on the main thread (graph time, copies of the scene values jobs read), <see cref="Evaluate"/>
/// on the animation worker threads (characters in parallel, each character's playables in chain order, every job
/// reading only what was copied) and <see cref="WriteBack"/> on the main thread (poses onto the bones). A failing
/// graph is logged once per distinct error and leaves its bones as they were.
/// </summary>
public sealed class AnimationSystem : IParallelWork
{
    private readonly World _world;
    private readonly List<PlayableGraph> _graphs = [];
    private readonly List<PlayableGraph> _ready = [];
    private readonly List<Animator> _animators = [];
    private int _workerCount = Math.Max(1, Environment.ProcessorCount);

    private AnimationSystem(World world)
    {
        _world = world;
        world.AddFrameHook(FramePhase.Animation, RunFrame);
    }

    public static AnimationSystem Of(World world) => world.GetOrAddService(static w => new AnimationSystem(w));

    /// <summary>Threads that evaluate characters, the main thread included; 1 evaluates on the main thread alone.</summary>
    public int WorkerCount
    {
        get => _workerCount;
        set => _workerCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "at least one thread evaluates");
    }

    /// <summary>Graphs of this world that are not destroyed.</summary>
    public IReadOnlyList<PlayableGraph> Graphs => _graphs;

    internal void Register(PlayableGraph graph) => _graphs.Add(graph);

    internal void Unregister(PlayableGraph graph) => _graphs.Remove(graph);

    internal void AddAnimator(Animator animator) => _animators.Add(animator);

    internal void RemoveAnimator(Animator animator) => _animators.Remove(animator);

    private void RunFrame()
    {
        Prepare(_world.Time.Delta, _world.Time.UnscaledDelta);
        Evaluate();
        WriteBack();
    }

    /// <summary>Main thread: moves the playing graphs' time and readies them; returns how many will be evaluated.</summary>
    public int Prepare(float gameDelta, float realDelta)
    {
        for (var i = 0; i < _animators.Count; i++) _animators[i].EnsureOwnGraph();
        _ready.Clear();
        for (var i = 0; i < _graphs.Count; i++)
        {
            var graph = _graphs[i];
            if (graph.Prepare(gameDelta, realDelta)) _ready.Add(graph);
        }
        return _ready.Count;
    }

    /// <summary>Evaluates the prepared graphs on <see cref="WorkerCount"/> threads and waits for them.</summary>
    public void Evaluate() => WorkerPool.For(_workerCount).Run(this, _ready.Count);

    void IParallelWork.Run(int item) => _ready[item].Evaluate();

    /// <summary>Main thread: writes each evaluated pose to its bones and reports failures.</summary>
    public void WriteBack()
    {
        for (var i = 0; i < _ready.Count; i++)
        {
            var graph = _ready[i];
            if (graph.LastError is { } error)
            {
                var text = error.Message;
                if (graph.LastReportedError != text)
                {
                    graph.LastReportedError = text;
                    Log.Error($"[Animation] graph '{graph.Name}' failed and keeps its last pose: {error}");
                }
                continue;
            }
            graph.LastReportedError = null;
            graph.WriteBack();
        }
    }
}
