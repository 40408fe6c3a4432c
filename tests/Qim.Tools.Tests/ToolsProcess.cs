using Qim.Testing;

namespace Qim.Tools.Tests;

/// <summary>Runs the built tools as a child process (dotnet exec of their assembly).</summary>
internal static class ToolsProcess
{
    public static ChildProcess.Result Run(IEnumerable<string> args, int timeoutSeconds = 60) =>
        ChildProcess.RunAssembly(typeof(ToolsCommandLine).Assembly.Location, args, timeoutSeconds);
}
