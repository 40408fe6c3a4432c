using System.Net.Http.Headers;
using System.Text;
using Qim.Engine.Async;
using Qim.Engine.Scenes;

namespace Qim.Engine.Net;

/// <summary>
/// One web request for frame routines: build it, <see cref="Send"/> it on the main thread, yield the
/// returned operation, then read the response code, body, headers or error text. The transfer runs
/// in the background; the results appear and the operation completes at an update step of the main thread.
/// Any status counts as an answer; 400 and above also set <see cref="Error"/>. An address of a file packed in the app
/// (<see cref="PackedAssets"/>) is read from the device: a present file answers 200 with its bytes, a missing one
/// answers 404 without a body.
/// </summary>
public sealed class NetRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private NetRequestOperation? _operation;

    public NetRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
    }

    public static NetRequest Get(string url) => new(url);

    /// <summary>A POST of <paramref name="body"/> with the given content type.</summary>
    public static NetRequest Post(string url, byte[] body, string contentType = "application/json")
    {
        var request = new NetRequest(url, "POST") { Body = body };
        request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    /// <summary>A POST of text sent as UTF-8.</summary>
    public static NetRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    public string Url { get; }

    public string Method { get; }

    public byte[]? Body { get; set; }

    /// <summary>Whole seconds until the request is given up; 0 waits without limit.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsDone { get; private set; }

    public NetRequestResult Result { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null when the request got an answer below 400.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body (empty when there was none).</summary>
    public byte[] ResponseBody { get; private set; } = [];

    /// <summary>Whether an answer with a body arrived (an HTTP reply, or a packed file that exists).</summary>
    public bool HasBody { get; private set; }

    public string ResponseText => Encoding.UTF8.GetString(ResponseBody);

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Fraction of the response body received, when its length is known.</summary>
    public float DownloadProgress => _operation?.Progress ?? 0f;

    /// <summary>Sets a request header; "Content-Type" sets the body's type. A later call for a name replaces it.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        HttpMessages.SetHeader(_headers, name, value);
    }

    public string? GetRequestHeader(string name) => HttpMessages.FindHeader(_headers, name);

    /// <summary>The first value of a response header, or null.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the transfer. Call once, on the main thread of the running world.</summary>
    /// <exception cref="UriFormatException">The address is not an absolute http or https address.</exception>
    public NetRequestOperation Send()
    {
        if (_operation is not null) throw new InvalidOperationException("a request is sent once");
        var context = World.Current.MainThread;
        if (PackedAssets.IsPackedAddress(Url))
        {
            // A file of the app itself, read at once: a round through the worker pool and the main-thread queue
            // would hand it over two frames later, and the start-up road reads nine such files one after another.
            _operation = new NetRequestOperation(this);
            FinishPacked(PackedAssets.Read(Url), _operation);
            return _operation;
        }
        var message = BuildMessage();
        _operation = new NetRequestOperation(this);
        _ = RunAsync(message, context, _operation);
        return _operation;
    }

    /// <summary>Stops the transfer; the operation completes with <see cref="NetRequestResult.Aborted"/>.</summary>
    public void Abort() => _abort.Cancel();

    public void Dispose() => _abort.Cancel();

    private HttpRequestMessage BuildMessage()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UriFormatException($"not an http or https address: '{Url}'");
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        var contentType = HttpMessages.ApplyHeaders(message, _headers);
        if (Body is not null)
        {
            message.Content = new ByteArrayContent(Body);
            if (contentType is not null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        return message;
    }

    private void FinishPacked(byte[]? bytes, NetRequestOperation operation)
    {
        HasBody = bytes is not null;
        ResponseBody = bytes ?? [];
        ResponseCode = bytes is null ? 404 : 200;
        Result = bytes is null ? NetRequestResult.ProtocolError : NetRequestResult.Success;
        Error = bytes is null ? $"no packed file at {Url}" : null;
        IsDone = true;
        operation.Finish(Error);
    }

    private async Task RunAsync(HttpRequestMessage message, MainThreadContext context, NetRequestOperation operation)
    {
        long code = 0;
        byte[] body = [];
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? error = null;
        var result = NetRequestResult.Success;
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            using (message)
            using (var response = await NetHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                code = (long)response.StatusCode;
                foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                {
                    var first = values.FirstOrDefault();
                    if (first is not null) headers.TryAdd(name, first);
                }
                body = await HttpMessages.ReadBodyAsync(response, (done, total) =>
                {
                    if (total > 0) operation.SetProgress(Math.Min(0.99f, (float)done / total));
                }, linked.Token).ConfigureAwait(false);
                if (code >= 400)
                {
                    result = NetRequestResult.ProtocolError;
                    error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                }
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            (result, error) = (NetRequestResult.Aborted, "Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            (result, error) = (NetRequestResult.ConnectionError, "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            result = NetRequestResult.ConnectionError;
            error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        var answered = code != 0;
        context.Post(_ =>
        {
            HasBody = answered;
            ResponseCode = code;
            ResponseBody = body;
            _responseHeaders = headers;
            Result = result;
            Error = error;
            IsDone = true;
            operation.Finish(error);
        }, null);
    }
}
