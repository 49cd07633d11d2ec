#!/usr/bin/python3
"""Builds the game's font: a subset of Noto Sans CJK SC with TrueType (quadratic) outlines.

The characters are printable ASCII, Latin-1, common punctuation (Western and CJK), full-width
forms, every CJK character found in the given text files (the game's sources and assets), the
characters already listed in the charset file (a rebuild never drops one), and the first
--common-count characters of the common-character list. The renderer loads the font with the
codepoints of the charset file, so both are written together.

Needs fontTools (Debian: python3-fonttools) and the source font (Debian: fonts-noto-cjk).
"""
import argparse
import os
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

# Largest distance, in font units (1000 per em), between a cubic curve and its quadratic copy.
MAX_ERR = 1.0

FIXED_RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xA0, 0xFF),      # Latin-1: punctuation, signs, accented letters
    (0x2010, 0x2027),  # dashes, quotes, bullet, ellipsis
    (0x2030, 0x203B),  # per mille, primes, guillemets, reference mark
    (0x2190, 0x2193),  # arrows for control hints
    (0x3000, 0x3011),  # ideographic space, 、。 brackets 《》「」『』【】
    (0x3014, 0x301F),  # more CJK brackets, wave dash
    (0xFF01, 0xFF5E),  # full-width forms (，：！？（）...)
    (0xFFE0, 0xFFE6),  # full-width signs (￥)
]
EXTRA_SIGNS = "★☆○●◎□■△▲▽▼◆◇"

# Characters taken from scanned text: CJK ideographs, CJK punctuation, full-width forms,
# general punctuation.
SCAN_RANGES = [(0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0x3000, 0x303F), (0xFF00, 0xFFEF), (0x2010, 0x205E)]
TEXT_SUFFIXES = (".cs", ".json", ".txt", ".md", ".csv", ".tsv", ".xml", ".yaml", ".yml")


def in_ranges(cp, ranges):
    return any(lo <= cp <= hi for lo, hi in ranges)


def scan_text(path, found):
    try:
        with open(path, encoding="utf-8") as f:
            text = f.read()
    except (UnicodeDecodeError, OSError) as e:
        print(f"skipped {path}: {e}", file=sys.stderr)
        return
    for ch in text:
        if in_ranges(ord(ch), SCAN_RANGES):
            found.add(ch)


def scan(paths, skip_dir, found):
    for p in paths:
        if os.path.isfile(p):
            scan_text(p, found)
            continue
        for root, dirs, files in os.walk(p):
            dirs[:] = [d for d in dirs if d not in ("bin", "obj", ".git")
                       and os.path.abspath(os.path.join(root, d)) != skip_dir]
            for name in files:
                if name.endswith(TEXT_SUFFIXES):
                    scan_text(os.path.join(root, name), found)


def read_common(path, count):
    chars = []
    with open(path, encoding="utf-8") as f:
        for line in f:
            if line.startswith("#"):
                continue
            for ch in line.strip():
                if ch not in chars and in_ranges(ord(ch), SCAN_RANGES):
                    chars.append(ch)
    return chars[:count]


def read_charset(path):
    if not os.path.exists(path):
        return set()
    with open(path, encoding="utf-8") as f:
        return {ch for ch in f.read() if ch not in "\r\n\ufeff"}


def open_face(path, family):
    if path.lower().endswith((".ttc", ".otc")):
        collection = TTCollection(path, lazy=True)
        for i, face in enumerate(collection.fonts):
            if face["name"].getDebugName(1) == family:
                return i
        raise SystemExit(f"{path} has no face named '{family}'")
    return 0


def to_truetype(font):
    """Replaces the CFF outlines by quadratic glyf outlines (clockwise, as TrueType wants)."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt_pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(tt_pen, MAX_ERR, reverse_direction=True))
        glyphs[name] = tt_pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    for name in order:
        glyphs[name].recalcBounds(glyf)
    del font["CFF "]
    for tag in ("VORG",):
        if tag in font:
            del font[tag]
    glyf.compile(font)
    hmtx = font["hmtx"]
    for name, glyph in glyf.glyphs.items():
        if hasattr(glyph, "xMin"):
            hmtx[name] = (hmtx[name][0], glyph.xMin)
    font["maxp"] = maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.numGlyphs = len(order)
    maxp.maxZones = 1
    for field in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.recalc(font)
    post = font["post"]
    post.formatType = 3.0
    font.sfntVersion = "\x00\x01\x00\x00"
    font["head"].glyphDataFormat = 0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--source", required=True, help="source font (.otf, .ttc)")
    ap.add_argument("--family", default="Noto Sans CJK SC", help="face to take from a collection")
    ap.add_argument("--out", required=True, help="the .ttf to write")
    ap.add_argument("--charset", required=True, help="the charset file to read and rewrite")
    ap.add_argument("--common", required=True, help="common characters, most frequent first")
    ap.add_argument("--common-count", type=int, default=1000)
    ap.add_argument("--scan", action="append", default=[], help="file or folder of texts to scan")
    args = ap.parse_args()

    wanted = set()
    for lo, hi in FIXED_RANGES:
        wanted.update(chr(c) for c in range(lo, hi + 1))
    wanted.update(EXTRA_SIGNS)
    wanted.discard("\xad")  # soft hyphen: invisible
    scanned = set()
    scan(args.scan, os.path.abspath(os.path.dirname(args.out)), scanned)
    wanted |= scanned
    wanted |= read_charset(args.charset)
    wanted.update(read_common(args.common, args.common_count))

    face = open_face(args.source, args.family)
    options = subset.Options()
    options.font_number = face
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "vhea", "vmtx", "VORG", "DSIG"]
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    font = subset.load_font(args.source, options, dontLoadGlyphNames=True)
    cmap = font.getBestCmap()
    missing = sorted(ch for ch in wanted if ord(ch) not in cmap)
    # Characters the font cannot draw stay out of the charset (the renderer would show boxes).
    kept = sorted((ch for ch in wanted if ord(ch) in cmap), key=ord)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(ch) for ch in kept])
    subsetter.subset(font)
    to_truetype(font)
    # Variation sequences are of no use to the renderer.
    font["cmap"].tables = [t for t in font["cmap"].tables if t.format != 14]
    head = font["head"]
    # Same input, same bytes: keep the source's dates.
    font.recalcTimestamp = False
    head.modified = head.created
    font.save(args.out)

    with open(args.charset, "w", encoding="utf-8", newline="\n") as f:
        for i in range(0, len(kept), 64):
            f.write("".join(kept[i:i + 64]) + "\n")

    check = TTFont(args.out)
    assert "glyf" in check and "CFF " not in check, "the result must have TrueType outlines"
    best = check.getBestCmap()
    absent = [ch for ch in kept if ord(ch) not in best]
    assert not absent, f"characters lost in the subset: {''.join(absent)}"
    han = sum(1 for ch in kept if in_ranges(ord(ch), [(0x3400, 0x4DBF), (0x4E00, 0x9FFF)]))
    print(f"{args.out}: {os.path.getsize(args.out)} bytes, {len(check.getGlyphOrder())} glyphs, "
          f"{len(kept)} characters ({han} Chinese, {len(scanned)} found in texts)")
    if missing:
        print("not in the source font, left out: " + " ".join(f"U+{ord(c):04X}" for c in missing))


if __name__ == "__main__":
    main()
