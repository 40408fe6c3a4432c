using System.Globalization;
using System.Text;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// In-memory binary codec: a write buffer that grows on demand up to <see cref="MaxBufferSize"/> and a read buffer
/// read from <see cref="ReadPosition"/> up to <see cref="ReadEnd"/>, in the byte order of <see cref="BinEncoder"/>.
/// Strings are a signed 32-bit UTF-8 byte count followed by the bytes; null and "" are the count 0 alone.
/// </summary>
public partial class BinaryStream
{
    public static readonly Encoder LEEncoder = new LE();
    public static readonly Encoder UEEncoder = new UE();

    public int ReadBufferSize;
    public int WriteBufferSize;
    public int MaxBufferSize;
    public byte[] ReadBuffer;
    public byte[] WriteBuffer;
    public int WritePosition;
    public int WriteEnd;
    public int ReadPosition;
    public int ReadEnd;
    public Encoder BinEncoder;

    public BinaryStream(Encoder encoder, int bufferSize, int maxBufferSize)
    {
        ReadBufferSize = bufferSize;
        WriteBufferSize = bufferSize;
        MaxBufferSize = maxBufferSize;
        ReadBuffer = new byte[bufferSize];
        WriteBuffer = new byte[bufferSize];
        BinEncoder = encoder;
    }

    /// <summary>Wraps the caller's arrays without copying them; a null array stands for an empty one.</summary>
    public BinaryStream(Encoder encoder, byte[]? writeBuf, byte[]? readBuf, int maxBufferSize)
    {
        BinEncoder = encoder;
        MaxBufferSize = maxBufferSize;
        ReadBuffer = readBuf ?? [];
        WriteBuffer = writeBuf ?? [];
        ReadBufferSize = ReadBuffer.Length;
        WriteBufferSize = WriteBuffer.Length;
    }

    /// <summary>Empties the write side and rewinds the read cursor; <see cref="ReadEnd"/> and the buffers stay.</summary>
    public virtual void Initialize()
    {
        ReadPosition = 0;
        WritePosition = 0;
        WriteEnd = 0;
    }

    public void CheckRead(int size)
    {
        // Wider arithmetic: an owner's ReadEnd/ReadPosition pair must never wrap into a passing check.
        long left = (long)ReadEnd - ReadPosition;
        if (size <= left)
            return;
        throw new BinaryStreamException(string.Format(CultureInfo.InvariantCulture,
            "Read Data Error ReadSize:{0} DataSize:{1}", size, ReadEnd - ReadPosition));
    }

    /// <summary>
    /// Makes room for <paramref name="size"/> more bytes at <see cref="WriteEnd"/>: the buffer grows by size rounded
    /// down to a multiple of 512, plus 512, capped at <see cref="MaxBufferSize"/>.
    /// </summary>
    public virtual void CheckWrite(int size)
    {
        long need = (long)WriteEnd + size;
        if (need <= WriteBufferSize)
            return;
        long newSize = GrownSize(WriteBufferSize, size, MaxBufferSize);
        if (need > newSize)
            throw new BinaryStreamException(string.Format(CultureInfo.InvariantCulture,
                "Resize Buffer Error MaxSize:{0}", MaxBufferSize));
        var grown = new byte[newSize];
        Buffer.BlockCopy(WriteBuffer, 0, grown, 0, WriteEnd);
        WriteBuffer = grown;
        WriteBufferSize = (int)newSize;
    }

    /// <summary>The length the growth rule gives a buffer of <paramref name="bufferSize"/> bytes that must take a
    /// <paramref name="size"/>-byte write it has no room for (the caller checks that the write then fits).</summary>
    internal static long GrownSize(long bufferSize, int size, long maxBufferSize) =>
        Math.Min(bufferSize + size / 512 * 512L + 512, maxBufferSize);

    public void ReadData(byte[] outData, int offset, int size)
    {
        CheckRange(outData, offset, size);
        CheckRead(size);
        CheckReadBuffer(size);
        Buffer.BlockCopy(ReadBuffer, ReadPosition, outData, offset, size);
        ReadPosition += size;
    }

