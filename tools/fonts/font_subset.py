"""Builds the game font: a TrueType (glyf) subset of a CJK font.

Used by make-font-subset.sh; needs fontTools (Debian: python3-fonttools).

  font_subset.py chars   CONFIG_DIR EXTRA_CHARS OUT_UNICODES
  font_subset.py convert IN_OTF OUT_TTF
  font_subset.py verify  TTF UNICODES TRANSLATION_JSON
"""

import json
import os
import sys

from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

FAMILY = "Haymaker Sans Black"
POSTSCRIPT_NAME = "HaymakerSans-Black"

# Latin and CJK punctuation, symbols and full-width forms that text may use
# anywhere, whether or not a table holds them today.
BASE_RANGES = [
    (0x0020, 0x007E),  # printable ASCII
    (0x00A0, 0x00FF),  # Latin-1 punctuation, signs and accented letters
    (0x2010, 0x2016),  # hyphens, dashes, double bar
    (0x2018, 0x201A),  # single quotes
    (0x201C, 0x201E),  # double quotes
    (0x2020, 0x2022),  # daggers, bullet
    (0x2025, 0x2027),  # two-dot leader, ellipsis, hyphenation point
    (0x2030, 0x2030),  # per mille
    (0x2032, 0x2033),  # primes
    (0x2039, 0x203A),  # single angle quotes
    (0x20AC, 0x20AC),  # euro sign
    (0x2122, 0x2122),  # trade mark
    (0x2190, 0x2193),  # arrows
    (0x2605, 0x2606),  # stars
    (0x3000, 0x3011),  # CJK space, comma, full stop, brackets
    (0x3014, 0x301F),  # more CJK brackets and quotes
    (0xFF01, 0xFF5E),  # full-width ASCII forms
]


def collect_chars(config_dir, extra_path, out_path):
    chars = set()
    for lo, hi in BASE_RANGES:
        chars.update(range(lo, hi + 1))
    for name in sorted(os.listdir(config_dir)):
        if not name.endswith(".json"):
            continue
        with open(os.path.join(config_dir, name), encoding="utf-8") as f:
            text = f.read()
        json.loads(text)  # a broken table should stop the build, not shrink the font
        chars.update(ord(c) for c in text if ord(c) > 0x7E)
    with open(extra_path, encoding="utf-8") as f:
        for line in f:
            if line.lstrip().startswith("#"):
                continue
            chars.update(ord(c) for c in line if not c.isspace())
    chars.discard(0xFEFF)
    with open(out_path, "w", encoding="ascii") as f:
        for cp in sorted(chars):
            f.write("U+%04X\n" % cp)
    print("characters requested: %d" % len(chars))


def _rename(font):
    name = font["name"]
    version = name.getDebugName(5) or "Version 1.0"
    for rec in list(name.names):
        if rec.nameID in (1, 2, 3, 4, 6, 16, 17, 10):
            name.removeNames(nameID=rec.nameID)
    values = {
        1: FAMILY,
        2: "Regular",
        3: POSTSCRIPT_NAME + ";" + version,
        4: FAMILY,
        6: POSTSCRIPT_NAME,
        10: "Subset of Noto Sans CJK SC Black with TrueType outlines, made for Haymaker.",
    }
    for name_id, value in values.items():
        name.setName(value, name_id, 3, 1, 0x409)
        name.setName(value, name_id, 1, 0, 0)


def convert(in_path, out_path):
    """CFF outlines to quadratic glyf outlines, so any TrueType loader reads the file."""
    font = TTFont(in_path, recalcTimestamp=False)
    if "glyf" in font:
        font.save(out_path)
        return
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for gname in order:
        pen = TTGlyphPen(glyph_set)
        # CFF contours run counter-clockwise, TrueType ones clockwise.
        glyph_set[gname].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf[gname] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    del font["CFF "]
    for tag in ("VORG", "vhea", "vmtx"):
        if tag in font:
            del font[tag]

    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.numGlyphs = len(order)
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements", "maxPoints", "maxContours", "maxCompositePoints",
                  "maxCompositeContours", "maxComponentDepth"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["maxp"] = maxp

    # TrueType wants each glyph's left side bearing to equal its xMin.
    hmtx = font["hmtx"]
    for gname in order:
        g = glyf[gname]
        g.recalcBounds(glyf)
        adv, _ = hmtx[gname]
        hmtx[gname] = (adv, g.xMin if g.numberOfContours != 0 else 0)

    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 3.0  # no glyph names: CID names are of no use and cost space
    post.extraNames = []
    post.mapping = {}
    font.sfntVersion = "\x00\x01\x00\x00"
    _rename(font)
    font.save(out_path)


def verify(ttf_path, unicodes_path, translation_path):
    font = TTFont(ttf_path)
    if "glyf" not in font or "CFF " in font:
        sys.exit("error: %s has no TrueType glyf outlines" % ttf_path)
    cmap = font.getBestCmap()
    with open(unicodes_path, encoding="ascii") as f:
        wanted = [int(line.strip()[2:], 16) for line in f if line.strip()]
    with open(translation_path, encoding="utf-8") as f:
        pairs = json.load(f)["translationArray"]
    shown = {ord(c) for p in pairs for c in p["CN"] + p["EN"]}
    missing = sorted(cp for cp in set(wanted) | shown if cp not in cmap)
    if missing:
        sys.exit("error: no glyph for " + " ".join("U+%04X" % cp for cp in missing))
    cjk = sum(1 for cp in cmap if 0x4E00 <= cp <= 0x9FFF)
    size = os.path.getsize(ttf_path)
    print("%s: %d bytes, %d glyphs, %d characters mapped (%d CJK ideographs)"
          % (ttf_path, size, len(font.getGlyphOrder()), len(cmap), cjk))
    print("every character of Translation.json and of the request is mapped")


def main(argv):
    if len(argv) < 2:
        sys.exit(__doc__)
    cmd, args = argv[1], argv[2:]
    if cmd == "chars" and len(args) == 3:
        collect_chars(*args)
    elif cmd == "convert" and len(args) == 2:
        convert(*args)
    elif cmd == "verify" and len(args) == 3:
        verify(*args)
    else:
        sys.exit(__doc__)


if __name__ == "__main__":
    main(sys.argv)
