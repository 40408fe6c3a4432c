/*
 * Checks when and on which thread work reaches the game's main thread through the player loop.
 * Each test queues hand-overs or starts waits on a TestWorld, then calls Step to run frames by
 * hand, so nothing queued runs until the test asks for it. Frame counts and test counters show the
 * exact frame in which a continuation ran. The thread that runs the test plays the main thread,
 * and tests that queue from a pool thread wait for the pending count before stepping.
 */
using Qim.Testing;

namespace Qim.Engine.Tests.Async;

public sealed class PlayerLoopTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Hand_overs_from_other_threads_run_at_the_next_update_step_in_queued_order()
    {
        var order = new List<string>();
        var loop = _t.World.Loop;
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        // Runs on the caller's thread up to the await; the two Add calls run only once the loop
        // has resumed it, so the plain lists need no lock.
        async Task HopFromBackground(string name)
        {
            await loop.SwitchToMainThread();
            order.Add(name);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        // Queue strictly one after the other from a pool thread.
        Task.Run(async () =>
        {
            _ = HopFromBackground("first");
            await Task.Yield();
            _ = HopFromBackground("second");
        }).Wait();
        // Stepping before both continuations are queued would split them over two frames, so the
        // test waits up to two seconds for the count.
        SpinWait.SpinUntil(() => loop.Context.Pending == 2, 2000);
        Assert.Empty(order);

        _t.Step();
        Assert.Equal(["first", "second"], order);
        Assert.All(threads, id => Assert.Equal(main, id));
    }

    [Fact]
    public void Hand_overs_posted_from_many_threads_at_once_all_run_on_the_main_thread_each_threads_in_its_order()
    {
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Index)>();
        var offMain = 0;
        Parallel.For(0, 4, thread =>
        {
            for (var i = 0; i < 250; i++)
            {
                // A copy for each pass: the lambdas run later and would otherwise share the loop
                // variable i, seeing its final value.
                var item = (thread, i);
                _t.World.MainThread.Post(_ =>
                {
                    if (Environment.CurrentManagedThreadId != main) offMain++;
                    ran.Add(item);
                }, null);
            }
        });
        // One step must drain all 4 x 250 = 1000 posts. The callbacks touch offMain and ran
        // without a lock, which holds only because they run one after another on this thread.
        _t.Step();
        Assert.Equal(0, offMain);
        Assert.Equal(1000, ran.Count);
        // Order is promised only within one poster; posts of different loop bodies may interleave
        // freely, hence the grouping.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, 250), group.Select(r => r.Index));
    }

    [Fact]
    public void Switching_while_on_the_main_thread_goes_on_at_once()
    {
        var awaiter = _t.World.Loop.SwitchToMainThread().GetAwaiter();
        Assert.True(awaiter.IsCompleted);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame_from_the_next_update_step()
    {
        var tests = 0;
        var flag = false;
        var task = _t.World.Loop.WaitUntil(() => { tests++; return flag; });
        // Creating the wait does not call the predicate, not even once to see whether it already
        // holds.
        Assert.Equal(0, tests);
        _t.Step(3);
        Assert.Equal(3, tests);
        flag = true;
        _t.Step();
        Assert.True(task.IsCompletedSuccessfully);
        _t.Step();
        // Three false tests plus the one true test make four; the extra step shows that a finished
        // wait is no longer polled.
        Assert.Equal(4, tests);
    }

    [Fact]
    public void A_cancelled_wait_ends_cancelled_at_its_next_test()
    {
        using var cts = new CancellationTokenSource();
        var task = _t.World.Loop.WaitUntil(() => false, cts.Token);
        _t.Step();
        cts.Cancel();
        // Cancelling only marks the token; the task changes state when the next step looks at the
        // wait.
        Assert.False(task.IsCompleted);
        _t.Step();
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void A_wait_made_by_a_hand_over_is_first_tested_at_the_next_update_step()
    {
        var loop = _t.World.Loop;
        int handedOverAt = -1, resumedAt = -1, tests = 0;
        async Task Flow()
        {
            await loop.SwitchToMainThread();
            handedOverAt = _t.World.FrameCount;
            await loop.WaitUntil(() => { tests++; return true; });
            resumedAt = _t.World.FrameCount;
        }
        Task.Run(Flow);
        Assert.True(SpinWait.SpinUntil(() => loop.Context.Pending == 1, 2000));

        _t.Step();
        // The hand-over runs in frame 1 and registers its wait there, but the predicate, although
        // true from the start, is first called in frame 2.
        Assert.Equal((1, 0), (handedOverAt, tests));
        _t.Step();
        Assert.Equal((2, 1), (resumedAt, tests));
    }

    [Fact]
    public void Code_awaiting_on_the_main_thread_resumes_there_in_the_frame_its_wait_completes()
    {
        var resumedAt = -1;
        var flag = false;
        async Task Flow()
        {
            await _t.World.Loop.WaitUntil(() => flag);
            resumedAt = _t.World.FrameCount;
        }
        // Start the flow inside a frame, as game code would.
        var started = false;
        // The hook is called in each frame, so the started flag keeps it from launching a second
        // flow.
        _t.World.AddFrameHook(Engine.Frames.FramePhase.Frame, StartOnce);
        void StartOnce()
        {
            if (started) return;
            started = true;
            _ = Flow();
        }
        _t.Step(2);
        flag = true;
        _t.Step();
        // The flow starts in frame 1 and finds the flag false through frame 2; the flag is set
        // before frame 3, where the wait completes and the code after it runs.
        Assert.Equal(3, resumedAt);
    }
}
