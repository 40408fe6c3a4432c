using System.Diagnostics;

namespace Qim.Bench.Startup;

/// <summary>
/// Times a window app from the moment its process is started to the moment it writes the line that marks its first
/// frame shown: one cold process per measurement, ended once the mark is seen.
/// </summary>
public sealed class FirstFrameTimer(string name, string program, IReadOnlyList<string> args, string marker)
{
    private readonly string _marker = marker;

    public string Name { get; } = name;

    /// <summary>Variables set for the process (the player's QIM_MARK_SCENE, say).</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Starts the app, waits for its mark and ends it; the time to the mark.</summary>
    public TimeSpan MeasureOnce()
    {
        using var run = Start();
        return run.WaitForMark();
    }

    /// <summary>Starts the app; the caller waits for the mark, then disposes the run, which ends the process.</summary>
    public Run Start()
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) start.Environment[key] = value;
        return new Run(this, start);
    }

    /// <summary>One started process of the app.</summary>
    public sealed class Run : IDisposable
    {
        private readonly FirstFrameTimer _timer;
        private readonly Process _process;
        private readonly Stopwatch _clock;
        private readonly ManualResetEventSlim _seen = new();
        private readonly System.Text.StringBuilder _output = new();
        private TimeSpan _elapsed;

        internal Run(FirstFrameTimer timer, ProcessStartInfo start)
        {
            _timer = timer;
            _clock = Stopwatch.StartNew();
            _process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
            _process.OutputDataReceived += (_, e) => Line(e.Data);
            _process.ErrorDataReceived += (_, e) => Line(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>The time from the start to the mark; throws when the app ends or times out without it.</summary>
        public TimeSpan WaitForMark()
        {
            while (!_seen.Wait(50))
            {
                if (_process.HasExited || _clock.Elapsed > _timer.Timeout)
                {
                    lock (_output)
                        throw new InvalidOperationException($"{_timer.Name}: no line with '{_timer._marker}' (exit {(_process.HasExited ? _process.ExitCode : "none")}):\n{_output}");
                }
            }
            return _elapsed;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
            _seen.Dispose();
        }

        private void Line(string? line)
        {
            if (line is null) return;
            lock (_output) _output.AppendLine(line);
            if (_seen.IsSet || !line.Contains(_timer._marker, StringComparison.Ordinal)) return;
            _elapsed = _clock.Elapsed;
            _seen.Set();
        }
    }

}
