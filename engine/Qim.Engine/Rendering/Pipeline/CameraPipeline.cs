namespace Qim.Engine.Rendering;

/// <summary>
/// One camera's renderer: the queue of passes features put in for the frame being drawn, and the names of the
/// camera's targets. While a pass is queued the camera draws into an off-screen target with a depth-stencil
/// buffer, which passes sample and draw into, and which is shown on the window at the end; otherwise it draws
/// straight to the window.
/// </summary>
public sealed class CameraPipeline
{
    private readonly List<RenderPass> _queue = [];

    internal CameraPipeline(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    /// <summary>The camera's colour target (its off-screen picture while passes run).</summary>
    public RenderTargetId CameraColorTarget => RenderTargetId.CameraColor;

    public RenderTargetId CameraDepthTarget => RenderTargetId.CameraDepth;

    /// <summary>The passes queued for the frame being drawn, in queue order.</summary>
    public IReadOnlyList<RenderPass> Queue => _queue;

    public void EnqueuePass(RenderPass pass) => _queue.Add(pass ?? throw new ArgumentNullException(nameof(pass)));

    /// <summary>The off-screen target, kept from frame to frame while its size stays.</summary>
    internal RenderTarget? Target { get; set; }

    internal List<RenderPass> QueueList => _queue;
}
