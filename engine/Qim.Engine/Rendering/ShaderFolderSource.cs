namespace Qim.Engine.Rendering;

/// <summary>
/// Shaders in a folder: the shader "Group/Name" is the file Group/Name.shader (passes in one file, see
/// <see cref="ShaderFile"/>) or the pair Group/Name.vert and Group/Name.frag (one pass).
/// </summary>
public sealed class ShaderFolderSource(string folder) : IShaderSource
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public Shader? TryLoad(string name)
    {
        if (Resolve(name + ".shader") is { } file) return ShaderFile.Parse(Read(name, file), name, file);
        if (Resolve(name + ".vert") is { } vert && Resolve(name + ".frag") is { } frag)
            return ShaderFile.FromStages(name, Read(name, vert), Read(name, frag));
        return null;
    }

    private string? Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, relative));
        // Shader names come from content; they must not reach outside the folder.
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static string Read(string name, string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ShaderLoadException(name, $"cannot read {path}: {e.Message}", e);
        }
    }
}
