/*
 * Compares Qim.Crypto with the openssl command line, which acts as a second implementation.
 * Encrypt must equal DES in ECB mode with PKCS#7 padding, and Hmac must equal HMAC-SHA1 under the
 * same key. Further tests cover reuse of an instance, refused keys and absent data. The
 * comparisons need openssl on the path.
 */
using System.Security.Cryptography;
using System.Text;

namespace Qim.Tests.Crypto;

public sealed class CryptoTests
{
    /// <summary>
    /// The lengths sit around the 8-byte block: empty, one short, exact, one over, and several
    /// blocks.
    /// </summary>
    public static TheoryData<string, int> Inputs => new()
    {
        { "0123456789ABCDEF", 0 },
        { "0123456789ABCDEF", 7 },
        { "133457799BBCDFF1", 8 },
        { "0E329232EA6D0D73", 9 },
        { "FEDCBA9876543210", 64 },
        { "A1B2C3D4E5F60718", 1000 },
    };

    /// <summary>
    /// Repeatable bytes that wrap at 256: 7, 38, 69 and so on.
    /// </summary>
    private static byte[] Data(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Encryption_matches_openssl_des_ecb_with_pkcs7_padding(string keyHex, int length)
    {
        var data = Data(length);
        var mine = new Qim.Crypto(Convert.FromHexString(keyHex)).Encrypt(data);
        // OpenSSL 3 keeps single DES in the legacy provider. Naming one provider stops the default
        // from loading by itself, so both are named.
        var theirs = OpenSsl.Run(data, "enc", "-des-ecb", "-K", keyHex, "-provider", "legacy", "-provider", "default");
        Assert.Equal(theirs, mine);
        // Padding adds 1 to 8 bytes, so a full block grows too: 7 gives 8, 8 gives 16, 1000 gives
        // 1008.
        Assert.Equal(8 * (length / 8 + 1), mine.Length);
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_hmac_matches_openssl_hmac_sha1_on_the_same_key(string keyHex, int length)
    {
        var data = Data(length);
        var mine = new Qim.Crypto(Convert.FromHexString(keyHex)).Hmac.ComputeHash(data);
        var printed = Encoding.ASCII.GetString(OpenSsl.Run(data, "dgst", "-sha1", "-mac", "HMAC", "-macopt", "hexkey:" + keyHex, "-r"));
        // With -r the digest comes first on the line, followed by a space and the input name.
        Assert.Equal(printed.Split(' ')[0], Convert.ToHexStringLower(mine));
    }

    [Fact]
    public void The_transform_is_reusable_and_equal_blocks_give_equal_ciphertext()
    {
        var crypto = new Qim.Crypto(Convert.FromHexString("0123456789ABCDEF"));
        var data = Encoding.ASCII.GetBytes("SAMEBLOKSAMEBLOK");
        var once = crypto.Encrypt(data);
        Assert.Equal(once, crypto.Encrypt(data));
        Assert.Equal(once[..8], once[8..16]);
        Assert.Equal(8, crypto.Encrypt([]).Length);
        Assert.Equal(16, crypto.Encrypt(new byte[8]).Length);
    }

    /// <summary>
    /// The first is a well-known weak DES key; the others have 6 and 9 bytes instead of 8.
    /// </summary>
    [Theory]
    [InlineData("0101010101010101")]
    [InlineData("0123456789AB")]
    [InlineData("0123456789ABCDEF00")]
    public void A_weak_or_wrongly_sized_key_is_refused(string keyHex)
    {
        var failure = Record.Exception(() => new Qim.Crypto(Convert.FromHexString(keyHex)));
        Assert.True(failure is CryptographicException or ArgumentException, failure?.ToString() ?? "no failure");
    }

    [Fact]
    public void Absent_data_is_refused()
    {
        // The key is valid, so the exception can come only from the missing data.
        Assert.Throws<ArgumentNullException>(() => new Qim.Crypto(new byte[] { 1, 35, 69, 103, 137, 171, 205, 239 }).Encrypt(null!));
    }
}
