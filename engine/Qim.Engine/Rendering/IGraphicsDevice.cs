using Qim.Engine.Mathematics;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>
/// What draws a frame: the GL device in a window, a <see cref="RecordingDevice"/> in tests. The render system calls,
/// each frame, <see cref="BeginFrame"/>, then per camera <see cref="SetCamera"/>, <see cref="Clear"/> and draws, then
/// <see cref="DrawUi"/>, then <see cref="EndFrame"/>. Meshes, textures and shaders that were never uploaded or have
/// changed since are uploaded by the device when first drawn; the explicit calls do it ahead of time.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Size of the target being drawn this frame, in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Measures text the way <see cref="DrawUi"/> draws it.</summary>
    ITextMeasurer TextMeasurer { get; }

    void BeginFrame();

    /// <summary>Finishes the frame and shows it.</summary>
    void EndFrame();

    /// <summary>The matrices, position and viewport of the camera the next draws go through.</summary>
    void SetCamera(in CameraView view);

    /// <summary>Clears the current camera's viewport.</summary>
    void Clear(ClearFlags flags, Color4 color);

    /// <summary>The values every draw falls back to for uniforms its material does not set.</summary>
    void SetGlobals(ShaderProperties globals);

    /// <summary>Draws one sub-mesh with one pass of a material.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, int passIndex, in Mat4 objectToWorld);

    /// <summary>Paints a UI draw list over the whole target, in its order.</summary>
    void DrawUi(UiDrawList list);

    void UploadMesh(Mesh mesh);

    void FreeMesh(Mesh mesh);

    void UploadTexture(Texture texture);

    void FreeTexture(Texture texture);

    /// <summary>Compiles every pass; throws <see cref="ShaderCompileException"/> with the compiler's log.</summary>
    void CompileShader(Shader shader);

    /// <summary>
    /// Prepares shaders ahead of their first draw (a shader-variant collection being warmed up); may be called between
    /// frames. A shader that fails to compile is logged and skipped, the others are still compiled.
    /// </summary>
    void WarmUpShaders(IReadOnlyList<Shader> shaders)
    {
        foreach (var shader in shaders)
        {
            if (shader.IsCompiled) continue;
            try { CompileShader(shader); }
            catch (ShaderCompileException e) { Logging.Log.Error($"warm-up of shader '{shader.Name}' failed: {e.Message}"); }
        }
    }

    /// <summary>The target's pixels as drawn so far this frame, rows from the top.</summary>
    Texture ReadPixels();
}
