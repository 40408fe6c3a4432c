using Qim.Engine.Net;
using Qim.Testing;
using Qim.Testing.Servers;
using Qim.Tests.Peers;

namespace Qim.Engine.Tests.Net;

/// <summary>
/// Every engine request checks the server certificate in the standard way; a "host" header names the
/// host the certificate must be for, so a request to an address can be checked against a host name.
/// </summary>
public sealed class CertificateCheckTests : IDisposable
{
    private static readonly Lazy<TestCertificateAuthority> s_ca = new(() => TestCertificateAuthority.Create());
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        NetHttp.RemoveTrustedRoot(s_ca.Value.Root);
        _world.Dispose();
    }

    private NetRequest Fetch(string url, string? host = null)
    {
        var request = NetRequest.Get(url);
        if (host is not null) request.SetRequestHeader("Host", host);
        request.Send();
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
        var address = hostHeader is null ? $"https://localhost:{peer.Port}/ok" : $"https://127.0.0.1:{peer.Port}/ok";
        var request = Fetch(address, hostHeader);
        Assert.Equal(expected, request.Result);
        Assert.Equal(expected == NetRequestResult.Success ? 1 : 0, peer.Requests.Count);
    }
}
