using System.Text;

namespace Qim.Engine.Net;

/// <summary>A finished response: status, headers in arrival order and the whole body.</summary>
public sealed class HttpCallbackResponse
{
    internal HttpCallbackResponse(int statusCode, string? reason, IReadOnlyList<KeyValuePair<string, IReadOnlyList<string>>> headers, byte[] data)
    {
        StatusCode = statusCode;
        Message = reason ?? string.Empty;
        Headers = headers;
        Data = data;
    }

    public int StatusCode { get; }

    public string Message { get; }

    /// <summary>2xx, or 304 (the cached copy is still good).</summary>
    public bool IsSuccess => StatusCode is >= 200 and < 300 or 304;

    public IReadOnlyList<KeyValuePair<string, IReadOnlyList<string>>> Headers { get; }

    public byte[] Data { get; }

    public string DataAsText => Encoding.UTF8.GetString(Data);

    /// <summary>Every value of a header (names compare without case), empty when absent.</summary>
    public IReadOnlyList<string> GetHeaderValues(string name)
    {
        foreach (var (key, values) in Headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return values;
        }
        return [];
    }

    public string? GetFirstHeaderValue(string name) => GetHeaderValues(name) is [var first, ..] ? first : null;
}
