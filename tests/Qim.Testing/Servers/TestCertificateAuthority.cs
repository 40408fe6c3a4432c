using System.Security.Cryptography.X509Certificates;

namespace Qim.Testing.Servers;

/// <summary>
/// A throw-away certificate authority made with openssl in a temporary folder, and server certificates it issues
/// for host names. Nothing is added to the machine's trust store: tests hand <see cref="Root"/> to what they test.
/// </summary>
public sealed class TestCertificateAuthority : IDisposable
{
    private readonly string _folder;

    private TestCertificateAuthority(string folder)
    {
        _folder = folder;
        Root = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(folder, "ca.crt"));
    }

    public X509Certificate2 Root { get; }

    public static bool IsInstalled => ExternalTool.Find("openssl") is not null;

    public static TestCertificateAuthority Create(string commonName = "Qim Test Root")
    {
        var folder = Directory.CreateTempSubdirectory("qim-ca-").FullName;
        ExternalTool.Run("openssl", ["req", "-x509", "-newkey", "rsa:2048", "-nodes", "-keyout", "ca.key", "-out", "ca.crt", "-days", "2",
            "-subj", "/CN=" + commonName, "-addext", "basicConstraints=critical,CA:TRUE", "-addext", "keyUsage=critical,keyCertSign,cRLSign"], folder);
        return new TestCertificateAuthority(folder);
    }

    /// <summary>A server certificate for <paramref name="hostName"/> (as subject name and DNS name), signed by this authority.</summary>
    public IssuedCertificate Issue(string hostName)
    {
        var stem = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        File.WriteAllText(stem + ".ext", $"subjectAltName=DNS:{hostName}\nbasicConstraints=CA:FALSE\nkeyUsage=critical,digitalSignature,keyEncipherment\nextendedKeyUsage=serverAuth\n");
        ExternalTool.Run("openssl", ["req", "-newkey", "rsa:2048", "-nodes", "-keyout", stem + ".key", "-out", stem + ".csr", "-subj", "/CN=" + hostName], _folder);
        ExternalTool.Run("openssl", ["x509", "-req", "-in", stem + ".csr", "-CA", "ca.crt", "-CAkey", "ca.key", "-CAcreateserial",
            "-out", stem + ".crt", "-days", "2", "-extfile", stem + ".ext"], _folder);
        return new IssuedCertificate(stem + ".crt", stem + ".key");
    }

    public void Dispose()
    {
        Root.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
