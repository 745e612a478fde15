#!/usr/bin/env python3
"""Regenerates src/Game/Resources/Fonts/NotoSansCJKsc-Bold-Subset.otf.

The game's Chinese glyphs come from Noto Sans CJK SC Bold (SIL Open Font License 1.1), cut down
to the characters the game can show so the download stays small. The subset holds:

  * every CJK character of the text files the atlas starts from (xml, json and txt under
    src/Game/Resources: the text tables, the design tables, the settings files),
  * every CJK character written in the C# sources (the atlas's built-in set in GlyphSets.cs and
    the developer tools' own texts),
  * a margin for text no table holds yet: the 3,755 characters of GB 2312 level 1 (the commonest
    simplified characters) and the 5,401 of Big5 level 1 (the commonest traditional ones),
  * CJK punctuation (U+3000-303F), full-width forms (U+FF01-FF5E, U+FFE0-FFE6) and the quotes,
    dashes, ellipsis and middle dot that the Chinese font draws beside Chinese text.

Latin letters, digits and other symbols are left out: DejaVu Sans Bold draws them.

Needs fontTools (Debian: python3-fonttools) and the Noto Sans CJK Bold collection (Debian:
fonts-noto-cjk); pass --source to use another copy of NotoSansCJK-Bold.ttc. Run from anywhere:

    python3 tools/fonts/subset-cjk.py [--source NotoSansCJK-Bold.ttc]

After adding texts, run it again if the font coverage test names a missing character.
"""

import argparse
import os
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

FACE = "Noto Sans CJK SC Bold"
COLLECTION = "NotoSansCJK-Bold.ttc"
OUTPUT = "NotoSansCJKsc-Bold-Subset.otf"
TEXT_FILES = (".xml", ".json", ".txt")

# Quotes, dashes, the ellipsis and the middle dot: the Chinese font draws these beside Chinese.
EXTRA = [0x00B7, 0x2013, 0x2014, 0x2015, 0x2018, 0x2019, 0x201C, 0x201D, 0x2025, 0x2026, 0x2027, 0x203B]
RANGES = [(0x3000, 0x303F), (0xFF01, 0xFF5E), (0xFFE0, 0xFFE6)]


def is_cjk(cp):
    # The same ranges as GlyphSets.IsCjk: what the atlas takes from the CJK font first.
    return (0x2E80 <= cp <= 0x9FFF or 0xAC00 <= cp <= 0xD7AF or 0xF900 <= cp <= 0xFAFF
            or 0xFE30 <= cp <= 0xFE4F or 0xFF00 <= cp <= 0xFFEF or 0x20000 <= cp <= 0x3FFFF)


def cjk_of(text):
    return {ord(c) for c in text if is_cjk(ord(c))}


def double_byte_set(codec, leads, trails):
    out = set()
    for lead in leads:
        for trail in trails:
            try:
                out |= cjk_of(bytes([lead, trail]).decode(codec))
            except UnicodeDecodeError:
                pass
    return out


def gb2312_level1():
    return double_byte_set("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF))


def big5_level1():
    trails = list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF))
    chars = set()
    for lead in range(0xA4, 0xC7):
        for trail in trails:
            if lead == 0xC6 and trail > 0x7E:
                break
            try:
                chars |= cjk_of(bytes([lead, trail]).decode("big5"))
            except UnicodeDecodeError:
                pass
    return chars


def game_characters(src):
    chars = set()
    for path in sorted(src.rglob("*")):
        if not path.is_file():
            continue
        suffix = path.suffix.lower()
        if suffix in TEXT_FILES and "Resources" in path.parts or suffix == ".cs":
            chars |= cjk_of(path.read_text(encoding="utf-8", errors="replace"))
    return chars


def find_collection():
    for root in ("/usr/share/fonts", "/usr/local/share/fonts", os.path.expanduser("~/.local/share/fonts")):
        for dirpath, _, files in os.walk(root):
            if COLLECTION in files:
                return pathlib.Path(dirpath) / COLLECTION
    return None


def face_index(path):
    for i, font in enumerate(TTCollection(str(path)).fonts):
        if font["name"].getDebugName(4) == FACE:
            return i
    return None


def main():
    repo = pathlib.Path(__file__).resolve().parents[2]
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", type=pathlib.Path, help=f"{COLLECTION} (default: looked for in the system's font folders)")
    parser.add_argument("--out", type=pathlib.Path, default=repo / "src" / "Game" / "Resources" / "Fonts" / OUTPUT)
    args = parser.parse_args()

    source = args.source or find_collection()
    if source is None or not source.exists():
        sys.exit(f"{COLLECTION} not found: install fonts-noto-cjk or pass --source")
    index = face_index(source)
    if index is None:
        sys.exit(f"'{FACE}' is not a face of {source}")

    game = game_characters(repo / "src")
    margin = gb2312_level1() | big5_level1()
    wanted = game | margin | set(EXTRA)
    for first, last in RANGES:
        wanted |= set(range(first, last + 1))

    font = TTFont(str(source), fontNumber=index, recalcTimestamp=False)
    missing = sorted(cp for cp in game if cp not in font.getBestCmap())
    options = subset.Options()
    options.layout_features = []
    options.name_IDs = ["*"]
    options.hinting = False
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(wanted))
    subsetter.subset(font)
    args.out.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(args.out))

    kept = len(font.getBestCmap())
    print(f"{args.out.name}: {kept} characters ({len(game)} from the game, {len(margin - game)} margin), "
          f"{args.out.stat().st_size:,} bytes")
    if missing:
        print("not in the font: " + "".join(chr(cp) for cp in missing), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