    public byte ReadByte()
    {
        CheckRead(1);
        byte value = ReadBuffer[ReadPosition];
        ReadPosition += 1;
        return value;
    }

    public bool ReadBool() => ReadByte() != 0;

    public short ReadInt16() => ReadUnion2().short_v;

    public ushort ReadUInt16() => ReadUnion2().ushort_v;

    public int ReadInt32() => ReadUnion4().int_v;

    public uint ReadUInt32() => ReadUnion4().uint_v;

    public float ReadFloat32() => ReadUnion4().float_v;

    public long ReadInt64() => ReadUnion8().long_v;

    public ulong ReadUInt64() => ReadUnion8().ulong_v;

    /// <summary>A count of 0 or less reads as "" (never null) and consumes only the count.</summary>
    public string ReadString()
    {
        int count = ReadInt32();
        if (count <= 0)
            return string.Empty;
        CheckRead(count);
        CheckReadBuffer(count);
        string value = Encoding.UTF8.GetString(ReadBuffer, ReadPosition, count);
        ReadPosition += count;
        return value;
    }

    public Vec3 ReadVector3()
    {
        float x = ReadFloat32();
        float y = ReadFloat32();
        float z = ReadFloat32();
        return new Vec3(x, y, z);
    }

    public Vec3Int ReadVector3Int()
    {
        int x = ReadInt32();
        int y = ReadInt32();
        int z = ReadInt32();
        return new Vec3Int(x, y, z);
    }

    public Vec4 ReadVector4()
    {
        float x = ReadFloat32();
        float y = ReadFloat32();
        float z = ReadFloat32();
        float w = ReadFloat32();
        return new Vec4(x, y, z, w);
    }

    public Quat ReadQuaternion()
    {
        float x = ReadFloat32();
        float y = ReadFloat32();
        float z = ReadFloat32();
        float w = ReadFloat32();
        return new Quat(x, y, z, w);
    }

    public void WriteData(byte[] data, int offset, int size)
    {
        CheckRange(data, offset, size);
        CheckWrite(size);
        Buffer.BlockCopy(data, offset, WriteBuffer, WriteEnd, size);
        WriteEnd += size;
    }

    public void WriteByte(byte data)
    {
        CheckWrite(1);
        WriteBuffer[WriteEnd] = data;
        WriteEnd += 1;
    }

    public void WriteBool(bool data) => WriteByte(data ? (byte)1 : (byte)0);

    public void WriteInt16(short data) => WriteUnion2(new UnionValue_2 { short_v = data });

    public void WriteUInt16(ushort data) => WriteUnion2(new UnionValue_2 { ushort_v = data });

    public void WriteInt32(int data) => WriteUnion4(new UnionValue_4 { int_v = data });

    public void WriteUInt32(uint data) => WriteUnion4(new UnionValue_4 { uint_v = data });

    public void WriteFloat32(float data) => WriteUnion4(new UnionValue_4 { float_v = data });

    public void WriteInt64(long data) => WriteUnion8(new UnionValue_8 { long_v = data });

    public void WriteUInt64(ulong data) => WriteUnion8(new UnionValue_8 { ulong_v = data });

