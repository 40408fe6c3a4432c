using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text.Json;

namespace Qim.Player.HostApp;

/// <summary>
/// The player's "--host launch.json" option: with it the player runs as an Android build hosted by the
/// desktop host app; without it, as a desktop build on the bridge's null side. The file is read and checked
/// while the command line is parsed, so a missing or broken one is refused before the window opens.
/// </summary>
public static class HostCommandLine
{
    public static Option<FileInfo?> Option { get; } = CreateOption();

    /// <summary>Starts the host app when the option was given; call before the boot scene loads.</summary>
    /// <exception cref="FileNotFoundException">The launch file does not exist.</exception>
    public static DesktopHostApp? Apply(ParseResult result, string dataFolder)
    {
        var file = result.GetValue(Option);
        if (file is null) return null;
        if (!file.Exists) throw new FileNotFoundException($"launch configuration not found: {file.FullName}", file.FullName);
        return DesktopHostApp.Start(file.FullName, dataFolder);
    }

    /// <summary>What is wrong with <paramref name="path"/> as a launch file, or null when it holds one JSON object.</summary>
    public static string? LaunchFileProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"--host {full} is a folder, not a launch file";
        if (!File.Exists(full)) return $"--host {full}: no such launch file";
        try
        {
            var bytes = File.ReadAllBytes(full);
            if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) return $"--host {full}: the launch file is empty";
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? null
                : $"--host {full}: the launch file must hold one JSON object, not {document.RootElement.ValueKind.ToString().ToLowerInvariant()}";
        }
        catch (JsonException e)
        {
            return $"--host {full}: the launch file is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--host {full}: the launch file cannot be read ({e.Message})";
        }
    }

    private static Option<FileInfo?> CreateOption()
    {
        var option = new Option<FileInfo?>("--host")
        {
            Description = "Run as the Android build inside the desktop host app, with this launch configuration (one JSON object)",
            HelpName = "launch.json",
        };
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && LaunchFileProblem(result.Tokens[^1].Value) is { } problem) result.AddError(problem);
        });
        return option;
    }
}
