using System.Diagnostics;
using Qim.Testing.Servers;

namespace Qim.Editor.Tests.Geometry;

/// <summary>A test that compares against numpy; skipped, naming the Debian package, when no python3 can import it.</summary>
public sealed class NeedsNumpyFactAttribute : FactAttribute
{
    /// <summary>
    /// The system's python3 first (Debian's python3-numpy installs there), then the one on PATH, which may be
    /// another installation without numpy.
    /// </summary>
    public static readonly Lazy<string?> Python = new(() =>
        new[] { "/usr/bin/python3", ExternalTool.Find("python3") }
            .Where(p => p is not null && File.Exists(p)).Distinct().FirstOrDefault(ImportsNumpy));

    public NeedsNumpyFactAttribute()
    {
        if (Python.Value is null) Skip = "numpy is not installed: install the Debian package python3-numpy";
    }

    private static bool ImportsNumpy(string? python)
    {
        using var p = Process.Start(new ProcessStartInfo(python!, ["-c", "import numpy"]) { RedirectStandardError = true, UseShellExecute = false })!;
        p.StandardError.ReadToEnd();
        return p.WaitForExit(30_000) && p.ExitCode == 0;
    }
}
