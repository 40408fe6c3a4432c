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
    /// Fetches <paramref name="pair"/>. <paramref name="resumeFrom"/> above 0 asks for the rest of a partial file of
    /// <paramref name="maxBytes"/> in all; <paramref name="openSink"/> is told, once the reply's headers are in, whether
    /// the server honoured that (true: append) or sends the whole file (false: start over), and gives the stream to write to.
    /// </summary>
    public async Task FetchAsync(AddressPair pair, Func<bool, Stream> openSink, long resumeFrom, long maxBytes, TimeSpan noDataTimeout,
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
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                throw new FetchFailedException($"Failed to download : {pair} Error : HTTP/1.1 {code} {response.ReasonPhrase} Code : {code}");
            var resumed = resumeFrom > 0 && response.StatusCode == HttpStatusCode.PartialContent
                && response.Content.Headers.ContentRange?.From == resumeFrom;
            if (response.StatusCode == HttpStatusCode.PartialContent && !resumed)
                throw new FetchFailedException($"URL : {pair} Error : the server answered a range that was not asked for");
            if (response.StatusCode == HttpStatusCode.NoContent)
                throw new FetchFailedException($"Failed to download : {pair} Error : HTTP/1.1 204 the reply has no body Code : 204");
            var limit = resumed ? maxBytes - resumeFrom : maxBytes;
            if (response.Content.Headers.ContentLength is { } length && length > limit)
                throw new FetchFailedException($"URL : {pair} Error : the body of {length} bytes is larger than the expected {limit}");

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var sink = openSink(resumed);
            var buffer = new byte[1 << 16];
            long total = 0;
            while (true)
            {
                idle.CancelAfter(noDataTimeout);
                var n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > limit)
                    throw new FetchFailedException($"URL : {pair} Error : the body is larger than the expected {limit} bytes");
                await sink.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                received?.Invoke(n);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            var text = $"Web file request timeout : {pair}";
            Log.Warning(text);
            throw new FetchFailedException(text);
        }
        catch (HttpRequestException e)
        {
            throw new FetchFailedException($"URL : {pair} Error : {Describe(e)}", e);
        }
        catch (IOException e) when (!cancel.IsCancellationRequested)
        {
            throw new FetchFailedException($"URL : {pair} Error : {e.Message}", e);
        }
    }

    /// <summary>Fetches a small reply (a manifest or a hash file) into memory.</summary>
    public async Task<byte[]> FetchBytesAsync(AddressPair pair, long maxBytes, TimeSpan noDataTimeout, CancellationToken cancel)
    {
        using var memory = new MemoryStream();
        await FetchAsync(pair, _ => memory, 0, maxBytes, noDataTimeout, null, cancel).ConfigureAwait(false);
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
