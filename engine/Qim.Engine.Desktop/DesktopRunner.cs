using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: opens the window (after checking for a display), attaches the GL device and the
/// input, lets the caller set the world up, then steps a frame at a time until the window closes, the world asks to
/// quit or the frame limit is reached. With a screenshot path the last frame drawn is saved as PNG.
/// </summary>
public sealed class DesktopRunner(DesktopOptions options)
{
    /// <summary>Exit code when there is no display to open a window on.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Exit code when the screenshot could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Exit code when the X server dropped the window library's connection while the window opened.</summary>
    public const int DisplayDroppedExitCode = 5;

    public DesktopOptions Options { get; } = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>Frames stepped by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window and runs <paramref name="world"/>; <paramref name="setUp"/> runs once the device is attached
    /// (load the first scene there). Returns the process exit code: 0, or <see cref="NoDisplayExitCode"/> with the
    /// reason written to standard error.
    /// </summary>
    public int Run(World world, Action<World>? setUp = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }
        WindowLibraryLog.Install();
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No display: the window could not be opened (no usable OpenGL 3.3 context on this display).");
            return NoDisplayExitCode;
        }
        if (Options.Resizable) Raylib.SetWindowMinSize(Math.Min(Options.MinWidth, Options.Width), Math.Min(Options.MinHeight, Options.Height));
        // Escape belongs to the application (closing dialogs), not to the window library.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.TargetFps > 0) Raylib.SetTargetFPS(Options.TargetFps);
        var device = new GlDevice(new FontTextMeasurer(Options.FontPath));
        var render = RenderSystem.Of(world);
        var capture = new ScreenCapture(Options.ScreenshotPath);
        try
        {
            render.Device = device;
            DesktopInput.Attach(world);
            render.FrameDrawn += capture.OnFrameDrawn;
            setUp?.Invoke(world);
            FramesRun = 0;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                capture.Armed = Options.FrameLimit > 0 && FramesRun + 1 >= Options.FrameLimit;
                capture.QuitWatch = world;
                world.Step();
                FramesRun++;
                if (Options.FrameLimit > 0 && FramesRun >= Options.FrameLimit) break;
            }
            if (capture.Wanted && !capture.Taken)
            {
                // The window was closed by its user: draw one more frame so that there is a last frame to save.
                capture.Armed = true;
                world.Step();
                FramesRun++;
            }
            if (capture.Wanted && !capture.Succeeded)
            {
                Console.Error.WriteLine($"The screenshot could not be written to {Options.ScreenshotPath}.");
                return ScreenshotFailedExitCode;
            }
            return 0;
        }
        finally
        {
            render.FrameDrawn -= capture.OnFrameDrawn;
            render.Device = null;
            device.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Saves the frame being drawn when armed, or when the world asked to quit during it (its last frame).</summary>
    private sealed class ScreenCapture(string? path)
    {
        public bool Armed;
        public World? QuitWatch;

        public bool Wanted => path is not null;
        public bool Taken { get; private set; }
        public bool Succeeded { get; private set; }

        public void OnFrameDrawn(IGraphicsDevice device)
        {
            if (path is null || device is not GlDevice gl) return;
            if (!Armed && QuitWatch?.QuitRequested != true) return;
            Taken = true;
            try { Succeeded = gl.SaveScreenshot(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"screenshot {path}: {e.Message}");
                Succeeded = false;
            }
            if (Succeeded) Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
        }
    }
}
