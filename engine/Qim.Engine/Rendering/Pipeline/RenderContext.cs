/*
 * Carries out recorded commands on the graphics device for one camera at a time. RenderPipeline
 * calls Begin, then BindCameraTarget, lets the passes run buffers and filtered draws, and finally
 * calls End; the one instance serves each camera in turn. Buffers and direct draws both go through
 * Run, which resolves target ids and calls the device or the pipeline's shared targets, globals
 * and profile. The bound colour and depth are tracked here, because later commands and viewports
 * depend on them, so a target change has to go through Bind or BindCameraTarget.
 */
using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// What a pass draws through while its camera renders: command buffers run at once, in order, on the device;
/// filtered draws take the camera's culled renderers. Temporary targets and the camera's targets are resolved here.
/// </summary>
public sealed class RenderContext
{
    private readonly RenderPipeline _pipeline;
    private IGraphicsDevice _device = null!;
    /// <summary>
    /// The pipeline's own list, refilled for each camera and cleared after it; valid between Begin
    /// and End.
    /// </summary>
    private IReadOnlyList<Renderer> _culled = [];
    private RenderTarget? _cameraTarget;
    private RenderTarget? _color;
    /// <summary>
    /// The same object as the colour target when that target's own depth is in use.
    /// </summary>
    private RenderTarget? _depth;

    internal RenderContext(RenderPipeline pipeline) => _pipeline = pipeline;

    public RenderingData Data { get; private set; }

    public CommandBufferPool Buffers => _pipeline.Buffers;

    /// <summary>The targets lent to the camera being drawn.</summary>
    public RenderTargetPool Targets => _pipeline.Targets;

    /// <summary>The bound colour target (null: the window).</summary>
    public RenderTarget? CurrentColor => _color;

    /// <summary>
    /// Records state without touching the device, so BindCameraTarget must follow before anything
    /// is drawn.
    /// </summary>
    internal void Begin(IGraphicsDevice device, in RenderingData data, IReadOnlyList<Renderer> culled, RenderTarget? cameraTarget)
    {
        _device = device;
        Data = data;
        _culled = culled;
        _cameraTarget = cameraTarget;
        _color = cameraTarget;
        _depth = cameraTarget;
    }

    /// <summary>
    /// Drops the references to renderers and targets but unbinds nothing on the device; the
    /// pipeline sets the window as target itself.
    /// </summary>
    internal void End()
    {
        _culled = [];
        _cameraTarget = _color = _depth = null;
    }

