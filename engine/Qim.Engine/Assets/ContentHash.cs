using System.Security.Cryptography;

namespace Qim.Engine.Assets;

/// <summary>SHA-256 as lower-case hex, the form manifests and hash files carry.</summary>
public static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string OfFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }

    /// <summary>Compares a hash text as found in a hash file (surrounding white space and letter case do not matter).</summary>
    public static bool Matches(string expected, string actual) =>
        string.Equals(expected.Trim(), actual.Trim(), StringComparison.OrdinalIgnoreCase);
}
