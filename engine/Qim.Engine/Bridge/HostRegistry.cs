using System.Collections.Concurrent;

namespace Qim.Engine.Bridge;

/// <summary>
/// The host classes the engine can call, by their full class name. A host app running in the same
/// process registers its class here before the first call; on a device the platform would supply them.
/// </summary>
public static class HostRegistry
{
    private static readonly ConcurrentDictionary<string, object> s_classes = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="implementation"/> as the host class <paramref name="className"/>, replacing an earlier one.</summary>
    public static void Register(string className, object implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(implementation);
        s_classes[className] = implementation;
    }

    /// <summary>Removes the class; handles made earlier keep the object they found.</summary>
    public static bool Unregister(string className) => s_classes.TryRemove(className, out _);

    public static bool IsRegistered(string className) => s_classes.ContainsKey(className);

    internal static bool TryGet(string className, out object implementation) => s_classes.TryGetValue(className, out implementation!);
}
