#!/usr/bin/python3
"""Builds src/Dashfall/assets/fonts/Dashfall-Regular.ttf.

Latin glyphs (ASCII and Latin-1) come from DejaVu Sans Bold, the Chinese captions from
Droid Sans Fallback, the icons (private-use codepoints) from Font Awesome 4.7. All come from
Debian packages:

    apt-get install -y fonts-dejavu-core fonts-droid-fallback fonts-font-awesome python3-fonttools
    /usr/bin/python3 tools/font/make_font.py

The character list is src/Dashfall/assets/fonts/glyphs.txt. The output is byte-for-byte
reproducible for the same inputs (timestamps are pinned).
"""

import os
import re
import sys
import tempfile

from fontTools import subset
from fontTools.merge import Merger
from fontTools.ttLib import TTFont
from fontTools.ttLib.scaleUpem import scale_upem

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FONT_DIR = os.path.join(REPO, "src", "Dashfall", "assets", "fonts")
GLYPHS = os.path.join(FONT_DIR, "glyphs.txt")
OUTPUT = os.path.join(FONT_DIR, "Dashfall-Regular.ttf")

LATIN_SOURCE = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
CJK_SOURCE = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"
ICON_SOURCE = "/usr/share/fonts/truetype/font-awesome/fontawesome-webfont.ttf"

FAMILY = "Dashfall"
UPEM = 2048
# 2024-01-01 in seconds since 1904-01-01, the epoch of the head table.
PINNED_TIMESTAMP = 3786825600


def read_glyph_list(path):
    """Returns the codepoints listed in glyphs.txt (ASCII not included)."""
    codepoints = []
    single = re.compile(r"^U\+([0-9A-Fa-f]{4,6})(?:\s|$)")
    span = re.compile(r"^U\+([0-9A-Fa-f]{4,6})\.\.U\+([0-9A-Fa-f]{4,6})(?:\s|$)")
    with open(path, encoding="utf-8") as f:
        for number, raw in enumerate(f, 1):
            line = raw.strip()
            if not line or line.startswith("#"):
                continue
            m = span.match(line)
            if m:
                lo, hi = int(m.group(1), 16), int(m.group(2), 16)
                if hi < lo:
                    sys.exit(f"{path}:{number}: range runs backwards")
                codepoints.extend(range(lo, hi + 1))
                continue
            m = single.match(line)
            if not m:
                sys.exit(f"{path}:{number}: expected 'U+XXXX' or 'U+XXXX..U+YYYY', got {line!r}")
            codepoints.append(int(m.group(1), 16))
    return codepoints


def subset_font(source, codepoints, out_path):
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_timestamp = False
    font = subset.load_font(source, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=codepoints)
    subsetter.subset(font)
    missing = [cp for cp in codepoints if cp not in font.getBestCmap()]
    if missing:
        sys.exit(f"{os.path.basename(source)} lacks " + ", ".join(f"U+{cp:04X}" for cp in missing))
    subset.save_font(font, out_path, options)


def prepare_cjk(path):
    """Scales a subset to the Latin font's em and drops what the merger cannot combine."""
    font = TTFont(path, recalcTimestamp=False)
    scale_upem(font, UPEM)
    # Vertical metrics exist only in the Chinese font, a FontForge stamp only in the icons';
    # the merger needs matching table sets.
    for tag in ("vhea", "vmtx", "FFTM", "GDEF"):
        if tag in font:
            del font[tag]
    font.save(path)


