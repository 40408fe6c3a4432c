/*
 * Runs HTTPS requests from the engine against local servers whose certificates vary in issuer,
 * host name and permitted use, and checks which are accepted. A test adds a root to the trust list
 * in NetHttp, starts a server, and lets Fetch step the world until the request is done. That trust
 * list is shared by the whole process, so added roots have to be removed again or they would
 * change later cases.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Qim.Engine.Net;
using Qim.Testing.Servers;

namespace Qim.Engine.Tests.Net;

/// <summary>
/// Every engine request checks the server certificate in the standard way; a "host" header names the
/// host the certificate must be for, so a request to an address can be checked against a host name.
/// </summary>
public sealed class CertificateCheckTests : IDisposable
{
    /// <summary>
    /// Created on first use and then shared by the cases, so they all deal with the same root.
    /// </summary>
    private static readonly Lazy<TestCertificateAuthority> s_ca = new(() => TestCertificateAuthority.Create());
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        // xUnit disposes an instance after each case. This also runs when the case never added the
        // root, so removing an unknown root has to be harmless.
        NetHttp.RemoveTrustedRoot(s_ca.Value.Root);
        _world.Dispose();
    }

    private NetRequest Fetch(string url, string? host = null)
    {
        var request = NetRequest.Get(url);
        if (host is not null) request.SetRequestHeader("Host", host);
        request.Send();
        // The request advances as the world steps, so the wait drives frames, at most 3000 with a
        // 2 ms sleep, instead of blocking.
        _world.StepUntil(() => request.IsDone, maxFrames: 3000, sleepMs: 2);
        return request;
    }

    public static TheoryData<bool, string, string?, NetRequestResult> Cases => new()
    {
        { false, "localhost", null, NetRequestResult.ConnectionError },
        { true, "localhost", null, NetRequestResult.Success },
        { true, "cdn.qim-test.example", null, NetRequestResult.ConnectionError },
        { true, "cdn.qim-test.example", "cdn.qim-test.example", NetRequestResult.Success },
        { false, "cdn.qim-test.example", "cdn.qim-test.example", NetRequestResult.ConnectionError },
        { true, "cdn.qim-test.example", "other.qim-test.example", NetRequestResult.ConnectionError },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_certificate_is_accepted_only_from_a_trusted_authority_for_the_requested_host(bool trusted, string certificateHost, string? hostHeader, NetRequestResult expected)
    {
        if (trusted) NetHttp.AddTrustedRoot(s_ca.Value.Root);
        await using var peer = await HttpPeer.StartAsync(s_ca.Value.Issue(certificateHost).Load());
        peer.Map("/ok", Replies.Status(200, "secure"));
        // With a header the address is a bare IP, so the expected name can come from the header
        // alone.
        var address = hostHeader is null ? $"https://localhost:{peer.Port}/ok" : $"https://127.0.0.1:{peer.Port}/ok";
        var request = Fetch(address, hostHeader);
        Assert.Equal(expected, request.Result);
        // A refused certificate must stop the exchange before the request reaches the server, so
        // none is counted.
        Assert.Equal(expected == NetRequestResult.Success ? 1 : 0, peer.Requests.Count);
    }
    [Theory]
    [InlineData("1.3.6.1.5.5.7.3.1", NetRequestResult.Success)]
    [InlineData("1.3.6.1.5.5.7.3.2", NetRequestResult.ConnectionError)]
    public async Task A_certificate_under_an_added_root_must_be_meant_for_servers(string usage, NetRequestResult expected)
    {
        // Kestrel itself refuses a certificate that is not for servers, so a bare TLS listener serves it.
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest("CN=Qim Usage Root", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the root as a certificate authority without a limit on chain length.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        // The root outlives the leaf because Create throws when a leaf would expire after its
        // issuer. Starting a day back allows for clock differences.
        using var root = caRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        using var key = RSA.Create(2048);
        var leafRequest = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        leafRequest.CertificateExtensions.Add(names.Build());
        // The two cases differ in this usage alone; root, name and dates are acceptable in both.
        leafRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(usage)], false));
        using var leaf = leafRequest.Create(root, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1), [7, 1, 2, 3]);
        using var withKey = leaf.CopyWithPrivateKey(key);
        // The export and reload gives the certificate a key that SslStream can use on Windows,
        // where TLS does not accept a purely in-memory key.
        using var served = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);

        // Port 0 lets the system pick a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Not awaited here, because Fetch has to step the world on this thread while the server
        // answers.
        var serving = ServeOnce(listener, served);
        NetHttp.AddTrustedRoot(root);
        try
        {
            var request = Fetch($"https://localhost:{((IPEndPoint)listener.LocalEndpoint).Port}/ok");
            Assert.Equal(expected, request.Result);
            if (expected == NetRequestResult.Success) Assert.Equal("ok", request.ResponseText);
        }
        finally
        {
            NetHttp.RemoveTrustedRoot(root);
            // Stopping ends an accept still pending, and the bounded wait lets the server finish
            // before its certificate is disposed, without hanging the test.
            listener.Stop();
            await Task.WhenAny(serving, Task.Delay(5000));
        }
    }

    // One TLS connection answered with a fixed 200; a refused handshake just ends it.
    private static async Task ServeOnce(TcpListener listener, X509Certificate2 certificate)
    {
        // Failures of the connection are swallowed because the test judges by the client's result,
        // and a refused handshake is expected in one case.
        try
        {
            using var client = await listener.AcceptTcpClientAsync();
            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(certificate);
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            // The blank line that ends the headers may be split between reads, so the search
            // covers the text gathered so far.
            while (!seen.ToString().Contains("\r\n\r\n"))
            {
                var read = await tls.ReadAsync(buffer);
                // Zero bytes means the client closed before sending a whole request.
                if (read == 0) return;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or SocketException or ObjectDisposedException)
        {
        }
    }
}
