namespace Qim.Player.HostApp;

/// <summary>
/// The desktop host's in-memory instant messages, per conversation partner, with read marks.
/// Safe across threads: the bridge calls in on the main thread and replies go out on background threads.
/// </summary>
public sealed class HostInbox
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<HostMessage>> _byTarget = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _readUpTo = new(StringComparer.Ordinal);

    public void Add(HostMessage message)
    {
        lock (_gate)
        {
            if (!_byTarget.TryGetValue(message.TargetId, out var list)) _byTarget[message.TargetId] = list = [];
            list.Add(message);
        }
    }

    /// <summary>Up to <paramref name="count"/> newest messages sent at or before <paramref name="before"/> (0 or less: any time), oldest first.</summary>
    public List<HostMessage> History(string targetId, long before, int count)
    {
        lock (_gate)
        {
            if (!_byTarget.TryGetValue(targetId, out var list) || count <= 0) return [];
            var eligible = list.Where(m => before <= 0 || m.Time <= before).ToList();
            return eligible.Skip(Math.Max(0, eligible.Count - count)).ToList();
        }
    }

    public void MarkRead(string targetId, long upTo)
    {
        lock (_gate) _readUpTo[targetId] = Math.Max(upTo, _readUpTo.GetValueOrDefault(targetId));
    }

    /// <summary>Incoming messages from <paramref name="targetId"/> newer than its read mark.</summary>
    public int Unread(string targetId)
    {
        lock (_gate)
        {
            if (!_byTarget.TryGetValue(targetId, out var list)) return 0;
            var mark = _readUpTo.GetValueOrDefault(targetId);
            return list.Count(m => m.Incoming && m.Time > mark);
        }
    }
}
