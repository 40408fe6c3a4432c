using System.CommandLine;
using AOTRoot;
using Qim.Engine.Desktop;
using Qim.Engine.Input;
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

    /// <summary>The built-in scene files, named NAME.json.</summary>
    public static string ScenesFolder => Path.Combine(ContentFolder, "Scenes");

    /// <summary>Gives <paramref name="world"/> the built-in scenes and shaders.</summary>
    public static void AddBuiltInContent(World world)
    {
        // Scene files name components by type, found only in assemblies already loaded: load the shell's host and
        // start-up assemblies, whose components the boot scene carries, before any scene is read.
        _ = typeof(ReceiveAppMsg).Assembly;
        _ = typeof(PatchBegin).Assembly;
        _ = typeof(MulTouchHandler).Assembly;
        world.Scenes.AddSource(new FolderSceneSource(ScenesFolder));
        ShaderLibrary.Of(world).AddSource(new ShaderFolderSource(Path.Combine(ContentFolder, "Shaders")));
    }

    public static int Run(PlayerOptions options, ParseResult result)
    {
        if (DataFolderCheck.Use(options.DataFolder) is { } unusable)
        {
            Console.Error.WriteLine(unusable);
            return DataFolderCheck.ExitCode;
        }
        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        Log.ConsoleOutput = true;
        BuildSettings.Apply(options);

        using var world = new World();
        script?.Attach(world);
        var runner = new DesktopRunner(new DesktopOptions
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = Path.Combine(ContentFolder, "Fonts", "QimUISans.ttf"),
        });
        var scene = options.Scene ?? BootScene;
        runner.FrameShown += new FirstFrameMark(world, scene).OnFrameShown;
        if (options.QuitAfterScene is { Length: > 0 } last) runner.FrameShown += new QuitAfterScene(world, last).OnFrameShown;
        // Set up while the window opens.
        return runner.Run(world, w =>
        {
            // Once the display is known to work, and before the boot scene reads the built-in package.
            BuiltinPackageInstaller.Install(BuiltinPackageFolder, BuiltinPackageInstaller.BuiltinRoot(AppEnvironment.PersistentDataPath));
            AddBuiltInContent(w);
            if (HostCommandLine.Apply(result, AppEnvironment.PersistentDataPath) is { } host)
                host.BackToHostRequested += _ => w.Quit();
            Log.Info($"[Player] loading scene '{scene}' from {ContentFolder}");
            w.Scenes.Load(scene);
        });
    }
}
