namespace Qim.Engine.Assets;

/// <summary>
/// Opens bundles stored in a protected form. The manifest records per bundle which question is asked:
/// a file-offset bundle asks <see cref="DataOffset"/>, a memory bundle <see cref="ReadWhole"/>,
/// a stream bundle <see cref="OpenStream"/> with <see cref="StreamBufferSize"/>.
/// </summary>
public interface IBundleDecryption
{
    /// <summary>Bytes to skip at the start of the file before the bundle's data begin.</summary>
    ulong DataOffset(BundleFileInfo file);

    /// <summary>The whole bundle, unprotected, in memory.</summary>
    byte[] ReadWhole(BundleFileInfo file);

    /// <summary>A readable, seekable stream of the unprotected bundle; the manager disposes it.</summary>
    Stream OpenStream(BundleFileInfo file);

    /// <summary>Read buffer size in bytes used with <see cref="OpenStream"/>.</summary>
    uint StreamBufferSize(BundleFileInfo file);
}