    /// <summary>Runs every command of <paramref name="buffer"/> now; the buffer keeps them until cleared.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // A command that throws stops the loop: the earlier ones have taken effect, the later ones
        // do not run. Recording into this buffer meanwhile would break the enumeration.
        foreach (var command in buffer.Commands) Run(command);
    }

    /// <summary>Draws the culled renderers that pass the filter into the current target.</summary>
    public void DrawRenderers(in DrawFilter filter) =>
        Run(new RenderCommand(RenderCommandKind.DrawRenderers) { Filter = filter });

    /// <summary>The camera's own queue drawing, into its target: not a command of any buffer.</summary>
    internal void DrawCameraQueue(in DrawFilter filter)
    {
        // A pass may have left another target bound, and the camera's own objects must not land
        // there.
        BindCameraTarget();
        _pipeline.CameraRenderer.DrawRenderers(_device, ViewFor(_cameraTarget), _culled, filter);
    }

    /// <summary>Binds the camera's own target again (passes leave other targets bound).</summary>
    internal void BindCameraTarget()
    {
        _color = _depth = _cameraTarget;
        // A null depth argument stands for the colour target's own depth, as in Bind.
        _device.SetRenderTarget(_cameraTarget, null);
        _device.SetCamera(ViewFor(_cameraTarget));
    }

    internal void Run(in RenderCommand command)
    {
        // The device hears of the command before it runs, so one that then fails has been reported
        // too.
        _device.OnCommand(command);
        switch (command.Kind)
        {
            case RenderCommandKind.GetTemporary:
                _pipeline.Targets.Get(command.PropertyId, command.Descriptor);
                break;
            case RenderCommandKind.ReleaseTemporary:
                _pipeline.Targets.Release(command.PropertyId);
                break;
            case RenderCommandKind.SetRenderTarget:
                var color = Resolve(command.Target, "colour target");
                // Active needs its own case because Resolve would return the bound colour for it.
                // With colour A and depth D bound, changing to colour B with Active depth gives B
                // with D; with no depth given, B uses its own.
                var depth = command.Source.Kind switch
                {
                    RenderTargetKind.None => color,
                    RenderTargetKind.Active => _depth,
                    _ => Resolve(command.Source, "depth target"),
                };
                Bind(color, depth);
                break;
            case RenderCommandKind.Clear:
                var v = command.Vector;
                _device.Clear(command.ClearFlags, new Color4(v.X, v.Y, v.Z, v.W));
                break;
            case RenderCommandKind.SetGlobalFloat:
                _pipeline.Globals.SetFloat(ShaderIds.NameOf(command.PropertyId), command.Float);
                break;
            case RenderCommandKind.SetGlobalVector:
                _pipeline.Globals.SetVector(ShaderIds.NameOf(command.PropertyId), command.Vector);
                break;
            case RenderCommandKind.SetGlobalTexture:
                // Resolved when the command runs, so a temporary target must have been obtained by
                // an earlier command.
                _pipeline.Globals.SetRenderTarget(ShaderIds.NameOf(command.PropertyId), Resolve(command.Source, "texture"));
                break;
            case RenderCommandKind.Blit:
                Blit(command);
                break;
            case RenderCommandKind.DrawRenderers:
                _pipeline.CameraRenderer.DrawRenderers(_device, ViewFor(_color), _culled, command.Filter);
                break;
            case RenderCommandKind.BeginSample:
                _pipeline.Profile.Begin(command.Name ?? "");
                break;
            case RenderCommandKind.EndSample:
                // Closing a name that is not open does nothing; the false result is ignored.
                _pipeline.Profile.End(command.Name ?? "");
                break;
        }
    }

    /// <summary>
    /// Checks everything before Bind, so a refused blit leaves the current target as it was.
    /// </summary>
    private void Blit(in RenderCommand command)
    {
        var material = command.Material!;
        if (material.IsDestroyed) throw new InvalidOperationException($"blit with destroyed material '{material.Name}'");
        // The unsigned comparison covers both ends: pass -1 becomes a huge number and fails like
        // one that is too large. With two passes, 0 and 1 are accepted.
        if ((uint)command.Pass >= (uint)material.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(command), $"shader '{material.Shader.Name}' has no pass {command.Pass}");
        var source = Resolve(command.Source, "blit source")
            ?? throw new InvalidOperationException("the window cannot be a blit source");
        var destination = Resolve(command.Target, "blit destination");
        // A target cannot be sampled while it is drawn into. The camera's colour and depth ids
        // resolve to one target, so a blit between those two is refused as well.
        if (ReferenceEquals(source, destination))
            throw new InvalidOperationException($"blit from '{source.Name}' onto itself: go through a temporary target");
        Bind(destination, destination);
        _device.Blit(source, material, command.Pass);
    }

    private void Bind(RenderTarget? color, RenderTarget? depth)
    {
        _color = color;
        _depth = depth;
        _device.SetRenderTarget(color, ReferenceEquals(depth, color) ? null : depth);
        // The viewport depends on the target's size, so the camera is set again at each change: a
        // 960x540 target gets the rectangle 0, 0, 960, 540.
        _device.SetCamera(ViewFor(color));
    }

    /// <summary>The camera's view with its viewport over the whole of <paramref name="target"/> (the camera's rect on the window for null).</summary>
    private CameraView ViewFor(RenderTarget? target) =>
        target is null ? Data.View : Data.View with { Viewport = new UI.PixelRect(0f, 0f, target.Width, target.Height) };

    /// <summary>
    /// Null means the window, which callers must allow for. Both camera ids give the same target
    /// because it holds colour and depth together; an id of kind None throws, with the given
    /// description in the message.
    /// </summary>
    private RenderTarget? Resolve(RenderTargetId id, string what) => id.Kind switch
    {
        RenderTargetKind.CameraColor or RenderTargetKind.CameraDepth => _cameraTarget,
        RenderTargetKind.Active => _color,
        RenderTargetKind.Target => id.Target,
        RenderTargetKind.Temporary => _pipeline.Targets.Find(id.PropertyId)
            ?? throw new InvalidOperationException($"{what} '{ShaderIds.NameOf(id.PropertyId)}' is not an obtained temporary target"),
        _ => throw new InvalidOperationException($"no {what} given"),
    };
}
