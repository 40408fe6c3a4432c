/*
 * Runs an in-process Kestrel server that tests steer through a table of handlers and inspect
 * through a queue of received requests. StartAsync is the way to get one, and returns it already
 * listening. Each request passes through HandleAsync, which reads the body, records the request
 * and then looks up its path. Both collections are concurrent, since requests may overlap each
 * other and the test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qim.Testing.Servers;

/// <summary>
/// A real HTTP server on 127.0.0.1 (Kestrel) for network tests: routes by path, each answered by a
/// handler that may fail on purpose (status, slow body, cut connection), every request recorded.
/// </summary>
public sealed class HttpPeer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _routes = new();

    private HttpPeer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public static async Task<HttpPeer> StartAsync(X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, listen =>
        {
            // Without a certificate the listener speaks plain HTTP, and BaseUrl follows the
            // scheme.
            if (certificate is not null) listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        var peer = new HttpPeer(app);
        app.Run(peer.HandleAsync);
        await app.StartAsync();
        // Port 0 lets the system choose, so the real address is known only after StartAsync has
        // bound the socket.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        peer.BaseUrl = address.TrimEnd('/');
        return peer;
    }

    public string Url(string path) => BaseUrl + path;

    public int Port => new Uri(BaseUrl).Port;

    /// <summary>
    /// Mapping a path again replaces its handler, even while running. Paths match exactly, case
    /// included.
    /// </summary>
    public void Map(string path, Func<HttpContext, Task> handler) => _routes[path] = handler;

    /// <summary>
    /// Recorded paths keep their query string: a request for "/a?x=1" runs the handler of "/a" but
    /// counts under Hits("/a?x=1").
    /// </summary>
    public int Hits(string path) => Requests.Count(r => r.Path == path);

    private async Task HandleAsync(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        // Recording comes before the handler, so unmapped paths and deliberately failed replies
        // count as hits too. The body stream is already read to its end when the handler runs.
        Requests.Enqueue(new RecordedRequest(
            context.Request.Method,
            context.Request.Path + context.Request.QueryString,
            context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            body.ToArray()));
        if (_routes.TryGetValue(context.Request.Path, out var handler)) await handler(context);
        else context.Response.StatusCode = 404;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
