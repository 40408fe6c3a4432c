using System.Text;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// Little-endian values, length-prefixed UTF-8 strings and size-prefixed blocks on a general stream, with the same
/// bytes as a little-endian <see cref="BinaryStream"/>. Positions are signed 32-bit, so blocks lie in the first 2 GiB.
/// </summary>
public static class CS_StreamExtend
{
    public static void WriteInt16LE(Stream stream, short v)
    {
        var bytes = new byte[2];
        BinaryStream.LEEncoder.Encode_2(v, bytes, 0);
        stream.Write(bytes, 0, 2);
    }

    public static void WriteInt32LE(Stream stream, int v)
    {
        var bytes = new byte[4];
        BinaryStream.LEEncoder.Encode_4(v, bytes, 0);
        stream.Write(bytes, 0, 4);
    }

    public static void WriteInt64LE(Stream stream, long v)
    {
        var bytes = new byte[8];
        BinaryStream.LEEncoder.Encode_8(v, bytes, 0);
        stream.Write(bytes, 0, 8);
    }

    public static void WriteFloat32LE(Stream stream, float v) => WriteInt32LE(stream, new UnionValue_4 { float_v = v }.int_v);

    public static void WriteVector3LE(Stream stream, Vec3 v)
    {
        WriteFloat32LE(stream, v.X);
        WriteFloat32LE(stream, v.Y);
        WriteFloat32LE(stream, v.Z);
    }

    public static void WriteString(Stream stream, string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            WriteInt32LE(stream, 0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        WriteInt32LE(stream, bytes.Length);
        stream.Write(bytes, 0, bytes.Length);
    }

    // Fixed-width reads do not look at the count the stream delivered: missing bytes stay 0, so at the end of a
    // stream every value reads as 0.
    public static short ReadInt16LE(Stream stream) => BinaryStream.LEEncoder.Decode_2(ReadFixed(stream, 2), 0);

    public static int ReadInt32LE(Stream stream) => BinaryStream.LEEncoder.Decode_4(ReadFixed(stream, 4), 0);

    public static long ReadInt64LE(Stream stream) => BinaryStream.LEEncoder.Decode_8(ReadFixed(stream, 8), 0);

    public static float ReadFloat32LE(Stream stream) => BinaryStream.LEEncoder.Decode_4(ReadFixed(stream, 4), 0);

    public static Vec3 ReadVector3LE(Stream stream)
    {
        float x = ReadFloat32LE(stream);
        float y = ReadFloat32LE(stream);
        float z = ReadFloat32LE(stream);
        return new Vec3(x, y, z);
    }

    /// <summary>A count of 0 or less reads as ""; a stream that delivers fewer bytes than the count throws an <see cref="IOException"/>.</summary>
    public static string ReadString(Stream stream)
    {
        int count = ReadInt32LE(stream);
        if (count <= 0)
            return string.Empty;
        // A crafted count must not make us allocate up to 2 GiB for a stream that cannot hold it; the outcome is the
        // same as the short read it would have been.
        if (stream.CanSeek && count > stream.Length - stream.Position)
        {
            stream.Seek(0, SeekOrigin.End);
            throw new IOException();
        }
        var bytes = new byte[count];
        if (stream.Read(bytes, 0, count) < count)
            throw new IOException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Reserves 4 bytes for a block's length at the current position and returns that position.</summary>
    public static int BeginWriteSize(Stream stream)
    {
        int begin = Position32(stream);
        stream.Seek(4, SeekOrigin.Current);
        return begin;
    }

    /// <summary>Fills the length reserved at <paramref name="beginPosition"/> and leaves the stream after the body.</summary>
    public static void EndWriteSizeLE(Stream stream, int beginPosition)
    {
        stream.Flush();
        int end = Position32(stream);
        stream.Seek(beginPosition, SeekOrigin.Begin);
        WriteInt32LE(stream, end - beginPosition - 4);
        stream.Seek(end, SeekOrigin.Begin);
    }

    private static byte[] ReadFixed(Stream stream, int width)
    {
        var bytes = new byte[width];
        _ = stream.Read(bytes, 0, width);
        return bytes;
    }

    // Past 2 GiB a silent wrap would write a block length at the wrong place; fail instead.
    private static int Position32(Stream stream) => checked((int)stream.Position);
}
