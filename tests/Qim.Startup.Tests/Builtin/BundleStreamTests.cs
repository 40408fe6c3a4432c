/*
 * Checks that BundleStream unscrambles a file by XOR with 0x5A whichever Stream read method is
 * called, and that GameDecryptionServices hands out such a stream. The constructor writes a
 * scrambled copy of Plain to a temporary folder, and the tests compare what they read with Plain.
 * ReadAll turns the buffer-filling read calls into one loop, so the theory's cases differ only in
 * the method they call.
 */
using Qim.Engine.Assets;

namespace Qim.Startup.Tests.Builtin;

public sealed class BundleStreamTests : IDisposable
{
    /// <summary>
    /// The cast wraps, so i = 37 gives 259 - 256 = 3. Neighbouring bytes differ and the pattern
    /// repeats only after 256 bytes, so a read that lands at a wrong offset shows up in the
    /// comparison.
    /// </summary>
    private static readonly byte[] Plain = [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 7))];
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-bundle-").FullName;
    private readonly string _path;

    public BundleStreamTests()
    {
        _path = Path.Combine(_folder, "scenes.bundle");
        // For example, plain byte 7 is stored as 7 ^ 0x5A = 0x5D.
        File.WriteAllBytes(_path, [.. Plain.Select(b => (byte)(b ^ 0x5A))]);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Stream has several separate read entry points, some of which call others by default. One
    /// that misses the unscrambling returns stored bytes, and one that applies it twice also
    /// returns stored bytes, so each needs its own case.
    /// </summary>
    public static TheoryData<string, Func<Stream, byte[]>> ReadPaths => new()
    {
        { "array reads of 64", s => ReadAll(s, (st, buf, off, n) => st.Read(buf, off, n)) },
        { "span reads", s => ReadAll(s, (st, buf, off, n) => st.Read(buf.AsSpan(off, n))) },
        { "async reads", s => ReadAll(s, (st, buf, off, n) => st.ReadAsync(buf, off, n).GetAwaiter().GetResult()) },
        { "async memory reads", s => ReadAll(s, (st, buf, off, n) => st.ReadAsync(buf.AsMemory(off, n)).AsTask().GetAwaiter().GetResult()) },
        { "byte by byte", s => ReadAll(s, (st, buf, off, n) => { var b = st.ReadByte(); if (b < 0) return 0; buf[off] = (byte)b; return 1; }) },
        { "copy to", s => { using var m = new MemoryStream(); s.CopyTo(m, 100); return m.ToArray(); } },
        { "async copy to", s => { using var m = new MemoryStream(); s.CopyToAsync(m, 100).GetAwaiter().GetResult(); return m.ToArray(); } },
        { "begin and end read", s => ReadAll(s, (st, buf, off, n) => st.EndRead(st.BeginRead(buf, off, n, null, null))) },
    };

    private static byte[] ReadAll(Stream stream, Func<Stream, byte[], int, int, int> read)
    {
        var all = new byte[1000];
        // Appends at a growing offset until a read returns 0. With full reads, the 300 bytes
        // arrive as four blocks of 64 and one of 44, so non-zero buffer offsets and a short last
        // block are both covered.
        int total = 0, n;
        while ((n = read(stream, all, total, Math.Min(64, all.Length - total))) > 0) total += n;
        return all[..total];
    }

    [Theory]
    [MemberData(nameof(ReadPaths))]
    public void Every_way_of_reading_gives_the_plain_bundle(string why, Func<Stream, byte[]> read)
    {
        using var stream = new BundleStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Assert.Equal(Plain, read(stream));
    }

    [Fact]
    public void A_read_into_the_middle_of_a_buffer_that_ends_early_changes_only_the_bytes_it_read()
    {
        using var stream = new BundleStream(_path, FileMode.Open);
        // Leaves 10 of the 300 bytes, fewer than the 20 asked for below.
        stream.Seek(290, SeekOrigin.Begin);
        var buffer = Enumerable.Repeat((byte)0xEE, 30).ToArray();
        var n = stream.Read(buffer, 5, 20);
        Assert.Equal(10, n);
        Assert.Equal(Enumerable.Repeat((byte)0xEE, 5), buffer[..5]);
        Assert.Equal(Plain[290..], buffer[5..15]);
        // Unscrambling the requested count instead of the returned count would turn these
        // untouched 0xEE bytes into 0xEE ^ 0x5A = 0xB4.
        Assert.Equal(Enumerable.Repeat((byte)0xEE, 15), buffer[15..]);
        Assert.Equal(0, stream.Read(buffer, 0, 10));
    }

    [Fact]
    public void Reading_twice_gives_the_same_bytes_and_scrambling_is_its_own_inverse()
    {
        using (var first = new BundleStream(_path, FileMode.Open)) Assert.Equal(Plain, ReadAll(first, (s, b, o, n) => s.Read(b, o, n)));
        using (var second = new BundleStream(_path, FileMode.Open)) Assert.Equal(Plain, ReadAll(second, (s, b, o, n) => s.Read(b, o, n)));
        var twice = Path.Combine(_folder, "twice.bundle");
        File.WriteAllBytes(twice, Plain);
        // Here the file holds plain bytes, so reading it through the stream scrambles them and
        // must give exactly what the constructor wrote.
        using var back = new BundleStream(twice, FileMode.Open);
        Assert.Equal(File.ReadAllBytes(_path), ReadAll(back, (s, b, o, n) => s.Read(b, o, n)));
    }

    [Fact]
    public void Opening_a_missing_file_fails_with_file_not_found()
    {
        var services = new GameDecryptionServices();
        Assert.Throws<FileNotFoundException>(() => services.OpenStream(new BundleFileInfo("gone", Path.Combine(_folder, "gone.bundle"))));
    }

    [Fact]
    public void The_decryption_service_answers_offset_32_a_1024_byte_buffer_a_bundle_stream_and_no_memory_method()
    {
        var services = new GameDecryptionServices();
        var file = new BundleFileInfo("scenes", _path);
        Assert.Equal(32ul, services.DataOffset(file));
        Assert.Equal(1024u, services.StreamBufferSize(file));
        Assert.Throws<NotImplementedException>(() => services.ReadWhole(file));
        using var stream = services.OpenStream(file);
        Assert.IsType<BundleStream>(stream);
        Assert.True(stream.CanRead && stream.CanSeek && !stream.CanWrite);
        // Opening the file again while the service's stream is still open would throw if that
        // stream held it exclusively.
        using var alsoOpen = File.Open(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
