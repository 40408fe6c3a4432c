using Microsoft.AspNetCore.Http;

namespace Qim.Testing.Servers;

/// <summary>Canned handlers for <see cref="HttpPeer"/>, faults included.</summary>
public static class Replies
{
    public static Func<HttpContext, Task> Status(int code, string? body = null, params (string Name, string Value)[] headers) => async context =>
    {
        context.Response.StatusCode = code;
        foreach (var (name, value) in headers) context.Response.Headers[name] = value;
        if (body is not null) await context.Response.WriteAsync(body);
    };

    public static Func<HttpContext, Task> Bytes(byte[] body) => async context =>
    {
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body);
    };

    /// <summary>Waits before answering at all.</summary>
    public static Func<HttpContext, Task> Slow(TimeSpan delay, string body = "late") => async context =>
    {
        try { await Task.Delay(delay, context.RequestAborted); }
        catch (OperationCanceledException) { return; }
        await context.Response.WriteAsync(body);
    };

    /// <summary>Announces <paramref name="announced"/> bytes, sends <paramref name="sent"/> of them and drops the connection.</summary>
    public static Func<HttpContext, Task> Cut(int announced, int sent) => async context =>
    {
        context.Response.ContentLength = announced;
        await context.Response.Body.WriteAsync(new byte[sent]);
        await context.Response.Body.FlushAsync();
        context.Abort();
    };

    /// <summary>The n-th hit gets the n-th handler; later hits get the last.</summary>
    public static Func<HttpContext, Task> Sequence(params Func<HttpContext, Task>[] handlers)
    {
        var hit = -1;
        return context => handlers[Math.Min(Interlocked.Increment(ref hit), handlers.Length - 1)](context);
    }
}
