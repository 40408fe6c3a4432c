namespace Qim.Tools.Building;

/// <summary>What one build makes.</summary>
public sealed class BuildRequest
{
    public required string ContentFolder { get; init; }

    /// <summary>Root of the content tree the server serves.</summary>
    public required string OutputFolder { get; init; }

    public required string Version { get; init; }

    /// <summary>Channel paths to lay the version out under; both by default.</summary>
    public IReadOnlyList<string> Channels { get; init; } = [ContentPaths.Debug, ContentPaths.Release];

    /// <summary>The build's one-byte key for stream-method bundles (the player's bundle stream must use the same).</summary>
    public byte StreamKey { get; init; } = ContentKeys.DefaultStreamKey;

    /// <summary>When set, also writes the built-in copy here: "{package}/" with bundles, manifest and version, and the list "BuildinFileManifest".</summary>
    public string? BuiltinFolder { get; init; }
}
