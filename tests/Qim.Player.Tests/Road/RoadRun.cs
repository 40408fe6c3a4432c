using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Qim.Testing;

namespace Qim.Player.Tests.Road;

/// <summary>
/// One run of the player process on the start-up road, its output read as it comes so a test can wait for a line
/// (a dialog, say) and act on the window; afterwards the statistics events, dialogs and version file it left.
/// </summary>
internal sealed class RoadRun : IDisposable
{
    public const string EventPrefix = "track event client_patch_event ";
    public const string DialogPrefix = "[PatchMessageBox] ";
    public const string GameStarted = "[QimMainGame] started on content ";

    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly List<(string Text, ManualResetEventSlim Seen)> _waits = [];

    private RoadRun(string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Line(e.Data);
        _process.ErrorDataReceived += (_, e) => Line(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Data { get; private init; } = "";

    public string Output
    {
        get { lock (_log) return _log.ToString(); }
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the player at <paramref name="dll"/> on a fresh data folder under <paramref name="work"/>, aimed at
    /// <paramref name="versionServer"/> and <paramref name="contentHost"/>, ending 30 frames into the game's scene
    /// (or after <paramref name="frames"/> frames at the latest, some 60 a second: 15 s by default).
    /// </summary>
    public static RoadRun Start(string dll, string work, string versionServer, string contentHost, IEnumerable<string>? more = null, int frames = 900, string? data = null)
    {
        data ??= NewDataFolder(work);
        List<string> args = ["--data", data, "--version-server", versionServer, "--content-host", contentHost, "--quit-after-scene", "main", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        args.AddRange(more ?? []);
        return new RoadRun(dll, args) { Data = data };
    }

    /// <summary>A fresh data folder under <paramref name="work"/>.</summary>
    public static string NewDataFolder(string work) => Directory.CreateDirectory(Path.Combine(work, "run-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    /// <summary>Runs to the end, started again when the busy X server dropped the window as it opened.</summary>
    public static RoadRun Complete(Func<RoadRun> start, int timeoutSeconds = 90)
    {
        for (var attempt = 1; ; attempt++)
        {
            var run = start();
            run.WaitForExit(timeoutSeconds);
            if (run.ExitCode != Engine.Desktop.DesktopRunner.DisplayDroppedExitCode || attempt == 3) return run;
            run.Dispose();
        }
    }

    /// <summary>Starts a run and waits for its first frame, started again when the X server dropped the window as it opened.</summary>
    public static RoadRun StartShown(Func<RoadRun> start)
    {
        for (var attempt = 1; ; attempt++)
        {
            var run = start();
            var shown = new ManualResetEventSlim();
            lock (run._log) run._waits.Add(("[Player] first frame of scene ", shown));
            while (!shown.Wait(100) && !run._process.HasExited) { }
            if (shown.IsSet || attempt == 3) return run;
            run.Dispose();
        }
    }

    private void Line(string? line)
    {
        if (line is null) return;
        lock (_log)
        {
            _log.AppendLine(line);
            foreach (var (text, seen) in _waits)
                if (line.Contains(text, StringComparison.Ordinal)) seen.Set();
        }
    }

    /// <summary>Waits for a line holding <paramref name="text"/> (one already seen counts).</summary>
    public void WaitForLine(string text, int timeoutSeconds = 60)
    {
        var seen = new ManualResetEventSlim();
        lock (_log)
        {
            if (_log.ToString().Contains(text, StringComparison.Ordinal)) return;
            _waits.Add((text, seen));
        }
        Assert.True(seen.Wait(TimeSpan.FromSeconds(timeoutSeconds)), $"no line with '{text}' within {timeoutSeconds} s:\n{Output}");
    }

    public void WaitForExit(int timeoutSeconds = 90)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"the player did not end within {timeoutSeconds} s:\n{Output}");
        }
        _process.WaitForExit();
    }

    /// <summary>Presses the road dialog's OK button (its place at 1280x720) with the X server's own pointer.</summary>
    public static void ClickOk()
    {
        using var x = new XTestInput();
        var window = x.FindWindow("Qim Player");
        Assert.True(window is not null, "no window titled 'Qim Player' on the display");
        x.MoveTo(window.Value.X + OkButton.X, window.Value.Y + OkButton.Y);
        Thread.Sleep(100);
        x.Click(50);
    }

    /// <summary>The centre of the road dialog's OK button at 1280x720.</summary>
    public static (int X, int Y) OkButton => (832, 434);

    /// <summary>The statistics events the run logged, in order.</summary>
    public IReadOnlyList<JsonElement> Events => Lines(EventPrefix).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public IReadOnlyList<string> Actions => Events.Select(e => e.GetProperty("action").GetString()!).ToList();

    /// <summary>The texts of the road's dialogs, in the order they were shown.</summary>
    public IReadOnlyList<string> Dialogs => Lines(DialogPrefix).ToList();

    /// <summary>The version the game's main object said it started on, or null when it never started.</summary>
    public string? GameVersion => Lines(GameStarted).Select(l => l.Split(',')[0]).FirstOrDefault();

    /// <summary>The content version stored in the version file, or null without one.</summary>
    public string? StoredVersion
    {
        get
        {
            var path = Path.Combine(Data, "qim_version.txt");
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.GetProperty("VerOrnis").GetString();
        }
    }

    private IEnumerable<string> Lines(string prefix) =>
        Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(prefix, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..]);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
