using Qim.Engine.Frames;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: checks for a display, opens the window on a worker thread while the caller sets
/// the world up on its own, moves the window's GL context to the caller's thread, attaches the GL device and the
/// input, then steps a frame at a time until the window closes, the world asks to quit or the frame limit is reached.
/// With a screenshot path the last frame drawn is saved.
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

    /// <summary>A frame was stepped and its picture handed to the window (after the buffer swap).</summary>
    public event Action<World>? FrameShown;

    /// <summary>Frames stepped by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window and runs <paramref name="world"/>. <paramref name="setUp"/> runs on the calling thread while
    /// the window opens on another (load the first scene there): it must not draw, as there is no device yet. Returns
    /// the process exit code: 0, or <see cref="NoDisplayExitCode"/> with the reason written to standard error.
    /// </summary>
    public int Run(World world, Action<World>? setUp = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (DisplayCheck.Problem(out var probe) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }
        // Opening the window (the GL driver's start, the context) takes a fifth of a second that the world's set-up
        // need not wait for; the context then moves to this thread, which runs the world and draws.
        var opening = Task.Factory.StartNew(OpenWindow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var fonts = new FontTextMeasurer(Options.FontPath);
        GlContextHandOver? context;
        try
        {
            setUp?.Invoke(world);
            PrepareFonts(world, fonts);
            NativeGl.Preload();
        }
        catch
        {
            if (opening.GetAwaiter().GetResult() is { } opened && opened.MakeCurrent()) Raylib.CloseWindow();
            throw;
        }
        finally
        {
            context = opening.GetAwaiter().GetResult();
            DisplayCheck.Close(probe);
        }
        if (context is null || !context.Value.MakeCurrent())
        {
            Console.Error.WriteLine("No display: the window could not be opened (no usable OpenGL 3.3 context on this display).");
            return NoDisplayExitCode;
        }
        var device = new GlDevice(fonts);
        var render = RenderSystem.Of(world);
        var capture = new ScreenCapture(Options.ScreenshotPath);
        try
        {
            render.Device = device;
            DesktopInput.Attach(world);
            render.FrameDrawn += capture.OnFrameDrawn;
            FramesRun = 0;
            var pacing = FramePacing.Of(world);
            var unthrottled = false;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                if (pacing.Unthrottled != unthrottled && Options.TargetFps > 0)
                {
                    unthrottled = !unthrottled;
                    Raylib.SetTargetFPS(unthrottled ? 0 : Options.TargetFps);
                }
                capture.Armed = Options.FrameLimit > 0 && FramesRun + 1 >= Options.FrameLimit;
                capture.QuitWatch = world;
                world.Step();
                FramesRun++;
                FrameShown?.Invoke(world);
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
            X11ButtonEvents.Forget();
            Raylib.CloseWindow();
        }
    }

    /// <summary>On the opening thread: the window, then its context taken off this thread; null when it did not open.</summary>
    private GlContextHandOver? OpenWindow()
    {
        WindowLibraryLog.Install();
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady()) return null;
        if (Options.Resizable) Raylib.SetWindowMinSize(Math.Min(Options.MinWidth, Options.Width), Math.Min(Options.MinHeight, Options.Height));
        // Escape belongs to the application (closing dialogs), not to the window library.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.TargetFps > 0) Raylib.SetTargetFPS(Options.TargetFps);
        return GlContextHandOver.Release();
    }

    /// <summary>Rasterises the font sizes the UI's first frame will draw while the window is still opening.</summary>
    private void PrepareFonts(World world, FontTextMeasurer fonts)
    {
        if (world.GetService<UiSystem>() is not { } ui) return;
        var sizes = new HashSet<float>();
        foreach (var command in ui.BuildDrawList(Options.Width, Options.Height).Commands)
            if (command.Kind == UiDrawKind.Text) sizes.Add(command.FontSize);
        fonts.Prepare(sizes);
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
