using Qim.Engine.Async;
using Qim.Engine.Frames;
using Qim.Engine.Logging;
using Qim.Engine.Storage;

namespace Qim.Engine.Scenes;

/// <summary>
/// The running engine: scenes, the frame loop, time, routines and the main-thread loop for tasks.
/// The thread that creates a world is its main thread and must be the one that calls <see cref="Step"/>.
/// One frame runs the phases of <see cref="FramePhase"/> in order; subsystems hook into phases with
/// <see cref="AddFrameHook"/>. Component callbacks and hooks that throw are logged and the frame goes on.
/// </summary>
public sealed class World : IDisposable
{
    private static World? s_current;
    private readonly List<Component> _live = [];
    private readonly List<Action>[] _hooks;
    private readonly List<object> _destroyQueue = [];
    private readonly Dictionary<Type, object> _services = [];
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock;
        Time = new FrameTime();
        Routines = new RoutineRunner(Time);
        Loop = new PlayerLoop(new MainThreadContext(Environment.CurrentManagedThreadId));
        _hooks = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<Action>()).ToArray();
        Scenes = new SceneManager(this);
        s_current = this;
    }

    /// <summary>The world the process runs (the last one created and not disposed).</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("no world is running");

    public static World? CurrentOrNull => s_current;

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public RoutineRunner Routines { get; }

    public PlayerLoop Loop { get; }

    public MainThreadContext MainThread => Loop.Context;

    public SceneManager Scenes { get; }

    public int FrameCount => Time.FrameCount;

    /// <summary>The phase being run, or null between frames.</summary>
    public FramePhase? Phase { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the player stops its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedChanged;

    public void Quit()
    {
        QuitRequested = true;
        QuitRequestedChanged?.Invoke();
    }

    /// <summary>Registers a per-world system (input, UI, rendering, ...) under its type; replaces an earlier one.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered system of type T, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (GetService<T>() is { } existing) return existing;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void AddFrameHook(FramePhase phase, Action hook) => _hooks[(int)phase].Add(hook ?? throw new ArgumentNullException(nameof(hook)));

    public void RemoveFrameHook(FramePhase phase, Action hook) => _hooks[(int)phase].Remove(hook);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != MainThread.MainThreadId)
            throw new InvalidOperationException("a world steps only on the thread that created it");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        AppEnvironment.IsPlaying = true;
        try
        {
            Time.Begin(Clock.Now);
            Run(FramePhase.Input);
            Run(FramePhase.PointerEvents);

            Phase = FramePhase.Frame;
            var count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _live[i];
                if (!c.IsActiveAndEnabled) continue;
                if (!c.FirstFrameDone)
                {
                    c.FirstFrameDone = true;
                    Invoke(c, static x => x.OnFirstFrame());
                    if (!c.IsActiveAndEnabled) continue;
                }
                Invoke(c, static x => x.OnFrame());
            }
            RunHooks(FramePhase.Frame);

            Phase = FramePhase.Routines;
            Routines.Tick();
            RunHooks(FramePhase.Routines);

            Phase = FramePhase.MainThreadHandOver;
            Loop.Update();
            RunHooks(FramePhase.MainThreadHandOver);

            Run(FramePhase.Animation);

            Phase = FramePhase.Late;
            count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _live[i];
                if (c.FirstFrameDone && c.IsActiveAndEnabled) Invoke(c, static x => x.OnLateFrame());
            }
            RunHooks(FramePhase.Late);

            Run(FramePhase.Render);

            Phase = FramePhase.EndOfFrame;
            Scenes.ProcessPending();
            FlushDestroys();
            RunHooks(FramePhase.EndOfFrame);
        }
        finally
        {
            Phase = null;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void Run(FramePhase phase)
    {
        Phase = phase;
        RunHooks(phase);
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _hooks[(int)phase];
        for (var i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void Register(Component c) => _live.Add(c);

    internal void DeferDestroy(object target)
    {
        switch (target)
        {
            case Node { IsDestroyed: false, DestroyPending: false } n:
                n.DestroyPending = true;
                _destroyQueue.Add(n);
                break;
            case Component { IsDestroyed: false, DestroyPending: false } c:
                c.DestroyPending = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is Node n) n.DestroyNow();
                else if (target is Component c) c.Node.DestroyComponentNow(c);
            }
        }
        // Destroyed components leave the live list only here, so the per-frame loops can index it safely.
        _live.RemoveAll(static c => c.IsDestroyed);
        Routines.StopWhere(static owner => owner is Component { IsDestroyed: true });
    }

    internal static void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Destroys every scene's nodes and stops being the current world.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        _disposed = true;
        if (s_current == this)
        {
            s_current = null;
            AppEnvironment.IsPlaying = false;
        }
    }
}
