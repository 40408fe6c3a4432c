namespace Qim.Engine.Net;

/// <summary>What both request kinds do alike: a header list by name, headers onto a message, a body read in chunks.</summary>
internal static class HttpMessages
{
    /// <summary>Sets <paramref name="name"/> in the list; a name set before is replaced, whatever its letter case.</summary>
    public static void SetHeader(List<KeyValuePair<string, string>> headers, string name, string value)
    {
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    public static string? FindHeader(List<KeyValuePair<string, string>> headers, string name) =>
        headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Adds the headers; "Host" sets the request's host and "Content-Type" is handed back for the body.</summary>
    public static string? ApplyHeaders(HttpRequestMessage message, IEnumerable<KeyValuePair<string, string>> headers)
    {
        string? contentType = null;
        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            else if (string.Equals(name, "Host", StringComparison.OrdinalIgnoreCase)) message.Headers.Host = value;
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        return contentType;
    }

    private const long MaxPresized = 1 << 20;

    /// <summary>Reads the whole body, reporting the running count after each chunk.</summary>
    public static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, Action<long, long> progress, CancellationToken token)
    {
        var total = response.Content.Headers.ContentLength ?? 0;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // The announced length only sizes the first buffer, and only up to a point: it is the server's word, not a fact.
        using var buffer = new MemoryStream((int)Math.Clamp(total, 0, MaxPresized));
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            progress(buffer.Length, total);
        }
        return buffer.ToArray();
    }
}
