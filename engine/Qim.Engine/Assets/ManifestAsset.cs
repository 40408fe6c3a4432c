namespace Qim.Engine.Assets;

/// <summary>An asset path of the package and the bundle that holds it.</summary>
public sealed class ManifestAsset
{
    public string Path { get; set; } = "";

    public string Bundle { get; set; } = "";

    public AssetKind Kind { get; set; }
}
