using System.Text.Json;

namespace Qim.Player.HostApp;

/// <summary>One instant message of the desktop host; <see cref="Time"/> in milliseconds since 1970 UTC.</summary>
public sealed record HostMessage(string TargetId, string Content, long Time, bool Incoming)
{
    /// <summary>The text the host hands to the engine: a JSON object the game code parses itself.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["target_id"] = TargetId,
        ["content"] = Content,
        ["time"] = Time,
        ["incoming"] = Incoming,
    });
}
