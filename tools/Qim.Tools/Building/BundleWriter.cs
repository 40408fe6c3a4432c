using System.IO.Compression;
using System.Text;
using Qim.Engine.Assets;

namespace Qim.Tools.Building;

/// <summary>Writes a bundle archive and turns it into its stored form for a load method.</summary>
public static class BundleWriter
{
    // A fixed time stamp keeps rebuilt bundles byte-identical, so unchanged bundles keep their hash and file name.
    private static readonly DateTimeOffset s_stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A zip archive with one entry per asset, in the order given.</summary>
    public static byte[] WriteArchive(IEnumerable<(string Path, byte[] Bytes)> assets, bool compress)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in assets)
            {
                var entry = zip.CreateEntry(path, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                entry.LastWriteTime = s_stamp;
                using var body = entry.Open();
                body.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The bytes stored for a bundle: the archive as it is, after a 32-byte header, or scrambled with the key.</summary>
    public static byte[] Store(byte[] archive, BundleLoadMethod method, byte streamKey) => method switch
    {
        BundleLoadMethod.FileOffset => [.. Header(), .. archive],
        BundleLoadMethod.Stream => Scramble(archive, streamKey),
        _ => archive,
    };

    /// <summary>Exclusive-or of every byte with the key; the same call unscrambles.</summary>
    public static byte[] Scramble(byte[] bytes, byte key)
    {
        var result = new byte[bytes.Length];
        for (var i = 0; i < bytes.Length; i++) result[i] = (byte)(bytes[i] ^ key);
        return result;
    }

    private static byte[] Header()
    {
        var header = new byte[BundleFormat.FileOffsetHeader];
        Encoding.ASCII.GetBytes("QIM-OFFSET-BUNDLE").CopyTo(header, 0);
        return header;
    }
}
