namespace Qim.Engine.Animation;

/// <summary>Work split into numbered items that may run on any thread in any order.</summary>
internal interface IParallelWork
{
    void Run(int item);
}

/// <summary>
/// The animation worker threads: a fixed set of background threads that, with the calling thread, take items of one
/// batch from a shared counter until none are left; <see cref="Run"/> returns when every item ran. The caller waits
/// for the items, not for the threads: a helper that wakes late, on a busy machine, finds nothing left and does not
/// hold the frame. Nothing is allocated per batch. One pool per size for the process, since the threads are a
/// machine resource, not a world's.
/// </summary>
internal sealed class WorkerPool
{
    private static readonly Dictionary<int, WorkerPool> s_pools = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly int _workers;
    private readonly Lock _runGate = new();
    private IParallelWork? _work;
    private int _count;
    private int _completed;
    // The batch's generation (high half) and its next unclaimed item (low half), claimed together, so a helper
    // still holding an old generation can never take an item of the next batch.
    private long _state;

    private WorkerPool(int threads)
    {
        _workers = threads - 1;
        for (var i = 0; i < _workers; i++)
            new Thread(Loop) { IsBackground = true, Name = $"Animation worker {i + 1}" }.Start();
    }

    /// <summary>The pool that runs batches on <paramref name="threads"/> threads, the caller's included.</summary>
    public static WorkerPool For(int threads)
    {
        threads = Math.Clamp(threads, 1, 64);
        lock (s_pools)
        {
            if (!s_pools.TryGetValue(threads, out var pool)) s_pools[threads] = pool = new WorkerPool(threads);
            return pool;
        }
    }

    public int Threads => _workers + 1;

    public void Run(IParallelWork work, int count)
    {
        if (_workers == 0 || count <= 1)
        {
            for (var i = 0; i < count; i++) work.Run(i);
            return;
        }
        lock (_runGate)
        {
            _work = work;
            _count = count;
            Volatile.Write(ref _completed, 0);
            var generation = (int)(Volatile.Read(ref _state) >> 32) + 1;
            Volatile.Write(ref _state, (long)generation << 32);
            _wake.Release(Math.Min(_workers, count - 1));
            Drain(generation);
            var spin = new SpinWait();
            while (Volatile.Read(ref _completed) < count) spin.SpinOnce();
            _work = null;
        }
    }

    private void Drain(int generation)
    {
        while (true)
        {
            var state = Volatile.Read(ref _state);
            var next = (int)state;
            if ((int)(state >> 32) != generation) return;
            var count = _count;
            var work = _work;
            if (next >= count || work is null) return;
            // Large pieces first, smaller toward the end, so the threads finish together.
            var size = Math.Max(1, (count - next) / (Threads * 4));
            if (Interlocked.CompareExchange(ref _state, state + size, state) != state) continue;
            var end = Math.Min(next + size, count);
            for (var item = next; item < end; item++) work.Run(item);
            Interlocked.Add(ref _completed, end - next);
        }
    }

    private void Loop()
    {
        while (true)
        {
            _wake.Wait();
            Drain((int)(Volatile.Read(ref _state) >> 32));
        }
    }
}
