/*
 * Tests the reading half of BinaryStream against bytes written out by hand. StreamFactory makes a
 * stream over those bytes in the wanted byte order, and Hex turns text into bytes and back.
 * Besides the values, the tests follow ReadPosition, since each read starts where the last one
 * stopped. ReadEnd marks where readable data stops, and several tests set it apart from the length
 * of the array.
 */
using Qim.Engine.Mathematics;

namespace Qim.Data.Tests.Streams;

public sealed class BinaryStreamReadTests
{
    public static TheoryData<string, string, Func<BinaryStream, object>, object> Reads => new()
    {
        { "LE", "FF FF FF FF", s => s.ReadInt32(), -1 },
        { "LE", "FF FF FF FF", s => s.ReadUInt32(), 4294967295U },
        { "UE", "00 00 00 01", s => s.ReadInt32(), 1 },
        { "LE", "00 00 00 80 00 00 00 00", s => s.ReadInt64(), 2147483648L },
        { "UE", "80 00 00 00 00 00 00 00", s => s.ReadUInt64(), 0x8000000000000000UL },
        { "LE", "FE FF", s => s.ReadInt16(), (short)-2 },
        { "UE", "FE FF", s => s.ReadUInt16(), (ushort)0xFEFF },
        { "LE", "00 00 80 3F", s => s.ReadFloat32(), 1f },
        { "UE", "C0 20 00 00", s => s.ReadFloat32(), -2.5f },
        { "LE", "02", s => s.ReadBool(), true },
        { "LE", "00", s => s.ReadBool(), false },
        { "LE", "C8", s => s.ReadByte(), (byte)200 },
        { "LE", "02 00 00 00 C3 A9", s => s.ReadString(), "\u00E9" },
        { "UE", "00 00 00 02 61 62", s => s.ReadString(), "ab" },
        { "LE", "00 00 00 00", s => s.ReadString(), "" },
        { "LE", "02 00 00 00 C3 28", s => s.ReadString(), "\uFFFD(" },
        { "LE", "00 00 80 3F 00 00 00 00 00 00 20 C0", s => s.ReadVector3(), new Vec3(1f, 0f, -2.5f) },
        { "UE", "00 00 00 01 FF FF FF FF 00 00 01 00", s => s.ReadVector3Int(), new Vec3Int(1, -1, 256) },
        { "LE", "00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 BF", s => s.ReadVector4(), new Vec4(1f, 0f, 0f, -1f) },
        { "UE", "00 00 00 00 00 00 00 00 00 00 00 00 3F 80 00 00", s => s.ReadQuaternion(), new Quat(0f, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Values_are_read_in_the_stream_order_and_consume_their_bytes(
        string order, string bytes, Func<BinaryStream, object> read, object expected)
    {
        var data = Hex.Bytes(bytes);
        var stream = StreamFactory.Reading(order, data);

        Assert.Equal(expected, read(stream));
        // A read that took too few or too many bytes would put every later value out of step.
        Assert.Equal(data.Length, stream.ReadPosition);
    }

    [Fact]
    public void A_negative_string_count_reads_as_empty_and_consumes_only_the_count()
    {
        // FB FF FF FF is -5 with the lowest byte first. The two letters after it must stay unread.
        var stream = StreamFactory.Reading("LE", Hex.Bytes("FB FF FF FF 61 62"));

        Assert.Equal("", stream.ReadString());
        Assert.Equal(4, stream.ReadPosition);
    }

    [Fact]
    public void A_fresh_stream_has_nothing_to_read()
    {
        var made = new BinaryStream(BinaryStream.LEEncoder, 16, 16);
        // Handing over a 16-byte array does not make it readable: the size reported is 0 until
        // ReadEnd is set.
        var wrapped = new BinaryStream(BinaryStream.LEEncoder, null, new byte[16], 16);

        Assert.Equal("Read Data Error ReadSize:1 DataSize:0", Assert.Throws<BinaryStreamException>(() => made.ReadByte()).Message);
        Assert.Equal("Read Data Error ReadSize:1 DataSize:0", Assert.Throws<BinaryStreamException>(() => wrapped.ReadByte()).Message);
    }

    /// <summary>
    /// The last number is the position after the failure. A single value leaves the position alone,
    /// but a composite keeps what it has already read: the string has used its 4-byte count and the
    /// vector its first float, so both stop at 4.
    /// </summary>
    public static TheoryData<string, Func<BinaryStream, object>, string, int> ShortReads => new()
    {
        { "AB CD", s => s.ReadInt32(), "Read Data Error ReadSize:4 DataSize:2", 0 },
        { "01 02 03", s => s.ReadInt64(), "Read Data Error ReadSize:8 DataSize:3", 0 },
        { "05 00 00 00 61 62", s => s.ReadString(), "Read Data Error ReadSize:5 DataSize:2", 4 },
        { "00 00 80 3F 00 00", s => s.ReadVector3(), "Read Data Error ReadSize:4 DataSize:2", 4 },
        { "01 02", s => { var o = new byte[3]; s.ReadData(o, 0, 3); return o; }, "Read Data Error ReadSize:3 DataSize:2", 0 },
    };

    [Theory]
    [MemberData(nameof(ShortReads))]
    public void A_read_past_the_end_fails_keeping_the_parts_read_before(
        string bytes, Func<BinaryStream, object> read, string message, int position)
    {
        var stream = StreamFactory.Reading("LE", Hex.Bytes(bytes));

        var error = Assert.Throws<BinaryStreamException>(() => read(stream));

        Assert.Equal(message, error.Message);
        Assert.Equal(position, stream.ReadPosition);
    }

    [Fact]
    public void A_read_end_beyond_the_array_fails_with_an_index_error_not_outside_it()
    {
        // ReadEnd claims 40 bytes over an array of 9, so the check against ReadEnd passes and the
        // array bounds have to stop the read. The string asks for 8 bytes at position 8, where
        // only one exists.
        var stream = new BinaryStream(BinaryStream.LEEncoder, null, Hex.Bytes("01 00 00 00 08 00 00 00 61"), 64) { ReadEnd = 40 };

        Assert.Equal(1, stream.ReadInt32());
        Assert.Throws<IndexOutOfRangeException>(() => stream.ReadString());
        Assert.Throws<IndexOutOfRangeException>(() => stream.ReadData(new byte[20], 0, 20));
        // Set outright, so the last check does not depend on where the failed reads left the
        // position. One byte remains and a short needs two.
        stream.ReadPosition = 8;
        Assert.Throws<IndexOutOfRangeException>(() => stream.ReadInt16());
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(-1, 1)]
    [InlineData(3, 2)]
    public void Reading_into_a_range_outside_the_target_is_an_argument_error(int offset, int size)
    {
        // Eight bytes are available, so the source is never too short; the fault lies in the
        // target range. With offset 3 and size 2 the end would be 5 in an array of 4.
        var stream = StreamFactory.Reading("LE", new byte[8]);

        Assert.ThrowsAny<ArgumentException>(() => stream.ReadData(new byte[4], offset, size));
        Assert.Equal(0, stream.ReadPosition);
    }

    [Fact]
    public void Read_data_copies_raw_bytes_into_the_target_at_its_offset()
    {
        // Raw bytes are copied as they stand, so the "UE" order must not turn them round.
        var stream = StreamFactory.Reading("UE", Hex.Bytes("0A 0B 0C"));
        var target = new byte[5];

        stream.ReadData(target, 2, 3);

        Assert.Equal("00 00 0A 0B 0C", Hex.Of(target));
        Assert.Equal(3, stream.ReadPosition);
    }

    [Fact]
    public void Reads_honour_a_window_inside_the_buffer()
    {
        // The window covers the bytes at 1 and 2, that is 07 00, which read as 7. The FF on either
        // side shows up in the result if a bound slips.
        var stream = new BinaryStream(BinaryStream.LEEncoder, null, Hex.Bytes("FF 07 00 FF"), 16) { ReadPosition = 1, ReadEnd = 3 };

        Assert.Equal(7, stream.ReadInt16());
        // The position is now 3, equal to ReadEnd, so the read fails although the array has
        // another byte.
        Assert.Throws<BinaryStreamException>(() => stream.ReadByte());
    }
}
