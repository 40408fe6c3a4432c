using Qim.Engine.Assets;

namespace Qim.Testing;

/// <summary>The tests' own decryption service: a 32-byte data offset, an exclusive-or stream, and no whole-file answer.</summary>
public sealed class XorDecryption(byte key) : IBundleDecryption
{
    public int StreamsOpened { get; private set; }

    public ulong DataOffset(BundleFileInfo file) => 32;

    public byte[] ReadWhole(BundleFileInfo file) => throw new NotImplementedException("whole-file decryption is not offered");

    public Stream OpenStream(BundleFileInfo file)
    {
        StreamsOpened++;
        return new XorFileStream(file.FilePath, key);
    }

    public uint StreamBufferSize(BundleFileInfo file) => 1024;

    // Only the array read is overridden, as a plain file-stream subclass would; the file stream routes its other reads through it.
    private sealed class XorFileStream(string path, byte key) : FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)
    {
        public override int Read(byte[] array, int offset, int count)
        {
            var n = base.Read(array, offset, count);
            for (var i = 0; i < n; i++) array[offset + i] ^= key;
            return n;
        }
    }
}
