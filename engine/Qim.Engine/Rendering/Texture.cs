using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// A 2D texture held as RGBA8 pixels in memory, rows from the top down (row 0 is the top of the image).
/// A graphics device uploads it on first use and keeps its own object in <see cref="DeviceHandle"/>;
/// changing the pixels marks it for upload again.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; got {width}x{height}.");
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>A texture over the given RGBA8 bytes (copied), four bytes per pixel, rows from the top.</summary>
    public Texture(int width, int height, ReadOnlySpan<byte> rgba) : this(width, height)
    {
        if (rgba.Length != _pixels.Length) throw new ArgumentException($"A {width}x{height} RGBA8 texture needs {_pixels.Length} bytes; got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_pixels);
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color4 color)
    {
        var texture = new Texture(width, height);
        texture.SetPixel(0, 0, color);
        var first = texture._pixels.AsSpan(0, 4);
        for (var i = 4; i < texture._pixels.Length; i += 4) first.CopyTo(texture._pixels.AsSpan(i, 4));
        return texture;
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>The RGBA8 bytes, four per pixel, rows from the top. Call <see cref="MarkChanged"/> after writing them.</summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>The device's object for this texture; only the device that set it reads it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Counts pixel changes, so a device can tell that its copy is stale.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color4 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color4(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color4 color)
    {
        var i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
