/*
 * Checks the CS_StreamExtend helpers, which read and write little-endian values on an ordinary
 * Stream. Two tables drive the plain writes and reads, and one test compares the output with that
 * of a little-endian BinaryStream, since both must produce the same format. The rest covers short
 * input, oversized string counts and length-prefixed blocks, where BeginWriteSize reserves a slot
 * and EndWriteSizeLE fills it in once the body is written. ForwardOnlyStream stands for input that
 * can neither seek nor report its length.
 */
using Qim.Engine.Mathematics;

namespace Qim.Data.Tests.Streams;

public sealed class StreamExtendTests
{
    public static TheoryData<Action<Stream>, string> Writes => new()
    {
        { s => CS_StreamExtend.WriteInt16LE(s, -2), "FE FF" },
        { s => CS_StreamExtend.WriteInt32LE(s, 0x01020304), "04 03 02 01" },
        { s => CS_StreamExtend.WriteInt64LE(s, -1), "FF FF FF FF FF FF FF FF" },
        { s => CS_StreamExtend.WriteFloat32LE(s, 1f), "00 00 80 3F" },
        { s => CS_StreamExtend.WriteVector3LE(s, new Vec3(1f, 0f, -2.5f)), "00 00 80 3F 00 00 00 00 00 00 20 C0" },
        { s => CS_StreamExtend.WriteString(s, null), "00 00 00 00" },
        { s => CS_StreamExtend.WriteString(s, ""), "00 00 00 00" },
        { s => CS_StreamExtend.WriteString(s, "\u00E9a"), "03 00 00 00 C3 A9 61" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Values_are_written_little_endian(Action<Stream> write, string bytes)
    {
        using var stream = new MemoryStream();
        write(stream);

        Assert.Equal(bytes, Hex.Of(stream.ToArray()));
    }

    /// <summary>
    /// Fixed-size reads do not fail at the end of the stream; missing bytes count as zero. AB CD
    /// read as an int gives 0x0000CDAB, and an empty stream gives 0. F6 FF FF FF is a string count
    /// of -10, which reads as an empty string.
    /// </summary>
    public static TheoryData<string, Func<Stream, object>, object> Reads => new()
    {
        { "FE FF", s => CS_StreamExtend.ReadInt16LE(s), (short)-2 },
        { "04 03 02 01", s => CS_StreamExtend.ReadInt32LE(s), 0x01020304 },
        { "00 00 00 80 00 00 00 00", s => CS_StreamExtend.ReadInt64LE(s), 2147483648L },
        { "00 00 20 C0", s => CS_StreamExtend.ReadFloat32LE(s), -2.5f },
        { "00 00 80 3F 00 00 00 00 00 00 20 C0", s => CS_StreamExtend.ReadVector3LE(s), new Vec3(1f, 0f, -2.5f) },
        { "03 00 00 00 C3 A9 61", s => CS_StreamExtend.ReadString(s), "\u00E9a" },
        { "00 00 00 00", s => CS_StreamExtend.ReadString(s), "" },
        { "F6 FF FF FF", s => CS_StreamExtend.ReadString(s), "" },
        { "AB CD", s => CS_StreamExtend.ReadInt32LE(s), 0xCDAB },
        { "", s => CS_StreamExtend.ReadInt64LE(s), 0L },
        { "", s => CS_StreamExtend.ReadInt16LE(s), (short)0 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Values_are_read_little_endian_and_short_fixed_reads_fill_with_zero(string bytes, Func<Stream, object> read, object expected)
    {
        using var stream = new MemoryStream(Hex.Bytes(bytes));

        Assert.Equal(expected, read(stream));
        // Nothing may be left over, so each read has to consume all the bytes of its row.
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void The_bytes_match_a_little_endian_binary_stream()
    {
        using var stream = new MemoryStream();
        // The codec starts with 8 bytes, which the long fills, so the later writes also pass
        // through buffer growth.
        var codec = new BinaryStream(BinaryStream.LEEncoder, 8, 1024);
        CS_StreamExtend.WriteInt64LE(stream, long.MinValue + 3);
        CS_StreamExtend.WriteString(stream, "x\u4E2D");
        // Negative zero and NaN show that the raw float bits are written, as a plain zero would
        // lose the sign bit.
        CS_StreamExtend.WriteVector3LE(stream, new Vec3(0.1f, -0f, float.NaN));
        codec.WriteInt64(long.MinValue + 3);
        codec.WriteString("x\u4E2D");
        codec.WriteVector3(new Vec3(0.1f, -0f, float.NaN));

        Assert.Equal(Hex.Written(codec), Hex.Of(stream.ToArray()));
    }

    /// <summary>
    /// Unlike fixed-size reads, a string body that ends early is an error: the count says 5 and two
    /// bytes follow. Assert.Throws wants exactly IOException, so a derived EndOfStreamException
    /// would fail. The forward-only case throws NotSupportedException from Length, so the helper
    /// cannot depend on that for such streams.
    /// </summary>
    [Fact]
    public void A_short_string_body_throws_an_io_error_after_the_bytes_delivered()
    {
        using var seekable = new MemoryStream(Hex.Bytes("05 00 00 00 61 62"));
        Assert.Throws<IOException>(() => CS_StreamExtend.ReadString(seekable));
        Assert.Equal(6, seekable.Position);

        using var forwardOnly = new ForwardOnlyStream(Hex.Bytes("05 00 00 00 61 62"));
        Assert.Throws<IOException>(() => CS_StreamExtend.ReadString(forwardOnly));
    }

    /// <summary>
    /// The count is 2147483647 with one byte behind it. Allocating by the count before checking
    /// would take about 2 GB; the test allows less than 1 MiB on this thread.
    /// </summary>
    [Fact]
    public void A_huge_string_count_on_a_small_stream_fails_without_allocating_it()
    {
        using var stream = new MemoryStream(Hex.Bytes("FF FF FF 7F 61"));
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<IOException>(() => CS_StreamExtend.ReadString(stream));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void A_block_fills_its_reserved_length_and_leaves_the_stream_after_the_body()
    {
        using var stream = new MemoryStream();
        stream.Write(new byte[10]);

        // Returns where the length slot starts, 10, and leaves the stream after its four bytes, at
        // 14. That value must be handed to EndWriteSizeLE.
        int begin = CS_StreamExtend.BeginWriteSize(stream);
        Assert.Equal((10, 14L), (begin, stream.Position));
        stream.Write(Hex.Bytes("AA BB CC DD EE FF"));
        CS_StreamExtend.EndWriteSizeLE(stream, begin);

        // The length is 20 - 14 = 6, without the slot itself. Filling the slot moves the stream
        // back, so the position must return to the end or later writes would overwrite the body.
        Assert.Equal(20, stream.Position);
        Assert.Equal("06 00 00 00 AA BB CC DD EE FF", Hex.Of(stream.ToArray()[10..]));
    }

    [Fact]
    public void An_empty_block_at_the_end_writes_a_zero_length()
    {
        using var grow = new MemoryStream();
        grow.Write(Hex.Bytes("01 02"));

        int begin = CS_StreamExtend.BeginWriteSize(grow);
        CS_StreamExtend.EndWriteSizeLE(grow, begin);

        Assert.Equal("01 02 00 00 00 00", Hex.Of(grow.ToArray()));
        Assert.Equal(6, grow.Position);
    }

    /// <summary>
    /// The outer length includes the inner block's slot: 2 for the short, 4 for the inner slot and
    /// 6 for the inner body make 12. The inner body is a 4-byte string count plus two letters.
    /// </summary>
    [Fact]
    public void Nested_blocks_each_count_their_own_body()
    {
        using var stream = new MemoryStream();
        int outer = CS_StreamExtend.BeginWriteSize(stream);
        CS_StreamExtend.WriteInt16LE(stream, 1);
        int inner = CS_StreamExtend.BeginWriteSize(stream);
        CS_StreamExtend.WriteString(stream, "ab");
        CS_StreamExtend.EndWriteSizeLE(stream, inner);
        CS_StreamExtend.EndWriteSizeLE(stream, outer);

        Assert.Equal("0C 00 00 00 01 00 06 00 00 00 02 00 00 00 61 62", Hex.Of(stream.ToArray()));
        stream.Position = 0;
        Assert.Equal(12, CS_StreamExtend.ReadInt32LE(stream));
        Assert.Equal(1, CS_StreamExtend.ReadInt16LE(stream));
        Assert.Equal(6, CS_StreamExtend.ReadInt32LE(stream));
        Assert.Equal("ab", CS_StreamExtend.ReadString(stream));
    }

    /// <summary>
    /// The helpers neither swallow nor wrap these exceptions. A block needs a stream it can return
    /// to, so BeginWriteSize fails at once on a forward-only one.
    /// </summary>
    [Fact]
    public void The_streams_own_failures_reach_the_caller()
    {
        using var readOnly = new MemoryStream(new byte[8], writable: false);
        Assert.Throws<NotSupportedException>(() => CS_StreamExtend.WriteInt32LE(readOnly, 1));
        var closed = new MemoryStream();
        closed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => CS_StreamExtend.ReadInt32LE(closed));
        using var forwardOnly = new ForwardOnlyStream([]);
        Assert.Throws<NotSupportedException>(() => CS_StreamExtend.BeginWriteSize(forwardOnly));
    }

    /// <summary>A stream that can only be read front to back, as a network stream.</summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream m_Inner = new(data);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => m_Inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
