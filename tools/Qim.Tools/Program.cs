using Qim.Tools;
using Spectre.Console;

return await ToolsCommandLine.Create(AnsiConsole.Console).Parse(args).InvokeAsync();
