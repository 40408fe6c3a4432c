using System.Security.Cryptography;
using System.Text;

namespace Qim.Engine.Loading;

/// <summary>
/// Detached signatures of game-code copies. A signature is 64 raw bytes (r then s, ECDSA over P-256 with SHA-256)
/// over UTF-8(assembly name) + LF + UTF-8(content version) + LF + the assembly bytes, so a copy only verifies for
/// the name and version it was signed for. Keys are PEM: "PUBLIC KEY" (SubjectPublicKeyInfo) to verify, "PRIVATE KEY"
/// or "EC PRIVATE KEY" to sign. It lies beside the copy as &lt;file&gt;.sig.
/// </summary>
public static class GameCodeSignature
{
    public const int Length = 64;

    public const string FileSuffix = ".sig";

    /// <summary>Signs <paramref name="bytes"/> for <paramref name="name"/> and <paramref name="version"/>.</summary>
    /// <exception cref="ArgumentException">The PEM text holds no usable P-256 private key.</exception>
    public static byte[] Sign(string privateKeyPem, string name, string version, ReadOnlySpan<byte> bytes)
    {
        using var key = ImportKey(privateKeyPem, requirePrivate: true);
        return key.SignData(SignedData(name, version, bytes), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>
    /// True only when <paramref name="signature"/> is a valid signature of the copy for that name and version under
    /// <paramref name="publicKeyPem"/>. An empty or unusable key, or a signature of the wrong length, verifies nothing.
    /// </summary>
    public static bool Verify(string? publicKeyPem, string? name, string? version, ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> signature)
    {
        if (string.IsNullOrWhiteSpace(publicKeyPem) || name is null || version is null || signature.Length != Length) return false;
        ECDsa key;
        try { key = ImportKey(publicKeyPem, requirePrivate: false); }
        catch (ArgumentException) { return false; }
        using (key)
            return key.VerifyData(SignedData(name, version, bytes), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>Checks a copy on disk against its signature file beside it; a missing or unreadable file verifies nothing.</summary>
    public static bool VerifyFile(string? publicKeyPem, string? name, string? version, string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            var signaturePath = path + FileSuffix;
            if (!File.Exists(path) || !File.Exists(signaturePath)) return false;
            var signature = File.ReadAllBytes(signaturePath);
            var content = File.ReadAllBytes(path);
            if (!Verify(publicKeyPem, name, version, content, signature)) return false;
            bytes = content;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A new P-256 key pair as PEM texts (PKCS#8 private key, SubjectPublicKeyInfo public key).</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    private static byte[] SignedData(string name, string version, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(version);
        var nameLength = Encoding.UTF8.GetByteCount(name);
        var versionLength = Encoding.UTF8.GetByteCount(version);
        var data = new byte[nameLength + 1 + versionLength + 1 + bytes.Length];
        Encoding.UTF8.GetBytes(name, data);
        data[nameLength] = 0x0A;
        Encoding.UTF8.GetBytes(version, data.AsSpan(nameLength + 1));
        data[nameLength + 1 + versionLength] = 0x0A;
        bytes.CopyTo(data.AsSpan(nameLength + versionLength + 2));
        return data;
    }

    private static ECDsa ImportKey(string pem, bool requirePrivate)
    {
        ArgumentNullException.ThrowIfNull(pem);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            var parameters = key.ExportParameters(includePrivateParameters: false);
            if (parameters.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new ArgumentException("the key is not a P-256 key");
            if (requirePrivate)
            {
                try { _ = key.ExportParameters(includePrivateParameters: true); }
                catch (CryptographicException) { throw new ArgumentException("the PEM text holds a public key only; signing needs the private key"); }
            }
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new ArgumentException($"not a usable EC key: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
