using System.CommandLine.Invocation;
using Spectre.Console;

namespace Qim.Tools;

internal static class Program
{
    private static Task<int> Main(string[] args)
    {
        var console = AnsiConsole.Console;
        // Piped into a log, a line stays one line: no wrapping at the 80 columns assumed without a terminal.
        if (Console.IsOutputRedirected) console.Profile.Width = 1000;
        var parsed = ToolsCommandLine.Create(console).Parse(args);
        // The errors alone: a page of help after them would bury the one line that says what is wrong.
        if (parsed.Action is ParseErrorAction errors) errors.ShowHelp = false;
        return parsed.InvokeAsync();
    }
}
