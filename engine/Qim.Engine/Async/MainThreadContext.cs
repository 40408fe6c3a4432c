using Qim.Engine.Logging;

namespace Qim.Engine.Async;

/// <summary>
/// The synchronization context of the main thread. Work posted from any thread runs at the next
/// update step of the frame loop, in the order it was posted; work posted during a pump waits for the next one.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _spare = new();

    public MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    /// <summary>Runs inline on the main thread; from another thread it waits for the next update step.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything queued before this call.</summary>
    internal void Pump()
    {
        Queue<(SendOrPostCallback, object?)> batch;
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            batch = _queue;
            _queue = _spare;
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (batch.Count > 0)
            {
                var (callback, state) = batch.Dequeue();
                try { callback(state); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
            lock (_gate) _spare = batch;
        }
    }
}
