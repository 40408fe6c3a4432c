using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// A shader with the values it draws with: colour, texture, float and vector properties, a render queue and which
/// of the shader's passes are drawn. A renderer's shared material may be used by many renderers; asking a renderer
/// for its own material makes a copy (<see cref="Material(Material)"/>) that only it uses.
/// </summary>
public sealed class Material
{
    /// <summary>The property the built-in shaders read their colour from.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The property the built-in shaders read their texture from.</summary>
    public const string TextureProperty = "_Texture";

    private readonly HashSet<string> _disabledPasses;
    private int? _renderQueue;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        Properties = new ShaderProperties();
        _disabledPasses = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        Color = Color4.White;
        Properties.SetFloat("_Smoothness", 0.4f);
    }

    /// <summary>A material of the named shader from the current world's <see cref="ShaderLibrary"/>.</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy of <paramref name="source"/>: same shader, its own copy of every value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Properties = new ShaderProperties(source.Properties);
        _disabledPasses = new HashSet<string>(source._disabledPasses, StringComparer.OrdinalIgnoreCase);
        _renderQueue = source._renderQueue;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public ShaderProperties Properties { get; }

    public Color4 Color
    {
        get => Properties.GetColor(ColorProperty, Color4.White);
        set => Properties.SetColor(ColorProperty, value);
    }

    public Texture? Texture
    {
        get => Properties.GetTexture(TextureProperty);
        set => Properties.SetTexture(TextureProperty, value);
    }

    /// <summary>The queue this material draws in: its own when set, else its shader's. Setting -1 goes back to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set => _renderQueue = value < 0 ? null : value;
    }

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public float GetFloat(string name) => Properties.GetFloat(name);

    public void SetVector(string name, Vec4 value) => Properties.SetVector(name, value);

    public Vec4 GetVector(string name) => Properties.GetVector(name);

    public void SetColor(string name, Color4 value) => Properties.SetColor(name, value);

    public Color4 GetColor(string name) => Properties.GetColor(name);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);

    public Texture? GetTexture(string name) => Properties.GetTexture(name);

    /// <summary>Turns one of the shader's passes (by name) off or on again for this material.</summary>
    public void SetPassEnabled(string passName, bool enabled)
    {
        if (enabled) _disabledPasses.Remove(passName);
        else _disabledPasses.Add(passName);
    }

    public bool IsPassEnabled(int passIndex) =>
        (uint)passIndex < (uint)Shader.PassCount && !_disabledPasses.Contains(Shader.Passes[passIndex].Name);

    /// <summary>Set once <see cref="Destroy"/> ran: code that keeps a material checks it before drawing with it.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the material as gone; drawing with it afterwards is an error.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>Whether <paramref name="material"/> is null or destroyed.</summary>
    public static bool IsMissing(Material? material) => material is null || material.IsDestroyed;

    public override string ToString() => $"{Name} ({Shader.Name})";
}
