using System.Net;
using System.Net.Http.Headers;
using Qim.Engine.Async;
using Qim.Engine.Scenes;

namespace Qim.Engine.Net;

/// <summary>
/// An HTTP request driven by callbacks: set it up, <see cref="Send"/> it, and receive progress
/// reports and one completion, all on the main thread at update steps. The completion carries the
/// response (any status) or null when none came (<see cref="State"/> then says why).
/// </summary>
public sealed class HttpCallbackRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private MainThreadContext? _context;
    private CancellationTokenSource? _noData;
    private long _downloadPending;
    private TimeSpan _noDataTimeout = TimeSpan.FromSeconds(60);

    public HttpCallbackRequest(Uri uri, HttpMethod? method = null)
    {
        ArgumentNullException.ThrowIfNull(uri);
        Uri = uri;
        Method = method ?? HttpMethod.Get;
    }

    public Uri Uri { get; }

    public HttpMethod Method { get; set; }

    /// <summary>Let the connection stay open for later requests; off sends "Connection: close".</summary>
    public bool IsKeepAlive { get; set; } = true;

    /// <summary>Ask every cache on the way to answer afresh ("Cache-Control: no-cache", "Pragma: no-cache").</summary>
    public bool DisableCache { get; set; }

    /// <summary>A request body, sent with upload progress reports.</summary>
    public byte[]? RawData { get; set; }

    /// <summary>
    /// How long the request may go without any data moving (reply headers, body bytes received, body bytes
    /// sent) before it ends as <see cref="HttpCallbackState.TimedOut"/>; a slow but steady transfer may take
    /// as long as it needs. Set it before <see cref="Send"/>; <see cref="Timeout.InfiniteTimeSpan"/> sets no limit.
    /// </summary>
    public TimeSpan NoDataTimeout
    {
        get => _noDataTimeout;
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the no-data time-out is above zero, or infinite for none");
            _noDataTimeout = value;
        }
    }

    public HttpCallbackState State { get; private set; }

    public HttpCallbackResponse? Response { get; private set; }

    /// <summary>The failure behind an <see cref="HttpCallbackState.Error"/> state.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Called once on the main thread with this request and its response (null when none came).</summary>
    public Action<HttpCallbackRequest, HttpCallbackResponse?>? Finished { get; set; }

    /// <summary>Bytes of the response received so far and the announced total (0 when not announced).</summary>
    public Action<HttpCallbackRequest, long, long>? DownloadProgress { get; set; }

    /// <summary>Bytes of the request body sent so far and its total.</summary>
    public Action<HttpCallbackRequest, long, long>? UploadProgress { get; set; }

    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        HttpMessages.SetHeader(_headers, name, value ?? string.Empty);
    }

    public string? GetHeader(string name) => HttpMessages.FindHeader(_headers, name);

    /// <summary>Starts the request on the running world's client. A request is sent once.</summary>
    public void Send()
    {
        if (State != HttpCallbackState.Initial) throw new InvalidOperationException("a request is sent once");
        _context = World.Current.MainThread;
        _noData = new CancellationTokenSource(NoDataTimeout);
        var message = BuildMessage();
        State = HttpCallbackState.Processing;
        _ = RunAsync(message);
    }

    /// <summary>Stops a running request; its completion follows with state <see cref="HttpCallbackState.Aborted"/>.</summary>
    public void Abort()
    {
        if (State == HttpCallbackState.Processing) _abort.Cancel();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(Method, Uri);
        message.Headers.ConnectionClose = !IsKeepAlive;
        if (DisableCache)
        {
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            message.Headers.Pragma.ParseAdd("no-cache");
        }
        var contentType = HttpMessages.ApplyHeaders(message, _headers);
        if (RawData is not null)
        {
            message.Content = new ProgressContent(RawData, (done, total) =>
            {
                DataMoved();
                Post(() => UploadProgress?.Invoke(this, done, total));
            });
            if (contentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        return message;
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        HttpCallbackResponse? response = null;
        var state = HttpCallbackState.Finished;
        Exception? failure = null;
        using var timeout = _noData!;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            using (message)
            using (var reply = await NetHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                DataMoved();
                var headers = reply.Headers.Concat(reply.Content.Headers)
                    .Select(h => new KeyValuePair<string, IReadOnlyList<string>>(h.Key, h.Value.ToArray()))
                    .ToArray();
                var body = await HttpMessages.ReadBodyAsync(reply, ReportDownload, linked.Token).ConfigureAwait(false);
                response = new HttpCallbackResponse((int)reply.StatusCode, reply.ReasonPhrase, headers, body);
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            state = HttpCallbackState.Aborted;
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
        {
            (state, failure) = (HttpCallbackState.TimedOut, e);
        }
        catch (Exception e)
        {
            // Whatever stops the request (an address the client cannot fetch, too), the completion must follow.
            (state, failure) = (HttpCallbackState.Error, e);
        }
        Post(() =>
        {
            State = state;
            Response = response;
            Failure = failure;
            Finished?.Invoke(this, response);
        });
    }

    // Every sign of life puts the no-data deadline back to its full length.
    private void DataMoved()
    {
        try
        {
            _noData!.CancelAfter(NoDataTimeout);
        }
        catch (ObjectDisposedException)
        {
            // The request has ended meanwhile.
        }
    }

    // Reports are folded: while one waits for the main thread, later counts replace it.
    private void ReportDownload(long done, long total)
    {
        DataMoved();
        if (Interlocked.Exchange(ref _downloadPending, done) != 0) return;
        Post(() =>
        {
            var latest = Interlocked.Exchange(ref _downloadPending, 0);
            DownloadProgress?.Invoke(this, latest, total);
        });
    }

    private void Post(Action action) => _context!.Post(static s => ((Action)s!)(), action);

    private sealed class ProgressContent(byte[] data, Action<long, long> report) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            const int Chunk = 8192;
            for (var offset = 0; offset < data.Length; offset += Chunk)
            {
                var count = Math.Min(Chunk, data.Length - offset);
                await stream.WriteAsync(data.AsMemory(offset, count)).ConfigureAwait(false);
                report(offset + count, data.Length);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = data.Length;
            return true;
        }
    }
}
