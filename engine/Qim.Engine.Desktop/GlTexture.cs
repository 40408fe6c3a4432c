using Qim.Engine.Rendering;
using Silk.NET.OpenGL;
using Texture = Qim.Engine.Rendering.Texture;

namespace Qim.Engine.Desktop;

/// <summary>
/// A texture on the GPU. Rows are uploaded bottom row first, so texture coordinate v = 0 is the image's bottom in
/// shaders, as for render targets; the UI draws it with a flipped source rectangle.
/// </summary>
internal sealed unsafe class GlTexture
{
    private readonly GL _gl;

    public GlTexture(GL gl, Texture texture)
    {
        _gl = gl;
        Id = gl.GenTexture();
        Update(texture);
    }

    public uint Id { get; }

    public int Version { get; private set; }

    public int Width { get; private set; }

    private TextureFilter _filter;
    private TextureWrap _wrap;

    /// <summary>Whether the GPU copy still matches the texture's pixels and sampling.</summary>
    public bool IsCurrent(Texture texture) => Version == texture.Version && _filter == texture.Filter && _wrap == texture.Wrap;

    public int Height { get; private set; }

    public void Update(Texture texture)
    {
        var row = texture.Width * 4;
        var flipped = new byte[texture.Pixels.Length];
        for (var y = 0; y < texture.Height; y++)
            texture.Pixels.Slice((texture.Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row, row));
        _gl.BindTexture(TextureTarget.Texture2D, Id);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = flipped)
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        var filter = texture.Filter == TextureFilter.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var wrap = texture.Wrap == TextureWrap.Repeat ? (int)GLEnum.Repeat : (int)GLEnum.ClampToEdge;
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        Version = texture.Version;
        _filter = texture.Filter;
        _wrap = texture.Wrap;
        Width = texture.Width;
        Height = texture.Height;
    }

    public void Delete() => _gl.DeleteTexture(Id);
}
