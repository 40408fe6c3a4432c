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

    /// <summary>
    /// Where the next clears, draws and blits go: <paramref name="color"/> with the depth-stencil buffer of
    /// <paramref name="depth"/> (its own when null), or the window when <paramref name="color"/> is null.
    /// The device makes a target's own objects on first use.
    /// </summary>
    void SetRenderTarget(RenderTarget? color, RenderTarget? depth);

    /// <summary>
    /// Draws one pass of <paramref name="material"/> over the whole current target (over the current camera's
    /// viewport on the window), with <paramref name="source"/>'s colour as the sampler <c>_MainTex</c> and its size
    /// as <c>_MainTex_TexelSize</c> (1/width, 1/height, width, height). The pass's vertex stage gets a quad whose
    /// <c>qim_Position</c> spans clip space (-1..1) and whose <c>qim_UV</c> spans 0..1; depth is neither tested nor written.
    /// </summary>
    void Blit(RenderTarget source, Material material, int passIndex);

    /// <summary>Depth and stencil state that replaces the drawn passes' own until set back to <see cref="RenderStateBlock.None"/>.</summary>
    void SetStateOverride(in RenderStateBlock state);

    /// <summary>Lets go of a target's device objects; it is made again if drawn into later.</summary>
    void FreeRenderTarget(RenderTarget target);

    /// <summary>Told of each command buffer command as the pipeline runs it (recording devices keep them; others may mark profiling scopes).</summary>
    void OnCommand(in RenderCommand command) { }

    /// <summary>Told when a profiling scope of the frame opens and closes (a camera, a pass, a sample), so a device can time it on the GPU.</summary>
    void OnProfileScope(string name, bool begin) { }
}
