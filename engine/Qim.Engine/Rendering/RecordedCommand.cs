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

    public override string ToString() => Kind switch
    {
        RecordedCommandKind.SetCamera => $"SetCamera {Camera.Name}",
        RecordedCommandKind.DrawMesh => $"DrawMesh {Mesh?.Name}[{SubMesh}] {Material?.Name} pass {Pass}",
        RecordedCommandKind.Clear => $"Clear {ClearFlags} {Color}",
        _ => Kind.ToString(),
    };
}
