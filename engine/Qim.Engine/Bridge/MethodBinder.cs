using System.Collections.Concurrent;
using System.Reflection;

namespace Qim.Engine.Bridge;

/// <summary>Finds and calls a method by name for a given argument list, as both sides of the bridge do.</summary>
internal static class MethodBinder
{
    // Keyed by the binding flags too: one type may be called both as a host class and as a proxy.
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Count, BindingFlags Flags), MethodInfo[]> s_candidates = new();

    public static MethodInfo? Find(Type type, string name, object?[] args, bool instanceOnly)
    {
        var flags = BindingFlags.Public | BindingFlags.Instance | (instanceOnly ? 0 : BindingFlags.Static);
        var candidates = s_candidates.GetOrAdd((type, name, args.Length, flags), key =>
            key.Type.GetMethods(key.Flags).Where(m => m.Name == key.Name && m.GetParameters().Length == key.Count).ToArray());
        foreach (var method in candidates)
        {
            if (Accepts(method.GetParameters(), args)) return method;
        }
        return null;
    }

    public static object? Invoke(MethodInfo method, object target, object?[] args, string what)
    {
        try
        {
            return method.Invoke(method.IsStatic ? null : target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new HostCallException($"{what} failed: {e.InnerException.GetType().FullName}: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] is null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) return false;
            }
            else if (!type.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }
        return true;
    }
}
