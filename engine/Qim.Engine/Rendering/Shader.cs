namespace Qim.Engine.Rendering;

/// <summary>
/// A named, multi-pass GLSL 330 program, found by name in the world's <see cref="ShaderLibrary"/>.
/// <para>
/// What the engine gives every pass. Vertex inputs: <c>qim_Position</c> (vec3, location 0), <c>qim_Normal</c>
/// (vec3, 1), <c>qim_UV</c> (vec2, 2), <c>qim_Color</c> (vec4, 3; white where the mesh has no colours).
/// Uniforms: <c>qim_ObjectToWorld</c>, <c>qim_WorldToView</c>, <c>qim_ViewToClip</c>, <c>qim_ObjectToClip</c>,
/// <c>qim_NormalToWorld</c> (mat4, the inverse transpose of the object-to-world matrix), <c>qim_CameraPosition</c>
/// (vec3), <c>qim_Time</c> (float, game seconds). Material properties and global shader values reach the uniform
/// of the same name: floats as float, vectors and colours as vec4, matrices as mat4, textures as sampler2D
/// (a white texture when unset); a material's value wins over a global one.
/// </para>
/// </summary>
public sealed class Shader
{
    private readonly ShaderPass[] _passes;

    public Shader(string name, IReadOnlyList<ShaderPass> passes, int renderQueue = RenderQueues.Opaque)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (passes is null || passes.Count == 0) throw new ArgumentException($"shader '{name}' has no pass", nameof(passes));
        _passes = [.. passes];
        RenderQueue = renderQueue;
    }

    public string Name { get; }

    public IReadOnlyList<ShaderPass> Passes => _passes;

    public int PassCount => _passes.Length;

    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>Set by a device once every pass compiled.</summary>
    public bool IsCompiled { get; set; }

    /// <summary>Index of the pass with this name, or -1.</summary>
    public int FindPass(string name)
    {
        for (var i = 0; i < _passes.Length; i++)
            if (string.Equals(_passes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The world's shader of this name (see <see cref="ShaderLibrary.Find"/>).</summary>
    public static Shader Find(string name) => ShaderLibrary.Of(Scenes.World.Current).Find(name);

    public override string ToString() => Name;
}
