/*
 * Drives NetRequest against the test server in Peer and checks the result, response code, error
 * text, headers and body that come back. The usual path is to map a reply on Peer, build a request
 * for that address, send it, step the world in Finish until the request is done, and then read its
 * outcome. One test lets a component routine do the waiting by yielding the sent request. The
 * outcomes covered are success, ProtocolError for an answer with a failing status, ConnectionError
 * when no whole answer arrives, and Aborted.
 */
using System.Collections;
using System.Text;
using Qim.Engine.Net;
using Qim.Engine.Scenes;
using Qim.Testing.Servers;

namespace Qim.Engine.Tests.Net;

public sealed class NetRequestTests : WorldWithPeer
{
    /// <summary>
    /// 3000 frames with a 2 ms sleep give a budget of about 6 s. That must stay above the 1 s
    /// time-out tested below and under the 20 s of the slow replies, so that a slow reply can't be
    /// what ends the wait.
    /// </summary>
    private void Finish(NetRequest request) => World.StepUntil(() => request.IsDone, maxFrames: 3000, sleepMs: 2);

    /// <summary>A component whose routine sends a request and yields it, as the start-up code does.</summary>
    public sealed class Fetcher : Component
    {
        public string? Url;
        public NetRequest? Request;
        /// <summary>
        /// -1 means the routine has not resumed yet; the test waits for a value of 0 or more.
        /// </summary>
        public int FrameAfter = -1;

        /// <summary>
        /// An iterator body does not run before its first step, so Url must be set before the
        /// routine starts, and Request stays null until then.
        /// </summary>
        public IEnumerator Run()
        {
            Request = NetRequest.Get(Url!);
            yield return Request.Send();
            FrameAfter = World.FrameCount;
        }
    }

    [Fact]
    public void A_routine_yields_a_get_and_resumes_with_code_body_and_headers_on_the_main_thread()
    {
        Peer.Map("/v", Replies.Status(200, "{\"v\":1}", ("X-Served-By", "peer")));
        var fetcher = World.Spawn("fetch").AddComponent<Fetcher>();
        fetcher.Url = Peer.Url("/v");
        fetcher.StartRoutine(fetcher.Run());
        World.StepUntil(() => fetcher.FrameAfter >= 0, maxFrames: 3000, sleepMs: 2);
        var request = fetcher.Request!;
        Assert.Equal(NetRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"v\":1}", request.ResponseText);
        // The server sends X-Served-By and the test asks in lower case, so the lookup has to
        // ignore case.
        Assert.Equal("peer", request.GetResponseHeader("x-served-by"));
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_post_sends_its_body_type_and_headers()
    {
        Peer.Map("/api", Replies.Status(200, "ok"));
        // The é takes two bytes in UTF-8, so a body sent in another encoding would not decode to
        // the same text below. The content type is not set here, which makes application/json the
        // default being checked.
        var request = NetRequest.Post(Peer.Url("/api?cmd=LoadAppHotfix"), "{\"a\":\"é\"}");
        request.SetRequestHeader("uid", "42");
        request.SetRequestHeader("token", "t");
        request.Send();
        Finish(request);
        var seen = Assert.Single(Peer.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/api?cmd=LoadAppHotfix", seen.Path);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("42", seen.Headers["uid"]);
        Assert.Equal("{\"a\":\"é\"}", Encoding.UTF8.GetString(seen.Body));
    }

    /// <summary>
    /// An HTTP error still counts as an answer: code and body stay readable, and the status line
    /// becomes the error on both the request and its send operation.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void A_failing_status_is_an_answer_with_an_error_text(int status, string error)
    {
        Peer.Map("/f", Replies.Status(status, "why"));
        var request = NetRequest.Get(Peer.Url("/f"));
        var operation = request.Send();
        Finish(request);
        Assert.Equal(NetRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(error, operation.Error);
        Assert.Equal("why", request.ResponseText);
    }

    [Fact]
    public void A_204_is_a_success_with_an_empty_body()
    {
        Peer.Map("/e", Replies.Status(204));
        var request = NetRequest.Get(Peer.Url("/e"));
        request.Send();
        Finish(request);
        Assert.Equal((NetRequestResult.Success, 204L), (request.Result, request.ResponseCode));
        Assert.Empty(request.ResponseBody);
    }

    [Fact]
    public void A_slow_server_hits_the_time_out()
    {
        Peer.Map("/slow", Replies.Slow(TimeSpan.FromSeconds(20)));
        var request = NetRequest.Get(Peer.Url("/slow"));
        request.TimeoutSeconds = 1;
        request.Send();
        Finish(request);
        Assert.Equal(NetRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // No answer came before the time-out, so there is no status and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_cut_body_and_a_refused_connection_are_connection_errors()
    {
        // The reply promises 100,000 bytes and delivers 10,000, so the failure comes after the
        // headers have announced a longer body.
        Peer.Map("/cut", Replies.Cut(announced: 100_000, sent: 10_000));
        var cut = NetRequest.Get(Peer.Url("/cut"));
        cut.Send();
        var refused = NetRequest.Get($"http://127.0.0.1:{FreePort.Next()}/");
        refused.Send();
        Finish(cut);
        Finish(refused);
        Assert.Equal(NetRequestResult.ConnectionError, cut.Result);
        Assert.Equal(NetRequestResult.ConnectionError, refused.Result);
        Assert.False(string.IsNullOrEmpty(cut.Error));
        Assert.False(string.IsNullOrEmpty(refused.Error));
    }

    [Fact]
    public void Abort_ends_a_running_request()
    {
        Peer.Map("/slow", Replies.Slow(TimeSpan.FromSeconds(20)));
        var request = NetRequest.Get(Peer.Url("/slow"));
        request.Send();
        // Waiting for the server to count the hit makes sure the request is under way; aborting
        // straight after Send could end it before it ever connected.
        World.StepUntil(() => Peer.Hits("/slow") == 1, maxFrames: 3000, sleepMs: 2);
        request.Abort();
        Finish(request);
        Assert.Equal(NetRequestResult.Aborted, request.Result);
    }

    /// <summary>
    /// The first address is no URI at all, the second is well formed but has a scheme other than
    /// HTTP. Assert.Throws wants exactly UriFormatException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void A_malformed_address_is_refused_at_send(string url)
    {
        Assert.Throws<UriFormatException>(() => NetRequest.Get(url).Send());
    }

    [Fact]
    public void Large_bodies_arrive_whole()
    {
        // The cast keeps the low byte, so the values run 0 to 255 and start again (256 gives 0). A
        // lost or shifted stretch then shows up in the comparison, unless it is a multiple of 256
        // long and the length still fits.
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        Peer.Map("/big", Replies.Bytes(body));
        var request = NetRequest.Get(Peer.Url("/big"));
        request.Send();
        Finish(request);
        Assert.Equal(body, request.ResponseBody);
        Assert.Equal("200000", request.GetResponseHeader("Content-Length"));
    }
}
