using System.Collections;
using Qim.Engine.Frames;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Engine.Tests.Frames;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _steps = [];

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component;

    private IEnumerator Counting(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _steps.Add($"{name}{i}@{_t.World.FrameCount}");
            yield return null;
        }
        _steps.Add($"{name}-end@{_t.World.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_then_one_step_per_frame()
    {
        var host = _t.Spawn("h").AddComponent<Host>();
        var routine = host.StartRoutine(Counting("a", 2));
        Assert.Equal(["a0@0"], _steps);
        _t.Step(2);
        Assert.Equal(["a0@0", "a1@1", "a-end@2"], _steps);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Nested_routine_runs_inside_and_the_outer_waits_for_it()
    {
        IEnumerator Outer()
        {
            _steps.Add("outer-start");
            yield return Counting("in", 2);
            _steps.Add($"outer-after@{_t.World.FrameCount}");
        }
        _t.Spawn("h").AddComponent<Host>().StartRoutine(Outer());
        _t.Step(3);
        Assert.Equal(["outer-start", "in0@0", "in1@1", "in-end@2", "outer-after@2"], _steps);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends()
    {
        var host = _t.Spawn("h").AddComponent<Host>();
        var inner = host.StartRoutine(Counting("in", 1));
        IEnumerator Waiter()
        {
            yield return inner;
            _steps.Add($"waiter@{_t.World.FrameCount}");
        }
        host.StartRoutine(Waiter());
        _t.Step(3);
        Assert.Equal(["in0@0", "in-end@1", "waiter@1"], _steps);
    }

    [Fact]
    public void Routine_stops_when_its_owners_node_is_destroyed()
    {
        var node = _t.Spawn("h");
        var routine = node.AddComponent<Host>().StartRoutine(Counting("a", 100));
        _t.Step(2);
        node.Destroy();
        _t.Step(3);
        Assert.True(routine.IsFinished);
        Assert.Equal(["a0@0", "a1@1", "a2@2", "a3@3"], _steps);
    }

    [Fact]
    public void Waits_on_game_seconds_follow_the_time_scale()
    {
        IEnumerator Sleeper()
        {
            yield return new WaitForSeconds(1f);
            _steps.Add($"woke@{_t.World.FrameCount}");
        }
        _t.Spawn("h").AddComponent<Host>().StartRoutine(Sleeper());
        _t.World.Time.Scale = 0.5f;
        _t.Step(10, dt: 0.1f);
        Assert.Empty(_steps);
        _t.Step(15, dt: 0.1f);
        Assert.Equal(["woke@21"], _steps);
    }

    [Fact]
    public void Waits_on_an_asynchronous_operation_until_it_completes()
    {
        var op = new ManualOperation();
        IEnumerator Waiter()
        {
            yield return op;
            _steps.Add($"done@{_t.World.FrameCount}");
        }
        _t.Spawn("h").AddComponent<Host>().StartRoutine(Waiter());
        _t.Step(3);
        Assert.Empty(_steps);
        op.Finish();
        _t.Step();
        Assert.Equal(["done@4"], _steps);
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var host = _t.Spawn("h").AddComponent<Host>();
        var bad = host.StartRoutine(Bad());
        var good = host.StartRoutine(Counting("g", 3));
        _t.Step(4);
        Assert.True(bad.IsFinished);
        Assert.Contains("g-end@3", _steps);
        Assert.Contains(_t.Messages(Engine.Logging.LogType.Exception), m => m.Contains("routine broke"));
    }

    [Theory]
    [InlineData(FramePhase.Input)]
    [InlineData(FramePhase.Frame)]
    [InlineData(FramePhase.Late)]
    [InlineData(FramePhase.EndOfFrame)]
    public void A_routine_started_during_a_frame_waits_for_the_next_frame(FramePhase phase)
    {
        var host = _t.Spawn("h").AddComponent<Host>();
        _t.Step();
        var started = false;
        _t.World.AddFrameHook(phase, () =>
        {
            if (started) return;
            started = true;
            host.StartRoutine(Counting("a", 1));
        });
        _t.Step(2);
        Assert.Equal(["a0@2", "a-end@3"], _steps);
    }

    [Fact]
    public void A_routine_started_by_a_routine_runs_its_first_step_inside_and_resumes_in_the_next_frame()
    {
        var host = _t.Spawn("h").AddComponent<Host>();
        IEnumerator Starter()
        {
            yield return null;
            _steps.Add($"starter@{_t.World.FrameCount}");
            host.StartRoutine(Counting("inner", 1));
            _steps.Add($"starter-after@{_t.World.FrameCount}");
        }
        host.StartRoutine(Starter());
        _t.Step(3);
        Assert.Equal(["starter@1", "inner0@1", "starter-after@1", "inner-end@2"], _steps);
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_only_that_routine_and_the_frame_goes_on()
    {
        IEnumerator Bad()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            _steps.Add("bad-resumed");
        }
        var host = _t.Spawn("h").AddComponent<Host>();
        var bad = host.StartRoutine(Bad());
        var good = host.StartRoutine(Counting("g", 2));
        var late = 0;
        _t.World.AddFrameHook(FramePhase.Late, () => late++);
        _t.Step(3);
        Assert.True(bad.IsFinished);
        Assert.True(good.IsFinished);
        Assert.Equal(3, late);
        Assert.DoesNotContain("bad-resumed", _steps);
        Assert.Contains(_t.Messages(Engine.Logging.LogType.Exception), m => m.Contains("condition broke"));
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
