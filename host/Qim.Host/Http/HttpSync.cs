using System.Net;
using System.Net.Sockets;
using System.Text;
using Qim.Engine.Logging;
using Qim.Engine.Net;

namespace Qim;

/// <summary>
/// HTTP and HTTPS requests that block the calling thread until they end; any thread, several at once.
/// Only status 200 succeeds. A 404 ends the call at once; other failures are retried while the
/// counter allows, each retry taking one from it. HTTPS certificates are checked in the standard way.
/// Failed attempts are logged with the request headers, credential values masked.
/// </summary>
public static class HttpSync
{
    public const string JsonContentType = "application/json;charset=utf-8";
    private const int DefaultTimeOut = 10000;
    private const int ChunkSize = 8192;

    // Addresses of this prefix are taken only when the device has no other IPv4 address.
    internal const string PrivateNetworkPrefix = "192.168.";

    /// <summary>
    /// The core request. <paramref name="reTryCount"/> is the number of further attempts allowed after
    /// the first and is decreased by each retry. <paramref name="revcData"/> is the body on success, else null.
    /// </summary>
    /// <exception cref="UriFormatException">The address is not an absolute http or https address.</exception>
    /// <exception cref="ArgumentException">The method is not a valid HTTP method name, or the time-out is negative (other than -1, no limit).</exception>
    public static bool Reqeust(string url, string method, Dictionary<string, string>? repHeaders, out byte[]? revcData, ref int reTryCount,
        int timeOut, Dictionary<string, string>? headers, byte[]? uploadData, int offset, int len)
    {
        var uri = CheckAddress(url);
        var httpMethod = new HttpMethod(method);
        if (timeOut < Timeout.Infinite) throw new ArgumentOutOfRangeException(nameof(timeOut), timeOut, "a time-out is -1 (none) or a count of milliseconds");
        while (true)
        {
            revcData = null;
            var added = new List<string>();
            var outcome = Attempt(uri, url, httpMethod, repHeaders, added, ref revcData, ref reTryCount, timeOut, headers, uploadData, offset, len);
            if (outcome is not null) return outcome.Value;
            if (reTryCount < 1) return false;
            reTryCount--;
            // A retry reports its own response's headers, not the failed attempt's.
            if (repHeaders is not null) foreach (var name in added) repHeaders.Remove(name);
        }
    }

    /// <summary>GET-style request with the JSON content type, 10000 ms and one retry; the body as text.</summary>
    public static bool Reqeust(string url, string method, out string ret_str)
    {
        var headers = new Dictionary<string, string> { ["Content-Type"] = JsonContentType };
        return AsText(Reqeust(url, method, out byte[]? data, headers, DefaultTimeOut), data, out ret_str);
    }

    public static bool Reqeust(string url, string method, out string ret_str, string uploadString, int timeOut, Dictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(uploadString);
        return AsText(Reqeust(url, method, out byte[]? data, uploadString, timeOut, headers), data, out ret_str);
    }

    public static bool Reqeust(string url, string method, out byte[]? revcData, string uploadString, int timeOut, Dictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(uploadString);
        var body = Encoding.UTF8.GetBytes(uploadString);
        return Reqeust(url, method, out revcData, timeOut, headers, body, 0, body.Length);
    }

    public static bool Reqeust(string url, string method, out byte[]? revcData, Dictionary<string, string>? headers, int timeOut) =>
        Reqeust(url, method, out revcData, timeOut, headers, null, 0, 0);

    public static bool Reqeust(string url, string method, out byte[]? revcData, Dictionary<string, string>? headers, byte[]? uploadData, int timeOut) =>
        Reqeust(url, method, out revcData, timeOut, headers, uploadData, 0, uploadData?.Length ?? 0);

    /// <summary>The core request with one retry.</summary>
    public static bool Reqeust(string url, string method, out byte[]? revcData, int timeOut, Dictionary<string, string>? headers, byte[]? uploadData, int offset, int len)
    {
        var retry = 1;
        return Reqeust(url, method, null, out revcData, ref retry, timeOut, headers, uploadData, offset, len);
    }

    public static bool Get(string url, out string ret) => Reqeust(url, "GET", out ret);

