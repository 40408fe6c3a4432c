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
    private TextureFilter _filter;
    private TextureWrap _wrap;

    public GlTexture(GL gl, Texture texture)
    {
        _gl = gl;
        Id = gl.GenTexture();
        Update(texture);
    }

    public uint Id { get; }

    public int Version { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether the GPU copy still matches the texture's pixels and sampling.</summary>
    public bool IsCurrent(Texture texture) => Version == texture.Version && _filter == texture.Filter && _wrap == texture.Wrap;

    public void Update(Texture texture)
    {
        var flipped = new byte[texture.Pixels.Length];
        CopyRowsFlipped(texture.Pixels, flipped, texture.Width * 4);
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

    /// <summary>Copies whole rows of <paramref name="rowBytes"/> bytes, the last row first: between top-down memory and GL's bottom-up rows.</summary>
    internal static void CopyRowsFlipped(ReadOnlySpan<byte> from, Span<byte> to, int rowBytes)
    {
        if (rowBytes <= 0) return;
        var rows = from.Length / rowBytes;
        for (var y = 0; y < rows; y++)
            from.Slice((rows - 1 - y) * rowBytes, rowBytes).CopyTo(to.Slice(y * rowBytes, rowBytes));
    }
}
