using System.Buffers.Binary;

namespace Qim.Player.Tests.Boot;

/// <summary>The UI font the player ships has a glyph for every character the boot screen and the road show.</summary>
public sealed class UiFontTests
{
    private static readonly string FontFile = Path.Combine(PlayerApp.ContentFolder, "Fonts", "QimUISans.ttf");

    [Theory]
    [InlineData("5/12 (20.0MB/45.8MB\uFF09")]
    [InlineData("Found update patch files, Total count 3 Total size 30.0MB")]
    [InlineData("Failed to download file:code_8020e5f4da619c07.bundle")]
    [InlineData("Failed to Initialize,Retry")]
    [InlineData("Patch Done ! Enter Game... Hosted by the app · user Zoë (u-7) – “quoted” …")]
    public void Every_character_of_the_texts_has_a_glyph(string text)
    {
        var mapped = CharacterMap(File.ReadAllBytes(FontFile));
        Assert.All(text.Where(c => c != ' '), c => Assert.True(mapped.Contains(c), $"no glyph for U+{(int)c:X4} '{c}'"));
    }

    [Fact]
    public void The_font_is_a_subset_small_enough_not_to_slow_the_start()
    {
        Assert.InRange(new FileInfo(FontFile).Length, 1, 200_000);
        Assert.DoesNotContain('\u4E00', CharacterMap(File.ReadAllBytes(FontFile)));
    }

    /// <summary>The characters of a TrueType font's Unicode character map (format 4 subtable).</summary>
    private static HashSet<int> CharacterMap(byte[] font)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        var tables = U16(4);
        var cmap = Enumerable.Range(0, tables).Select(i => 12 + i * 16).First(r => U32(r) == 0x636D6170); // "cmap"
        var cmapAt = (int)U32(cmap + 8);
        var subtables = U16(cmapAt + 2);
        var format4 = Enumerable.Range(0, subtables).Select(i => cmapAt + 4 + i * 8)
            .Select(r => cmapAt + (int)U32(r + 4)).First(s => U16(s) == 4);
        var segments = U16(format4 + 6) / 2;
        int ends = format4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        var mapped = new HashSet<int>();
        for (var s = 0; s < segments; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = U16(deltas + s * 2), offset = U16(offsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + s * 2 + offset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) mapped.Add(c);
            }
        }
        return mapped;
    }
}
