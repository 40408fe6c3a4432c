using Qim.Engine.UI;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// The UI's font on the desktop: a TrueType file rasterised once per pixel size in use (so text stays sharp at every
/// size), with measurements taken from the same glyphs the device draws. Without a usable file it falls back to the
/// window library's built-in bitmap font. Needs the window to be open.
/// </summary>
public sealed unsafe class FontTextMeasurer : ITextMeasurer, IDisposable
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    private const int MinSize = 6;
    private const int MaxSize = 256;

    /// <summary>Sizes kept rasterised at most; resizing the window passes through many sizes that are never used again.</summary>
    private const int MaxCachedSizes = 16;

    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly string? _path;
    private readonly Dictionary<int, Font> _fonts = [];
    // Rasterised ahead by Prepare, their atlases not yet on the GPU.
    private readonly Dictionary<int, (Font Font, Raylib_cs.Image Atlas)> _prepared = [];
    private readonly Dictionary<int, long> _lastUse = [];
    private long _frame;

    public FontTextMeasurer(string? fontPath)
    {
        _path = fontPath is not null && File.Exists(fontPath) ? fontPath : null;
    }

    /// <summary>Whether the TrueType file is in use (false: the built-in font).</summary>
    public bool HasTrueType => _path is not null;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f) return 0f;
        return Raylib.MeasureTextEx(FontFor(fontSize), text.ToString(), fontSize, Spacing(fontSize)).X;
    }

    public float LineHeight(float fontSize) => LineSpacing * fontSize;

    /// <summary>The font rasterised for this size (rounded to whole pixels).</summary>
    internal Font FontFor(float fontSize)
    {
        var size = SizeOf(fontSize);
        _lastUse[size] = _frame;
        if (_fonts.TryGetValue(size, out var font)) return font;
        if (_prepared.Remove(size, out var prepared))
        {
            font = prepared.Font;
            font.Texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.UnloadImage(prepared.Atlas);
        }
        else font = _path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(_path, size, s_codepoints, s_codepoints.Length);
        if (_path is not null) Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _fonts[size] = font;
        return font;
    }

    /// <summary>
    /// Rasterises the font at <paramref name="fontSizes"/> now, on the CPU only, so it may run before the window is
    /// open (while it opens, say); each atlas goes to the GPU when its size is first drawn. Not to be called while the
    /// device draws.
    /// </summary>
    public void Prepare(IEnumerable<float> fontSizes)
    {
        ArgumentNullException.ThrowIfNull(fontSizes);
        if (_path is null) return;
        byte[]? file = null;
        foreach (var fontSize in fontSizes)
        {
            var size = SizeOf(fontSize);
            if (_fonts.ContainsKey(size) || _prepared.ContainsKey(size)) continue;
            file ??= File.ReadAllBytes(_path);
            if (Rasterise(file, size) is { } prepared) _prepared[size] = prepared;
        }
    }

    // What the window library's own TrueType loading does before its GPU upload: glyphs, then an atlas with
    // its default 4-pixel padding.
    private static (Font, Raylib_cs.Image)? Rasterise(byte[] file, int size)
    {
        var font = new Font { BaseSize = size, GlyphCount = s_codepoints.Length, GlyphPadding = 4 };
        fixed (byte* data = file)
        fixed (int* codepoints = s_codepoints)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, size, codepoints, s_codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, font.GlyphPadding, 0);
        font.Recs = recs;
        return (font, atlas);
    }

    private static int SizeOf(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);

    /// <summary>Extra space between glyphs: none for a TrueType font, whose advances include it; the bitmap font needs some.</summary>
    internal float Spacing(float fontSize) => _path is null ? fontSize / 10f : 0f;

    /// <summary>
    /// Starts a frame: lets go of the sizes used longest ago beyond <see cref="MaxCachedSizes"/>. Called before
    /// anything is drawn, so no pending draw still needs an unloaded atlas.
    /// </summary>
    internal void BeginFrame()
    {
        _frame++;
        if (_fonts.Count <= MaxCachedSizes) return;
        foreach (var size in _fonts.Keys.OrderBy(k => _lastUse[k]).Take(_fonts.Count - MaxCachedSizes).ToArray())
        {
            if (_path is not null) Raylib.UnloadFont(_fonts[size]);
            _fonts.Remove(size);
            _lastUse.Remove(size);
        }
    }

    public void Dispose()
    {
        if (_path is not null)
            foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
        foreach (var (font, atlas) in _prepared.Values)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            Raylib.UnloadImage(atlas);
        }
        _prepared.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        // Punctuation that UI texts use: dashes, quotes, bullet, ellipsis, euro.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }
}
