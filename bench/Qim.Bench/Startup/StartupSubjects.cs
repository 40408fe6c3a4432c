using System.Diagnostics;

namespace Qim.Bench.Startup;

/// <summary>The two apps the start-up comparison times, published from this repository.</summary>
public static class StartupSubjects
{
    public const string MinimalWindowMarker = "first frame shown after ";

    /// <summary>
    /// The player as published, opening <paramref name="scene"/> (its boot scene when null) and marking the first frame of
    /// <paramref name="markScene"/> (default: the scene it opens), with a data folder of its own.
    /// </summary>
    public static FirstFrameTimer Player(string? program = null, string? scene = null, string? markScene = null, string? dataFolder = null)
    {
        program ??= Published("player/Qim.Player", "Qim.Player");
        var args = new List<string> { "--data", dataFolder ?? Path.Combine(Path.GetTempPath(), "qim-bench-startup-data") };
        if (scene is not null) args.AddRange(["--scene", scene]);
        var marked = markScene ?? scene ?? "Boot";
        // The line the player logs once the first frame of that scene is shown.
        var timer = new FirstFrameTimer("player", program, args, $"[Player] first frame of scene '{marked}' shown after ");
        if (markScene is not null) timer.Environment["QIM_MARK_SCENE"] = markScene;
        return timer;
    }

    public static FirstFrameTimer MinimalWindow(string? program = null) =>
        new("minimal window", program ?? Published("bench/Qim.Bench.MinimalWindow", "Qim.Bench.MinimalWindow"), [], MinimalWindowMarker);

    /// <summary>
    /// Publishes a project of this repository (Release, as it would be shipped: the player with its ahead-of-time
    /// compiled code) into a folder of the benchmark's, and gives its program.
    /// </summary>
    private static string Published(string project, string name)
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Qim.slnx"))) repository = repository.Parent;
        if (repository is null) throw new DirectoryNotFoundException("the repository (Qim.slnx) was not found above " + AppContext.BaseDirectory);
        var output = Path.Combine(Path.GetTempPath(), "qim-bench-startup", name);
        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(repository.FullName, project), "-c", "Release", "-o", output, "-nologo", "-v", "q" })
            publish.ArgumentList.Add(a);
        using var process = Process.Start(publish)!;
        var log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{log}");
        return Path.Combine(output, name);
    }
}
