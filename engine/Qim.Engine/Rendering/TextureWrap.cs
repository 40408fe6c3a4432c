namespace Qim.Engine.Rendering;

/// <summary>What a texture returns for coordinates outside 0..1.</summary>
public enum TextureWrap
{
    /// <summary>The edge texel repeats outwards.</summary>
    Clamp = 0,
    /// <summary>The texture tiles.</summary>
    Repeat = 1,
}
