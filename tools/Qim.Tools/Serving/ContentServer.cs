/*
 * Runs a Kestrel server on the loopback address that answers from a content folder and can be told
 * to misbehave. StartAsync is the way to get an instance: it builds the host, binds the port and
 * then fills in Port and BaseAddress. Every request goes to HandleAsync, which records it, checks
 * the host, takes at most one fault rule and then answers with the version list or a file.
 * SendAsync writes those bodies and plays the faults that act on bytes, such as corruption, pacing
 * and cuts. Requests run concurrently, so the request log is used under its lock.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Qim.Tools.Building;

namespace Qim.Tools.Serving;

/// <summary>
/// The local content host and version server on 127.0.0.1: the content tree as static files (with single ranges,
/// so partial downloads resume) and "api/game/request?cmd=LoadAppHotfix" answering a POST with the version list.
/// Fault rules make it misbehave on purpose.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string VersionRequestPath = "/api/game/request";

    private readonly WebApplication _app;
    private readonly ContentServerOptions _options;
    private readonly string _root;
    private readonly List<ServedRequest> _requests = [];

    private ContentServer(WebApplication app, ContentServerOptions options)
    {
        _app = app;
        _options = options;
        // Exactly one trailing separator, so the prefix test in Resolve does not take
        // /srv/content-old for a path inside /srv/content.
        _root = Path.GetFullPath(options.Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
    }

    public FaultSet Faults { get; } = new();

    /// <summary>"http://127.0.0.1:port" or "https://...", without a trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    public int Port { get; private set; }

    public IReadOnlyList<ServedRequest> Requests
    {
        // Hands out a snapshot taken under the lock, so a caller can enumerate it while further
        // requests are being added.
        get { lock (_requests) return [.. _requests]; }
    }

    public static async Task<ContentServer> StartAsync(ContentServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = Path.GetFullPath(options.Root) });
        builder.Logging.ClearProviders();
        // A held request ends only when its connection is aborted, so a short timeout keeps it
        // from delaying shutdown.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        // The last registration of a service wins, so this replaces the host's default lifetime,
        // which would react to Ctrl+C itself.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port, listen =>
            {
                if (options.Certificate is not null) listen.UseHttps(options.Certificate);
            });
        });
        var app = builder.Build();
        var server = new ContentServer(app, options);
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        // Has to come after the start: with port 0 the real number is known only once the socket
        // is bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseAddress = $"{(options.Certificate is null ? "http" : "https")}://127.0.0.1:{server.Port}";
        return server;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var host = request.Headers.Host.ToString();
        // Drops the port, so "localhost:8080" is compared as "localhost" here and in the fault
        // rules.
        var hostName = host.Contains(':') ? host[..host.LastIndexOf(':')] : host;
        // Recorded before any check, so refused and faulted requests are in the log too.
        lock (_requests) _requests.Add(new ServedRequest(request.Method, path, host, request.Headers.Range.ToString() is { Length: > 0 } r ? r : null));

        if (_options.Host is not null && !string.Equals(hostName, _options.Host, StringComparison.OrdinalIgnoreCase))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Taking a rule uses up one of its Times. Requests refused for their host have already
        // returned and do not count.
        var fault = Faults.Take(path, hostName);
        if (fault is { Hang: true })
        {
            await HoldAsync(context).ConfigureAwait(false);
            return;
        }
        if (fault?.Status is { } status)
        {
            context.Response.StatusCode = status;
            // A 204 response may not carry a body, and Kestrel throws on an attempt to write one.
            if (fault.Body is { } text && status != StatusCodes.Status204NoContent) await context.Response.WriteAsync(text).ConfigureAwait(false);
            return;
        }

        // A rule with a body but no status takes the normal path with its own bytes: the file
        // lookup is skipped, so even a missing path is answered, while ranges, corruption and cuts
        // still apply.
        byte[]? body = fault?.Body is { } replacement ? System.Text.Encoding.UTF8.GetBytes(replacement) : null;
        if (path == VersionRequestPath)
        {
            if (!HttpMethods.IsPost(request.Method) || request.Query["cmd"] != "LoadAppHotfix")
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            // A body rule stands in for the reply (an empty or unparsable answer), so it is sent as the POST's reply.
            if (body is null)
            {
                var list = VersionList.Read(_options.VersionListPath ?? Path.Combine(_root, VersionList.FileName));
                body = JsonSerializer.SerializeToUtf8Bytes(new { code = list.Code, data = new { ver_list = list.Versions } });
            }
            context.Response.ContentType = "application/json";
            await SendAsync(context, body, 0, fault).ConfigureAwait(false);
            return;
        }
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        if (body is null)
        {
            var file = Resolve(path);
            if (file is null)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            body = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
        }
        context.Response.ContentType = "application/octet-stream";
        context.Response.Headers.AcceptRanges = "bytes";
        long from = 0;
        if (TryParseRange(request.Headers.Range.ToString(), out var start))
        {
            if (start >= body.Length)
            {
                context.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                context.Response.Headers.ContentRange = $"bytes */{body.Length}";
                return;
            }
            from = start;
            context.Response.StatusCode = StatusCodes.Status206PartialContent;
            context.Response.Headers.ContentRange = $"bytes {from}-{body.Length - 1}/{body.Length}";
        }
        // HEAD reports the length GET would have and stops before SendAsync, so the faults on body
        // bytes have no effect on it.
        if (HttpMethods.IsHead(request.Method))
        {
            context.Response.ContentLength = body.Length - from;
            return;
        }
        await SendAsync(context, body, from, fault).ConfigureAwait(false);
    }

    /// <summary>Maps a request path into the root; null for anything outside it or missing.</summary>
    private string? Resolve(string path)
    {
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Split('/').Any(s => s is ".." or "." or "")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Accepts only an open-ended range such as "bytes=500-". For "bytes=0-99", "bytes=-500" or a
    /// list of ranges it returns false, and the caller then sends the whole body with status 200.
    /// </summary>
    private static bool TryParseRange(string header, out long start)
    {
        start = 0;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal) || header.Contains(',')) return false;
        var range = header["bytes=".Length..];
        var dash = range.IndexOf('-');
        return dash > 0 && range[(dash + 1)..].Length == 0 && long.TryParse(range[..dash], out start) && start >= 0;
    }

    private static async Task SendAsync(HttpContext context, byte[] body, long from, FaultRule? fault)
    {
        var length = body.Length - from;
        var data = body.AsMemory((int)from);
        if (fault is { Corrupt: true } && length > 0)
        {
            var copy = data.ToArray();
            // The position counts from the start of the part being sent: for 10 bytes from offset
            // 4, six go out and index 3 is inverted, which is byte 7 of the file.
            copy[copy.Length / 2] ^= 0xFF;
            data = copy;
        }
        // Announces the full length even when a rule will stop early, so the client can tell that
        // the body is incomplete.
        context.Response.ContentLength = length;
        // A cut takes precedence over a hang when a rule sets both. Without either, the stop is
        // the end of the body.
        var stopAt = fault?.CutAfterBytes ?? fault?.HangAfterBytes ?? length;
        // Paced sending makes about 20 writes a second, one per 50 ms pause below: a rate of 1000
        // gives 50 bytes each time. Rates under 20 still send one byte per step, so about 20 bytes
        // a second is the slowest.
        var chunk = fault?.BytesPerSecond is { } rate ? Math.Max(1, rate / 20) : 1 << 16;
        long sent = 0;
        try
        {
            while (sent < Math.Min(stopAt, length))
            {
                var n = (int)Math.Min(chunk, Math.Min(stopAt, length) - sent);
                await context.Response.Body.WriteAsync(data.Slice((int)sent, n), context.RequestAborted).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                sent += n;
                if (fault?.BytesPerSecond is not null) await Task.Delay(50, context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // A cut or hang point at or past the end has no effect; the response completes normally.
        if (sent >= length) return;
        if (fault?.CutAfterBytes is not null)
        {
            // Dropping at once resets the connection before the client has read what was sent; a cut mid-body
            // is meant to hand over the headers and the first bytes, then break.
            try { await Task.Delay(100, context.RequestAborted).ConfigureAwait(false); } catch (OperationCanceledException) { }
            context.Abort();
        }
        else await HoldAsync(context).ConfigureAwait(false);
    }

    private static async Task HoldAsync(HttpContext context)
    {
        try { await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        // Waits at most five seconds for the stop; the app is disposed even if that time runs out.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(stop.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
