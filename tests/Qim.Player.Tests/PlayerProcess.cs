using Qim.Testing;

namespace Qim.Player.Tests;

/// <summary>Runs the built player as a child process (dotnet exec of its assembly) with a bounded time.</summary>
internal static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// The built player's assembly. The build copies it, with its runtime files and content, next to this test
    /// assembly; failing that, the player's own output beside it is used: "bin/Qim.Player/debug" under an artifacts
    /// path, or "player/Qim.Player/bin/Debug/net10.0" in the source tree.
    /// </summary>
    public static string Locate()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var candidates = new List<string> { here };
        var config = Path.GetFileName(here);
        var parent = Path.GetDirectoryName(here)!;
        candidates.Add(Path.Combine(Path.GetDirectoryName(parent)!, "Qim.Player", config));
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Qim.slnx"))) continue;
            var relative = Path.GetRelativePath(Path.Combine(dir.FullName, "tests", "Qim.Player.Tests"), here);
            candidates.Add(Path.Combine(dir.FullName, "player", "Qim.Player", relative));
            break;
        }
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "Qim.Player.dll")) && File.Exists(Path.Combine(c, "Qim.Player.runtimeconfig.json")))
                return Path.Combine(c, "Qim.Player.dll");
        throw new FileNotFoundException("the built player (Qim.Player.dll with its runtimeconfig) was not found in: " + string.Join(", ", candidates));
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <remarks>
    /// A busy X server now and then drops a new connection; the player then ends with its own exit code for that,
    /// before its first frame, and the run is simply started again (at most three times).
    /// </remarks>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var list = args.ToList();
        var result = RunOnce(list, environment, timeoutSeconds);
        for (var attempt = 1; attempt < 3 && result.ExitCode == Engine.Desktop.DesktopRunner.DisplayDroppedExitCode; attempt++)
            result = RunOnce(list, environment, timeoutSeconds);
        return result;
    }

    private static Result RunOnce(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var dll = Locate();
        var run = ChildProcess.RunAssembly(dll, args, timeoutSeconds, start =>
        {
            start.WorkingDirectory = Path.GetDirectoryName(dll)!;
            foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        });
        return new Result(run.ExitCode, run.Output, run.Error);
    }
}
