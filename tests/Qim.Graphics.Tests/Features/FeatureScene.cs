using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Rendering;

namespace Qim.Graphics.Tests.Features;

/// <summary>A headless render scene with the features' shaders, one camera, and readers for what the pipeline ran.</summary>
internal sealed class FeatureScene : IDisposable
{
    public FeatureScene(int width = 1280, int height = 720)
    {
        Scene = new RenderScene(width, height);
        GraphicsShaderSource.AddTo(Scene.World);
        Camera = Scene.Camera("cam", new Vec3(0f, 0f, -5f));
    }

    public RenderScene Scene { get; }

    public Camera Camera { get; }

    public RenderPipeline Pipeline => Scene.System.Pipeline;

    public RecordingDevice Device => Scene.Device;

    public T Add<T>(T feature) where T : RendererFeature
    {
        Pipeline.AddFeature(feature);
        return feature;
    }

    public IReadOnlyList<RecordedCommand> Frame() => Scene.Frame();

    /// <summary>The command buffer commands of the last frame, as text.</summary>
    public List<string> Commands() => Device.PipelineCommands().Select(c => c.ToString()).ToList();

    public List<RecordedCommand> Draws() => Device.LastFrame.Where(c => c.Kind == RecordedCommandKind.DrawMesh).ToList();

    public Material Unlit(string name, int queue = -1) =>
        new(ShaderLibrary.Of(Scene.World).Find(BuiltinShaderSource.UnlitColor)) { Name = name, RenderQueue = queue };

    public void Dispose() => Scene.Dispose();
}
