using System.Text.Json;

namespace Qim;

/// <summary>Header values that carry credentials are written to logs as "***".</summary>
internal static class CredentialMask
{
    public const string Masked = "***";

    // Parts of a name, in any letter case: "token" also covers "access_token" and "X-Token".
    private static readonly string[] s_nameParts = ["token", "secret", "key", "password", "authorization", "cookie"];

    public static bool IsCredential(string name)
    {
        foreach (var part in s_nameParts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>The address with the values of credential-like query parameters ("?token=...") masked.</summary>
    public static string Url(string url)
    {
        var query = url.IndexOf('?');
        if (query < 0) return url;
        var end = url.IndexOf('#', query);
        var fragment = end < 0 ? string.Empty : url[end..];
        var parts = url[(query + 1)..(end < 0 ? url.Length : end)].Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var equals = parts[i].IndexOf('=');
            if (equals > 0 && IsCredential(Uri.UnescapeDataString(parts[i][..equals]))) parts[i] = parts[i][..(equals + 1)] + Masked;
        }
        return url[..(query + 1)] + string.Join('&', parts) + fragment;
    }

    /// <summary>The headers as one JSON object, credentials masked; "" when there are none.</summary>
    public static string HeadersJson(IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is null) return string.Empty;
        var masked = new Dictionary<string, string>(headers.Count, StringComparer.Ordinal);
        foreach (var (name, value) in headers) masked[name] = IsCredential(name) ? Masked : value;
        return JsonSerializer.Serialize(masked);
    }
}
