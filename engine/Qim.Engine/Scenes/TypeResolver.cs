using System.Collections.Concurrent;
using System.Reflection;

namespace Qim.Engine.Scenes;

/// <summary>
/// Finds types by full name across every loaded assembly, including assemblies loaded from bytes after start.
/// Hits are cached; misses are not, so a type that arrives with a later assembly is found then.
/// </summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName)) return null;
        if (s_found.TryGetValue(fullName, out var cached)) return cached;
        var type = Type.GetType(fullName, throwOnError: false);
        if (type is null)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // Later assemblies win, so a fresh copy of game code shadows an older one with the same types.
            for (var i = assemblies.Length - 1; i >= 0 && type is null; i--)
                type = SafeGetType(assemblies[i], fullName);
        }
        if (type is not null) s_found[fullName] = type;
        return type;
    }

    /// <summary>Forgets cached hits, for when newer copies of assemblies were loaded.</summary>
    public static void Reset() => s_found.Clear();

    private static Type? SafeGetType(Assembly assembly, string name)
    {
        try { return assembly.GetType(name, throwOnError: false); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException) { return null; }
    }
}
