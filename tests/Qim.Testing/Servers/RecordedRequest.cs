namespace Qim.Testing.Servers;

/// <summary>What an <see cref="HttpPeer"/> received.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