def rename(font):
    """The Latin glyphs are modified Bitstream Vera glyphs: the name must carry neither 'Bitstream' nor 'Vera'."""
    name = font["name"]
    values = {
        1: FAMILY,
        2: "Regular",
        3: f"{FAMILY}-Regular;merged subset",
        4: f"{FAMILY} Regular",
        6: f"{FAMILY}-Regular",
        16: FAMILY,
        17: "Regular",
    }
    for record in list(name.names):
        if record.nameID in (1, 2, 3, 4, 6, 16, 17, 18, 21, 22):
            name.removeNames(nameID=record.nameID)
    for name_id, value in values.items():
        name.setName(value, name_id, 3, 1, 0x409)
        name.setName(value, name_id, 1, 0, 0)
    # The Latin source's copyright and licence records stay as they are, as its licence requires;
    # the Chinese source's notice is added to them.
    droid_copyright = "Chinese glyphs: Digitized data copyright Google Corporation (c) 2006."
    droid_licence = "Chinese glyphs from Droid Sans Fallback: licensed under the Apache License, Version 2.0."
    icon_copyright = "Icons: Font Awesome 4.7 by Dave Gandy, copyright 2012-2018."
    icon_licence = "Icons from Font Awesome 4.7: licensed under the SIL Open Font License, Version 1.1."
    for name_id, addition in ((0, droid_copyright + "\n" + icon_copyright), (13, droid_licence + "\n" + icon_licence)):
        for record in name.names:
            if record.nameID == name_id:
                record.string = record.toUnicode().rstrip() + "\n" + addition
    name.removeNames(nameID=14)

    # The family has this one style; mark it as the regular member so loaders do not synthesise bold.
    os2 = font["OS/2"]
    os2.fsSelection = (os2.fsSelection & ~0b0000_0000_0010_0001) | 0b0000_0000_0100_0000
    os2.usWeightClass = 400
    font["head"].macStyle &= ~0b11


def main():
    extra = read_glyph_list(GLYPHS)
    latin = list(range(0x20, 0x7F)) + [cp for cp in extra if cp <= 0xFF]
    icons = [cp for cp in extra if 0xE000 <= cp <= 0xF8FF]
    cjk = [cp for cp in extra if cp > 0xFF and cp not in icons]
    if not cjk:
        sys.exit("glyphs.txt lists no Chinese characters")
    for src in (LATIN_SOURCE, CJK_SOURCE, ICON_SOURCE):
        if not os.path.exists(src):
            sys.exit(f"missing {src}: apt-get install -y fonts-dejavu-core fonts-droid-fallback fonts-font-awesome")

    with tempfile.TemporaryDirectory() as tmp:
        latin_path = os.path.join(tmp, "latin.ttf")
        cjk_path = os.path.join(tmp, "cjk.ttf")
        subset_font(LATIN_SOURCE, latin, latin_path)
        subset_font(CJK_SOURCE, cjk, cjk_path)
        prepare_cjk(cjk_path)
        parts = [latin_path, cjk_path]
        if icons:
            icon_path = os.path.join(tmp, "icons.ttf")
            subset_font(ICON_SOURCE, icons, icon_path)
            prepare_cjk(icon_path)
            parts.append(icon_path)

        merged = Merger().merge(parts)
        rename(merged)
        merged["head"].created = PINNED_TIMESTAMP
        merged["head"].modified = PINNED_TIMESTAMP
        merged_path = os.path.join(tmp, "merged.ttf")
        merged.recalcTimestamp = False
        merged.save(merged_path)

        # Reload to check what a reader of the shipped file will see.
        check = TTFont(merged_path)
        cmap = check.getBestCmap()
        missing = [cp for cp in latin + cjk + icons if cp not in cmap]
        if missing:
            sys.exit("merged font lacks " + ", ".join(f"U+{cp:04X}" for cp in missing))
        for record in check["name"].names:
            if record.nameID in (1, 3, 4, 6, 16):
                text = record.toUnicode()
                if "Bitstream" in text or "Vera" in text:
                    sys.exit(f"name {record.nameID} still says {text!r}")
        os.replace(merged_path, OUTPUT)

    print(f"wrote {os.path.relpath(OUTPUT, REPO)}: {len(latin)} Latin, {len(cjk)} Chinese characters and {len(icons)} icons, "
          f"{os.path.getsize(OUTPUT)} bytes")


if __name__ == "__main__":
    main()
