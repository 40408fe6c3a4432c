/*
 * Checks the bytes a BinaryStream writes and how its write buffer grows, fills and fails. The
 * Writes table feeds one theory that covers each value type against its expected hex text. The
 * growth tests set a small start size and maximum through the constructor, then look at
 * WriteBuffer, WriteBufferSize and WriteEnd, because a failed write must leave these at known
 * values. CountingStream overrides CheckWrite to show that the writes ask for room through it.
 * StreamFactory builds the plain streams and Hex turns bytes into comparable text.
 */
using Qim.Engine.Mathematics;

namespace Qim.Data.Tests.Streams;

public sealed class BinaryStreamWriteTests
{
    public static TheoryData<string, Action<BinaryStream>, string> Writes => new()
    {
        { "LE", s => s.WriteInt32(1), "01 00 00 00" },
        { "UE", s => s.WriteInt32(1), "00 00 00 01" },
        { "LE", s => s.WriteUInt32(0xA1B2C3D4), "D4 C3 B2 A1" },
        { "UE", s => s.WriteUInt32(0xA1B2C3D4), "A1 B2 C3 D4" },
        { "LE", s => s.WriteInt16(-2), "FE FF" },
        { "UE", s => s.WriteInt16(-2), "FF FE" },
        { "LE", s => s.WriteUInt16(0x1234), "34 12" },
        { "UE", s => s.WriteUInt16(0x1234), "12 34" },
        { "LE", s => s.WriteInt64(0x0102030405060708), "08 07 06 05 04 03 02 01" },
        { "UE", s => s.WriteUInt64(0x0102030405060708), "01 02 03 04 05 06 07 08" },
        { "LE", s => s.WriteFloat32(1f), "00 00 80 3F" },
        { "UE", s => s.WriteFloat32(-2.5f), "C0 20 00 00" },
        { "LE", s => s.WriteByte(0xAB), "AB" },
        { "LE", s => { s.WriteBool(true); s.WriteBool(false); }, "01 00" },
        { "LE", s => s.WriteString(null), "00 00 00 00" },
        { "UE", s => s.WriteString(""), "00 00 00 00" },
        { "LE", s => s.WriteString("\u00E9"), "02 00 00 00 C3 A9" },
        { "UE", s => s.WriteString("ab"), "00 00 00 02 61 62" },
        { "LE", s => s.WriteVector3(new Vec3(1f, 0f, -2.5f)), "00 00 80 3F 00 00 00 00 00 00 20 C0" },
        { "UE", s => s.WriteVector3(new Vec3Int(1, -1, 256)), "00 00 00 01 FF FF FF FF 00 00 01 00" },
        { "LE", s => s.WriteVector4(new Vec4(1f, 0f, 0f, 1f)), "00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 3F" },
        { "UE", s => s.WriteQuaternion(new Quat(0f, 0f, 0f, 1f)), "00 00 00 00 00 00 00 00 00 00 00 00 3F 80 00 00" },
        { "LE", s => s.WriteData([9, 8, 7, 6], 1, 2), "08 07" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Values_are_written_byte_by_byte_in_the_stream_order(string order, Action<BinaryStream> write, string bytes)
    {
        var stream = StreamFactory.Writing(order);
        write(stream);

        Assert.Equal(bytes, Hex.Written(stream));
    }

    /// <summary>
    /// Growth is computed from the whole write, not from the missing bytes. With 1024 bytes, 100
    /// used and 2000 to write, 2000 rounds down to 1536, plus 512 makes 2048, and 1024 + 2048 =
    /// 3072. An exact multiple still gets the extra 512, so 512 adds 1024. The last row ends
    /// exactly at 1024 and must not grow.
    /// </summary>
    [Theory]
    // start size, bytes already written, write size, grown size
    [InlineData(1024, 1020, 8, 1536)]
    [InlineData(1024, 100, 2000, 3072)]
    [InlineData(1024, 1024, 1, 1536)]
    [InlineData(1024, 1024, 512, 2048)]
    [InlineData(16, 16, 511, 528)]
    [InlineData(0, 0, 1, 512)]
    [InlineData(1024, 1016, 8, 1024)]
    public void The_buffer_grows_by_the_size_rounded_down_to_512_plus_512(int start, int written, int size, int grown)
    {
        var stream = new BinaryStream(BinaryStream.LEEncoder, start, 3_145_728);
        stream.WriteData(new byte[written], 0, written);
        stream.WriteData(Enumerable.Repeat((byte)0x5A, size).ToArray(), 0, size);

        Assert.Equal(grown, stream.WriteBuffer.Length);
        Assert.Equal(grown, stream.WriteBufferSize);
        Assert.Equal(written + size, stream.WriteEnd);
        // The payload is 0x5A, so a copy running past WriteEnd would show up here as a non-zero
        // byte.
        Assert.All(stream.WriteBuffer.Skip(stream.WriteEnd), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Growth_keeps_what_was_written_and_is_capped_at_the_maximum()
    {
        // Uncapped growth would give 4 + 512 = 516 bytes; the maximum cuts this to 6, which is
        // just enough for the four old bytes and two new ones.
        var stream = new BinaryStream(BinaryStream.UEEncoder, 4, 6);
        stream.WriteInt32(0x01020304);
        var before = stream.WriteBuffer;
        stream.WriteInt16(0x0506);

        Assert.NotSame(before, stream.WriteBuffer);
        Assert.Equal(6, stream.WriteBufferSize);
        Assert.Equal("01 02 03 04 05 06", Hex.Written(stream));
    }

    /// <summary>
    /// Four bytes are already written, so the second row needs 1029 bytes of 1024, and growth is
    /// refused because the maximum is only 512. In the last row 4 + int.MaxValue does not fit an
    /// int; a sum that wrapped to a negative number would wrongly pass as fitting.
    /// </summary>
    [Theory]
    [InlineData(1024, 3_145_728, 4 * 1024 * 1024, "Resize Buffer Error MaxSize:3145728")]
    [InlineData(1024, 512, 1025, "Resize Buffer Error MaxSize:512")]
    [InlineData(16, 16, int.MaxValue, "Resize Buffer Error MaxSize:16")]
    public void A_write_that_cannot_fit_under_the_maximum_fails_and_stores_nothing(int start, int max, int size, string message)
    {
        var stream = new BinaryStream(BinaryStream.LEEncoder, start, max);
        stream.WriteInt32(7);

        var error = Assert.Throws<BinaryStreamException>(() => stream.CheckWrite(size));

        Assert.Equal(message, error.Message);
        Assert.Equal(4, stream.WriteEnd);
        Assert.Equal(start, stream.WriteBuffer.Length);
    }

    [Fact]
    public void A_maximum_below_the_starting_size_fails_the_first_growth()
    {
        // The maximum is not checked at construction: the eight starting bytes stay usable, and
        // only the ninth byte, which needs growth, throws.
        var stream = new BinaryStream(BinaryStream.LEEncoder, 8, 4);
        stream.WriteInt64(1);

        var error = Assert.Throws<BinaryStreamException>(() => stream.WriteByte(1));
        Assert.Equal("Resize Buffer Error MaxSize:4", error.Message);
        Assert.Equal(8, stream.WriteEnd);
    }

    /// <summary>
    /// Multi-part writes are not rolled back. The string's count takes 4 of 8 bytes and its 5-byte
    /// body would end at 9, so the count stays behind alone. The vector stores two floats and fails
    /// on the third.
    /// </summary>
    [Fact]
    public void A_string_that_does_not_fit_leaves_its_count_and_a_vector_its_earlier_parts()
    {
        var text = new BinaryStream(BinaryStream.LEEncoder, 8, 8);
        Assert.Throws<BinaryStreamException>(() => text.WriteString("12345"));
        Assert.Equal("05 00 00 00", Hex.Written(text));

        var vector = new BinaryStream(BinaryStream.LEEncoder, 8, 8);
        Assert.Throws<BinaryStreamException>(() => vector.WriteVector3(new Vec3(1f, 1f, 1f)));
        Assert.Equal(8, vector.WriteEnd);
    }

    /// <summary>
    /// The array has four elements. A negative offset is refused even for size 0, and offset 3 with
    /// size 2 would end at 5. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    [InlineData(3, 2)]
    [InlineData(-1, 2)]
    public void Writing_data_outside_its_array_is_an_argument_error(int offset, int size)
    {
        var stream = StreamFactory.Writing("LE");

        Assert.ThrowsAny<ArgumentException>(() => stream.WriteData(new byte[4], offset, size));
        Assert.Equal(0, stream.WriteEnd);
    }

    [Fact]
    public void Writes_go_through_an_overridden_room_check()
    {
        var stream = new CountingStream();
        stream.WriteInt64(1);
        stream.WriteString("abc");
        stream.WriteVector3(new Vec3Int(1, 2, 3));

        // Room is asked for per part: 8 for the long, 4 for the string's count and 3 for its body,
        // then 4 for each vector component.
        Assert.Equal([8, 4, 3, 4, 4, 4], stream.Checks);
    }

    /// <summary>
    /// Only ReadEnd survives, so the loaded bytes can be read again: the second ReadInt32 gives 1,
    /// where a position that was not rewound would give 2.
    /// </summary>
    [Fact]
    public void Initialize_empties_the_write_side_and_rewinds_reading_but_keeps_the_read_end()
    {
        var stream = new BinaryStream(BinaryStream.LEEncoder, [], Hex.Bytes("01 00 00 00 02 00 00 00"), 64);
        stream.ReadEnd = 8;
        stream.WriteInt64(5);
        stream.WritePosition = 3;
        Assert.Equal(1, stream.ReadInt32());

        stream.Initialize();

        Assert.Equal((0, 0, 0, 8), (stream.WriteEnd, stream.WritePosition, stream.ReadPosition, stream.ReadEnd));
        Assert.Equal(1, stream.ReadInt32());
    }

    /// <summary>
    /// Until it grows, the stream writes straight into the caller's array, so the caller sees the
    /// bytes. The fifth byte forces a new array and ends the sharing. ReadEnd starts at 0 even with
    /// a read array given, and null arrays become empty ones.
    /// </summary>
    [Fact]
    public void The_wrapping_constructor_shares_the_arrays_until_growth()
    {
        var write = new byte[4];
        var read = new byte[2];
        var stream = new BinaryStream(BinaryStream.LEEncoder, write, read, 1024);

        Assert.Same(read, stream.ReadBuffer);
        Assert.Equal((4, 2, 0), (stream.WriteBufferSize, stream.ReadBufferSize, stream.ReadEnd));
        stream.WriteInt32(-1);
        Assert.Equal("FF FF FF FF", Hex.Of(write));
        stream.WriteByte(1);
        Assert.NotSame(write, stream.WriteBuffer);

        var empty = new BinaryStream(BinaryStream.UEEncoder, null, null, 0);
        Assert.Equal((0, 0), (empty.WriteBuffer.Length, empty.ReadBuffer.Length));
    }

    private sealed class CountingStream() : BinaryStream(LEEncoder, 64, 64)
    {
        public List<int> Checks { get; } = [];

        public override void CheckWrite(int size)
        {
            // Recorded before the base call, so a refused request would be listed too.
            Checks.Add(size);
            base.CheckWrite(size);
        }
    }
}
