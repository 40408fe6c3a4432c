using System.Collections.Concurrent;

namespace Qim.Engine.Rendering;

/// <summary>
/// Integer ids of shader property names, for command buffers and temporary targets: one id per name for the whole
/// process (ids are handed out in first-asked order and never reused), so features may keep them in static fields.
/// </summary>
public static class ShaderIds
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private static int s_next;

    public static int Of(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return s_ids.GetOrAdd(name, static n =>
        {
            var id = Interlocked.Increment(ref s_next);
            s_names[id] = n;
            return id;
        });
    }

    /// <summary>The name behind an id, or "#id" for an id never handed out.</summary>
    public static string NameOf(int id) => s_names.TryGetValue(id, out var name) ? name : "#" + id;
}
