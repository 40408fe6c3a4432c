using System.CommandLine;
using Qim.Tools.Commands;
using Spectre.Console;

namespace Qim.Tools;

/// <summary>The tools' command line: `build`, `serve` and `fetch`, each with --help.</summary>
public static class ToolsCommandLine
{
    public static RootCommand Create(IAnsiConsole console) =>
        new("Qim content tools: build package versions, serve them on 127.0.0.1, fetch them as the player does")
        {
            BuildCommand.Create(console),
            ServeCommand.Create(console),
            FetchCommand.Create(console),
            SignCommand.Create(console),
        };
}
