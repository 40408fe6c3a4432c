/*
 * Holds the built-in shaders as GLSL text and assembles them into Shader objects on request.
 * TryLoad picks by name; each successful call builds a new Shader, so settings changed on one do
 * not reach the next. The three surface shaders pair the same vertex stage with different fragment
 * stages in a single forward pass, while the blit shader has its own vertex stage and two passes.
 */
namespace Qim.Engine.Rendering;

/// <summary>
/// The shaders every world has: "Standard" (lit by the directional light and the ambient colour, with colour,
/// texture and smoothness), "Unlit/Color" (flat colour), "Unlit/Texture" (texture times colour) and the pipeline's
/// copy "QIM/Internal/Blit" (pass 0 replaces, pass 1 blends premultiplied).
/// </summary>
public sealed class BuiltinShaderSource : IShaderSource
{
    public const string Standard = "Standard";
    public const string UnlitColor = "Unlit/Color";
    public const string UnlitTexture = "Unlit/Texture";

    /// <summary>
    /// Shared by the surface shaders, so a fragment stage must declare its inputs with these same
    /// v_ names and types or the program will not link; it may leave some unread.
    /// </summary>
    internal const string Vertex = """
        #version 330
        layout(location = 0) in vec3 qim_Position;
        layout(location = 1) in vec3 qim_Normal;
        layout(location = 2) in vec2 qim_UV;
        layout(location = 3) in vec4 qim_Color;
        uniform mat4 qim_ObjectToWorld;
        uniform mat4 qim_ObjectToClip;
        uniform mat4 qim_NormalToWorld;
        out vec3 v_WorldPosition;
        out vec3 v_Normal;
        out vec2 v_UV;
        out vec4 v_Color;
        void main()
        {
            v_WorldPosition = (qim_ObjectToWorld * vec4(qim_Position, 1.0)).xyz;
            v_Normal = mat3(qim_NormalToWorld) * qim_Normal;
            v_UV = qim_UV;
            v_Color = qim_Color;
            gl_Position = qim_ObjectToClip * vec4(qim_Position, 1.0);
        }

        """;

    /// <summary>
    /// Diffuse plus half-vector specular lighting. The 1e-6 offset keeps normalize from receiving a
    /// zero vector when the light direction is zero. Smoothness sets both the exponent (0.5 gives
    /// 130, halfway from 4 to 256) and the highlight's strength, so 0 gives no highlight. The step
    /// term removes highlights from surfaces facing away from the light. Specular is added after
    /// albedo, so it keeps the light's colour, and it does not affect alpha.
    /// </summary>
    private const string StandardFragment = """
        #version 330
        in vec3 v_WorldPosition;
        in vec3 v_Normal;
        in vec2 v_UV;
        in vec4 v_Color;
        uniform vec4 _Color;
        uniform sampler2D _Texture;
        uniform float _Smoothness;
        uniform vec4 qim_LightDirection;
        uniform vec4 qim_LightColor;
        uniform vec4 qim_AmbientColor;
        uniform vec3 qim_CameraPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 albedo = texture(_Texture, v_UV) * _Color * v_Color;
            vec3 n = normalize(v_Normal);
            // The light's direction is the way its rays travel; shading wants the way back to it.
            vec3 toLight = -normalize(qim_LightDirection.xyz + vec3(0.0, 1e-6, 0.0));
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = normalize(qim_CameraPosition - v_WorldPosition);
            vec3 halfway = normalize(toLight + toEye);
            float shininess = mix(4.0, 256.0, clamp(_Smoothness, 0.0, 1.0));
            float specular = pow(max(dot(n, halfway), 0.0), shininess) * 0.3 * _Smoothness * step(1e-4, diffuse);
            vec3 lit = albedo.rgb * (qim_AmbientColor.rgb + qim_LightColor.rgb * diffuse) + qim_LightColor.rgb * specular;
            fragColor = vec4(lit, albedo.a);
        }

        """;

    internal const string ColorFragment = """
        #version 330
        in vec4 v_Color;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = _Color * v_Color; }

        """;

    private const string TextureFragment = """
        #version 330
        in vec2 v_UV;
        in vec4 v_Color;
        uniform vec4 _Color;
        uniform sampler2D _Texture;
        out vec4 fragColor;
        void main() { fragColor = texture(_Texture, v_UV) * _Color * v_Color; }

        """;

    /// <summary>
    /// Applies no matrices: x and y are taken as clip coordinates already, so a mesh has to span -1
    /// to 1 on both axes to fill the viewport.
    /// </summary>
    private const string BlitVertex = """
        #version 330
        layout(location = 0) in vec3 qim_Position;
        layout(location = 2) in vec2 qim_UV;
        out vec2 v_UV;
        void main()
        {
            v_UV = qim_UV;
            gl_Position = vec4(qim_Position.xy, 0.0, 1.0);
        }

        """;

    /// <summary>
    /// Reads its source from _MainTex, not the _Texture used by the surface shaders.
    /// </summary>
    private const string BlitFragment = """
        #version 330
        in vec2 v_UV;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, v_UV); }

        """;

    /// <summary>
    /// The passes differ only in blending, and callers select them by index, so their order
    /// matters. Culling and depth are off so that neither winding nor existing depth can reject the
    /// copy, and depth stays unchanged. In the second pass, premultiplied (0.5, 0, 0, 0.5) over
    /// white gives (1, 0.5, 0.5).
    /// </summary>
    private static Shader Blit() => new(RenderPipeline.BlitShader,
    [
        new ShaderPass("Copy", BlitVertex, BlitFragment) { Tag = "Blit", Cull = CullMode.Off, DepthTest = CompareFunction.Disabled, DepthWrite = false },
        new ShaderPass("Over", BlitVertex, BlitFragment) { Tag = "Blit", Cull = CullMode.Off, DepthTest = CompareFunction.Disabled, DepthWrite = false, Blend = BlendMode.Premultiplied },
    ]);

    /// <summary>
    /// Names match exactly, including case; any other name returns null rather than throwing.
    /// </summary>
    public Shader? TryLoad(string name) => name switch
    {
        RenderPipeline.BlitShader => Blit(),
        Standard => new Shader(Standard, [new ShaderPass(ShaderPass.ForwardTag, Vertex, StandardFragment)]),
        UnlitColor => new Shader(UnlitColor, [new ShaderPass(ShaderPass.ForwardTag, Vertex, ColorFragment)]),
        UnlitTexture => new Shader(UnlitTexture, [new ShaderPass(ShaderPass.ForwardTag, Vertex, TextureFragment)]),
        _ => null,
    };
}
