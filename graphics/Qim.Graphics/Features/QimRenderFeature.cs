using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// Base of the system's renderer features. Its creation and pass-adding hooks only raise <see cref="OnCreate"/> and
/// <see cref="OnAddRenderPasses"/>, so game code that arrives later can supply the passes of features that carry
/// nothing but settings. Features with passes of their own replace both hooks and raise nothing.
/// Subscribers run in subscription order; one that throws ends the hook, and the pipeline logs the failure.
/// </summary>
public abstract class QimRenderFeature : RendererFeature
{
    private static Action<QimRenderFeature>? s_onCreate;
    private static Action<QimRenderFeature, CameraPipeline, RenderingData>? s_onAddRenderPasses;

    /// <summary>Raised by the creation hook with the feature; process-wide, safe to join or leave from any thread.</summary>
    public static event Action<QimRenderFeature> OnCreate
    {
        add => Subscription.Add(ref s_onCreate, value);
        remove => Subscription.Remove(ref s_onCreate, value);
    }

    /// <summary>Raised by the pass-adding hook with the feature, the camera's renderer and a copy of the camera's rendering data.</summary>
    public static event Action<QimRenderFeature, CameraPipeline, RenderingData> OnAddRenderPasses
    {
        add => Subscription.Add(ref s_onAddRenderPasses, value);
        remove => Subscription.Remove(ref s_onAddRenderPasses, value);
    }

    public override void Create() => Volatile.Read(ref s_onCreate)?.Invoke(this);

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data) =>
        Volatile.Read(ref s_onAddRenderPasses)?.Invoke(this, renderer, data);
}
