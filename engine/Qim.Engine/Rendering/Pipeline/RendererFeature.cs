namespace Qim.Engine.Rendering;

/// <summary>
/// Adds passes to every camera's queue. The pipeline calls <see cref="Create"/> when the feature is added and each
/// time its settings are loaded again, <see cref="OnCameraPreCull"/> before a camera culls, and
/// <see cref="AddRenderPasses"/> for every camera in every frame while <see cref="IsActive"/>.
/// A failure in a hook is logged by the pipeline, which goes on with the frame.
/// </summary>
public abstract class RendererFeature
{
    protected RendererFeature() => Name = GetType().Name;

    public string Name { get; set; }

    public bool IsActive { get; set; } = true;

    /// <summary>Builds the feature's passes from its settings.</summary>
    public abstract void Create();

    public virtual void OnCameraPreCull(CameraPipeline renderer, in RenderingData data) { }

    public abstract void AddRenderPasses(CameraPipeline renderer, in RenderingData data);

    public override string ToString() => Name;
}
