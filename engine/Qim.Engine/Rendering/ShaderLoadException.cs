namespace Qim.Engine.Rendering;

/// <summary>A shader could not be found or its source file could not be read; names the shader and the source.</summary>
public sealed class ShaderLoadException(string shaderName, string message, Exception? inner = null)
    : Exception($"shader '{shaderName}': {message}", inner)
{
    public string ShaderName { get; } = shaderName;
}
