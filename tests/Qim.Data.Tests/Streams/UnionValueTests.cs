/*
 * Checks that the 8-, 4- and 2-byte unions reinterpret the same bits between floating-point,
 * signed and unsigned values, without converting the number.
 */
namespace Qim.Data.Tests.Streams;

public sealed class UnionValueTests
{
    [Theory]
    [InlineData(1.0, 0x3FF0000000000000L)]
    [InlineData(-0.0, unchecked((long)0x8000000000000000UL))]
    [InlineData(double.PositiveInfinity, 0x7FF0000000000000L)]
    public void A_double_is_its_bit_pattern(double value, long bits)
    {
        UnionValue_8 union = value;

        Assert.Equal(bits, (long)union);
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), union.long_v);
        Assert.Equal(unchecked((ulong)bits), (ulong)union);
    }

    /// <summary>
    /// NaN never compares equal with ==, so the raw bits are compared. The low bits are set to show
    /// that a trip through double or float keeps them.
    /// </summary>
    [Fact]
    public void Nan_payloads_survive_both_directions()
    {
        UnionValue_8 wide = 0x7FF8_0000_DEAD_BEEFUL;
        UnionValue_8 back = (double)wide;
        UnionValue_4 narrow = 0x7FC0_1234U;
        UnionValue_4 narrowBack = (float)narrow;

        Assert.Equal(0x7FF8_0000_DEAD_BEEFUL, back.ulong_v);
        Assert.Equal(0x7FC0_1234U, narrowBack.uint_v);
    }

    [Fact]
    public void Signed_and_unsigned_members_share_their_bits()
    {
        UnionValue_4 minusOne = -1;
        UnionValue_2 shortMin = short.MinValue;
        UnionValue_4 one = 1f;

        Assert.Equal(uint.MaxValue, (uint)minusOne);
        Assert.Equal((ushort)0x8000, (ushort)shortMin);
        Assert.Equal(0x3F800000, (int)one);
        // Overlapping members keep the size at that of the widest; fields laid side by side would
        // make it larger.
        Assert.Equal(8, System.Runtime.InteropServices.Marshal.SizeOf<UnionValue_8>());
        Assert.Equal(2, System.Runtime.InteropServices.Marshal.SizeOf<UnionValue_2>());
    }
}
