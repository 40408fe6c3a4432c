/*
 * Drives QimHttp2NetRequest through its whole life: callbacks are set, BeginLoad starts the
 * transfer, and the world is stepped until Progress reaches 1. Load packages that sequence and
 * records what the callbacks received in a Seen object. The tests then compare those records with
 * the peer's requests and the logged errors for successes, failing statuses, aborts and time-outs.
 * Progress doubles as the completion signal, so several tests examine how it is computed and when
 * it reaches 1.
 */
using System.Text;
using Qim.Engine.Net;
using Qim.Testing.Servers;

namespace Qim.Tests.Http;

public sealed class QimHttp2NetRequestTests : WorldWithPeer
{
    private sealed class Seen
    {
        public HttpCallbackResponse? Response;
        public string? Text;
        public byte[]? Bytes;
        public float ProgressInside = -1;
        public int Calls;
    }

    /// <summary>
    /// Callbacks are attached before BeginLoad so that none can miss the completion. With all set
    /// to false only the response callback is attached, and Calls then equals the number of
    /// completions seen.
    /// </summary>
    private Seen Load(QimHttp2NetRequest request, bool all = true)
    {
        var seen = new Seen();
        // The explicit parameter type of each lambda selects the SetCallBack overload.
        request.SetCallBack((HttpCallbackResponse? r) => { seen.Response = r; seen.ProgressInside = request.Progress; seen.Calls++; });
        if (all)
        {
            request.SetCallBack((string s) => { seen.Text = s; seen.Calls++; });
            request.SetCallBack((byte[] b) => { seen.Bytes = b; seen.Calls++; });
        }
        request.BeginLoad();
        World.StepUntil(() => request.Progress >= 1f, maxFrames: 2000, sleepMs: 2);
        return seen;
    }

    [Fact]
    public void A_success_runs_the_three_callbacks_in_order_then_reads_done()
    {
        Peer.Map("/ok", Replies.Status(200, "héllo"));
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/ok")));
        var seen = Load(request);
        Assert.Equal(3, seen.Calls);
        Assert.Equal(200, seen.Response!.StatusCode);
        Assert.Equal("héllo", seen.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), seen.Bytes);
        // Progress is still below 1 while the response callback runs, so a caller polling for 1
        // does not see the request as done before that callback has been reached.
        Assert.True(seen.ProgressInside < 1f);
        Assert.Equal(1f, request.Progress);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_status_is_logged_with_the_servers_log_id_and_the_callbacks_still_run()
    {
        Peer.Map("/gone", Replies.Status(404, "nope", ("Xa-Log-Uuid", "log-77")));
        var uri = new Uri(Peer.Url("/gone"));
        var seen = Load(new QimHttp2NetRequest(uri));
        Assert.Equal("nope", seen.Text);
        // The msg field is filled from the reply's Xa-Log-Uuid header; without that header it
        // stays empty, as in the masked-token case.
        Assert.Equal([$"action:QimHttp2NetRequestError, message:404,m_Uri:{uri},Host:127.0.0.1,msg:log-77"], Errors);
    }

    [Fact]
    public void A_failure_line_masks_a_token_in_the_address()
    {
        Peer.Map("/gone", Replies.Status(500, "down"));
        Load(new QimHttp2NetRequest(new Uri(Peer.Url("/gone?uid=3&access_token=s3cret"))));
        Assert.Equal([$"action:QimHttp2NetRequestError, message:500,m_Uri:{Peer.Url("/gone?uid=3&access_token=***")},Host:127.0.0.1,msg:"], Errors);
    }

