using System.Security.Cryptography.X509Certificates;

namespace Qim.Testing.Servers;

/// <summary>A server certificate and its private key as PEM files, and loaded together for an in-process server.</summary>
public sealed record IssuedCertificate(string CertificatePem, string KeyPem)
{
    /// <summary>The certificate with its key, in a form the in-process TLS server can use.</summary>
    public X509Certificate2 Load()
    {
        using var pem = X509Certificate2.CreateFromPemFile(CertificatePem, KeyPem);
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
