using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// Named values for shader uniforms: floats, vectors (colours are stored as vectors), matrices and textures.
/// A material holds one set; the render system holds the global set that every draw falls back to.
/// </summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vec4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mat4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTarget?> _targets = new(StringComparer.Ordinal);

    public ShaderProperties() { }

    /// <summary>A copy of every value of <paramref name="other"/> (textures are shared, not copied).</summary>
    public ShaderProperties(ShaderProperties other)
    {
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._matrices) _matrices[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        foreach (var (k, v) in other._targets) _targets[k] = v;
    }

    /// <summary>Counts changes, so a device can skip uploading values that stayed the same.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    public void SetVector(string name, Vec4 value) => Set(_vectors, name, value);

    public void SetColor(string name, Color4 value) => Set(_vectors, name, new Vec4(value.R, value.G, value.B, value.A));

    public void SetMatrix(string name, Mat4 value) => Set(_matrices, name, value);

    public void SetTexture(string name, Texture? value) => Set(_textures, name, value);

    /// <summary>A render target's colour picture as a sampler; it wins over a texture of the same name.</summary>
    public void SetRenderTarget(string name, RenderTarget? value) => Set(_targets, name, value);

    public bool TryGetRenderTarget(string name, out RenderTarget? value) => _targets.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vec4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetMatrix(string name, out Mat4 value) => _matrices.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public Vec4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vec4.Zero;

    public Color4 GetColor(string name, Color4 fallback = default) =>
        _vectors.TryGetValue(name, out var v) ? new Color4(v.X, v.Y, v.Z, v.W) : fallback;

    public Mat4 GetMatrix(string name) => _matrices.TryGetValue(name, out var v) ? v : Mat4.Identity;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool Has(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _matrices.ContainsKey(name) || _textures.ContainsKey(name) || _targets.ContainsKey(name);

    public IEnumerable<string> Names => _floats.Keys.Concat(_vectors.Keys).Concat(_matrices.Keys).Concat(_textures.Keys);

    private void Set<T>(Dictionary<string, T> map, string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        map[name] = value;
        Version++;
    }
}
