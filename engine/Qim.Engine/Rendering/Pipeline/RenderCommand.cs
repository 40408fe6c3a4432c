using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// One recorded step of a <see cref="CommandBuffer"/>, with the arguments of its kind (the others left default).
/// Global values and temporary targets are named by shader property id (<see cref="ShaderIds"/>).
/// </summary>
public readonly record struct RenderCommand(RenderCommandKind Kind)
{
    public int PropertyId { get; init; }

    /// <summary>Colour target of a target change, destination of a blit.</summary>
    public RenderTargetId Target { get; init; }

    /// <summary>Depth target of a target change, source of a blit.</summary>
    public RenderTargetId Source { get; init; }

    public RenderTargetDescriptor Descriptor { get; init; }

    public ClearFlags ClearFlags { get; init; }

    /// <summary>Clear colour, or the value of a global vector or colour.</summary>
    public Vec4 Vector { get; init; }

    public float Float { get; init; }

    public string? Name { get; init; }

    public Material? Material { get; init; }

    public int Pass { get; init; }

    public DrawFilter Filter { get; init; }

    public override string ToString() => Kind switch
    {
        RenderCommandKind.GetTemporary => $"GetTemporary {ShaderIds.NameOf(PropertyId)} {Descriptor.Width}x{Descriptor.Height}",
        RenderCommandKind.ReleaseTemporary => $"ReleaseTemporary {ShaderIds.NameOf(PropertyId)}",
        RenderCommandKind.SetRenderTarget => $"SetRenderTarget {Target} depth {Source}",
        RenderCommandKind.Clear => $"Clear {ClearFlags} {Format(Vector)}",
        RenderCommandKind.SetGlobalFloat => $"SetGlobalFloat {ShaderIds.NameOf(PropertyId)} {Float}",
        RenderCommandKind.SetGlobalVector => $"SetGlobalVector {ShaderIds.NameOf(PropertyId)} {Format(Vector)}",
        RenderCommandKind.SetGlobalTexture => $"SetGlobalTexture {ShaderIds.NameOf(PropertyId)} {Source}",
        RenderCommandKind.Blit => $"Blit {Source} -> {Target} pass {Pass}",
        RenderCommandKind.DrawRenderers => $"DrawRenderers layers {Filter.LayerMask} queues {Filter.QueueMin}..{Filter.QueueMax}",
        RenderCommandKind.BeginSample => $"BeginSample {Name}",
        RenderCommandKind.EndSample => $"EndSample {Name}",
        _ => Kind.ToString(),
    };

    private static string Format(Vec4 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}, {v.W:0.###})");
}
