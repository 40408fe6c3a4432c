using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Qim.Bench.Startup;

/// <summary>
/// Time to the first frame shown: the published player (its boot scene) against a minimal window app on the same
/// window library, each invocation a fresh process, ended after its mark outside the measured time. BenchmarkDotNet
/// runs the two one after the other; `startup` (<see cref="StartupComparison"/>) interleaves them. Needs an X display.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class FirstFrameBenchmarks
{
    private FirstFrameTimer? _timer;
    private FirstFrameTimer.Run? _run;

    [GlobalSetup(Target = nameof(MinimalWindow))]
    public void SetUpMinimalWindow() => _timer = Checked(() => StartupSubjects.MinimalWindow());

    [GlobalSetup(Target = nameof(Player))]
    public void SetUpPlayer() => _timer = Checked(() => StartupSubjects.Player());

    [Benchmark(Baseline = true)]
    public TimeSpan MinimalWindow() => Measure();

    [Benchmark]
    public TimeSpan Player() => Measure();

    [IterationCleanup]
    public void EndProcess()
    {
        _run?.Dispose();
        _run = null;
    }

    private TimeSpan Measure()
    {
        _run = _timer!.Start();
        return _run.WaitForMark();
    }

    private static FirstFrameTimer Checked(Func<FirstFrameTimer> subject) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? throw new InvalidOperationException("this suite needs an X display: run it under xvfb-run")
            : subject();
}
