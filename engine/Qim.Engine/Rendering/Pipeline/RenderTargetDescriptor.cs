namespace Qim.Engine.Rendering;

/// <summary>
/// Size and kind of a <see cref="RenderTarget"/>: pixels, whether it has a colour picture, how many depth bits it
/// carries (0 or 24; a 24-bit depth buffer always comes with 8 stencil bits) and how its colour is filtered.
/// </summary>
public readonly record struct RenderTargetDescriptor(int Width, int Height, int DepthBits = 0, TextureFilter Filter = TextureFilter.Bilinear, bool HasColor = true)
{
    public bool HasDepthStencil => DepthBits > 0;

    /// <summary>The same kind of target at another size.</summary>
    public RenderTargetDescriptor WithSize(int width, int height) => this with { Width = width, Height = height };
}
