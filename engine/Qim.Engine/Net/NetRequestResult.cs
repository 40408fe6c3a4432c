namespace Qim.Engine.Net;

/// <summary>How a <see cref="NetRequest"/> ended.</summary>
public enum NetRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No reply: the connection failed, timed out or the certificate was refused.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError = 3,
    Aborted = 4,
}
