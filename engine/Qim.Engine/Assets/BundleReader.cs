/*
 * Reads one asset's bytes out of a zip bundle, whichever way the bundle is stored. ReadAsset has
 * Open turn the load method into a seekable stream on which position 0 is the archive's first
 * byte, then looks up and unpacks the entry. No state is kept: each call opens the bundle anew and
 * closes it before returning.
 */
using System.IO.Compression;

namespace Qim.Engine.Assets;

/// <summary>Opens a bundle file by its load method and reads one asset out of it.</summary>
internal static class BundleReader
{
    public static byte[] ReadAsset(string packageName, ManifestBundle bundle, string filePath, ulong extraOffset, string assetPath, IBundleDecryption? decryption)
    {
        var info = new BundleFileInfo(bundle.Name, filePath);
        try
        {
            using var stream = Open(bundle, info, extraOffset, decryption);
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            // Entry names are matched exactly and stored in lower case, so "UI/Main.png" is looked
            // up as "ui/main.png".
            var entry = archive.GetEntry(assetPath.ToLowerInvariant())
                ?? throw new InvalidDataException($"bundle {bundle.Name} of package {packageName} holds no asset {assetPath}");
            using var body = entry.Open();
            var bytes = new byte[entry.Length];
            // A body shorter than the entry's declared length throws EndOfStreamException, an
            // IOException, so it is wrapped below.
            body.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotImplementedException or NotSupportedException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read asset {assetPath} from bundle {bundle.Name} ({bundle.FileName}) of package {packageName}: {e.Message}", e);
        }
    }

    private static Stream Open(ManifestBundle bundle, BundleFileInfo info, ulong extraOffset, IBundleDecryption? decryption)
    {
        // Guards the decryption! uses below; ReadAsset puts this text after its "cannot read
        // asset" prefix.
        if (bundle.LoadMethod != BundleLoadMethod.Plain && decryption is null)
            throw new InvalidDataException($"it is stored by the {bundle.LoadMethod} method and the package has no decryption service");
        switch (bundle.LoadMethod)
        {
            case BundleLoadMethod.Plain:
                return Window(OpenFile(info.FilePath), extraOffset);
            case BundleLoadMethod.FileOffset:
                // Both offsets add up: a package file starting at 4096 with 32 bytes before its
                // archive opens at 4128.
                return Window(OpenFile(info.FilePath), checked(extraOffset + decryption!.DataOffset(info)));
            case BundleLoadMethod.Stream:
            {
                var inner = decryption!.OpenStream(info);
                if (!inner.CanSeek) { inner.Dispose(); throw new InvalidDataException("the decryption stream cannot seek"); }
                // The requested size is held between 512 bytes and 1 MiB, so 0 gives 512.
                var buffered = new BufferedStream(inner, (int)Math.Clamp(decryption.StreamBufferSize(info), 512u, 1u << 20));
                return Window(buffered, extraOffset);
            }
            case BundleLoadMethod.Memory:
                return Window(new MemoryStream(decryption!.ReadWhole(info), writable: false), extraOffset);
            default:
                throw new InvalidDataException($"unknown load method {bundle.LoadMethod}");
        }
    }

    private static FileStream OpenFile(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14, FileOptions.RandomAccess);

    private static Stream Window(Stream stream, ulong offset) => offset == 0 ? stream : new OffsetStream(stream, checked((long)offset));
}
