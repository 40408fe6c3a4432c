namespace Qim.Engine.Bridge;

/// <summary>
/// An engine-side object that the host sees as an instance of one of its own interfaces. The host
/// calls <see cref="Invoke"/> with the interface method's name on whatever thread it likes; the
/// default dispatch finds the public instance method of the same name and parameter count.
/// A failure of that method reaches the host's calling thread.
/// </summary>
public abstract class HostProxy
{
    protected HostProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The host's full name of the interface this object implements.</summary>
    public string InterfaceName { get; }

    public virtual object? Invoke(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var method = MethodBinder.Find(GetType(), methodName, args, instanceOnly: true)
            ?? throw new HostCallException($"interface {InterfaceName} has no method {methodName} taking {args.Length} argument(s)");
        return MethodBinder.Invoke(method, this, args, $"{InterfaceName}.{methodName}");
    }
}
