/*
 * Stands in for a real graphics device: drawing, upload and target calls return at once, while the
 * few members with a result give fixed answers that let the engine run its whole frame.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.UI;

namespace Qim.Bench.Graphics;

/// <summary>A device that draws nothing and keeps nothing, so a frame's cost is the engine's own.</summary>
internal sealed class NullDevice : IGraphicsDevice
{
    public int Width => 1280;
    public int Height => 720;
    /// <summary>
    /// Created once with the device, so reading it adds no allocation to a measured frame.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; } = new FixedAdvanceTextMeasurer();
    public void BeginFrame() { }
    public void EndFrame() { }
    public void SetCamera(in CameraView view) { }
    public void Clear(ClearFlags flags, Color4 color) { }
    public void SetGlobals(ShaderProperties globals) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, int passIndex, in Mat4 objectToWorld) { }
    public void DrawUi(UiDrawList list) { }
    public void UploadMesh(Mesh mesh) { }
    public void FreeMesh(Mesh mesh) { }
    public void UploadTexture(Texture texture) { }
    public void FreeTexture(Texture texture) { }
    /// <summary>
    /// Nothing is compiled, but the flag is set so that the shader counts as ready.
    /// </summary>
    public void CompileShader(Shader shader) => shader.IsCompiled = true;
    /// <summary>
    /// A new 1×1 texture, whatever Width and Height say.
    /// </summary>
    public Texture ReadPixels() => new(1, 1);
    public void SetRenderTarget(RenderTarget? color, RenderTarget? depth) { }
    public void Blit(RenderTarget source, Material material, int passIndex) { }
    public void SetStateOverride(in RenderStateBlock state) { }
    public void FreeRenderTarget(RenderTarget target) { }
    public void Dispose() { }
}
