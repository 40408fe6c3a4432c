namespace Qim.Player;

/// <summary>What the command line asked the player to do.</summary>
public sealed record PlayerOptions
{
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Save the last frame as PNG here, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The persistent data folder, or null for the platform's default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The built-in scene to open instead of the boot scene (a demo scene, say), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>Input to replay at fixed frames (a JSON input script), or null.</summary>
    public string? InputScriptPath { get; init; }
}
