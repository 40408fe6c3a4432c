using System.CommandLine;
using Qim.Player.HostApp;

namespace Qim.Player;

/// <summary>
/// The player's command line, built in one place: every option is declared here, added to <see cref="Root"/> and
/// read back by <see cref="Read"/>. A new option is one more property, one more line in the constructor and one in
/// <see cref="Read"/> (or read by its own owner from the parse result, as the host option is).
/// </summary>
public sealed class PlayerCommandLine
{
    public PlayerCommandLine(Func<PlayerOptions, ParseResult, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 0) result.AddError("--frames must be 0 or more");
        });
        Root = new RootCommand("Qim Player: runs the boot scene of the player's built-in content in a desktop window.");
        Root.Options.Add(Frames);
        Root.Options.Add(Screenshot);
        Root.Options.Add(Data);
        Root.Options.Add(Scene);
        Root.Options.Add(InputScript);
        Root.Options.Add(HostCommandLine.Option);
        Root.SetAction(result => run(Read(result), result));
    }

    public Option<int> Frames { get; } = new("--frames")
    {
        Description = "Stop after N frames (0: run until the window is closed)",
        HelpName = "N",
    };

    public Option<FileInfo?> Screenshot { get; } = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file at PATH",
        HelpName = "PATH",
    };

    public Option<DirectoryInfo?> Data { get; } = new("--data")
    {
        Description = "Use DIR as the persistent data folder",
        HelpName = "DIR",
    };

    public Option<string?> Scene { get; } = new("--scene")
    {
        Description = "Open the built-in scene NAME instead of the boot scene (a demo scene, say)",
        HelpName = "NAME",
    };

    public Option<FileInfo?> InputScript { get; } = new("--input-script")
    {
        Description = "Replay the touches and keys of the JSON input script FILE at the frames it names",
        HelpName = "FILE",
    };

    public RootCommand Root { get; }

    public PlayerOptions Read(ParseResult result) => new()
    {
        Frames = result.GetValue(Frames),
        ScreenshotPath = result.GetValue(Screenshot)?.FullName,
        DataFolder = result.GetValue(Data)?.FullName,
        Scene = result.GetValue(Scene),
        InputScriptPath = result.GetValue(InputScript)?.FullName,
    };

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public int Invoke(string[] args) => Root.Parse(args).Invoke();
}
