namespace Qim.Engine.Assets;

/// <summary>Names of a package's files, and the check that keeps a file name from leaving its folder.</summary>
public static class PackageFileName
{
    /// <summary>The manifest of a version, as served beside the bundles and kept in the cache.</summary>
    public static string Manifest(string packageName, string version) => $"{packageName}_{version}.manifest.json";

    /// <summary>The SHA-256 (hex text) of the manifest bytes.</summary>
    public static string ManifestHash(string packageName, string version) => $"{packageName}_{version}.manifest.sha256";

    /// <summary>The built-in copy names its version in this file.</summary>
    public static string BuiltinVersion(string packageName) => $"{packageName}.version";

    /// <summary>
    /// A file name is safe when it is a single plain name: no path separator, no "..", no drive or rooted form,
    /// no control or reserved characters. Everything the manager writes or reads by a name from the network passes this.
    /// </summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name is "." || name.StartsWith(' ') || name.EndsWith(' ') || name.EndsWith('.')) return false;
        foreach (var c in name)
        {
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c)) return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>Throws when <paramref name="name"/> is not safe; the text names the file.</summary>
    public static void EnsureSafe(string? name)
    {
        if (!IsSafe(name)) throw new InvalidDataException($"refused file name '{name}': it must be one plain name without path separators or \"..\"");
    }
}
