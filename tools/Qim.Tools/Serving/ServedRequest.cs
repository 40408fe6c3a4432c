namespace Qim.Tools.Serving;

/// <summary>A request the server saw: method, path, its "host" header and its range header, if any.</summary>
public sealed record ServedRequest(string Method, string Path, string Host, string? Range);
