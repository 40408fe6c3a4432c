/*
 * Starts a ContentServer over a freshly built tree and checks its answers over HTTP: the version
 * request, whole files and ranges, paths that lead out of the tree, injected faults and the host
 * filter. xUnit makes a new instance for each test and awaits InitializeAsync first, so a rule
 * added to Faults in one test does not reach another. The fault tests add a rule to the running
 * server, send a request and look at what the client gets, often against the bytes from OnDisk.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Qim.Tools.Serving;

namespace Qim.Tools.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly ContentFolder _c = new();
    /// <summary>
    /// The proxy is off so that the machine's settings cannot redirect requests to the local
    /// server. The timeout ends a request that would otherwise hang a test.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };
    private ContentServer _server = null!;
    private const string File1 = "/app/hotfix/debug/android/u1/defaultpackage/DefaultPackage_u1.manifest.json";

    public async Task InitializeAsync()
    {
        _c.Standard();
        // The order matters: u2 is built last and so must come first in the version list.
        _c.Build("u1");
        _c.Build("u2");
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = _c.Tree });
    }

    public async Task DisposeAsync()
    {
        // The tree is deleted last, since the server reads its files from there.
        _http.Dispose();
        await _server.DisposeAsync();
        _c.Dispose();
    }

    /// <summary>
    /// Path.Combine drops the first part when the second is rooted, so the leading slash has to go
    /// or the read would leave the tree.
    /// </summary>
    private byte[] OnDisk(string path) => File.ReadAllBytes(Path.Combine(_c.Tree, path.TrimStart('/')));

    private Task<HttpResponseMessage> Get(string path, Action<HttpRequestMessage>? edit = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + path);
        // The edit runs before sending, so a test can set headers such as Range on the request.
        edit?.Invoke(request);
        return _http.SendAsync(request);
    }

    [Fact]
    public async Task The_version_request_answers_the_version_list_newest_first()
    {
        var reply = await _http.PostAsync(_server.BaseAddress + "/api/game/request?cmd=LoadAppHotfix",
            new StringContent("{\"original_ver\":\"u37.0.17\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(0, json.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(["u2", "u1"], json.RootElement.GetProperty("data").GetProperty("ver_list").EnumerateArray().Select(e => e.GetString()));

        // The same address with GET, or with another cmd value, is not answered: the version reply
        // needs both POST and the known command.
        Assert.Equal(HttpStatusCode.NotFound, (await Get("/api/game/request?cmd=LoadAppHotfix")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _http.PostAsync(_server.BaseAddress + "/api/game/request?cmd=Other", new StringContent(""))).StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>maintenance</html>")]
    public async Task A_body_rule_replaces_the_version_reply(string body)
    {
        // The rule sets a body but no status, so the reply stays 200 and a client cannot tell from
        // the status that it holds no version list.
        _server.Faults.Add(new FaultRule { PathContains = ContentServer.VersionRequestPath, Body = body, Times = 1 });
        var reply = await _http.PostAsync(_server.BaseAddress + "/api/game/request?cmd=LoadAppHotfix", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(body, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Files_are_served_whole_or_from_a_range()
    {
        var whole = await Get(File1);
        Assert.Equal(OnDisk(File1), await whole.Content.ReadAsByteArrayAsync());

        // An open range from 10 asks for everything after the first ten bytes, so the body must
        // equal the file from index 10 on.
        var rest = await Get(File1, r => r.Headers.Range = new RangeHeaderValue(10, null));
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(10, rest.Content.Headers.ContentRange!.From);
        Assert.Equal(OnDisk(File1)[10..], await rest.Content.ReadAsByteArrayAsync());

        // The start lies past the end of the small manifest, so no byte can be sent and the answer
        // is 416.
        var beyond = await Get(File1, r => r.Headers.Range = new RangeHeaderValue(1_000_000, null));
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, beyond.StatusCode);
    }

    /// <summary>
    /// The package.json in the content folder exists, so a 404 cannot come from a missing file
    /// there. In the third case %2f keeps the slashes escaped on the way: from app/hotfix, three
    /// steps up lead through app and the tree to the root folder, which holds content.
    /// </summary>
    [Theory]
    [InlineData("/../content/package.json")]
    [InlineData("/app/%2e%2e/%2e%2e/content/package.json")]
    [InlineData("/app/hotfix/..%2f..%2f..%2fcontent/package.json")]
    [InlineData("/")]
    [InlineData("/missing.bundle")]
    public async Task Nothing_outside_the_tree_is_served(string path)
    {
        using var client = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_server.BaseAddress + path, UriKind.Absolute));
        Assert.Equal(HttpStatusCode.NotFound, (await _http.SendAsync(request)).StatusCode);
    }

    [Fact]
    public async Task Fault_rules_apply_their_count_then_stop()
    {
        // The rule is used up after two requests, so the third gets the file.
        _server.Faults.Add(new FaultRule { PathContains = "manifest.json", Status = 503, Times = 2 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(File1)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(File1)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(File1)).StatusCode);
    }

    [Fact]
    public async Task A_corrupting_rule_flips_exactly_one_byte()
    {
        _server.Faults.Add(new FaultRule { PathContains = "manifest.json", Corrupt = true });
        var body = await (await Get(File1)).Content.ReadAsByteArrayAsync();
        var original = OnDisk(File1);
        // Zip stops at the shorter sequence, so the lengths are compared first; otherwise a
        // truncated body could pass the count.
        Assert.Equal(original.Length, body.Length);
        Assert.Equal(1, body.Zip(original).Count(p => p.First != p.Second));
    }

    [Fact]
    public async Task A_cutting_rule_drops_the_connection_after_its_bytes()
    {
        _server.Faults.Add(new FaultRule { PathContains = "manifest.json", CutAfterBytes = 5 });
        // Under load the reset can overtake the headers, so the failure may come from either step; never a whole body.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            var response = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + File1), HttpCompletionOption.ResponseHeadersRead);
            await response.Content.ReadAsByteArrayAsync();
        });
    }

    [Fact]
    public async Task A_hanging_rule_holds_the_request_until_the_client_gives_up()
    {
        _server.Faults.Add(new FaultRule { PathContains = "manifest.json", Hang = true, Times = 1 });
        // 300 ms is far below the client's ten seconds, so it is this token that ends the request.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _http.GetAsync(_server.BaseAddress + File1, cancel.Token));
        // The hang applied once, so the next request is served, which also shows that the held
        // request does not block the server.
        Assert.Equal(HttpStatusCode.OK, (await Get(File1)).StatusCode);
    }

    [Fact]
    public async Task A_slow_rule_paces_the_body()
    {
        _server.Faults.Add(new FaultRule { PathContains = "manifest.json", BytesPerSecond = 4000 });
        var started = Environment.TickCount64;
        var body = await (await Get(File1)).Content.ReadAsByteArrayAsync();
        Assert.Equal(OnDisk(File1), body);
        // A body of 2000 bytes at 4000 bytes per second should take 500 ms, and the test asks for
        // half, 250 ms. The margin allows for uneven pacing and the coarse tick count.
        Assert.True(Environment.TickCount64 - started >= 1000 * body.Length / 4000 / 2, "the body came too fast");
    }

    [Fact]
    public async Task With_a_host_set_other_host_names_get_404_and_requests_are_recorded()
    {
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Root = _c.Tree, Host = "cdn.qim.test" });
        var other = await _http.GetAsync(server.BaseAddress + File1);
        var named = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + File1);
        // The connection still goes to the local address; only the Host header changes, and that
        // is what the server compares.
        named.Headers.Host = "cdn.qim.test";
        var served = await _http.SendAsync(named);

        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        // The refused request is recorded as well, in order of arrival. Without an override the
        // client sends address and port as the host.
        Assert.Equal(["127.0.0.1:" + server.Port, "cdn.qim.test"], server.Requests.Select(r => r.Host));
    }
}