    /// <summary>
    /// Writes the UTF-8 byte count, then the bytes; the count is written before the room for the bytes is checked,
    /// so a string that does not fit leaves its count behind.
    /// </summary>
    public void WriteString(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            WriteInt32(0);
            return;
        }
        // With room for the longest encoding (3 bytes a UTF-16 unit) the plain stream's room checks cannot grow
        // anything, so the bytes go straight after the count in one pass.
        if (GetType() == typeof(BinaryStream) && (long)WriteEnd + 4 + 3L * data.Length <= WriteBufferSize)
        {
            int written = Encoding.UTF8.GetBytes(data, 0, data.Length, WriteBuffer, WriteEnd + 4);
            BinEncoder.Encode_4(new UnionValue_4 { int_v = written }, WriteBuffer, WriteEnd);
            WriteEnd += 4 + written;
            return;
        }
        // Encoded straight into the buffer: the count is known up front, so no temporary byte array is needed.
        int count = Encoding.UTF8.GetByteCount(data);
        WriteInt32(count);
        CheckWrite(count);
        Encoding.UTF8.GetBytes(data, 0, data.Length, WriteBuffer, WriteEnd);
        WriteEnd += count;
    }

    public void WriteVector3(Vec3 data)
    {
        WriteFloat32(data.X);
        WriteFloat32(data.Y);
        WriteFloat32(data.Z);
    }

    public void WriteVector3(Vec3Int data)
    {
        WriteInt32(data.X);
        WriteInt32(data.Y);
        WriteInt32(data.Z);
    }

    public void WriteVector4(Vec4 data)
    {
        WriteFloat32(data.X);
        WriteFloat32(data.Y);
        WriteFloat32(data.Z);
        WriteFloat32(data.W);
    }

    public void WriteQuaternion(Quat data)
    {
        WriteFloat32(data.X);
        WriteFloat32(data.Y);
        WriteFloat32(data.Z);
        WriteFloat32(data.W);
    }

    /// <summary>Writes a string whose UTF-8 bytes are already known, with the same bytes and checks as <see cref="WriteString"/>.</summary>
    internal void WriteUtf8(byte[] utf8)
    {
        WriteInt32(utf8.Length);
        if (utf8.Length == 0)
            return;
        CheckWrite(utf8.Length);
        Buffer.BlockCopy(utf8, 0, WriteBuffer, WriteEnd, utf8.Length);
        WriteEnd += utf8.Length;
    }

    /// <summary>Consumes a string as <see cref="ReadString"/> does, without decoding it.</summary>
    internal void SkipString()
    {
        int count = ReadInt32();
        if (count <= 0)
            return;
        CheckRead(count);
        CheckReadBuffer(count);
        ReadPosition += count;
    }

    private UnionValue_2 ReadUnion2()
    {
        CheckRead(2);
        var value = BinEncoder.Decode_2(ReadBuffer, ReadPosition);
        ReadPosition += 2;
        return value;
    }

    private UnionValue_4 ReadUnion4()
    {
        CheckRead(4);
        var value = BinEncoder.Decode_4(ReadBuffer, ReadPosition);
        ReadPosition += 4;
        return value;
    }

    private UnionValue_8 ReadUnion8()
    {
        CheckRead(8);
        var value = BinEncoder.Decode_8(ReadBuffer, ReadPosition);
        ReadPosition += 8;
        return value;
    }

    private void WriteUnion2(UnionValue_2 value)
    {
        CheckWrite(2);
        BinEncoder.Encode_2(value, WriteBuffer, WriteEnd);
        WriteEnd += 2;
    }

    private void WriteUnion4(UnionValue_4 value)
    {
        CheckWrite(4);
        BinEncoder.Encode_4(value, WriteBuffer, WriteEnd);
        WriteEnd += 4;
    }

    private void WriteUnion8(UnionValue_8 value)
    {
        CheckWrite(8);
        BinEncoder.Encode_8(value, WriteBuffer, WriteEnd);
        WriteEnd += 8;
    }

    // A ReadEnd beyond the array is the owner's error; it must surface as an index error, never read outside the array.
    private void CheckReadBuffer(int size)
    {
        if (ReadPosition < 0 || size > ReadBuffer.Length - ReadPosition)
            throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture,
                "Read of {0} bytes at {1} passes the end of the {2}-byte read buffer", size, ReadPosition, ReadBuffer.Length));
    }

    private static void CheckRange(byte[] data, int offset, int size)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (offset < 0 || offset > data.Length - size)
            throw new ArgumentOutOfRangeException(nameof(offset), offset,
                $"Offset {offset} with size {size} leaves the {data.Length}-byte array");
    }
}
