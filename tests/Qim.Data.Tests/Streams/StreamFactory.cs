/*
 * Builds the little- or big-endian streams that the stream tests use.
 */
namespace Qim.Data.Tests.Streams;

internal static class StreamFactory
{
    /// <summary>
    /// Anything but exactly "LE" selects big-endian.
    /// </summary>
    public static BinaryStream.Encoder Order(string order) => order == "LE" ? BinaryStream.LEEncoder : BinaryStream.UEEncoder;

    /// <summary>A stream that reads exactly the given bytes.</summary>
    public static BinaryStream Reading(string order, byte[] bytes)
    {
        var stream = new BinaryStream(Order(order), null, bytes, 1 << 20);
        // The constructor leaves ReadEnd at 0, which would mark the bytes as not loaded.
        stream.ReadEnd = bytes.Length;
        return stream;
    }

    public static BinaryStream Writing(string order, int size = 16, int max = 1 << 20) => new(Order(order), size, max);
}
