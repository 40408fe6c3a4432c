namespace Qim.Data.Tests;

/// <summary>Byte tables in tests are written as spaced hex, "01 00 00 00".</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string Of(ReadOnlySpan<byte> bytes) => string.Join(' ', bytes.ToArray().Select(b => b.ToString("X2")));

    public static string Written(BinaryStream stream) => Of(stream.WriteBuffer.AsSpan(0, stream.WriteEnd));
}
