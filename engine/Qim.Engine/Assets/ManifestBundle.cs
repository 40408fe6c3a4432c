namespace Qim.Engine.Assets;

/// <summary>One bundle file of a package version: its name, the file fetched for it, and what that file must match.</summary>
public sealed class ManifestBundle
{
    public string Name { get; set; } = "";

    /// <summary>File name under the package's base address, in the cache and in the built-in folder.</summary>
    public string FileName { get; set; } = "";

    /// <summary>Size of the stored file in bytes.</summary>
    public long Size { get; set; }

    /// <summary>SHA-256 of the stored file, lower-case hex.</summary>
    public string Hash { get; set; } = "";

    public BundleLoadMethod LoadMethod { get; set; }
}
