namespace Qim.Tools.Building;

/// <summary>The content cannot be built; the message says which file or setting is wrong.</summary>
public sealed class BuildException(string message) : Exception(message);
