/*
 * Encodes one fixed sequence of values with three codecs and decodes it again. Setup draws the
 * sequence, then calls each write benchmark once to make the body that the matching read benchmark
 * consumes, so a change of format in a writer needs the same change in its reader. The loops add
 * no type marks to the bytes: each looks up m_Kinds[i] to know what comes next. Writers return the
 * length and readers a running sum, which keeps the work from being optimised away.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Qim.Bench.Data;

/// <summary>
/// One million mixed values (int32, int64, float, short strings) written and read by the byte stream, by a plain
/// span codec on the framework's primitives, and by the framework's binary writer and reader over a memory stream.
/// Every side writes into a buffer sized up front, so the figures are of encoding, not of growth.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StreamCodecBenchmarks
{
    private const int Count = 1_000_000;

    private byte[] m_Kinds = [];
    private int[] m_Ints = [];
    private long[] m_Longs = [];
    private float[] m_Floats = [];
    private string[] m_Strings = [];

    private BinaryStream m_Writer = null!;
    private byte[] m_Span = [];
    private MemoryStream m_Memory = null!;
    private BinaryWriter m_BinaryWriter = null!;

    private BinaryStream m_Reader = null!;
    private byte[] m_SpanEncoded = [];
    private int m_SpanLength;
    private MemoryStream m_MemoryEncoded = null!;
    private BinaryReader m_BinaryReader = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        // 64 short ASCII strings, from 4 characters (i = 0 gives aaa0) to 16 (i = 11 gives 14
        // letters and the number), so each character is one byte in UTF-8.
        string[] pool = [.. Enumerable.Range(0, 64).Select(i => new string((char)('a' + i % 26), 3 + i % 12) + i)];
        m_Kinds = new byte[Count];
        m_Ints = new int[Count];
        m_Longs = new long[Count];
        m_Floats = new float[Count];
        m_Strings = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            // All four value arrays are filled at every index although the kind picks only one, so
            // the loops can index them with i and need no separate counters.
            m_Kinds[i] = (byte)random.Next(4);
            m_Ints[i] = random.Next(int.MinValue, int.MaxValue);
            m_Longs[i] = random.NextInt64(long.MinValue, long.MaxValue);
            m_Floats[i] = random.NextSingle() * 1000f;
            m_Strings[i] = pool[random.Next(pool.Length)];
        }

        // 24 bytes an entry is above the span codec's worst case, a string of 4 + 16 = 20 bytes,
        // so its buffer cannot run out.
        int capacity = Count * 24;
        m_Writer = new BinaryStream(BinaryStream.LEEncoder, capacity, capacity);
        m_Span = new byte[capacity];
        m_Memory = new MemoryStream(capacity);
        m_BinaryWriter = new BinaryWriter(m_Memory, Encoding.UTF8, leaveOpen: true);

        // Must come before the reader is made: the reader is built from m_Writer's buffer, and
        // WriteEnd is known only after a write.
        BinaryStreamWrite();
        m_Reader = new BinaryStream(BinaryStream.LEEncoder, null, m_Writer.WriteBuffer[..m_Writer.WriteEnd], 0);
        m_Reader.ReadEnd = m_Writer.WriteEnd;
        m_SpanLength = SpanWrite();
        // A range on an array makes a copy, so later SpanWrite calls on m_Span leave this encoded
        // body alone.
        m_SpanEncoded = m_Span[..m_SpanLength];
        BinaryWriterWrite();
        m_MemoryEncoded = new MemoryStream(m_Memory.ToArray());
        m_BinaryReader = new BinaryReader(m_MemoryEncoded, Encoding.UTF8, leaveOpen: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // leaveOpen keeps the streams open when the writer and reader are disposed, so the streams
        // are disposed separately, after them.
        m_BinaryWriter.Dispose();
        m_BinaryReader.Dispose();
        m_Memory.Dispose();
        m_MemoryEncoded.Dispose();
    }

    [Benchmark, BenchmarkCategory("Write")]
    public int BinaryStreamWrite()
    {
        var stream = m_Writer;
        stream.Initialize();
        for (int i = 0; i < Count; i++)
        {
            switch (m_Kinds[i])
            {
                case 0: stream.WriteInt32(m_Ints[i]); break;
                case 1: stream.WriteInt64(m_Longs[i]); break;
                case 2: stream.WriteFloat32(m_Floats[i]); break;
                default: stream.WriteString(m_Strings[i]); break;
            }
        }
        return stream.WriteEnd;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public int SpanWrite()
    {
        Span<byte> span = m_Span;
        int at = 0;
        for (int i = 0; i < Count; i++)
        {
            switch (m_Kinds[i])
            {
                case 0:
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], m_Ints[i]);
                    at += 4;
                    break;
                case 1:
                    BinaryPrimitives.WriteInt64LittleEndian(span[at..], m_Longs[i]);
                    at += 8;
                    break;
                case 2:
                    BinaryPrimitives.WriteSingleLittleEndian(span[at..], m_Floats[i]);
                    at += 4;
                    break;
                default:
                    // The text goes in first, four bytes ahead, and its byte count then fills the
                    // gap, which saves a separate counting pass: aaa0 puts 4 at the start and
                    // moves on by 8.
                    int length = Encoding.UTF8.GetBytes(m_Strings[i], span[(at + 4)..]);
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], length);
                    at += 4 + length;
                    break;
            }
        }
        return at;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public long BinaryWriterWrite()
    {
        var writer = m_BinaryWriter;
        // Rewinds and overwrites the last run's bytes; without it the stream would grow with each
        // call.
        m_Memory.Position = 0;
        for (int i = 0; i < Count; i++)
        {
            switch (m_Kinds[i])
            {
                case 0: writer.Write(m_Ints[i]); break;
                case 1: writer.Write(m_Longs[i]); break;
                case 2: writer.Write(m_Floats[i]); break;
                // The length prefix here is 7-bit encoded, one byte for strings this short, so the
                // body is smaller than the span codec's.
                default: writer.Write(m_Strings[i]); break;
            }
        }
        writer.Flush();
        return m_Memory.Position;
    }

    [Benchmark, BenchmarkCategory("Read")]
    public long BinaryStreamRead()
    {
        var stream = m_Reader;
        stream.ReadPosition = 0;
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            // The arms meet in long, the widest type among them; a float is cut towards zero, so
            // 12.7 adds 12.
            sum += m_Kinds[i] switch
            {
                0 => stream.ReadInt32(),
                1 => stream.ReadInt64(),
                2 => (long)stream.ReadFloat32(),
                _ => stream.ReadString().Length,
            };
        }
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public long SpanRead()
    {
        ReadOnlySpan<byte> span = m_SpanEncoded.AsSpan(0, m_SpanLength);
        int at = 0;
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            switch (m_Kinds[i])
            {
                case 0:
                    sum += BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                    at += 4;
                    break;
                case 1:
                    sum += BinaryPrimitives.ReadInt64LittleEndian(span[at..]);
                    at += 8;
                    break;
                case 2:
                    sum += (long)BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
                    at += 4;
                    break;
                default:
                    int length = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                    // Builds a real string, as ReadString does, and not just the length, so that
                    // decoding and allocation are counted here too.
                    sum += Encoding.UTF8.GetString(span.Slice(at + 4, length)).Length;
                    at += 4 + length;
                    break;
            }
        }
        return sum;
    }

    [Benchmark, BenchmarkCategory("Read")]
    public long BinaryReaderRead()
    {
        var reader = m_BinaryReader;
        // The reader takes its place from the stream beneath, so moving the stream back is enough
        // to replay the body.
        m_MemoryEncoded.Position = 0;
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += m_Kinds[i] switch
            {
                0 => reader.ReadInt32(),
                1 => reader.ReadInt64(),
                2 => (long)reader.ReadSingle(),
                _ => reader.ReadString().Length,
            };
        }
        return sum;
    }
}
