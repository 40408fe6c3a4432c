using System.Security.Cryptography;

namespace Qim;

/// <summary>
/// DES (ECB, PKCS#7) under a caller-supplied 8-byte key, plus an HMAC-SHA1 over the same key.
/// The cipher is kept for compatibility with peers that speak it; it is not a strong cipher.
/// One object reuses one transform, so it serves one thread at a time.
/// </summary>
public sealed class Crypto
{
    public readonly ICryptoTransform Encryptor;

    public readonly HMACSHA1 Hmac;

    public Crypto(byte[] secretKey)
    {
        ArgumentNullException.ThrowIfNull(secretKey);
        using var des = DES.Create();
        des.Mode = CipherMode.ECB;
        des.Padding = PaddingMode.PKCS7;
        Encryptor = des.CreateEncryptor(secretKey, new byte[8]);
        Hmac = new HMACSHA1(secretKey);
    }

    /// <summary>n bytes in give 8 * (n / 8 + 1) bytes out.</summary>
    public byte[] Encrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var buffer = new MemoryStream(data.Length + 8);
        using (var stream = new CryptoStream(buffer, Encryptor, CryptoStreamMode.Write, leaveOpen: true))
        {
            stream.Write(data, 0, data.Length);
            stream.FlushFinalBlock();
        }
        return buffer.ToArray();
    }
}