    /// <summary>POSTs JSON text; sets "Content-Type" in <paramref name="headers"/> (made when null), so do not share it across threads.</summary>
    public static bool Post(string url, string postJson, Dictionary<string, string>? headers, out string ret_str)
    {
        ArgumentNullException.ThrowIfNull(postJson);
        headers ??= [];
        headers["Content-Type"] = JsonContentType;
        return Reqeust(url, "POST", out ret_str, postJson, DefaultTimeOut, headers);
    }

    // The text calls answer "" on failure and the body as UTF-8 text on success.
    private static bool AsText(bool succeeded, byte[]? data, out string text)
    {
        text = succeeded ? Encoding.UTF8.GetString(data!) : string.Empty;
        return succeeded;
    }

    /// <summary>The first IPv4 address of this device outside <see cref="PrivateNetworkPrefix"/>, else the last inside it, else "".</summary>
    public static string GetLocalIp()
    {
        try
        {
            return PickLocalIp(Dns.GetHostAddresses(Dns.GetHostName()));
        }
        catch (SocketException)
        {
            return string.Empty;
        }
    }

    internal static string PickLocalIp(IEnumerable<IPAddress> addresses)
    {
        var result = string.Empty;
        foreach (var address in addresses)
        {
            if (address.AddressFamily != AddressFamily.InterNetwork) continue;
            result = address.ToString();
            if (!result.StartsWith(PrivateNetworkPrefix, StringComparison.Ordinal)) break;
        }
        return result;
    }

    /// <summary>The response header <paramref name="key"/> of a finished engine request; true when it is not empty.</summary>
    public static bool TryGetHeader(NetRequest request, string key, out string? value)
    {
        ArgumentNullException.ThrowIfNull(request);
        value = request.GetResponseHeader(key);
        return !string.IsNullOrEmpty(value);
    }

    private static Uri CheckAddress(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new UriFormatException($"not an http or https address: '{url}'");
        return uri;
    }

    // One attempt: true or false when the call is decided, null when it may be retried.
    private static bool? Attempt(Uri uri, string url, HttpMethod method, Dictionary<string, string>? repHeaders, List<string> added,
        ref byte[]? revcData, ref int reTryCount, int timeOut, Dictionary<string, string>? headers, byte[]? uploadData, int offset, int len)
    {
        using var cancel = timeOut == Timeout.Infinite ? new CancellationTokenSource() : new CancellationTokenSource(timeOut);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (uploadData is not null) request.Content = new ByteArrayContent(uploadData, offset, len);
            if (headers is not null)
            {
                foreach (var (name, value) in headers)
                {
                    // A body-less request has no content to type; its "Content-Type" is dropped.
                    if (name == "Content-Type") request.Content?.Headers.TryAddWithoutValidation("Content-Type", value);
                    else if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content?.Headers.TryAddWithoutValidation(name, value) != true)
                        throw new InvalidOperationException($"header '{name}' cannot be sent on a request");
                }
            }
            using var response = NetHttp.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            if (repHeaders is not null)
            {
                foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                {
                    if (values.FirstOrDefault() is not { } first) continue;
                    repHeaders.Add(name, first);
                    added.Add(name);
                }
            }
            switch (response.StatusCode)
            {
                case HttpStatusCode.OK:
                    revcData = ReadBody(response, cancel.Token);
                    return true;
                case HttpStatusCode.NotFound:
                    Log.Error("404 " + CredentialMask.Url(url));
                    return false;
                default:
                    return null;
            }
        }
        catch (Exception e)
        {
            revcData = null;
            if (e is HttpRequestException { StatusCode: HttpStatusCode.NotFound }) reTryCount = 0;
            Log.Error("read data error " + CredentialMask.Url(url) + " \n " + CredentialMask.HeadersJson(headers) + " \n " + Describe(e, cancel.IsCancellationRequested ? timeOut : null) + " \n " + (e.StackTrace ?? string.Empty));
            return null;
        }
    }

    // The failure's message with its cause, and the time-out's wording when the time-out ended the attempt.
    private static string Describe(Exception e, int? timedOutAfter)
    {
        var message = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
        return timedOutAfter is { } ms ? message + $" (no answer within {ms} ms)" : message;
    }

    private static byte[] ReadBody(HttpResponseMessage response, CancellationToken token)
    {
        using var stream = response.Content.ReadAsStream(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        // A sync read does not watch the token, so a stalled body is cut by closing the stream.
        using var stall = token.Register(static s => ((Stream)s!).Dispose(), stream);
        while ((read = stream.Read(chunk, 0, ChunkSize)) > 0) buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }
}
