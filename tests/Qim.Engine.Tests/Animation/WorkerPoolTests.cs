/*
 * Stresses WorkerPool by running many batches of random size through one pool and counting how
 * often each item runs. One Tally is reused for all batches, so an item run late, twice or not at
 * all shows up as a wrong count.
 */
using Qim.Engine.Animation;

namespace Qim.Engine.Tests.Animation;

public sealed class WorkerPoolTests
{
    private sealed class Tally(int capacity) : IParallelWork
    {
        public readonly int[] Runs = new int[capacity];

        public void Run(int item)
        {
            // Uneven items, so threads finish at different times and late helpers meet the next batch.
            if (item % 7 == 0) Thread.SpinWait(2000);
            Interlocked.Increment(ref Runs[item]);
        }
    }

    [Fact]
    public void Every_item_of_every_batch_runs_exactly_once_however_the_threads_interleave()
    {
        var pool = WorkerPool.For(8);
        var random = new Random(11);
        var tally = new Tally(300);
        for (var batch = 0; batch < 1500; batch++)
        {
            // The upper bound is exclusive, so counts run from 0 to 299 and empty batches can
            // occur.
            var count = random.Next(0, 300);
            Array.Clear(tally.Runs);
            pool.Run(tally, count);
            // The whole array is checked, so an item at or past count must have stayed at 0.
            for (var i = 0; i < tally.Runs.Length; i++)
                Assert.True(tally.Runs[i] == (i < count ? 1 : 0), $"batch {batch} of {count}: item {i} ran {tally.Runs[i]} times");
        }
    }
}
