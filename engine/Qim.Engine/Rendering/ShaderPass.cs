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

    // Feature settings and content name the main pass with any of these tags; all of them mean the pass a camera
    // draws by default, so filters that ask for any of them take forward passes.
    private static readonly HashSet<string> s_forwardNames = new(StringComparer.Ordinal)
    {
        ForwardTag, "SRPDefaultUnlit", "UniversalForward", "UniversalForwardOnly", "LightweightForward",
    };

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

    /// <summary>A material float that, when the material sets it, decides depth writing in place of <see cref="DepthWrite"/> (non-zero writes).</summary>
    public string? DepthWriteProperty { get; init; }

    /// <summary>Whether a draw of this pass with <paramref name="material"/> writes depth.</summary>
    public bool WritesDepth(Material material) =>
        DepthWriteProperty is { } name && material.Properties.TryGetFloat(name, out var v) ? v != 0f : DepthWrite;

    /// <summary>The device's compiled program for this pass; only the device that set it reads it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Whether a camera draws this pass when no tags are asked for.</summary>
    public bool IsForward => Tag.Length == 0 || Tag == ForwardTag;

    /// <summary>Whether a filter asking for this tag name takes forward passes.</summary>
    public static bool IsForwardTagName(string tag) => s_forwardNames.Contains(tag);

    public override string ToString() => $"{Name} ({Tag})";
}
