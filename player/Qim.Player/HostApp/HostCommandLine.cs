using System.CommandLine;

namespace Qim.Player.HostApp;

/// <summary>
/// The player's "--host launch.json" option: with it the player runs as an Android build hosted by the
/// desktop host app; without it, as a desktop build on the bridge's null side.
/// </summary>
public static class HostCommandLine
{
    public static Option<FileInfo?> Option { get; } = new("--host")
    {
        Description = "Run as the Android build inside the desktop host app, with this launch configuration (JSON)",
    };

    /// <summary>Starts the host app when the option was given; call before the boot scene loads.</summary>
    /// <exception cref="FileNotFoundException">The launch file does not exist.</exception>
    public static DesktopHostApp? Apply(ParseResult result, string dataFolder)
    {
        var file = result.GetValue(Option);
        if (file is null) return null;
        if (!file.Exists) throw new FileNotFoundException($"launch configuration not found: {file.FullName}", file.FullName);
        return DesktopHostApp.Start(file.FullName, dataFolder);
    }
}