    [Fact]
    public void A_304_counts_as_success()
    {
        Peer.Map("/same", Replies.Status(304));
        var seen = Load(new QimHttp2NetRequest(new Uri(Peer.Url("/same"))));
        Assert.Equal(304, seen.Response!.StatusCode);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Keep_alive_and_cache_switches_and_headers_reach_the_server()
    {
        Peer.Map("/h", Replies.Status(200, "x"));
        var plain = new QimHttp2NetRequest(new Uri(Peer.Url("/h")));
        plain.SetHeader("X-Mine", "1");
        Load(plain, all: false);
        var first = Peer.Requests.Last();
        // Keep-alive is off unless requested, so the plain request asks the server to close the
        // connection.
        Assert.Equal("close", first.Headers["Connection"], ignoreCase: true);
        Assert.Equal("1", first.Headers["X-Mine"]);
        Assert.False(first.Headers.ContainsKey("Pragma"));

        Load(new QimHttp2NetRequest(new Uri(Peer.Url("/h")), isKeepAlive: true, disableCache: true), all: false);
        var second = Peer.Requests.Last();
        // HTTP/1.1 keeps connections open by default, so the header may be missing altogether; it
        // only must not say close.
        Assert.False(second.Headers.TryGetValue("Connection", out var c) && c.Contains("close", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("no-cache", second.Headers["Cache-Control"]);
        Assert.Equal("no-cache", second.Headers["Pragma"]);
    }

    [Fact]
    public void A_large_body_reports_download_progress_on_the_way()
    {
        var body = new byte[400_000];
        Peer.Map("/big", async c =>
        {
            // The announced length gives the receiver a total to divide by. The 30 ms pauses
            // between the eight blocks of 50,000 bytes leave time for frames to observe values
            // between 0 and 1.
            c.Response.ContentLength = body.Length;
            for (var i = 0; i < 8; i++)
            {
                await c.Response.Body.WriteAsync(body.AsMemory(i * 50_000, 50_000));
                await c.Response.Body.FlushAsync();
                await Task.Delay(30);
            }
        });
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/big")));
        var seenFractions = new List<float>();
        request.SetCallBack((byte[] b) => Assert.Equal(body.Length, b.Length));
        request.BeginLoad();
        World.StepUntil(() => { seenFractions.Add(request.Progress); return request.Progress >= 1f; }, maxFrames: 5000, sleepMs: 2);
        Assert.Contains(seenFractions, f => f is > 0f and < 1f);
        // Comparing the samples with their sorted copy proves that progress never moves backwards.
        Assert.Equal(seenFractions.Order(), seenFractions);
    }

    [Fact]
    public void Progress_mixes_upload_and_download_once_an_upload_was_reported()
    {
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/x")));
        Assert.Equal(0f, request.Progress);
        // With no upload reported, progress is the download share alone: 1 of 4 gives 0.25. Once
        // an upload of 1 of 2 is reported, the two shares are averaged: (0.5 + 0.25) / 2 = 0.375.
        request.ReportForTests(0, 0, 1, 4);
        Assert.Equal(0.25f, request.Progress);
        request.ReportForTests(1, 2, 1, 4);
        Assert.Equal(0.375f, request.Progress);
    }

    [Fact]
    public void After_completion_further_completions_and_operations_do_nothing()
    {
        Peer.Map("/ok", Replies.Status(200, "x"));
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/ok")));
        var seen = Load(request, all: false);
        // Completion is accepted once. A second one must not run the callback again, and the calls
        // after it must neither throw nor send another request, so both counts stay at 1.
        request.CompleteForTests(null!, null);
        request.SetHeader("X", "y");
        request.Abort();
        request.BeginLoad();
        World.Step(3);
        Assert.Equal(1, seen.Calls);
        Assert.Equal(1, Peer.Hits("/ok"));
    }

    [Fact]
    public void With_no_callbacks_set_the_request_still_finishes()
    {
        Peer.Map("/ok", Replies.Status(200, "x"));
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/ok")));
        // Completion must cope with absent callbacks, otherwise Progress would not reach 1.
        request.BeginLoad();
        World.StepUntil(() => request.Progress >= 1f, maxFrames: 2000, sleepMs: 2);
    }

    [Fact]
    public void An_aborted_request_ends_done_with_empty_results_and_a_line_naming_its_state()
    {
        Peer.Map("/slow", Replies.Slow(TimeSpan.FromSeconds(10)));
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/slow")));
        var seen = new Seen();
        request.SetCallBack((HttpCallbackResponse? r) => { seen.Response = r; seen.Calls++; });
        request.SetCallBack((string s) => seen.Text = s);
        request.BeginLoad();
        // Waiting for the hit ensures that the abort strikes a request already in flight rather
        // than one not yet sent.
        World.StepUntil(() => Peer.Hits("/slow") == 1, maxFrames: 2000, sleepMs: 2);
        request.Abort();
        World.StepUntil(() => request.Progress >= 1f, maxFrames: 2000, sleepMs: 2);
        Assert.Equal(1, seen.Calls);
        // Callbacks still run after an abort, so they have to accept a null response, while the
        // text callback gets empty text instead of null.
        Assert.Null(seen.Response);
        Assert.Equal("", seen.Text);
        Assert.Contains(Errors, e => e.StartsWith("action:QimHttp2NetRequestError, message:request ended without a response: Aborted", StringComparison.Ordinal));
    }

    [Fact]
    public void The_owners_no_data_time_out_ends_a_stalled_request_with_a_line_naming_it()
    {
        Peer.Map("/stall", Replies.Slow(TimeSpan.FromSeconds(10)));
        // The 300 ms limit runs out long before the peer's 10 second delay, so the request ends by
        // itself, with the state TimedOut in place of Aborted.
        var request = new QimHttp2NetRequest(new Uri(Peer.Url("/stall"))) { NoDataTimeout = TimeSpan.FromMilliseconds(300) };
        var seen = Load(request);
        Assert.Null(seen.Response);
        Assert.Contains(Errors, e => e.StartsWith("action:QimHttp2NetRequestError, message:request ended without a response: TimedOut", StringComparison.Ordinal));
    }
}
