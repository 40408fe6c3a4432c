/*
 * Builds a small certificate chain for tests by running the openssl command, which must be on the
 * path. The constructor creates the authority's key and certificate in a temporary folder, and
 * Server then uses those files to sign a certificate for one host name. Because signing needs the
 * authority's key file, Server has to be called before Dispose deletes the folder. Certificates
 * already returned are separate objects that the caller owns.
 */
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;

namespace Qim.Tests.Peers;

/// <summary>
/// A throw-away certificate authority and server certificates made with the openssl command line,
/// in a temporary folder, for tests of certificate checking.
/// </summary>
public sealed class TestCertificates : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-certs-").FullName;

    public TestCertificates()
    {
        Run("req", "-x509", "-newkey", "rsa:2048", "-nodes", "-days", "2", "-subj", "/CN=Qim Test CA",
            "-keyout", P("ca.key"), "-out", P("ca.pem"),
            "-addext", "basicConstraints=critical,CA:TRUE", "-addext", "keyUsage=critical,keyCertSign,cRLSign");
        Authority = X509CertificateLoader.LoadCertificateFromFile(P("ca.pem"));
    }

    public X509Certificate2 Authority { get; }

    /// <summary>A server certificate for <paramref name="hostName"/>, signed by <see cref="Authority"/>, with its key.</summary>
    public X509Certificate2 Server(string hostName)
    {
        // The file names derive from the host name: a.example gives a_example.key, .csr, .ext and
        // .pem. A second call for the same host overwrites those files.
        var name = hostName.Replace('.', '_');
        Run("req", "-newkey", "rsa:2048", "-nodes", "-subj", "/CN=" + hostName, "-keyout", P(name + ".key"), "-out", P(name + ".csr"));
        // The host name goes into subjectAltName as well as the subject, because modern TLS
        // clients match the name there.
        File.WriteAllText(P(name + ".ext"), $"subjectAltName=DNS:{hostName}\nextendedKeyUsage=serverAuth\nbasicConstraints=CA:FALSE\n");
        Run("x509", "-req", "-in", P(name + ".csr"), "-CA", P("ca.pem"), "-CAkey", P("ca.key"), "-CAcreateserial",
            "-days", "2", "-extfile", P(name + ".ext"), "-out", P(name + ".pem"));
        using var pem = X509Certificate2.CreateFromPemFile(P(name + ".pem"), P(name + ".key"));
        // Kestrel on Linux wants a certificate whose key is not ephemeral.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    private string P(string file) => Path.Combine(_folder, file);

    private static void Run(params string[] args)
    {
        var start = new ProcessStartInfo("openssl") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Error output is drained in the background while standard output is read; reading them
        // one after the other could block openssl on a full pipe and hang both processes.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(30000)) { process.Kill(); throw new TimeoutException("openssl did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException("openssl " + string.Join(' ', args) + " failed: " + error.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
