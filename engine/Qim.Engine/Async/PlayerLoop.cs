namespace Qim.Engine.Async;

/// <summary>
/// Ties <see cref="Task"/>-based code to the frame loop: hand-overs to the main thread and
/// per-frame waits, all resumed at the update step of each frame.
/// </summary>
public sealed class PlayerLoop
{
    private readonly List<FrameWait> _waits = [];
    private readonly List<FrameWait> _added = [];
    private readonly object _gate = new();

    public PlayerLoop(MainThreadContext context) => Context = context;

    public MainThreadContext Context { get; }

    /// <summary>Set once the start-up code has asked for the loop; the loop itself always runs.</summary>
    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    /// <summary>Continue on the main thread: at once when already there, else at the next update step.</summary>
    public MainThreadAwaitable SwitchToMainThread() => new(Context);

    /// <summary>
    /// Completes when <paramref name="condition"/> holds. It is tested once per frame at the update step,
    /// starting with the next one; a cancelled token is noticed at the next test and cancels the task.
    /// </summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var wait = new FrameWait(condition, cancellationToken);
        lock (_gate) _added.Add(wait);
        return wait.Source.Task;
    }

    /// <summary>Completes at the update step of the next frame.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) => WaitUntil(static () => true, cancellationToken);

    /// <summary>Runs at the update step: hand-overs first, in order, then the waits.</summary>
    internal void Update()
    {
        // Waits made by the hand-overs below belong to the next update step, not this one.
        lock (_gate)
        {
            _waits.AddRange(_added);
            _added.Clear();
        }
        Context.Pump();
        if (_waits.Count == 0) return;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            _waits.RemoveAll(static w => w.Test());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class FrameWait(Func<bool> condition, CancellationToken token)
    {
        // Continuations run inline at the update step, so an awaiting method resumes in the frame the condition held.
        public TaskCompletionSource Source { get; } = new();

        public bool Test()
        {
            if (token.IsCancellationRequested) { Source.TrySetCanceled(token); return true; }
            try
            {
                if (!condition()) return false;
                Source.TrySetResult();
            }
            catch (Exception e)
            {
                Source.TrySetException(e);
            }
            return true;
        }
    }
}
