/*
 * Writes values with BinaryStream and checks that they come back unchanged, in both byte orders.
 * RandomValue draws a numbered kind with a value, Write chooses the call by the value's type, and
 * Read chooses it by the number, because the stream itself holds no type marks. Canonical turns
 * floats into bits before comparing. Further tests compare the two byte orders, two ways of
 * writing strings, and float patterns that are easily altered. The random seeds are fixed, so a
 * failure can be repeated.
 */
using Qim.Engine.Mathematics;

namespace Qim.Data.Tests.Streams;

public sealed class BinaryStreamRoundTripTests
{
    private const int Values = 5000;

    [Theory]
    [InlineData("LE", 1)]
    [InlineData("UE", 1)]
    [InlineData("LE", 20270101)]
    [InlineData("UE", 424242)]
    public void Seeded_mixed_values_read_back_bit_for_bit_across_growths(string order, int seed)
    {
        var random = new Random(seed);
        var written = new List<(int Kind, object Value)>();
        // Starting at 8 bytes forces the buffer to grow many times. No value takes even 100 bytes,
        // so 5000 of them stay far below 1 << 24.
        var stream = new BinaryStream(StreamFactory.Order(order), 8, 1 << 24);
        for (int i = 0; i < Values; i++)
        {
            var item = RandomValue(random);
            Write(stream, item);
            written.Add(item);
        }

        // The write buffer can be longer than the data in it, so ReadEnd must be set to WriteEnd;
        // otherwise the reader would not know where the values stop.
        var reader = new BinaryStream(StreamFactory.Order(order), null, stream.WriteBuffer, 0) { ReadEnd = stream.WriteEnd };
        foreach (var (kind, value) in written)
            Assert.Equal(Canonical(value), Canonical(Read(reader, kind)));
        // Reaching exactly the write end shows that nothing was skipped; the extra read then has
        // to fail.
        Assert.Equal(stream.WriteEnd, reader.ReadPosition);
        Assert.Throws<BinaryStreamException>(() => reader.ReadByte());
    }

