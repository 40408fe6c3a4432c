/*
 * Resolves a message name to a method by reflection, walking from the component's type up through
 * its bases, and caches the answer for later Node.SendMessage calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qim.Engine.Scenes;

/// <summary>Finds, once per type and name, the method a node message calls: one string parameter, else none.</summary>
internal static class MessageTarget
{
    /// <summary>
    /// A null result is cached too, so a type lacking the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static MethodInfo? Find(Type type, string name) => s_cache.GetOrAdd((type, name), static key =>
    {
        // Searching level by level reaches private base methods, and a derived parameterless
        // method wins over a base one taking a string.
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            var byString = t.GetMethod(key.Item2, Flags, null, [typeof(string)], null);
            if (byString is not null) return byString;
            var bare = t.GetMethod(key.Item2, Flags, null, Type.EmptyTypes, null);
            if (bare is not null) return bare;
        }
        return null;
    });
}
