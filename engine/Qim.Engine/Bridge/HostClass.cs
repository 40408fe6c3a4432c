namespace Qim.Engine.Bridge;

/// <summary>
/// A handle on a host class, through which the engine calls the class's static methods by name.
/// Arguments may be text, bool, int, long or a <see cref="HostProxy"/>; results are text, bool or nothing.
/// Every failure, the host method's own included, is thrown as a <see cref="HostCallException"/>.
/// </summary>
public sealed class HostClass
{
    private readonly object _implementation;

    /// <exception cref="HostClassNotFoundException">No host class of that name is registered.</exception>
    public HostClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        if (!HostRegistry.TryGet(className, out _implementation)) throw new HostClassNotFoundException(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a method whose result, if any, is ignored.</summary>
    public void CallStatic(string method, params object?[] args) => Call(method, args);

    /// <summary>Calls a method that returns text or bool.</summary>
    public T CallStatic<T>(string method, params object?[] args)
    {
        if (typeof(T) != typeof(string) && typeof(T) != typeof(bool))
            throw new HostCallException($"the bridge carries text and bool results, not {typeof(T).Name}");
        var result = Call(method, args);
        return result switch
        {
            T value => value,
            null when typeof(T) == typeof(string) => default!,
            _ => throw new HostCallException($"{ClassName}.{method} returned {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}"),
        };
    }

    private object? Call(string method, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        args ??= [null];
        foreach (var arg in args)
        {
            if (arg is not (null or string or bool or int or long or HostProxy))
                throw new HostCallException($"the bridge cannot carry an argument of type {arg.GetType().Name} to {ClassName}.{method}");
        }
        var target = MethodBinder.Find(_implementation.GetType(), method, args, instanceOnly: false)
            ?? throw new HostCallException($"host class {ClassName} has no method {method} taking these {args.Length} argument(s)");
        return MethodBinder.Invoke(target, _implementation, args, $"{ClassName}.{method}");
    }
}
