namespace Qim.Engine.Assets;

/// <summary>
/// A bundle is a zip archive of named assets: each entry holds one asset's bytes under its asset path (lower case,
/// '/'-separated). The manifest says which bundle holds a path and what kind of asset it is.
/// </summary>
public static class BundleFormat
{
    /// <summary>Bytes before the archive in a file-offset bundle as the content builder writes them.</summary>
    public const int FileOffsetHeader = 32;
}
