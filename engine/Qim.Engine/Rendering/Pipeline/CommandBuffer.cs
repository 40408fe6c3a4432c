using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// A list of rendering steps that a pass records and then has a <see cref="RenderContext"/> run: temporary targets,
/// target changes, clears, global shader values, blits, filtered draws and profiling scopes. Take one from
/// <see cref="CommandBufferPool"/> and give it back when done; <see cref="Clear"/> empties it for reuse.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = [];

    public CommandBuffer(string name = "") => Name = name ?? "";

    public string Name { get; internal set; }

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Obtains the temporary target named by <paramref name="propertyId"/>; it stays until released or the camera ends.</summary>
    public void GetTemporaryRT(int propertyId, RenderTargetDescriptor descriptor) =>
        _commands.Add(new RenderCommand(RenderCommandKind.GetTemporary) { PropertyId = propertyId, Descriptor = descriptor });

    /// <summary>A colour target of this size without depth.</summary>
    public void GetTemporaryRT(int propertyId, int width, int height, int depthBits = 0, TextureFilter filter = TextureFilter.Bilinear) =>
        GetTemporaryRT(propertyId, new RenderTargetDescriptor(width, height, depthBits, filter));

    public void ReleaseTemporaryRT(int propertyId) =>
        _commands.Add(new RenderCommand(RenderCommandKind.ReleaseTemporary) { PropertyId = propertyId });

    /// <summary>Draws go to <paramref name="color"/> with the depth of <paramref name="depth"/> (none: the colour target's own).</summary>
    public void SetRenderTarget(RenderTargetId color, RenderTargetId depth = default) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget) { Target = color, Source = depth });

    public void ClearRenderTarget(ClearFlags flags, Color4 color) =>
        _commands.Add(new RenderCommand(RenderCommandKind.Clear) { ClearFlags = flags, Vector = new Vec4(color.R, color.G, color.B, color.A) });

    public void SetGlobalFloat(int propertyId, float value) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalFloat) { PropertyId = propertyId, Float = value });

    public void SetGlobalVector(int propertyId, Vec4 value) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalVector) { PropertyId = propertyId, Vector = value });

    public void SetGlobalColor(int propertyId, Color4 value) => SetGlobalVector(propertyId, new Vec4(value.R, value.G, value.B, value.A));

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(ShaderIds.Of(name), value);

    public void SetGlobalVector(string name, Vec4 value) => SetGlobalVector(ShaderIds.Of(name), value);

    public void SetGlobalColor(string name, Color4 value) => SetGlobalColor(ShaderIds.Of(name), value);

    /// <summary>A target's colour as a global sampler.</summary>
    public void SetGlobalTexture(int propertyId, RenderTargetId target) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalTexture) { PropertyId = propertyId, Source = target });

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> through one pass of <paramref name="material"/>; the destination stays bound.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        _commands.Add(new RenderCommand(RenderCommandKind.Blit) { Source = source, Target = destination, Material = material, Pass = pass });
    }

    /// <summary>Draws the camera's culled renderers that pass the filter, into the current target.</summary>
    public void DrawRenderers(in DrawFilter filter) =>
        _commands.Add(new RenderCommand(RenderCommandKind.DrawRenderers) { Filter = filter });

    /// <summary>Opens a profiling scope; scopes nest and show in the frame's <see cref="FrameProfile"/>.</summary>
    public void BeginSample(string name) => _commands.Add(new RenderCommand(RenderCommandKind.BeginSample) { Name = name });

    public void EndSample(string name) => _commands.Add(new RenderCommand(RenderCommandKind.EndSample) { Name = name });

    public override string ToString() => $"{(Name.Length > 0 ? Name : "commands")} ({_commands.Count})";
}
