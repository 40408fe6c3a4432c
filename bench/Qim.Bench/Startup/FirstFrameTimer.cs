using System.Diagnostics;

namespace Qim.Bench.Startup;

/// <summary>
/// Times a window app from the moment its process is started to the moment it writes the line that marks its first
/// frame shown, then ends it: one cold process per measurement.
/// </summary>
public sealed class FirstFrameTimer(string name, string program, IReadOnlyList<string> args, string marker)
{
    public string Name { get; } = name;

    /// <summary>Variables set for the process (the player's QIM_MARK_SCENE, say).</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    public TimeSpan MeasureOnce()
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) start.Environment[key] = value;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        using var seen = new ManualResetEventSlim();
        var elapsed = TimeSpan.Zero;
        var output = new System.Text.StringBuilder();
        void Line(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            if (!seen.IsSet && line.Contains(marker, StringComparison.Ordinal))
            {
                elapsed = clock.Elapsed;
                seen.Set();
            }
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            while (!seen.Wait(50))
            {
                if (process.HasExited || clock.Elapsed > Timeout)
                    throw new InvalidOperationException($"{Name}: no line with '{marker}' (exit {(process.HasExited ? process.ExitCode : "none")}):\n{output}");
            }
            return elapsed;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
