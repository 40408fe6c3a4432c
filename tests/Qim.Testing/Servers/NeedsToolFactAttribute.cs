namespace Qim.Testing.Servers;

/// <summary>A test that needs programs from the machine's packages; it is skipped with a message naming the package when one is missing.</summary>
public sealed class NeedsToolFactAttribute : FactAttribute
{
    public NeedsToolFactAttribute(params string[] programs)
    {
        var missing = programs.Where(p => ExternalTool.Find(p) is null).ToArray();
        if (missing.Length > 0)
            Skip = $"not installed: {string.Join(", ", missing)} (install the Debian package{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing.Select(PackageOf))})";
    }

    internal static string PackageOf(string program) => program switch
    {
        "aria2c" => "aria2",
        _ => program,
    };
}
