namespace Qim.Engine.Net;

/// <summary>Where an <see cref="HttpCallbackRequest"/> stands.</summary>
public enum HttpCallbackState
{
    Initial = 0,
    Processing = 1,
    /// <summary>A response arrived, whatever its status.</summary>
    Finished = 2,
    /// <summary>No response: the connection failed or the certificate was refused.</summary>
    Error = 3,
    Aborted = 4,
    TimedOut = 5,
}
