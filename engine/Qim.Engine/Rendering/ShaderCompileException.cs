namespace Qim.Engine.Rendering;

/// <summary>A device could not compile or link a shader pass; carries the compiler's log.</summary>
public sealed class ShaderCompileException(string shaderName, string passName, string stage, string log)
    : Exception($"shader '{shaderName}', pass '{passName}': {stage} failed: {log.Trim()}")
{
    public string ShaderName { get; } = shaderName;

    public string PassName { get; } = passName;

    /// <summary>"vertex", "fragment" or "link".</summary>
    public string Stage { get; } = stage;

    public string CompilerLog { get; } = log;
}
