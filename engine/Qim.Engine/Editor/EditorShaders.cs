using Qim.Engine.Rendering;

namespace Qim.Engine.Editor;

/// <summary>
/// The shaders of the editor's handles and gizmos: "Editor/Lines" (vertex colour times "_Color", drawn over the
/// scene's depth), "Zor/Sector" (a flat, two-sided, see-through fill) and "Editor/WireBox" (the edges of a box's
/// faces, "_Width" wide in face units; "_ZWrite" says whether the box hides what lies behind it).
/// </summary>
public sealed class EditorShaders : IShaderSource
{
    public const string Lines = "Editor/Lines";
    public const string Sector = "Zor/Sector";
    public const string WireBox = "Editor/WireBox";

    // The editor's passes share the built-in vertex stage and flat-colour fragment stage.
    private const string Vertex = BuiltinShaderSource.Vertex;
    private const string ColorFragment = BuiltinShaderSource.ColorFragment;

    private const string WireFragment = """
        #version 330
        in vec2 v_UV;
        uniform vec4 _Color;
        uniform float _Width;
        out vec4 fragColor;
        void main()
        {
            vec2 edge = min(v_UV, 1.0 - v_UV);
            if (min(edge.x, edge.y) > max(_Width, 0.001)) discard;
            fragColor = _Color;
        }

        """;

    public Shader? TryLoad(string name) => name switch
    {
        Lines => new Shader(Lines, [new ShaderPass(ShaderPass.ForwardTag, Vertex, ColorFragment) { Cull = CullMode.Off, DepthWrite = false, DepthTest = CompareFunction.Always, Blend = BlendMode.Alpha }], RenderQueues.Overlay),
        Sector => new Shader(Sector, [new ShaderPass(ShaderPass.ForwardTag, Vertex, ColorFragment) { Cull = CullMode.Off, DepthWrite = false, Blend = BlendMode.Alpha }], RenderQueues.Transparent),
        WireBox => new Shader(WireBox, [new ShaderPass(ShaderPass.ForwardTag, Vertex, WireFragment) { Cull = CullMode.Off, DepthWrite = false, Blend = BlendMode.Alpha }], RenderQueues.Transparent),
        _ => null,
    };
}
