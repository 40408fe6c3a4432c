namespace Qim.Engine.Assets;

/// <summary>One attempt of a request failed; the message is the text that reaches logs and callbacks.</summary>
public sealed class FetchFailedException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>
    /// The attempt broke off inside a body that was announced as the expected file (or the expected rest of it), so
    /// what arrived is worth keeping for a range request on the next attempt.
    /// </summary>
    public bool BodyResumable { get; init; }
}
