/*
 * Runs HttpSync against local HTTPS peers whose certificates come from a test authority, varying
 * whether that authority is trusted and whether the certificate names the requested host. Both
 * conditions must hold for a request to pass. Trust is added through the static NetHttp, so
 * Dispose withdraws it to keep the untrusted case valid for whichever test runs next.
 */
using Qim.Engine.Logging;
using Qim.Engine.Net;
using Qim.Testing;
using Qim.Testing.Servers;

namespace Qim.Tests.Http;

/// <summary>Blocking HTTPS requests check the server's certificate in the standard way.</summary>
public sealed class HttpsValidationTests : IDisposable
{
    /// <summary>
    /// Created on first use and shared by the tests, so adding and removing trust refer to the same
    /// root.
    /// </summary>
    private static readonly Lazy<TestCertificateAuthority> s_ca = new(() => TestCertificateAuthority.Create());
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        NetHttp.RemoveTrustedRoot(s_ca.Value.Root);
        _world.Dispose();
    }

    private static async Task<HttpPeer> Serve(string certificateHost)
    {
        var peer = await HttpPeer.StartAsync(s_ca.Value.Issue(certificateHost).Load());
        peer.Map("/ok", Replies.Status(200, "secure"));
        return peer;
    }

    [Fact]
    public async Task A_certificate_from_an_untrusted_authority_is_refused()
    {
        await using var peer = await Serve("localhost");
        Assert.False(HttpSync.Get($"https://localhost:{peer.Port}/ok", out var text));
        Assert.Equal("", text);
        // Refusal happens during the TLS handshake, before the peer gets to see an HTTP request.
        Assert.Empty(peer.Requests);
        Assert.Contains(_world.Messages(LogType.Error), e => e.StartsWith("read data error https://localhost", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_trusted_certificate_for_the_requested_host_is_accepted()
    {
        NetHttp.AddTrustedRoot(s_ca.Value.Root);
        await using var peer = await Serve("localhost");
        Assert.True(HttpSync.Get($"https://localhost:{peer.Port}/ok", out var text));
        Assert.Equal("secure", text);
    }

    [Fact]
    public async Task A_trusted_certificate_for_another_host_is_refused()
    {
        NetHttp.AddTrustedRoot(s_ca.Value.Root);
        // The root is trusted here, so only the mismatch between other.example and localhost can
        // cause the refusal.
        await using var peer = await Serve("other.example");
        Assert.False(HttpSync.Get($"https://localhost:{peer.Port}/ok", out _));
        Assert.Empty(peer.Requests);
    }
}
