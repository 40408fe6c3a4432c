using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Qim.Player.HostApp;

namespace Qim.Player;

/// <summary>
/// The player's command line, built in one place: every option is declared here, added to <see cref="Root"/> and
/// read back by <see cref="Read"/>. A new option is one more property, one more line in the constructor and one in
/// <see cref="Read"/> (or read by its own owner from the parse result, as the host option is). Every value is
/// checked while parsing, so bad input ends with one line on standard error before a window opens.
/// </summary>
public sealed class PlayerCommandLine
{
    /// <summary>The image formats the screenshot is written in, picked by the file's extension.</summary>
    public static readonly IReadOnlyList<string> ScreenshotExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".qoi"];

    public PlayerCommandLine(Func<PlayerOptions, ParseResult, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Frames.CustomParser = ParseFrameCount;
        Screenshot.Validators.Add(CheckScreenshotFormat);
        Scene.Validators.Add(CheckSceneExists);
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
        Description = "Save the last frame at PATH as .png, .jpg, .bmp or .qoi (by the extension)",
        HelpName = "PATH",
    };

    public Option<DirectoryInfo?> Data { get; } = new("--data")
    {
        Description = "Use DIR as the persistent data folder (it must be writable)",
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

    /// <summary>Parses and runs; returns the process exit code (1 for arguments that do not parse).</summary>
    public int Invoke(string[] args)
    {
        var parsed = Root.Parse(args);
        // The errors alone: a page of help after them would bury the one line that says what is wrong.
        if (parsed.Action is ParseErrorAction errors) errors.ShowHelp = false;
        return parsed.Invoke();
    }

    private static int ParseFrameCount(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames)) return frames;
        result.AddError($"--frames must be a whole number from 0 to {int.MaxValue}, not '{text}'");
        return 0;
    }

    private static void CheckSceneExists(OptionResult result)
    {
        if (result.Tokens.Count == 0) return;
        var name = result.Tokens[^1].Value;
        var folder = PlayerApp.ScenesFolder;
        if (new Qim.Engine.Scenes.FolderSceneSource(folder).TryRead(name, out _)) return;
        IEnumerable<string?> names = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order() : [];
        result.AddError($"--scene {name}: no built-in scene of that name (there are: {string.Join(", ", names)})");
    }

    private static void CheckScreenshotFormat(OptionResult result)
    {
        if (result.Tokens.Count == 0) return;
        var path = result.Tokens[^1].Value;
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (!ScreenshotExtensions.Contains(extension))
            result.AddError($"--screenshot {path}: the file name must end in {string.Join(", ", ScreenshotExtensions)}");
    }
}
