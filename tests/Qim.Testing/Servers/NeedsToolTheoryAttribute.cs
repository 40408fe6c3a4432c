namespace Qim.Testing.Servers;

/// <summary>The table form of <see cref="NeedsToolFactAttribute"/>.</summary>
public sealed class NeedsToolTheoryAttribute : TheoryAttribute
{
    public NeedsToolTheoryAttribute(params string[] programs)
    {
        var missing = programs.Where(p => ExternalTool.Find(p) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"not installed: {string.Join(", ", missing)} (install the Debian package{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing.Select(NeedsToolFactAttribute.PackageOf))})";
    }
}
