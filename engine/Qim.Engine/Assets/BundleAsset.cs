namespace Qim.Engine.Assets;

/// <summary>An asset as stored in a bundle: its path, kind and bytes. Kinds without a registered loader are handed out this way.</summary>
public sealed class BundleAsset(string path, AssetKind kind, byte[] bytes)
{
    public string Path { get; } = path;

    public AssetKind Kind { get; } = kind;

    public byte[] Bytes { get; } = bytes;
}
