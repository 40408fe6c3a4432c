namespace Qim.Testing.Servers;

/// <summary>The table form of <see cref="NeedsToolFactAttribute"/>.</summary>
public sealed class NeedsToolTheoryAttribute : TheoryAttribute
{
    public NeedsToolTheoryAttribute(params string[] programs) => Skip = NeedsToolFactAttribute.SkipReason(programs);
}
