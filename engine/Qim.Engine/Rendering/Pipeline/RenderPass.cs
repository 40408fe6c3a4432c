namespace Qim.Engine.Rendering;

/// <summary>
/// A step a feature puts into a camera's queue for one frame. The pipeline runs the queued passes by ascending
/// <see cref="Event"/> (queue order among equals): for each, with the camera's target bound, first
/// <see cref="Configure"/> and its commands, then <see cref="Execute"/>; after the camera's last pass it calls
/// <see cref="OnCameraCleanup"/> of each, and then gives back every temporary target still held.
/// </summary>
public abstract class RenderPass
{
    protected RenderPass() => ProfilingName = GetType().Name;

    public PassEvent Event { get; set; } = PassEvent.AfterOpaques;

    /// <summary>The name of the scope the pipeline opens around this pass in the frame's profile.</summary>
    public string ProfilingName { get; protected set; }

    /// <summary>Records what the pass needs set up before it runs: targets to obtain, bind and clear.</summary>
    public virtual void Configure(CommandBuffer commands, RenderTargetDescriptor cameraTarget) { }

    public abstract void Execute(RenderContext context, in RenderingData data);

    /// <summary>Records what to give back once the camera is done.</summary>
    public virtual void OnCameraCleanup(CommandBuffer commands) { }

    public override string ToString() => $"{ProfilingName} at {(int)Event}";
}
