/*
 * Tests the engine's callback-style HTTP request against a local peer: completion, status rules,
 * headers, progress, abort and time-outs. Most tests map a reply on the peer, build a request and
 * pass it to Run, which sends it and steps the world until the completion callback has fired.
 * Callbacks need those steps, so a test that waited without stepping would not see them. Failures
 * are read from the request's state and Failure, as there is no response then.
 */
using Qim.Engine.Net;
using Qim.Testing.Servers;

namespace Qim.Engine.Tests.Net;

public sealed class HttpCallbackRequestTests : WorldWithPeer
{
    private (HttpCallbackResponse? Response, int Thread, int Calls) Run(HttpCallbackRequest request)
    {
        HttpCallbackResponse? response = null;
        var thread = 0;
        var calls = 0;
        // Set before Send so that the completion cannot be missed. The thread is recorded inside
        // the callback because that is where it matters.
        request.Finished = (_, r) => { response = r; thread = Environment.CurrentManagedThreadId; calls++; };
        request.Send();
        World.StepUntil(() => calls > 0, maxFrames: 3000, sleepMs: 2);
        // Two more frames give a wrongly repeated completion the chance to show up in the count.
        World.Step(2);
        return (response, thread, calls);
    }

    [Fact]
    public void The_completion_arrives_once_on_the_main_thread_with_status_body_and_headers()
    {
        Peer.Map("/ok", Replies.Status(201, "made", ("X-A", "1"), ("Xa-Log-Uuid", "id-5")));
        var request = new HttpCallbackRequest(new Uri(Peer.Url("/ok")));
        var (response, thread, calls) = Run(request);
        Assert.Equal(1, calls);
        Assert.Equal(World.World.MainThread.MainThreadId, thread);
        Assert.Equal(HttpCallbackState.Finished, request.State);
        Assert.Equal(201, response!.StatusCode);
        Assert.True(response.IsSuccess);
        Assert.Equal("made", response.DataAsText);
        // The header was sent as Xa-Log-Uuid, so this also shows that the lookup ignores case.
        Assert.Equal("id-5", response.GetFirstHeaderValue("xa-log-uuid"));
        // A missing header gives an empty sequence, not null or an exception.
        Assert.Empty(response.GetHeaderValues("X-None"));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(299, true)]
    [InlineData(304, true)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public void Success_is_2xx_or_304(int status, bool success)
    {
        Peer.Map("/s", Replies.Status(status));
        var (response, _, _) = Run(new HttpCallbackRequest(new Uri(Peer.Url("/s"))) { });
        // A status such as 404 or 503 still delivers a response; IsSuccess alone tells it from a
        // good one.
        Assert.Equal(status, response!.StatusCode);
        Assert.Equal(success, response.IsSuccess);
    }

    [Fact]
    public void Keep_alive_off_and_cache_bypass_are_sent_as_headers()
    {
        Peer.Map("/h", Replies.Status(200));
        var request = new HttpCallbackRequest(new Uri(Peer.Url("/h"))) { IsKeepAlive = false, DisableCache = true };
        request.SetHeader("X-Mine", "v");
        Run(request);
        // Single also fails if the peer saw no request or more than one.
        var seen = Peer.Requests.Single();
        Assert.Equal("close", seen.Headers["Connection"], ignoreCase: true);
        Assert.Contains("no-cache", seen.Headers["Cache-Control"]);
        Assert.Equal("no-cache", seen.Headers["Pragma"]);
        Assert.Equal("v", seen.Headers["X-Mine"]);
    }

    [Fact]
    public void Upload_and_download_progress_are_reported_on_the_main_thread()
    {
        var reply = new byte[300_000];
        Peer.Map("/up", Replies.Bytes(reply));
        var upload = new byte[100_000];
        var request = new HttpCallbackRequest(new Uri(Peer.Url("/up")), HttpMethod.Post) { RawData = upload };
        var ups = new List<(long, long)>();
        var downs = new List<(long, long)>();
        // Read up front so that the progress callbacks can compare their own thread with it.
        var main = World.World.MainThread.MainThreadId;
        request.UploadProgress = (_, done, total) => { Assert.Equal(main, Environment.CurrentManagedThreadId); ups.Add((done, total)); };
        request.DownloadProgress = (_, done, total) => { Assert.Equal(main, Environment.CurrentManagedThreadId); downs.Add((done, total)); };
        var (response, _, _) = Run(request);
        Assert.Equal(reply.Length, response!.Data.Length);
        Assert.Equal(upload.Length, Peer.Requests.Single().Body.Length);
        // How many reports arrive is left open, but the last one must show the full size as both
        // done and total.
        Assert.Equal((100_000L, 100_000L), ups[^1]);
        Assert.Equal((300_000L, 300_000L), downs[^1]);
        // Equal to its own sorted copy means that the download count never went backwards.
        Assert.Equal(downs.Select(d => d.Item1).Order(), downs.Select(d => d.Item1));
    }

    [Fact]
    public void Abort_and_connection_failures_complete_without_a_response()
    {
        Peer.Map("/slow", Replies.Slow(TimeSpan.FromSeconds(20)));
        var aborted = new HttpCallbackRequest(new Uri(Peer.Url("/slow")));
        aborted.Finished = (_, _) => { };
        aborted.Send();
        // Waiting until the peer has the request makes the abort hit one in flight, not one still
        // waiting to be sent.
        World.StepUntil(() => Peer.Hits("/slow") == 1, maxFrames: 3000, sleepMs: 2);
        aborted.Abort();
        // The abort may take effect a few frames later, so the state is polled.
        World.StepUntil(() => aborted.State != HttpCallbackState.Processing, maxFrames: 3000, sleepMs: 2);
        Assert.Equal(HttpCallbackState.Aborted, aborted.State);
        Assert.Null(aborted.Response);

        // Nothing is expected to listen on the free port, so the connection fails and no HTTP
        // status exists.
        var refused = new HttpCallbackRequest(new Uri($"http://127.0.0.1:{FreePort.Next()}/"));
        var (response, _, _) = Run(refused);
        Assert.Null(response);
        Assert.Equal(HttpCallbackState.Error, refused.State);
        Assert.NotNull(refused.Failure);

        // The peer holds its answer for 20 seconds, so 300 ms without data pass first. This must
        // end as TimedOut, a state apart from Error.
        var late = new HttpCallbackRequest(new Uri(Peer.Url("/slow"))) { NoDataTimeout = TimeSpan.FromMilliseconds(300) };
        Run(late);
        Assert.Equal(HttpCallbackState.TimedOut, late.State);
    }

    /// <summary>Sends <paramref name="chunks"/> chunks of 100 bytes, one every <paramref name="gap"/>, then stalls for good when asked.</summary>
    private static Func<Microsoft.AspNetCore.Http.HttpContext, Task> Trickle(int chunks, TimeSpan gap, bool stallAfter) => async context =>
    {
        // When stalling, the length promises 100 bytes more than are sent, so the client keeps
        // waiting instead of treating the body as complete.
        context.Response.ContentLength = stallAfter ? chunks * 100 + 100 : chunks * 100;
        try
        {
            for (var i = 0; i < chunks; i++)
            {
                await context.Response.Body.WriteAsync(new byte[100], context.RequestAborted);
                // Without the flush, chunks could collect in the server's buffer and arrive
                // together, which would hide the gaps being tested.
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(gap, context.RequestAborted);
            }
            // The wait ends early when the client disconnects, since RequestAborted cancels it and
            // the handler returns through the catch.
            if (stallAfter) await Task.Delay(TimeSpan.FromSeconds(30), context.RequestAborted);
        }
        catch (OperationCanceledException) { }
    };

    [Fact]
    public void The_time_out_counts_from_the_last_data_so_a_slow_but_steady_body_completes()
    {
        // 12 chunks 100 ms apart: well over the 400 ms time-out in all, never 400 ms without data.
        Peer.Map("/steady", Trickle(12, TimeSpan.FromMilliseconds(100), stallAfter: false));
        var steady = new HttpCallbackRequest(new Uri(Peer.Url("/steady"))) { NoDataTimeout = TimeSpan.FromMilliseconds(400) };
        var started = DateTime.UtcNow;
        var (response, _, _) = Run(steady);
        // Taking longer than 400 ms in all and still finishing shows that the limit does not cover
        // the whole request.
        Assert.True(DateTime.UtcNow - started > TimeSpan.FromMilliseconds(400));
        Assert.Equal(HttpCallbackState.Finished, steady.State);
        Assert.Equal(1200, response!.Data.Length);

        // The same trickle that then stops: the request ends about one time-out after the last chunk.
        Peer.Map("/stalls", Trickle(3, TimeSpan.FromMilliseconds(100), stallAfter: true));
        // Three chunks bring 300 of the 400 promised bytes, then nothing more comes.
        var stalled = new HttpCallbackRequest(new Uri(Peer.Url("/stalls"))) { NoDataTimeout = TimeSpan.FromMilliseconds(400) };
        started = DateTime.UtcNow;
        Assert.Null(Run(stalled).Response);
        Assert.Equal(HttpCallbackState.TimedOut, stalled.State);
        // The lower bound is the time-out itself; the upper one leaves room for slow machines yet
        // stays well below the 30 second stall.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.4, 10);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_no_data_time_out_of_zero_or_below_is_refused_when_set(int milliseconds)
    {
        var request = new HttpCallbackRequest(new Uri("http://127.0.0.1/"));
        Assert.Throws<ArgumentOutOfRangeException>(() => request.NoDataTimeout = TimeSpan.FromMilliseconds(milliseconds));
        // The infinite value is -1 ms, so a plain check for zero or below would wrongly refuse it.
        request.NoDataTimeout = Timeout.InfiniteTimeSpan;
        Assert.Equal(Timeout.InfiniteTimeSpan, request.NoDataTimeout);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/hostname")]
    public void An_address_the_client_cannot_fetch_still_completes_without_a_response(string address)
    {
        // HttpClient handles http and https addresses but not these schemes. The failure must
        // arrive through the callback, not as an exception out of Send, so callers have one place
        // to handle it.
        var request = new HttpCallbackRequest(new Uri(address));
        var (response, _, calls) = Run(request);
        Assert.Equal(1, calls);
        Assert.Null(response);
        Assert.Equal(HttpCallbackState.Error, request.State);
        Assert.NotNull(request.Failure);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        Peer.Map("/ok", Replies.Status(200));
        var request = new HttpCallbackRequest(new Uri(Peer.Url("/ok")));
        Run(request);
        // Run has already completed the request, so a second Send must throw even though nothing
        // is in flight.
        Assert.Throws<InvalidOperationException>(request.Send);
    }
}
