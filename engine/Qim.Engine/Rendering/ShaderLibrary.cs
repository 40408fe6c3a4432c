using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// The shaders of one world, found by name: sources added later are asked first, the built-in shaders
/// ("Standard", "Unlit/Color", "Unlit/Texture") last. A shader is read once and then shared.
/// </summary>
public sealed class ShaderLibrary
{
    private readonly List<IShaderSource> _sources = [new BuiltinShaderSource()];
    private readonly Dictionary<string, Shader> _loaded = new(StringComparer.Ordinal);

    public static ShaderLibrary Of(World world) => world.GetOrAddService(static _ => new ShaderLibrary());

    public void AddSource(IShaderSource source) => _sources.Insert(0, source ?? throw new ArgumentNullException(nameof(source)));

    public void RemoveSource(IShaderSource source) => _sources.Remove(source);

    /// <summary>The shader of this name; throws <see cref="ShaderLoadException"/> when no source has it.</summary>
    public Shader Find(string name) =>
        TryFind(name) ?? throw new ShaderLoadException(name, "not found in any shader source");

    public Shader? TryFind(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_loaded.TryGetValue(name, out var shader)) return shader;
        foreach (var source in _sources)
        {
            if (source.TryLoad(name) is not { } found) continue;
            _loaded[name] = found;
            return found;
        }
        return null;
    }

    /// <summary>Forgets loaded shaders, so the next lookups read their sources again.</summary>
    public void Clear() => _loaded.Clear();
}
