using Qim.Engine.Mathematics;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>One call made on a <see cref="RecordingDevice"/>, with the arguments of its kind (the others left default).</summary>
public sealed record RecordedCommand(RecordedCommandKind Kind)
{
    public int Frame { get; init; }

    public CameraView Camera { get; init; }

    public ClearFlags ClearFlags { get; init; }

    public Color4 Color { get; init; }

    public Mesh? Mesh { get; init; }

    public int SubMesh { get; init; }

    public Material? Material { get; init; }

    public int Pass { get; init; }

    public Mat4 ObjectToWorld { get; init; }

    public UiDrawList? Ui { get; init; }

    public Texture? Texture { get; init; }

    public Shader? Shader { get; init; }

    /// <summary>Colour target of a target change, the target of a free.</summary>
    public RenderTarget? Target { get; init; }

    public RenderTarget? DepthTarget { get; init; }

    /// <summary>Source of a blit.</summary>
    public RenderTarget? Source { get; init; }

    /// <summary>The state override set, or in force for a draw.</summary>
    public RenderStateBlock State { get; init; } = RenderStateBlock.None;

    public RenderCommand Pipeline { get; init; }

    public override string ToString() => Kind switch
    {
        RecordedCommandKind.SetCamera => $"SetCamera {Camera.Name}",
        RecordedCommandKind.DrawMesh => $"DrawMesh {Mesh?.Name}[{SubMesh}] {Material?.Name} pass {Pass}",
        RecordedCommandKind.Clear => $"Clear {ClearFlags} {Color}",
        RecordedCommandKind.SetRenderTarget => $"SetRenderTarget {Target?.ToString() ?? "window"}" + (DepthTarget is null ? "" : $" depth {DepthTarget}"),
        RecordedCommandKind.Blit => $"Blit {Source} {Material?.Name} pass {Pass}",
        RecordedCommandKind.PipelineCommand => Pipeline.ToString(),
        _ => Kind.ToString(),
    };
}
