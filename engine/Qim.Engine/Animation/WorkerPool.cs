namespace Qim.Engine.Animation;

/// <summary>Work split into numbered items that may run on any thread in any order.</summary>
internal interface IParallelWork
{
    void Run(int item);
}

/// <summary>
/// The animation worker threads: a fixed set of background threads that, with the calling thread, take items of one
/// batch from a shared counter until none are left; <see cref="Run"/> returns when every item ran. Nothing is
/// allocated per batch. One pool per size for the process, since the threads are a machine resource, not a world's.
/// </summary>
internal sealed class WorkerPool
{
    private static readonly Dictionary<int, WorkerPool> s_pools = [];
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private readonly int _workers;
    private readonly Lock _runGate = new();
    private IParallelWork? _work;
    private int _count;
    private int _chunk;
    private int _next;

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
            // Items are taken a few at a time, so threads do not queue on the shared counter for every small item,
            // while still leaving enough pieces to even out uneven items.
            _chunk = Math.Max(1, count / (Threads * 8));
            _next = 0;
            var helpers = Math.Min(_workers, count - 1);
            _done.Reset(helpers);
            _start.Release(helpers);
            Drain();
            _done.Wait();
            _work = null;
        }
    }

    private void Drain()
    {
        var work = _work!;
        int start;
        while ((start = Interlocked.Add(ref _next, _chunk) - _chunk) < _count)
        {
            var end = Math.Min(start + _chunk, _count);
            for (var item = start; item < end; item++) work.Run(item);
        }
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            Drain();
            _done.Signal();
        }
    }
}