    [Fact]
    public void The_two_orders_write_each_fixed_width_value_as_byte_reversals_of_each_other()
    {
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            long value = random.NextInt64(long.MinValue, long.MaxValue);
            var le = StreamFactory.Writing("LE");
            var ue = StreamFactory.Writing("UE");
            le.WriteInt64(value);
            ue.WriteInt64(value);
            le.WriteInt32((int)value);
            // The cast keeps the low 32 bits, and these four bytes follow the eight of the long,
            // hence the range 8..12 below.
            ue.WriteInt32((int)value);

            Assert.Equal(le.WriteBuffer[..8].Reverse(), ue.WriteBuffer[..8]);
            Assert.Equal(le.WriteBuffer[8..12].Reverse(), ue.WriteBuffer[8..12]);
            // BitConverter uses the byte order of the machine, so this comparison holds on
            // little-endian hardware.
            Assert.Equal(BitConverter.GetBytes(value), le.WriteBuffer[..8]);
        }
    }

    [Fact]
    public void Strings_give_the_same_bytes_whether_or_not_the_room_check_is_overridden()
    {
        var random = new Random(11);
        var plain = new BinaryStream(BinaryStream.LEEncoder, 4096, 1 << 20);
        var derived = new DerivedStream();
        for (int i = 0; i < 500; i++)
        {
            // Every seventh string gets a high surrogate without its partner. It has no valid
            // UTF-8 form, so both streams must treat it alike.
            string text = RandomString(random) + (i % 7 == 0 ? "\uD800x" : "");
            plain.WriteString(text);
            derived.WriteString(text);
        }

        Assert.Equal(Hex.Written(plain), Hex.Written(derived));
        // Makes sure the plain stream outgrew its first 4096 bytes, so the comparison covers
        // growth there too.
        Assert.True(plain.WriteBufferSize > 4096);
    }

    /// <summary>
    /// Adds no members: it differs from the plain stream in its runtime type and in starting at 16
    /// bytes.
    /// </summary>
    private sealed class DerivedStream() : BinaryStream(LEEncoder, 16, 1 << 20);

    [Theory]
    [InlineData(0x7FC00001U)]
    [InlineData(0xFFBFFFFFU)]
    [InlineData(0x80000000U)]
    [InlineData(0x7F800000U)]
    [InlineData(0x00000001U)]
    public void Special_floats_travel_unchanged(uint bits)
    {
        // The patterns are a quiet NaN with a payload, a signalling NaN, negative zero, infinity
        // and the smallest subnormal. They are compared as integers because float equality cannot
        // tell payloads or the sign of zero apart.
        foreach (var order in new[] { "LE", "UE" })
        {
            var stream = StreamFactory.Writing(order);
            stream.WriteFloat32(BitConverter.UInt32BitsToSingle(bits));
            var reader = StreamFactory.Reading(order, stream.WriteBuffer[..4]);

            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(reader.ReadFloat32()));
        }
    }

    private static (int, object) RandomValue(Random random)
    {
        // The numbers must match the arms in Read, with 12 falling to the last arm in both. A new
        // kind needs a higher bound here and an arm in all three switches.
        int kind = random.Next(13);
        // Each arm is boxed as its own type, which Write relies on: a short widened to int would
        // be written as four bytes and read back as two.
        object value = kind switch
        {
            0 => (byte)random.Next(256),
            1 => random.Next(2) == 1,
            2 => (short)random.Next(short.MinValue, short.MaxValue + 1),
            3 => (ushort)random.Next(ushort.MaxValue + 1),
            4 => random.Next(int.MinValue, int.MaxValue),
            5 => (uint)random.NextInt64(uint.MaxValue + 1L),
            6 => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)),
            7 => random.NextInt64(long.MinValue, long.MaxValue),
            8 => (ulong)random.NextInt64(long.MinValue, long.MaxValue),
            9 => RandomString(random),
            10 => new Vec3(RandomFloat(random), RandomFloat(random), RandomFloat(random)),
            11 => new Vec3Int(random.Next(int.MinValue, int.MaxValue), random.Next(), -random.Next()),
            _ => new Quat(RandomFloat(random), RandomFloat(random), RandomFloat(random), RandomFloat(random)),
        };
        return (kind, value);
    }

    /// <summary>
    /// Nearly any bit pattern can come out, including NaN and infinities, so results must be
    /// compared through Canonical.
    /// </summary>
    private static float RandomFloat(Random random) => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));

    private static string RandomString(Random random)
    {
        const string alphabet = "abcXYZ019 _\u00E9\u00DF\u4E2D\u6587\U0001F600";
        int length = random.Next(0, 24);
        var text = new System.Text.StringBuilder();
        // The length counts UTF-16 units. An emoji adds two at once, so the result can be one
        // longer than drawn: with 5 wanted and 4 present it ends at 6.
        while (text.Length < length)
        {
            int at = random.Next(alphabet.Length);
            // The emoji fills two places in the alphabet. Hitting either half appends the whole
            // pair, so no lone surrogate comes from here.
            if (char.IsHighSurrogate(alphabet[at]) || char.IsLowSurrogate(alphabet[at]))
                text.Append("\U0001F600");
            else
                text.Append(alphabet[at]);
        }
        return text.ToString();
    }

    private static void Write(BinaryStream s, (int Kind, object Value) item)
    {
        // Vec3 and Vec3Int go to overloads of the same name, whereas reading them back takes two
        // different methods.
        switch (item.Value)
        {
            case byte v: s.WriteByte(v); break;
            case bool v: s.WriteBool(v); break;
            case short v: s.WriteInt16(v); break;
            case ushort v: s.WriteUInt16(v); break;
            case int v: s.WriteInt32(v); break;
            case uint v: s.WriteUInt32(v); break;
            case float v: s.WriteFloat32(v); break;
            case long v: s.WriteInt64(v); break;
            case ulong v: s.WriteUInt64(v); break;
            case string v: s.WriteString(v); break;
            case Vec3 v: s.WriteVector3(v); break;
            case Vec3Int v: s.WriteVector3(v); break;
            case Quat v: s.WriteQuaternion(v); break;
        }
    }

    private static object Read(BinaryStream s, int kind) => kind switch
    {
        0 => s.ReadByte(),
        1 => s.ReadBool(),
        2 => s.ReadInt16(),
        3 => s.ReadUInt16(),
        4 => s.ReadInt32(),
        5 => s.ReadUInt32(),
        6 => s.ReadFloat32(),
        7 => s.ReadInt64(),
        8 => s.ReadUInt64(),
        9 => s.ReadString(),
        10 => s.ReadVector3(),
        11 => s.ReadVector3Int(),
        _ => s.ReadQuaternion(),
    };

    // Floats compare by their bits so that NaN payloads and signed zeros count.
    private static object Canonical(object value) => value switch
    {
        float f => BitConverter.SingleToUInt32Bits(f),
        Vec3 v => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z)),
        Quat q => (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y),
            BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W)),
        _ => value,
    };
}
