using System.Diagnostics;

namespace Qim.Testing;

/// <summary>Runs a program of the build as a child process with its output captured and a bounded time.</summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>`dotnet exec` of <paramref name="assembly"/> with <paramref name="args"/>; <paramref name="configure"/> may set the environment.</summary>
    /// <exception cref="TimeoutException">The process did not exit in time; it was killed.</exception>
    public static Result RunAssembly(string assembly, IEnumerable<string> args, int timeoutSeconds, Action<ProcessStartInfo>? configure = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        configure?.Invoke(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(assembly)} did not exit within {timeoutSeconds} s; output so far: {output.Result}{error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
