namespace Qim.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Qim Player";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the user can resize the window to; below it the UI's texts would crowd each other.</summary>
    public int MinWidth { get; init; } = 480;

    public int MinHeight { get; init; } = 270;

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many frames; 0 runs until the window closes or the world asks to quit.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>TrueType font the UI's text is drawn and measured with; null or missing uses the built-in bitmap font.</summary>
    public string? FontPath { get; init; }
}
