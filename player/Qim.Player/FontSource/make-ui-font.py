#!/usr/bin/python3
"""Makes Content/Fonts/QimUISans.ttf, the player's UI font, from DejaVu Sans.

It keeps only the characters the desktop UI rasterises (the engine's codepoint list: ASCII, Latin-1, Latin
Extended-A and a few punctuation marks) and adds the fullwidth parentheses U+FF08 and U+FF09, which the download
status line uses: each is DejaVu's own parenthesis drawn in a full-em cell, the left one at the cell's right edge,
the right one at its left edge. The font is renamed, as the Bitstream Vera licence asks of modified versions.

Needs Debian's python3-fonttools. Run: /usr/bin/python3 FontSource/make-ui-font.py /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
"""
import sys
from fontTools.ttLib import TTFont
from fontTools.subset import Subsetter, Options
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.pens.transformPen import TransformPen

FAMILY = "Qim UI Sans"
PUNCTUATION = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]
codepoints = list(range(32, 127)) + list(range(160, 384)) + PUNCTUATION

source, target = sys.argv[1], (sys.argv[2] if len(sys.argv) > 2 else "Content/Fonts/QimUISans.ttf")
font = TTFont(source)
options = Options()
options.name_IDs = ["*"]
options.layout_features = ["kern", "liga"]
options.hinting = True
subsetter = Subsetter(options)
subsetter.populate(unicodes=codepoints)
subsetter.subset(font)

em = font["head"].unitsPerEm
glyf, hmtx, cmap = font["glyf"], font["hmtx"], font.getBestCmap()
glyph_set = font.getGlyphSet()


def add_fullwidth(name, codepoint, from_char, at_right):
    base = cmap[from_char]
    advance, lsb = hmtx[base]
    # Shift the parenthesis so that it hugs the text it encloses: "（" sits at the right of its cell, "）" at the left.
    dx = (em - advance) if at_right else 0
    pen = TTGlyphPen(glyph_set)
    glyph_set[base].draw(TransformPen(pen, (1, 0, 0, 1, dx, 0)))
    glyph = pen.glyph()
    order = font.getGlyphOrder()
    glyf[name] = glyph
    if name not in order:
        font.setGlyphOrder(order + [name])
    glyf.glyphOrder = font.getGlyphOrder()
    glyph.recalcBounds(glyf)
    hmtx[name] = (em, glyph.xMin)
    for table in font["cmap"].tables:
        if table.isUnicode():
            table.cmap[codepoint] = name


add_fullwidth("uniFF08", 0xFF08, ord("("), at_right=True)
add_fullwidth("uniFF09", 0xFF09, ord(")"), at_right=False)
font["maxp"].numGlyphs = len(font.getGlyphOrder())

names = font["name"]
for record in list(names.names):
    if record.nameID in (1, 16):
        record.string = FAMILY
    elif record.nameID == 3:
        record.string = FAMILY + " Book"
    elif record.nameID == 4:
        record.string = FAMILY
    elif record.nameID == 6:
        record.string = FAMILY.replace(" ", "")
    elif record.nameID == 5:
        record.string = "Version 2.37 (subset with fullwidth parentheses)"
font.save(target)
print(target, len(font.getGlyphOrder()), "glyphs")
