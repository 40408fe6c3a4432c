using Qim.Engine.Loading;

namespace Qim.Engine.Tests.Loading;

public sealed class GameCodeSignatureTests
{
    private static readonly (string Private, string Public) Keys = GameCodeSignature.CreateKeyPair();
    private static readonly byte[] Code = [0x4D, 0x5A, 0x90, 0, 3, 0, 0, 0, 4];

    [Fact]
    public void A_signature_verifies_for_its_name_version_and_bytes()
    {
        var signature = GameCodeSignature.Sign(Keys.Private, "QimModule.dll", "u37.0.18", Code);
        Assert.Equal(GameCodeSignature.Length, signature.Length);
        Assert.True(GameCodeSignature.Verify(Keys.Public, "QimModule.dll", "u37.0.18", Code, signature));
    }

    public static TheoryData<string, string?, string?, string?, byte[], int> Swaps => new()
    {
        { "other bytes", null, "QimModule.dll", "u37.0.18", [.. Code[..^1], 5], 64 },
        { "renamed copy", null, "Assembly-Tarvo.dll", "u37.0.18", Code, 64 },
        { "old version", null, "QimModule.dll", "u37.0.17", Code, 64 },
        { "name and version shifted across the separator", null, "QimModule.dll\nu37", "0.18", Code, 64 },
        { "cut signature", null, "QimModule.dll", "u37.0.18", Code, 63 },
        { "another key", GameCodeSignature.CreateKeyPair().PublicKeyPem, "QimModule.dll", "u37.0.18", Code, 64 },
        { "no key", "", "QimModule.dll", "u37.0.18", Code, 64 },
        { "no version known", null, "QimModule.dll", null, Code, 64 },
        { "not a key", "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----", "QimModule.dll", "u37.0.18", Code, 64 },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_copy_that_is_not_the_one_signed_does_not_verify(string why, string? key, string? name, string? version, byte[] bytes, int signatureLength)
    {
        var signature = GameCodeSignature.Sign(Keys.Private, "QimModule.dll", "u37.0.18", Code)[..signatureLength];
        Assert.False(GameCodeSignature.Verify(key ?? Keys.Public, name, version, bytes, signature));
    }

    [Fact]
    public void Signing_needs_a_private_key()
    {
        var e = Assert.Throws<ArgumentException>(() => GameCodeSignature.Sign(Keys.Public, "QimModule.dll", "u37.0.18", Code));
        Assert.Contains("private key", e.Message);
    }

    [Fact]
    public void A_file_verifies_only_with_its_signature_file_beside_it()
    {
        var folder = Directory.CreateTempSubdirectory("qim-sig-").FullName;
        try
        {
            var path = Path.Combine(folder, "QimModule.dll.bytes");
            File.WriteAllBytes(path, Code);
            Assert.False(GameCodeSignature.VerifyFile(Keys.Public, "QimModule.dll", "u37.0.18", path, out _));
            File.WriteAllBytes(path + GameCodeSignature.FileSuffix, GameCodeSignature.Sign(Keys.Private, "QimModule.dll", "u37.0.18", Code));
            Assert.True(GameCodeSignature.VerifyFile(Keys.Public, "QimModule.dll", "u37.0.18", path, out var bytes));
            Assert.Equal(Code, bytes);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
