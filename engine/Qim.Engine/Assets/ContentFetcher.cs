using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Qim.Engine.Logging;
using Qim.Engine.Net;

namespace Qim.Engine.Assets;

/// <summary>
/// The manager's HTTP side. Every GET carries the pair's host as "host" header when there is one (which also
/// makes it the TLS server name the certificate is checked against), gives up after a stretch without data,
/// and turns every failure into a <see cref="FetchFailedException"/> whose text prints the whole pair.
/// </summary>
internal sealed class ContentFetcher : IDisposable
{
    /// <summary>Bytes asked of the socket per read: large enough that a fast link costs few calls per megabyte.</summary>
    private const int ReadBufferBytes = 256 << 10;

    private readonly HttpClient _client;
    private readonly X509Certificate2Collection _extraRoots;

    public ContentFetcher(AssetManagerSettings settings)
    {
        _extraRoots = settings.ExtraTrustedRoots;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
            UseCookies = false,
            UseProxy = false,
            MaxConnectionsPerServer = 64,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateCertificate },
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Fetches <paramref name="pair"/>. With <paramref name="exactSize"/> the body is a file of exactly
    /// <paramref name="size"/> bytes (as a manifest names it), else a reply of at most that many. <paramref name="resumeFrom"/>
    /// above 0 asks for the rest of a partial file; <paramref name="openSink"/> is told, once the reply's headers are in,
    /// whether the server honoured that (true: append) or sends the whole file (false: start over), and gives the stream
    /// to write to. A reply that announces another length than the file's is refused before its body.
    /// </summary>
    public async Task FetchAsync(AddressPair pair, Func<bool, Stream> openSink, long resumeFrom, long size, bool exactSize, TimeSpan noDataTimeout,
        Action<int>? received, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, MakeUri(pair));
        if (pair.HasHost)
        {
            if (Uri.CheckHostName(pair.Host) == UriHostNameType.Unknown)
                throw new FetchFailedException($"URL : {pair} Error : '{pair.Host}' is not a host name");
            request.Headers.Host = pair.Host;
            Log.Info("fixed host " + pair.Url + " " + pair.Host);
        }
        if (resumeFrom > 0) request.Headers.Range = new RangeHeaderValue(resumeFrom, null);

        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        idle.CancelAfter(noDataTimeout);
        // Set once the body turns out to be the announced file (or its announced rest): only then is a broken-off body
        // worth resuming; the bytes of any other reply are not the file's, whatever their count.
        var resumable = false;
        byte[]? buffer = null;
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var range = response.Content.Headers.ContentRange;
            if (!response.IsSuccessStatusCode)
            {
                // A refused range names the server's length: a copy shorter than the manifest's file is the real cause.
                var cause = exactSize && code == 416 && range?.Length is { } served && served < size
                    ? $"the server's file ends after {served} of {size} bytes"
                    : $"HTTP/1.1 {code} {response.ReasonPhrase}";
                throw Failed(pair, cause, code);
            }
            var resumed = resumeFrom > 0 && response.StatusCode == HttpStatusCode.PartialContent && range?.From == resumeFrom;
            if (response.StatusCode == HttpStatusCode.PartialContent && !resumed)
                throw new FetchFailedException($"URL : {pair} Error : the server answered a range that was not asked for");
            if (response.StatusCode == HttpStatusCode.NoContent)
                throw Failed(pair, "HTTP/1.1 204 the reply has no body", 204);
            var start = resumed ? resumeFrom : 0;
            var limit = size - start;
            var announced = response.Content.Headers.ContentLength;
            if (announced > limit)
                throw new FetchFailedException($"URL : {pair} Error : the body of {announced} bytes is larger than the expected {limit}");
            if (exactSize && resumed && range!.Length is { } total && total != size)
                throw Failed(pair, $"the server's file has {total} bytes, the manifest says {size}", code);
            // An error page or a notice sent as 200, or a server whose copy is shorter: none of it is the file, and
            // reading it to its end would only spend the user's data on bytes that are dropped anyway.
            if (exactSize && !resumed && announced < limit)
                throw Failed(pair, $"the body ended after {announced} of {size} bytes", code);

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var sink = openSink(resumed);
            // A body without an announced length (chunked) may be the file, but a break in it cannot be told from a
            // short page: it is written, yet not kept for a range request. The bytes of a matching range are the file's.
            resumable = exactSize && (resumed || announced == limit);
            buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
            long got = 0;
            while (true)
            {
                idle.CancelAfter(noDataTimeout);
                var n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                got += n;
                if (got > limit)
                    throw new FetchFailedException($"URL : {pair} Error : the body is larger than the expected {limit} bytes");
                await sink.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                received?.Invoke(n);
            }
            if (exactSize && got != limit)
                throw Failed(pair, $"the body ended after {start + got} of {size} bytes", code, resumable);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            var text = $"Web file request timeout : {pair}";
            Log.Warning(text);
            throw new FetchFailedException(text) { BodyResumable = resumable };
        }
        catch (HttpRequestException e)
        {
            throw new FetchFailedException($"URL : {pair} Error : {Describe(e)}", e);
        }
        catch (IOException e) when (!cancel.IsCancellationRequested)
        {
            throw new FetchFailedException($"URL : {pair} Error : {e.Message}", e) { BodyResumable = resumable };
        }
        finally
        {
            if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static FetchFailedException Failed(AddressPair pair, string error, int code, bool resumable = false) =>
        new($"Failed to download : {pair} Error : {error} Code : {code}") { BodyResumable = resumable };

    /// <summary>Fetches a small reply (a manifest or a hash file) into memory.</summary>
    public async Task<byte[]> FetchBytesAsync(AddressPair pair, long maxBytes, TimeSpan noDataTimeout, CancellationToken cancel)
    {
        using var memory = new MemoryStream();
        await FetchAsync(pair, _ => memory, 0, maxBytes, exactSize: false, noDataTimeout, null, cancel).ConfigureAwait(false);
        return memory.ToArray();
    }

    private static Uri MakeUri(AddressPair pair)
    {
        if (!Uri.TryCreate(pair.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FetchFailedException($"URL : {pair} Error : not an absolute http or https address");
        return uri;
    }

    private static string Describe(HttpRequestException e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            text += " " + inner.Message;
        return text;
    }

    // The manager trusts its own extra roots, apart from the engine-wide ones of the web requests.
    private bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        NetHttp.Accepts(certificate, chain, errors, _extraRoots);

    public void Dispose() => _client.Dispose();
}
