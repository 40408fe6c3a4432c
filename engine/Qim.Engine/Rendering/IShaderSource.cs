namespace Qim.Engine.Rendering;

/// <summary>Somewhere shaders are found by name (a folder of content, the engine's built-in set).</summary>
public interface IShaderSource
{
    /// <summary>The shader of this name, or null when this source has none. Throws <see cref="ShaderLoadException"/> for a broken file.</summary>
    Shader? TryLoad(string name);
}
