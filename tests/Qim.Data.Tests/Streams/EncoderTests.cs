/*
 * Checks the two byte-order encoders directly, without a stream's buffer handling around them.
 * Each width is encoded into a plain array, compared as hex and decoded back through the union
 * that the decoder returns. Further tests cover sign extension, arrays that are too short, and use
 * of the shared LEEncoder and UEEncoder instances from parallel loops.
 */
namespace Qim.Data.Tests.Streams;

public sealed class EncoderTests
{
    [Theory]
    [InlineData("LE", 0x0102030405060708UL, "08 07 06 05 04 03 02 01")]
    [InlineData("UE", 0x0102030405060708UL, "01 02 03 04 05 06 07 08")]
    [InlineData("LE", 0xFF00000000000080UL, "80 00 00 00 00 00 00 FF")]
    [InlineData("UE", 0xFF00000000000080UL, "FF 00 00 00 00 00 00 80")]
    public void Width8_places_bytes_by_order_and_decodes_them_back(string order, ulong value, string bytes)
    {
        var encoder = StreamFactory.Order(order);
        // Two bytes more than needed and a start at 1 leave a guard byte on each side, which must
        // remain 00.
        var buffer = new byte[10];
        encoder.Encode_8(value, buffer, 1);

        Assert.Equal("00 " + bytes + " 00", Hex.Of(buffer));
        Assert.Equal(value, encoder.Decode_8(buffer, 1).ulong_v);
    }

    [Theory]
    [InlineData("LE", 0x01020304U, "04 03 02 01")]
    [InlineData("UE", 0x01020304U, "01 02 03 04")]
    [InlineData("LE", 0x80000000U, "00 00 00 80")]
    [InlineData("UE", 0x000000FFU, "00 00 00 FF")]
    public void Width4_places_bytes_by_order_and_decodes_them_back(string order, uint value, string bytes)
    {
        var encoder = StreamFactory.Order(order);
        var buffer = new byte[4];
        encoder.Encode_4(value, buffer, 0);

        Assert.Equal(bytes, Hex.Of(buffer));
        Assert.Equal(value, encoder.Decode_4(buffer, 0).uint_v);
    }

    [Theory]
    [InlineData("LE", (ushort)0x1234, "34 12")]
    [InlineData("UE", (ushort)0x1234, "12 34")]
    [InlineData("LE", (ushort)0xFF80, "80 FF")]
    public void Width2_places_bytes_by_order_and_decodes_them_back(string order, ushort value, string bytes)
    {
        var encoder = StreamFactory.Order(order);
        var buffer = new byte[2];
        encoder.Encode_2(value, buffer, 0);

        Assert.Equal(bytes, Hex.Of(buffer));
        Assert.Equal(value, encoder.Decode_2(buffer, 0).ushort_v);
    }

    [Theory]
    [InlineData("LE")]
    [InlineData("UE")]
    public void Decoders_do_not_sign_extend_any_byte(string order)
    {
        var encoder = StreamFactory.Order(order);
        var all = Enumerable.Repeat((byte)0xFF, 8).ToArray();

        Assert.Equal(ulong.MaxValue, encoder.Decode_8(all, 0).ulong_v);
        Assert.Equal(uint.MaxValue, encoder.Decode_4(all, 0).uint_v);
        Assert.Equal(ushort.MaxValue, encoder.Decode_2(all, 0).ushort_v);
        // Places 0x80 as bits 24 to 31 of the value in either order. Shifted as a signed int, that
        // byte turns negative and would widen to 0xFFFFFFFF80000000 instead of 2147483648.
        var high = order == "LE" ? Hex.Bytes("00 00 00 80 00 00 00 00") : Hex.Bytes("00 00 00 00 80 00 00 00");
        Assert.Equal(2147483648L, encoder.Decode_8(high, 0).long_v);
    }

    [Theory]
    [InlineData("LE", "EF BE AD DE")]
    [InlineData("UE", "DE AD BE EF")]
    public void Too_few_bytes_fail_with_an_index_error_after_writing_those_before(string order, string fits)
    {
        var encoder = StreamFactory.Order(order);
        var buffer = new byte[6];

        // Only indexes 2 to 5 fit, so four bytes land before index 6 throws. Little-endian writes
        // the low half first and big-endian the high half, hence the shift by 32 that puts
        // DEADBEEF where it is written first.
        Assert.Throws<IndexOutOfRangeException>(() => encoder.Encode_8(0xDEADBEEFUL << (order == "LE" ? 0 : 32), buffer, 2));
        Assert.Equal("00 00 " + fits, Hex.Of(buffer));
        Assert.Throws<IndexOutOfRangeException>(() => encoder.Decode_4(buffer, 3));
        Assert.Throws<IndexOutOfRangeException>(() => encoder.Decode_2(buffer, -1));
    }

    [Fact]
    public void The_shared_encoders_are_read_only_one_of_each_order_and_safe_to_use_from_many_threads()
    {
        Assert.IsType<BinaryStream.LE>(BinaryStream.LEEncoder);
        Assert.IsType<BinaryStream.UE>(BinaryStream.UEEncoder);
        Assert.True(typeof(BinaryStream).GetField(nameof(BinaryStream.LEEncoder))!.IsInitOnly);
        Assert.True(typeof(BinaryStream).GetField(nameof(BinaryStream.UEEncoder))!.IsInitOnly);

        // They hold no state: many threads encoding and decoding through the same two instances at once agree.
        Parallel.For(0, 64, thread =>
        {
            // The buffer belongs to one loop body, so only the encoder instances are shared
            // between threads.
            var buffer = new byte[8];
            for (ulong i = 0; i < 2_000; i++)
            {
                // Shifts bind tighter than the bitwise or: the loop number sits from bit 40 up,
                // and the wrapped product shifted right by 24 fills the 40 bits below, so values
                // from different loop bodies never coincide.
                ulong value = (ulong)thread << 40 | i * 0x9E3779B97F4A7C15UL >> 24;
                BinaryStream.LEEncoder.Encode_8(value, buffer, 0);
                // The lowest byte comes first in little-endian and, in the check below, last in
                // big-endian.
                Assert.Equal((byte)value, buffer[0]);
                Assert.Equal(value, BinaryStream.LEEncoder.Decode_8(buffer, 0).ulong_v);
                BinaryStream.UEEncoder.Encode_8(value, buffer, 0);
                Assert.Equal((byte)value, buffer[7]);
                Assert.Equal(value, BinaryStream.UEEncoder.Decode_8(buffer, 0).ulong_v);
            }
        });
    }
}
