using System.Runtime.CompilerServices;
using Qim.Engine.Logging;

namespace Qim.Engine.Frames;

/// <summary>
/// Work that completes over several frames (a scene load, an asset load, a request).
/// A frame routine can yield it; a task can await it. Completion is signalled on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private readonly object _gate = new();

    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Among operations waiting for the same resource, a higher priority goes first.</summary>
    public int Priority { get; set; }

    /// <summary>Text of the failure when the operation ended badly; null on success.</summary>
    public string? Error { get; protected set; }

    /// <summary>Called once when the operation is done; added after completion it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            bool runNow;
            lock (_gate)
            {
                runNow = IsDone;
                if (!runNow) _completed += value;
            }
            if (runNow) value(this);
        }
        remove { lock (_gate) _completed -= value; }
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; a listener that throws is logged. A second call does nothing.</summary>
    protected internal void Complete(string? error = null)
    {
        Action<AsyncOperation>? handlers;
        lock (_gate)
        {
            if (IsDone) return;
            Error = error;
            Progress = 1f;
            IsDone = true;
            handlers = _completed;
            _completed = null;
        }
        if (handlers is null) return;
        // One failing listener must neither stop the others nor break the frame that completed the operation.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)handler)(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public OperationAwaiter GetAwaiter() => new(this);

    /// <summary>Lets <c>await operation</c> resume once the operation is done.</summary>
    public readonly struct OperationAwaiter(AsyncOperation operation) : INotifyCompletion
    {
        public bool IsCompleted => operation.IsDone;

        public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

        public void GetResult() { }
    }
}
