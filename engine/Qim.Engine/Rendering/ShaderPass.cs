namespace Qim.Engine.Rendering;

/// <summary>
/// One pass of a <see cref="Shader"/>: a GLSL 330 vertex and fragment program with the fixed-function state it draws with.
/// <see cref="Tag"/> says when a camera draws it: passes tagged <see cref="ForwardTag"/> (or untagged) are drawn for
/// every object; other tags only when a draw asks for them (outlines, masks and other effects).
/// </summary>
public sealed class ShaderPass
{
    /// <summary>The tag of the passes a camera draws by default.</summary>
    public const string ForwardTag = "Forward";

    public ShaderPass(string name, string vertexSource, string fragmentSource)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        VertexSource = vertexSource ?? throw new ArgumentNullException(nameof(vertexSource));
        FragmentSource = fragmentSource ?? throw new ArgumentNullException(nameof(fragmentSource));
    }

    public string Name { get; }

    public string Tag { get; init; } = ForwardTag;

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public CullMode Cull { get; init; } = CullMode.Back;

    public CompareFunction DepthTest { get; init; } = CompareFunction.LessEqual;

    public bool DepthWrite { get; init; } = true;

    public BlendMode Blend { get; init; } = BlendMode.Off;

    /// <summary>The device's compiled program for this pass; only the device that set it reads it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Whether a camera draws this pass when no tags are asked for.</summary>
    public bool IsForward => Tag.Length == 0 || Tag == ForwardTag;

    public override string ToString() => $"{Name} ({Tag})";
}
