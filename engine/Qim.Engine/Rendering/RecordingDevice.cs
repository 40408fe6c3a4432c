/*
 * Turns each device call into a RecordedCommand that Add stamps with the current frame number and
 * appends to one list, which the query members then filter. Draw calls first compare the mesh and
 * texture versions with those noted at their last upload, so an upload or compile lands in the
 * list just ahead of the draw that needed it. The frame number, last clear colour and state
 * override carry over from call to call, so what a later record or ReadPixels holds depends on the
 * calls before it. Frames advance only through BeginFrame; EndFrame just leaves a record.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>
/// A device that draws nothing and records every call, for tests. It behaves as the window's device does where a test
/// can see it: stale meshes and textures are uploaded and uncompiled shaders compiled when first drawn (recorded as
/// their own commands), and a not-readable mesh lets go of its data at its upload. <see cref="ReadPixels"/> gives a
/// picture of the last clear colour, since nothing is rasterised. Command buffer commands the pipeline runs are
/// recorded too (<see cref="RecordedCommandKind.PipelineCommand"/>), beside the device calls they lead to.
/// </summary>
public sealed class RecordingDevice(int width = 1280, int height = 720) : IGraphicsDevice
{
    private readonly List<RecordedCommand> _commands = [];
    /// <summary>
    /// Meshes and textures share this map from object to the version last uploaded. Keys compare by
    /// reference, so two distinct objects never share an entry.
    /// </summary>
    private readonly Dictionary<object, int> _uploaded = new(ReferenceEqualityComparer.Instance);
    private Color4 _lastClear = Color4.Black;
    private int _frame;
    /// <summary>
    /// Stays in force until the next SetStateOverride; BeginFrame does not reset it.
    /// </summary>
    private RenderStateBlock _state = RenderStateBlock.None;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public ITextMeasurer TextMeasurer { get; } = new FixedAdvanceTextMeasurer();

    /// <summary>
    /// The live list, so a reference kept by a test also shows later commands, unlike LastFrame,
    /// which copies.
    /// </summary>
    public IReadOnlyList<RecordedCommand> Commands => _commands;

    /// <summary>Commands of the last frame begun, from its <see cref="RecordedCommandKind.BeginFrame"/> on.</summary>
    public IReadOnlyList<RecordedCommand> LastFrame => _commands.Where(c => c.Frame == _frame).ToArray();

    /// <summary>
    /// Evaluated lazily: recording another command while enumerating it throws.
    /// </summary>
    public IEnumerable<RecordedCommand> OfKind(RecordedCommandKind kind) => _commands.Where(c => c.Kind == kind);

    /// <summary>
    /// Drops only the records. Uploads stay noted, so an unchanged mesh drawn afterwards records no
    /// new upload.
    /// </summary>
    public void ClearRecording() => _commands.Clear();

    public void BeginFrame()
    {
        // Raised before the record is added, so BeginFrame belongs to the frame it opens: the
        // first is 1, and calls made earlier carry 0.
        _frame++;
        Add(new RecordedCommand(RecordedCommandKind.BeginFrame));
    }

    public void EndFrame() => Add(new RecordedCommand(RecordedCommandKind.EndFrame));

    public void SetCamera(in CameraView view) => Add(new RecordedCommand(RecordedCommandKind.SetCamera) { Camera = view });

    public void Clear(ClearFlags flags, Color4 color)
    {
        // A clear without the Color flag is still recorded with its colour, but leaves the picture
        // from ReadPixels as it was.
        if ((flags & ClearFlags.Color) != 0) _lastClear = color;
        Add(new RecordedCommand(RecordedCommandKind.Clear) { ClearFlags = flags, Color = color });
    }

    public void SetGlobals(ShaderProperties globals) => Add(new RecordedCommand(RecordedCommandKind.SetGlobals));

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int passIndex, in Mat4 objectToWorld)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        // The unsigned cast rejects negatives with the same comparison: -1 becomes 4294967295.
        // These checks come before any upload, so a rejected draw records nothing.
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{mesh.Name}' has no sub-mesh {subMesh}");
        if ((uint)passIndex >= (uint)material.Shader.PassCount) throw new ArgumentOutOfRangeException(nameof(passIndex), $"shader '{material.Shader.Name}' has no pass {passIndex}");
        if (!IsCurrent(mesh, mesh.Version)) UploadMesh(mesh);
        if (!material.Shader.IsCompiled) CompileShader(material.Shader);
        // An upload makes the texture current at once, so one bound under two names is uploaded a
        // single time.
        foreach (var name in material.Properties.Names)
            if (material.Properties.GetTexture(name) is { } texture && !IsCurrent(texture, texture.Version)) UploadTexture(texture);
        Add(new RecordedCommand(RecordedCommandKind.DrawMesh) { Mesh = mesh, SubMesh = subMesh, Material = material, Pass = passIndex, ObjectToWorld = objectToWorld, State = _state });
    }

    public void DrawUi(UiDrawList list)
    {
        foreach (var command in list.Commands)
            if (command.Texture is Texture texture && !IsCurrent(texture, texture.Version)) UploadTexture(texture);
        Add(new RecordedCommand(RecordedCommandKind.DrawUi) { Ui = list });
    }

    public void UploadMesh(Mesh mesh)
    {
        // The result is discarded. The call has to precede OnUploaded, as a not-readable mesh
        // gives up its data on upload; if it throws, the mesh is not noted as uploaded.
        mesh.GetDeviceData();
        _uploaded[mesh] = mesh.Version;
        mesh.DeviceHandle = this;
        mesh.OnUploaded();
        Add(new RecordedCommand(RecordedCommandKind.UploadMesh) { Mesh = mesh });
    }

    public void FreeMesh(Mesh mesh)
    {
        // Forgetting the version makes the next draw upload the mesh again.
        _uploaded.Remove(mesh);
        mesh.DeviceHandle = null;
        Add(new RecordedCommand(RecordedCommandKind.FreeMesh) { Mesh = mesh });
    }

    public void UploadTexture(Texture texture)
    {
        _uploaded[texture] = texture.Version;
        texture.DeviceHandle = this;
        Add(new RecordedCommand(RecordedCommandKind.UploadTexture) { Texture = texture });
    }

    public void FreeTexture(Texture texture)
    {
        _uploaded.Remove(texture);
        texture.DeviceHandle = null;
        Add(new RecordedCommand(RecordedCommandKind.FreeTexture) { Texture = texture });
    }

    public void CompileShader(Shader shader)
    {
        // The flag lives on the shader, so one already compiled elsewhere gets no compile record
        // here.
        shader.IsCompiled = true;
        Add(new RecordedCommand(RecordedCommandKind.CompileShader) { Shader = shader });
    }

    public Texture ReadPixels()
    {
        Add(new RecordedCommand(RecordedCommandKind.ReadPixels));
        return Texture.Solid(Width, Height, _lastClear);
    }

    public void SetRenderTarget(RenderTarget? color, RenderTarget? depth)
    {
        // Only a target without a handle is claimed; null entries, such as the window, are
        // skipped.
        foreach (var target in (ReadOnlySpan<RenderTarget?>)[color, depth])
            if (target is not null && target.DeviceHandle is null) target.DeviceHandle = this;
        Add(new RecordedCommand(RecordedCommandKind.SetRenderTarget) { Target = color, DepthTarget = depth });
    }

    public void Blit(RenderTarget source, Material material, int passIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)passIndex >= (uint)material.Shader.PassCount) throw new ArgumentOutOfRangeException(nameof(passIndex), $"shader '{material.Shader.Name}' has no pass {passIndex}");
        if (!material.Shader.IsCompiled) CompileShader(material.Shader);
        Add(new RecordedCommand(RecordedCommandKind.Blit) { Source = source, Material = material, Pass = passIndex });
    }

    public void SetStateOverride(in RenderStateBlock state)
    {
        _state = state;
        Add(new RecordedCommand(RecordedCommandKind.SetStateOverride) { State = state });
    }

    public void FreeRenderTarget(RenderTarget target)
    {
        target.DeviceHandle = null;
        Add(new RecordedCommand(RecordedCommandKind.FreeRenderTarget) { Target = target });
    }

    public void OnCommand(in RenderCommand command) => Add(new RecordedCommand(RecordedCommandKind.PipelineCommand) { Pipeline = command });

    /// <summary>The command buffer commands the pipeline ran, in order.</summary>
    public IEnumerable<RenderCommand> PipelineCommands(bool lastFrameOnly = true) =>
        _commands.Where(c => c.Kind == RecordedCommandKind.PipelineCommand && (!lastFrameOnly || c.Frame == _frame)).Select(static c => c.Pipeline);

    /// <summary>
    /// The recording stays readable afterwards.
    /// </summary>
    public void Dispose() => _uploaded.Clear();

    /// <summary>
    /// Any difference counts as stale: uploaded at version 3 and now at 4 means another upload, as
    /// does having no entry.
    /// </summary>
    private bool IsCurrent(object resource, int version) =>
        _uploaded.TryGetValue(resource, out var uploaded) && uploaded == version;

    private void Add(RecordedCommand command) => _commands.Add(command with { Frame = _frame });
}
