/*
 * Exercises the blocking HttpSync calls against a local peer that plays scripted replies, and
 * checks three things together: the returned value, the number of hits on the peer and the logged
 * error lines. The tests cover the retry counter, header and body transfer, time-outs, broken
 * connections and arguments that are refused outright. Peer, World and Errors come from the
 * WorldWithPeer base class, so a route has to be mapped before the call that needs it. The last
 * tests cover choosing a local address and reading headers from an engine request.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using System.Text;
using Qim.Engine.Net;
using Qim.Testing.Servers;

namespace Qim.Tests.Http;

public sealed class HttpSyncTests : WorldWithPeer
{
    [Fact]
    public void A_200_body_is_returned_as_text()
    {
        Peer.Map("/ok", Replies.Status(200, "héllo"));
        Assert.True(HttpSync.Get(Peer.Url("/ok"), out var text));
        Assert.Equal("héllo", text);
        Assert.Equal("GET", Assert.Single(Peer.Requests).Method);
    }

    [Fact]
    public void A_server_that_always_fails_gets_two_attempts_and_leaves_no_body()
    {
        Peer.Map("/500", Replies.Status(500, "down"));
        Assert.False(HttpSync.Reqeust(Peer.Url("/500"), "GET", out byte[]? data, (Dictionary<string, string>?)null, 5000));
        Assert.Null(data);
        Assert.False(HttpSync.Get(Peer.Url("/500"), out var text));
        Assert.Equal("", text);
        // Each of the two calls above makes two attempts, so the peer counts four hits.
        Assert.Equal(4, Peer.Hits("/500"));
    }

    [Fact]
    public void A_404_ends_the_call_after_one_attempt_with_one_line()
    {
        var url = Peer.Url("/missing");
        Assert.False(HttpSync.Get(url, out _));
        // Unlike a 500, a 404 is final: no second attempt is made, and exactly one line is logged.
        Assert.Equal(1, Peer.Hits("/missing"));
        Assert.Equal(["404 " + url], Errors);
    }

    [Fact]
    public void A_404_line_hides_a_token_in_the_address()
    {
        Assert.False(HttpSync.Get(Peer.Url("/missing?token=s3cret&uid=1"), out _));
        Assert.Equal(["404 " + Peer.Url("/missing?token=***&uid=1")], Errors);
    }

    [Fact]
    public void A_204_is_retried_like_a_failure_and_logs_nothing()
    {
        Peer.Map("/204", Replies.Status(204));
        // The counter holds the retries still allowed and is passed by reference. Starting at 1,
        // it permits two attempts and comes back as 0.
        var retry = 1;
        Assert.False(HttpSync.Reqeust(Peer.Url("/204"), "GET", null, out var data, ref retry, 5000, null, null, 0, 0));
        Assert.Null(data);
        Assert.Equal(0, retry);
        Assert.Equal(2, Peer.Hits("/204"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_counter_of_n_allows_n_plus_one_attempts()
    {
        Peer.Map("/500", Replies.Status(500));
        var retry = 3;
        Assert.False(HttpSync.Reqeust(Peer.Url("/500"), "GET", null, out _, ref retry, 5000, null, null, 0, 0));
        Assert.Equal(4, Peer.Hits("/500"));
    }

    [Fact]
    public void A_failed_first_attempt_and_a_good_second_give_the_second_body_and_its_headers()
    {
        Peer.Map("/flaky", Replies.Sequence(Replies.Status(500, "no", ("X-Attempt", "1")), Replies.Status(200, "second", ("X-Attempt", "2"))));
        // This dictionary receives response headers. The value 2 at the end shows that the
        // successful attempt's headers are the ones left in it, not those of the failed first
        // attempt.
        var headers = new Dictionary<string, string>();
        var retry = 1;
        Assert.True(HttpSync.Reqeust(Peer.Url("/flaky"), "GET", headers, out var data, ref retry, 5000, null, null, 0, 0));
        Assert.Equal("second", Encoding.UTF8.GetString(data!));
        Assert.Equal("2", headers["X-Attempt"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Post_without_headers_sends_only_the_json_content_type_and_writes_it_into_given_headers()
    {
        Peer.Map("/post", Replies.Status(200, "{\"ok\":1}"));
        Assert.True(HttpSync.Post(Peer.Url("/post"), "{\"q\":\"é\"}", null, out var reply));
        Assert.Equal("{\"ok\":1}", reply);
        var request = Assert.Single(Peer.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json;charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("{\"q\":\"é\"}", Encoding.UTF8.GetString(request.Body));

        // The caller's dictionary is changed in place: Post overwrites its text/plain with the
        // JSON type, while unrelated entries such as uid are still sent.
        var mine = new Dictionary<string, string> { ["Content-Type"] = "text/plain", ["uid"] = "7" };
        Assert.True(HttpSync.Post(Peer.Url("/post"), "{}", mine, out _));
        Assert.Equal("application/json;charset=utf-8", mine["Content-Type"]);
        Assert.Equal("7", Peer.Requests.Last().Headers["uid"]);
    }

    [Fact]
    public void Only_the_chosen_part_of_the_upload_is_sent()
    {
        Peer.Map("/up", Replies.Status(200, ""));
        // The last two arguments are offset and count, so offset 2 and count 3 select the bytes 2,
        // 3, 4 from the seven given.
        Assert.True(HttpSync.Reqeust(Peer.Url("/up"), "PUT", out byte[]? data, 5000, null, [0, 1, 2, 3, 4, 5, 6], 2, 3));
        Assert.Equal(new byte[] { 2, 3, 4 }, Peer.Requests.Single().Body);
        // A successful reply without a body gives an empty array, whereas a failed call gives
        // null.
        Assert.Equal(Array.Empty<byte>(), data);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8191)]
    [InlineData(8192)]
    [InlineData(8193)]
    [InlineData(300_000)]
    public void Bodies_of_any_size_come_back_whole(int size)
    {
        // The period 251 does not divide 8192, so blocks of that size differ: byte 0 is 0 but byte
        // 8192 is 160. A repeated or misplaced block would therefore break the comparison.
        var body = Enumerable.Range(0, size).Select(i => (byte)(i % 251)).ToArray();
        Peer.Map("/big", Replies.Bytes(body));
        Assert.True(HttpSync.Reqeust(Peer.Url("/big"), "GET", out byte[]? data, (Dictionary<string, string>?)null, 10000));
        Assert.Equal(body, data);
    }

    [Fact]
    public void A_slow_server_hits_the_time_out_and_the_logged_headers_hide_credentials()
    {
        Peer.Map("/slow", Replies.Slow(TimeSpan.FromSeconds(10)));
        var headers = new Dictionary<string, string>
        {
            ["token"] = "tok-123", ["Authorization"] = "Bearer abc", ["Cookie"] = "s=1", ["X-Api-Key"] = "k-9",
            ["client_secret"] = "sh", ["X-Password"] = "pw", ["Accept"] = "text/plain",
        };
        var started = DateTime.UtcNow;
        Assert.False(HttpSync.Reqeust(Peer.Url("/slow"), "GET", out byte[]? data, headers, 300));
        // Two attempts of 300 ms take about 600 ms, and the lower bound leaves some slack. The
        // upper bound stays below the peer's 10 second delay, so the return must come from the
        // time-out.
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(8));
        Assert.Null(data);
        // One line is logged for each of the two attempts.
        Assert.Equal(2, Errors.Length);
        foreach (var line in Errors)
        {
            Assert.StartsWith("read data error " + Peer.Url("/slow") + " \n {", line);
            Assert.Contains("\"Accept\":\"text/plain\"", line);
            Assert.Contains("\"token\":\"***\"", line);
            // The failure's own message carries the time-out's wording; the stack text follows it.
            var parts = line.Split(" \n ");
            // The separator cuts a line into the address, the headers as JSON, the failure message
            // and the stack text. A header value containing the separator would upset this count.
            Assert.Equal(4, parts.Length);
            Assert.Contains("no answer within 300 ms", parts[2]);
            Assert.NotEqual("no answer within 300 ms", parts[2]);
            Assert.StartsWith("   at ", parts[3]);
            // The value sh is searched for with its quotes, because the bare letters could turn up
            // inside ordinary words of the stack text.
            foreach (var secret in new[] { "tok-123", "Bearer", "s=1", "k-9", "\"sh\"", "pw" }) Assert.DoesNotContain(secret, line);
        }
    }

    [Fact]
    public void A_cookie_one_response_sets_is_not_sent_with_the_next_request()
    {
        Peer.Map("/login", Replies.Status(200, "in", ("Set-Cookie", "session=abc123; Path=/")));
        Peer.Map("/next", Replies.Status(200, "next"));
        Assert.True(HttpSync.Get(Peer.Url("/login"), out _));
        Assert.True(HttpSync.Get(Peer.Url("/next"), out _));
        // Calls share no cookie state, so a session set by one reply cannot leak into a later,
        // unrelated request.
        Assert.False(Peer.Requests.Last().Headers.ContainsKey("Cookie"));
    }

    [Fact]
    public void A_cut_body_is_a_failure_that_is_logged_and_retried()
    {
        // The reply announces 50,000 bytes but delivers 9,000. The bytes that did arrive must not
        // be handed out as a body, hence the null result despite the partial data.
        Peer.Map("/cut", Replies.Cut(announced: 50_000, sent: 9000));
        Assert.False(HttpSync.Reqeust(Peer.Url("/cut"), "GET", out byte[]? data, (Dictionary<string, string>?)null, 5000));
        Assert.Null(data);
        Assert.Equal(2, Peer.Hits("/cut"));
        Assert.Equal(2, Errors.Length);
        Assert.All(Errors, e => Assert.StartsWith("read data error ", e));
    }

    [Fact]
    public void A_refused_connection_is_a_logged_failure()
    {
        // Port 0 lets the system pick a free port. Stopping the listener afterwards leaves a port
        // number with nothing listening on it, so connecting is refused.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.False(HttpSync.Get($"http://127.0.0.1:{port}/x", out var text));
        Assert.Equal("", text);
        Assert.Equal(2, Errors.Length);
        Assert.All(Errors, e => Assert.Contains("refused", e, StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("not a url", "GET", 1000)]
    [InlineData("ftp://127.0.0.1/file", "GET", 1000)]
    [InlineData("/relative/path", "GET", 1000)]
    [InlineData("http://127.0.0.1/", "BAD METHOD", 1000)]
    [InlineData("http://127.0.0.1/", "GET", -5)]
    public void A_bad_request_is_raised_to_the_caller_without_a_log_or_retry(string url, string method, int timeOut)
    {
        var retry = 1;
        Assert.ThrowsAny<Exception>(() => HttpSync.Reqeust(url, method, null, out _, ref retry, timeOut, null, null, 0, 0));
        Assert.Empty(World.Logs);
        // The untouched counter shows that bad arguments do not use up a retry; they surface as
        // exceptions instead of a false result.
        Assert.Equal(1, retry);
    }

    [Fact]
    public void An_absent_upload_text_is_refused_before_any_attempt()
    {
        // The typed discard selects the overload that takes upload text, since the null argument
        // alone could not.
        Assert.Throws<ArgumentNullException>(() => HttpSync.Reqeust(Peer.Url("/x"), "POST", out string _, null!, 1000, null));
        Assert.Throws<ArgumentNullException>(() => HttpSync.Post(Peer.Url("/x"), null!, null, out _));
        Assert.Empty(Peer.Requests);
    }

    [Fact]
    public void Requests_run_on_many_threads_at_once()
    {
        Peer.Map("/echo", async c => await c.Response.WriteAsync(c.Request.Query["n"].ToString()));
        var results = new string[32];
        // Every iteration writes its own slot and asks for its own number, so a reply delivered to
        // the wrong thread would show up as a wrong or misplaced value.
        Parallel.For(0, results.Length, i => HttpSync.Get(Peer.Url("/echo?n=" + i), out results[i]));
        Assert.Equal(Enumerable.Range(0, 32).Select(i => i.ToString()), results);
    }

    public static TheoryData<string[], string> LocalAddresses => new()
    {
        { ["::1", "192.168.1.4", "10.0.0.7", "172.16.0.1"], "10.0.0.7" },
        { ["192.168.1.4", "192.168.9.9"], "192.168.9.9" },
        { ["fe80::1", "::1"], "" },
        { [], "" },
        { ["8.8.4.4"], "8.8.4.4" },
    };

    [Theory]
    [MemberData(nameof(LocalAddresses))]
    public void The_local_address_is_the_first_ipv4_outside_the_private_prefix(string[] addresses, string expected)
    {
        Assert.Equal(expected, HttpSync.PickLocalIp(addresses.Select(IPAddress.Parse)));
    }

    [Fact]
    public void This_devices_local_address_is_ipv4_text_or_empty()
    {
        var ip = HttpSync.GetLocalIp();
        Assert.True(ip == "" || IPAddress.Parse(ip).AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
    }

    [Fact]
    public void A_response_header_of_an_engine_request_is_read_back()
    {
        Peer.Map("/h", Replies.Status(200, "x", ("X-Log-Id", "abc"), ("X-Empty", "")));
        var request = NetRequest.Get(Peer.Url("/h"));
        request.Send();
        // An engine request finishes while the world is stepped, so headers are read only after
        // IsDone turns true.
        World.StepUntil(() => request.IsDone, sleepMs: 5);
        Assert.True(HttpSync.TryGetHeader(request, "X-Log-Id", out var value));
        Assert.Equal("abc", value);
        Assert.False(HttpSync.TryGetHeader(request, "X-Missing", out value));
        Assert.Null(value);
        // A header that is present but empty is reported as not found.
        Assert.False(HttpSync.TryGetHeader(request, "X-Empty", out _));
    }
}
