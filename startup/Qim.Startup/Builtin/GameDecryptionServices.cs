using Qim.Engine.Assets;

namespace Qim;

/// <summary>
/// How protected bundles open: an offset bundle's data begin after 32 bytes, a stream bundle is read through
/// <see cref="BundleStream"/>; whole-file decryption in memory is not offered, so content must not use it.
/// </summary>
public sealed class GameDecryptionServices : IBundleDecryption
{
    public const ulong FileOffset = 32;
    public const uint ReadBufferSize = 1024;

    public ulong DataOffset(BundleFileInfo file) => FileOffset;

    public byte[] ReadWhole(BundleFileInfo file) => throw new NotImplementedException();

    public Stream OpenStream(BundleFileInfo file) => new BundleStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);

    public uint StreamBufferSize(BundleFileInfo file) => ReadBufferSize;
}
