namespace Qim.Engine.Assets;

/// <summary>One attempt of a request failed; the message is the text that reaches logs and callbacks.</summary>
public sealed class FetchFailedException(string message, Exception? inner = null) : Exception(message, inner);
