using System.CommandLine;
using AOTRoot;
using Qim.Engine.Desktop;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;
using Qim.Player.HostApp;
using Qim.Player.Install;

namespace Qim.Player;

/// <summary>Sets the app up from the command line and runs the boot scene of the built-in content in a window.</summary>
public static class PlayerApp
{
    public const string BootScene = "Boot";

    /// <summary>Where the built-in content is: Content/ beside the player's assembly.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The built-in content package the player ships, which the installer copies into the data folder.</summary>
    public static string BuiltinPackageFolder => Path.Combine(ContentFolder, "BuiltinPackage");

    /// <summary>Gives <paramref name="world"/> the built-in scenes and shaders.</summary>
    public static void AddBuiltInContent(World world)
    {
        // Scene files name components by type, found only in assemblies already loaded: load the shell's host and
        // start-up assemblies, whose components the boot scene carries, before any scene is read.
        _ = typeof(ReceiveAppMsg).Assembly;
        _ = typeof(PatchBegin).Assembly;
        world.Scenes.AddSource(new FolderSceneSource(Path.Combine(ContentFolder, "Scenes")));
        ShaderLibrary.Of(world).AddSource(new ShaderFolderSource(Path.Combine(ContentFolder, "Shaders")));
    }

    public static int Run(PlayerOptions options, ParseResult result)
    {
        // Before anything else: without a display the window library would end the process.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopRunner.NoDisplayExitCode;
        }
        Log.ConsoleOutput = true;
        BuildSettings.Apply(options);
        BuiltinPackageInstaller.Install(BuiltinPackageFolder, BuiltinPackageInstaller.BuiltinRoot(AppEnvironment.PersistentDataPath));

        using var world = new World();
        AddBuiltInContent(world);
        var runner = new DesktopRunner(new DesktopOptions
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = Path.Combine(ContentFolder, "Fonts", "QimUISans.ttf"),
        });
        return runner.Run(world, w =>
        {
            if (HostCommandLine.Apply(result, AppEnvironment.PersistentDataPath) is { } host)
                host.BackToHostRequested += _ => w.Quit();
            var scene = options.Scene ?? BootScene;
            Log.Info($"[Player] loading scene '{scene}' from {ContentFolder}");
            w.Scenes.Load(scene);
        });
    }
}
