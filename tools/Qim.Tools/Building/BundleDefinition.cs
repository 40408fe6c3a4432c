using Qim.Engine.Assets;

namespace Qim.Tools.Building;

/// <summary>One bundle of a package definition: the content folder it takes and how it is stored.</summary>
public sealed class BundleDefinition
{
    /// <summary>Bundle name; lower-case letters, digits, '-', '_' and '.'.</summary>
    public string Name { get; set; } = "";

    /// <summary>Folder under the content root whose files (recursively) become the bundle's assets.</summary>
    public string Folder { get; set; } = "";

    /// <summary>Kind of every asset of the bundle.</summary>
    public AssetKind Kind { get; set; } = AssetKind.Text;

    public BundleLoadMethod LoadMethod { get; set; } = BundleLoadMethod.Plain;

    /// <summary>Deflate the archive entries; off for content that is already compressed or random.</summary>
    public bool Compress { get; set; } = true;
}
