using System.Globalization;

namespace Qim.Bench.Startup;

/// <summary>
/// `startup`: the player and the minimal window app, each a cold process per run, interleaved (the order turns each
/// round, so neither always follows the other), reported as median, lowest and highest time to the first frame and
/// the player's median over the peer's. Options: --runs N (10), --scene NAME (the scene the player opens),
/// --mark NAME (the scene whose first frame counts, e.g. one the start-up flow opens later), --player PATH and
/// --peer PATH (programs to time instead of the freshly published ones). Needs an X display.
/// </summary>
public static class StartupComparison
{
    public static int Run(string[] args)
    {
        string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var runs = int.TryParse(Option("--runs"), NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 10;
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no X display (DISPLAY is not set); run it under xvfb-run or on a desktop.");
            return 2;
        }
        FirstFrameTimer[] timers = [StartupSubjects.MinimalWindow(Option("--peer")), StartupSubjects.Player(Option("--player"), Option("--scene"), Option("--mark"))];
        var times = timers.ToDictionary(t => t.Name, _ => new List<double>());
        // One run of each first, not counted: the disk cache then holds both, as it would for a user's second start.
        foreach (var t in timers) t.MeasureOnce();
        for (var round = 0; round < runs; round++)
            for (var k = 0; k < timers.Length; k++)
            {
                var timer = timers[(round + k) % timers.Length];
                times[timer.Name].Add(timer.MeasureOnce().TotalMilliseconds);
            }
        Console.WriteLine($"time to the first frame shown, {runs} cold processes each, interleaved:");
        foreach (var (name, list) in times)
            Console.WriteLine($"  {name,-15} median {Median(list),6:0} ms   lowest {list.Min(),6:0} ms   highest {list.Max(),6:0} ms");
        Console.WriteLine($"  player / minimal window: {Median(times[timers[1].Name]) / Median(times[timers[0].Name]):0.00}x");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
