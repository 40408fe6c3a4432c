namespace Qim.Tools.Serving;

/// <summary>
/// A fault the server plays on matching requests, for tests and rehearsals. Several switches may combine
/// (a slow and cut body, a corrupted body with a range).
/// </summary>
public sealed class FaultRule
{
    /// <summary>Requests whose path contains this text (ordinal) match; empty matches every request.</summary>
    public string PathContains { get; set; } = "";

    /// <summary>Only requests whose "host" header is this match; null matches any host.</summary>
    public string? Host { get; set; }

    /// <summary>How many matching requests the rule still applies to; -1 for all.</summary>
    public int Times { get; set; } = -1;

    /// <summary>Answer with this status code and no body (or <see cref="Body"/>) instead of the file.</summary>
    public int? Status { get; set; }

    /// <summary>A body to send instead of the file (with <see cref="Status"/> or 200).</summary>
    public string? Body { get; set; }

    /// <summary>Never answer: hold the request open until the client gives up.</summary>
    public bool Hang { get; set; }

    /// <summary>Send the headers and this many body bytes, then hold the connection open sending nothing.</summary>
    public long? HangAfterBytes { get; set; }

    /// <summary>Send the headers and this many body bytes, then drop the connection.</summary>
    public long? CutAfterBytes { get; set; }

    /// <summary>Flip one byte in the middle of the body.</summary>
    public bool Corrupt { get; set; }

    /// <summary>Send the body at about this rate.</summary>
    public int? BytesPerSecond { get; set; }
}
