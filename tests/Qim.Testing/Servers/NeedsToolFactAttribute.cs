namespace Qim.Testing.Servers;

/// <summary>A test that needs programs from the machine's packages; it is skipped with a message naming the package when one is missing.</summary>
public sealed class NeedsToolFactAttribute : FactAttribute
{
    public NeedsToolFactAttribute(params string[] programs) => Skip = SkipReason(programs);

    /// <summary>The skip message naming the missing programs and their packages; null when all are installed.</summary>
    internal static string? SkipReason(string[] programs)
    {
        var missing = programs.Where(p => ExternalTool.Find(p) is null).ToArray();
        return missing.Length == 0 ? null
            : $"not installed: {string.Join(", ", missing)} (install the Debian package{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing.Select(PackageOf))})";
    }

    private static string PackageOf(string program) => program switch
    {
        "aria2c" => "aria2",
        _ => program,
    };
}
