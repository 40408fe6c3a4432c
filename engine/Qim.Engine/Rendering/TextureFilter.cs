namespace Qim.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest texel: hard pixel edges.</summary>
    Point = 0,
    /// <summary>Linear blend of the four nearest texels.</summary>
    Bilinear = 1,
}
