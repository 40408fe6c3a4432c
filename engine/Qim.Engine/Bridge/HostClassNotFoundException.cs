namespace Qim.Engine.Bridge;

/// <summary>Thrown when a handle is made for a host class that nobody registered.</summary>
public sealed class HostClassNotFoundException(string className)
    : Exception($"host class '{className}' is not registered")
{
    public string ClassName { get; } = className;
}
