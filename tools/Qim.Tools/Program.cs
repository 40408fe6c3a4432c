using Spectre.Console;

namespace Qim.Tools;

internal static class Program
{
    private static Task<int> Main(string[] args) => ToolsCommandLine.Create(AnsiConsole.Console).Parse(args).InvokeAsync();
}
