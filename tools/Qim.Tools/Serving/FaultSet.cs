namespace Qim.Tools.Serving;

/// <summary>The fault rules of a running server; changed while it runs, thread-safe. The first matching rule applies.</summary>
public sealed class FaultSet
{
    private readonly List<FaultRule> _rules = [];

    public void Add(FaultRule rule)
    {
        lock (_rules) _rules.Add(rule);
    }

    public void AddRange(IEnumerable<FaultRule> rules)
    {
        lock (_rules) _rules.AddRange(rules);
    }

    public void Clear()
    {
        lock (_rules) _rules.Clear();
    }

    /// <summary>The rule for a request, counting it against the rule's remaining times.</summary>
    internal FaultRule? Take(string path, string host)
    {
        lock (_rules)
        {
            foreach (var rule in _rules)
            {
                if (rule.Times == 0) continue;
                if (!path.Contains(rule.PathContains, StringComparison.Ordinal)) continue;
                if (rule.Host is not null && !string.Equals(rule.Host, host, StringComparison.OrdinalIgnoreCase)) continue;
                if (rule.Times > 0) rule.Times--;
                return rule;
            }
            return null;
        }
    }
}
