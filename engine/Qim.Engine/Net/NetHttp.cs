using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Qim.Engine.Net;

/// <summary>
/// The engine's HTTP plumbing: one pooled client for every request the engine makes, with the
/// standard server-certificate check (trusted chain, host name matching the request's host, or its
/// "host" header when one is set). Extra trust anchors can be added for private deployments and tests;
/// they widen the set of trusted roots and never switch the check off.
/// </summary>
public static class NetHttp
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";
    private static readonly object s_gate = new();
    private static X509Certificate2Collection s_extraRoots = [];
    private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient(CreateHandler(), disposeHandler: true)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    /// <summary>The shared client; callers bound each request with their own time-out token.</summary>
    public static HttpClient Client => s_client.Value;

    /// <summary>Trusts <paramref name="root"/> as a certificate authority besides the system's own.</summary>
    public static void AddTrustedRoot(X509Certificate2 root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (s_gate) s_extraRoots = [.. s_extraRoots, root];
    }

    public static void RemoveTrustedRoot(X509Certificate2 root)
    {
        lock (s_gate) s_extraRoots = [.. s_extraRoots.Where(c => c.Thumbprint != root.Thumbprint)];
    }

    /// <summary>
    /// A handler with the engine's certificate check; connections are pooled. Cookies are neither kept nor
    /// sent: the client is shared by unrelated requests, which must not share sessions.
    /// </summary>
    public static SocketsHttpHandler CreateHandler() => new()
    {
        AllowAutoRedirect = true,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateServerCertificate },
    };

    internal static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        X509Certificate2Collection roots;
        lock (s_gate) roots = s_extraRoots;
        return Accepts(certificate, chain, errors, roots);
    }

    /// <summary>
    /// The standard verdict, widened by <paramref name="extraRoots"/>: a chain that fails only for an untrusted root
    /// is accepted when it builds to one of them.
    /// </summary>
    internal static bool Accepts(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors, X509Certificate2Collection extraRoots)
    {
        if (errors == SslPolicyErrors.None) return true;
        // A name mismatch or a missing certificate is never forgiven; only an untrusted chain may be
        // rescued, and only by one of the extra roots.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || extraRoots.Count == 0) return false;
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(extraRoots);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        // As the system's own check does: the certificate must be meant for TLS servers.
        custom.ChainPolicy.ApplicationPolicy.Add(new Oid(ServerAuthentication));
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements) custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        }
        return custom.Build(certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
    }
}
