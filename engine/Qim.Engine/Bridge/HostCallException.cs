namespace Qim.Engine.Bridge;

/// <summary>
/// A call across the bridge failed: the method is missing, an argument or result has a type the
/// bridge does not carry, or the other side threw (then <see cref="Exception.InnerException"/> is its failure).
/// </summary>
public sealed class HostCallException(string message, Exception? inner = null) : Exception(message, inner);
