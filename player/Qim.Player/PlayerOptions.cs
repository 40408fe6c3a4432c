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

    /// <summary>The version request's address in place of the built-in one, or null.</summary>
    public string? VersionServer { get; init; }

    /// <summary>The content host ("host" or "host:port") in place of the built-in one, or null.</summary>
    public string? ContentHost { get; init; }

    /// <summary>End the run a few frames after this scene is first shown, or null.</summary>
    public string? QuitAfterScene { get; init; }

    /// <summary>Run with the debug app identifier, which turns the debug log file on.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Input to replay at fixed frames (a JSON input script), or null.</summary>
    public string? InputScriptPath { get; init; }
}
