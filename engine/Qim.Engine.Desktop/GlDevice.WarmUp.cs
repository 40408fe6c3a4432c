using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Shader = Qim.Engine.Rendering.Shader;

namespace Qim.Engine.Desktop;

public sealed unsafe partial class GlDevice
{
    /// <summary>
    /// Links a GL program for every pass of the shaders not yet compiled for this context. It runs between frames as
    /// well, so it hands the context back in the state the 2D batch expects. A shader that fails is logged once and
    /// kept out of later draws, as a failed first draw would be.
    /// </summary>
    public void WarmUpShaders(IReadOnlyList<Shader> shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        var wasRaw = _rawGl;
        foreach (var shader in shaders)
        {
            if (_failed.Contains(shader)) continue;
            if (shader.IsCompiled && shader.Passes.All(p => p.DeviceHandle is GlProgram)) continue;
            try { CompileShader(shader); }
            catch (ShaderCompileException e)
            {
                _failed.Add(shader);
                Log.Error($"warm-up of shader '{shader.Name}' failed: {e.Message}");
            }
        }
        if (!wasRaw) EnterBatch();
    }
}
