#!/bin/sh
# Regenerates assets/fonts/ from the Debian font packages and the language table.
#   ui.otf, ui-bold.otf  Noto Sans CJK SC (face 2 of the .ttc), subset to Latin-1, Russian
#                        Cyrillic and every character of localization.txt + extra-chars.txt,
#                        plus the few characters the source lacks drawn with a glyph it has (ALIASES)
#   names.otf            Noto Sans CJK SC Regular, subset to what players type in names in the table's
#                        languages: Latin (Basic, Latin-1, Extended-A and B), Greek, Cyrillic, kana,
#                        Hangul (syllables and letters) and the common ideographs (GB 2312 level 1,
#                        Big5 level 1, JIS X 0208 level 1); read only when a name needs it
#   names-extra.ttf      DejaVu Sans, subset to the Latin Extended-A and B, Greek and Cyrillic letters
#                        Noto Sans CJK lacks (Ł, ő, έ, є ...); read only when a name needs it
#   icons.ttf            Font Awesome 4.7, copied unchanged
#   LICENSE-*.txt        the OFL texts from the packages' copyright files
# Needs: fonts-noto-cjk fonts-dejavu-core fonts-font-awesome python3-fonttools (apt-get install ...).
# Same inputs give byte-identical outputs (the subsetter keeps the source timestamps).
set -eu

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
PY=/usr/bin/python3          # Debian's python, the one with fontTools
NOTO=/usr/share/fonts/opentype/noto
AWESOME=/usr/share/fonts/truetype/font-awesome/fontawesome-webfont.ttf
DEJAVU=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
TABLE="$ROOT/assets/binaryData/localization.txt"
EXTRA="$ROOT/tools/fonts/extra-chars.txt"
OUT="$ROOT/assets/fonts"

for f in "$NOTO/NotoSansCJK-Regular.ttc" "$NOTO/NotoSansCJK-Bold.ttc" "$AWESOME" "$DEJAVU" "$TABLE" "$EXTRA"; do
    [ -f "$f" ] || { echo "make-fonts: missing $f" >&2; exit 1; }
done
"$PY" -c 'import fontTools' 2>/dev/null || { echo "make-fonts: $PY lacks fontTools (apt-get install python3-fonttools)" >&2; exit 1; }

mkdir -p "$OUT"
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# Every character the table and the fixed texts use, sorted so the input never depends on row order.
"$PY" - "$TABLE" "$EXTRA" "$WORK/chars.txt" <<'PYEOF'
import sys
chars = set()
for path in sys.argv[1:3]:
    with open(path, encoding="utf-8") as f:
        chars.update(f.read())
chars -= set("\r\n\t\ufeff")
with open(sys.argv[3], "w", encoding="utf-8") as f:
    f.write("".join(sorted(chars)))
PYEOF

# Latin-1 and the Cyrillic block are asked for whole; Noto Sans CJK holds only the Russian letters
# of U+0400-04FF (А-я, Ё, ё), which is all the table uses.
UNICODES="U+0020-007E,U+00A0-00FF,U+0400-04FF"

subset() {
    "$PY" -m fontTools.subset "$1" --font-number=2 \
        --unicodes="$UNICODES" --text-file="$WORK/chars.txt" \
        --layout-features='' --no-hinting --desubroutinize \
        --name-IDs='*' --name-languages='*' \
        --output-file="$2"
}
# Characters the source lacks, drawn with a glyph it has (new=existing, hex code points): the
# narrow no-break space that French numbers are grouped with is drawn as the space, which is
# already narrow in this font (224/1000 em).
ALIASES="202F=0020"

alias() {
    "$PY" - "$1" "$ALIASES" <<'PYEOF'
import sys
from fontTools.ttLib import TTFont
path, aliases = sys.argv[1], sys.argv[2]
font = TTFont(path, recalcTimestamp=False)  # keeps the output byte-identical run to run
for pair in aliases.split(","):
    new, old = (int(x, 16) for x in pair.split("="))
    for table in font["cmap"].tables:
        if table.isUnicode() and table.format in (4, 12) and old in table.cmap and new not in table.cmap:
            table.cmap[new] = table.cmap[old]
font.save(path)
PYEOF
}

subset "$NOTO/NotoSansCJK-Regular.ttc" "$OUT/ui.otf"
subset "$NOTO/NotoSansCJK-Bold.ttc" "$OUT/ui-bold.otf"
alias "$OUT/ui.otf"
alias "$OUT/ui-bold.otf"

# The common ideographs: the first levels of the national standards, as Python's codecs give them.
"$PY" - "$WORK/ideographs.txt" <<'PYEOF'
import sys
def level(codec, leads, trails):
    out = set()
    for lead in leads:
        for trail in trails:
            try:
                ch = bytes([lead, trail]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(ch) == 1 and 0x4E00 <= ord(ch) <= 0x9FFF:
                out.add(ord(ch))
    return out
common = (level("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF))              # simplified Chinese, level 1
          | level("big5", range(0xA4, 0xC7), [*range(0x40, 0x7F), *range(0xA1, 0xFF)])  # traditional, level 1
          | level("euc_jp", range(0xB0, 0xD0), range(0xA1, 0xFF)))           # Japanese, level 1
with open(sys.argv[1], "w") as f:
    f.write(",".join("U+%04X" % c for c in sorted(common)))
PYEOF
"$PY" -m fontTools.subset "$NOTO/NotoSansCJK-Regular.ttc" --font-number=2 \
    --unicodes="U+0020-007E,U+00A0-024F,U+0370-03FF,U+0400-04FF,U+3040-30FF,U+3131-318E,U+AC00-D7A3,$(cat "$WORK/ideographs.txt")" \
    --layout-features='' --no-hinting --desubroutinize \
    --name-IDs='*' --name-languages='*' \
    --output-file="$OUT/names.otf"

# Its glyphs are drawn in a design close to the text face's; only the letters that face lacks.
"$PY" -m fontTools.subset "$DEJAVU" \
    --unicodes="U+0100-024F,U+0370-03FF,U+0400-04FF" \
    --layout-features='' --no-hinting \
    --name-IDs='*' --name-languages='*' \
    --output-file="$OUT/names-extra.ttf"

cp "$AWESOME" "$OUT/icons.ttf"

# The stand-alone licence stanza of a Debian copyright file (a "License: NAME" line that opens a
# paragraph, not the one inside a Files paragraph), as plain text: continuation lines unindented,
# "." lines turned back into blank lines, up to the end of the paragraph.
license_text() {
    awk -v name="$2" '
        !on && prev == "" && $0 == "License: " name { on = 1; next }
        on && !/^ / { exit }
        on { sub(/^ /, ""); if ($0 == ".") $0 = ""; print }
        { prev = $0 }
    ' "$1"
}

{
    echo "Noto Sans CJK (ui.otf, ui-bold.otf, names.otf are subsets of Noto Sans CJK SC Regular and Bold)"
    echo "Copyright 2014-2021 Adobe (http://www.adobe.com/). Noto is a trademark of Google Inc."
    echo "Debian package fonts-noto-cjk: Copyright 2010-2012, Google Corporation"
    echo "Source: https://github.com/googlefonts/noto-cjk"
    echo
    license_text /usr/share/doc/fonts-noto-cjk/copyright SIL-1.1
} > "$OUT/LICENSE-NotoSansCJK.txt"

{
    echo "DejaVu Sans (names-extra.ttf is a subset of DejaVuSans.ttf)"
    echo "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. Bitstream Vera is a trademark of Bitstream, Inc."
    echo "DejaVu changes are in public domain."
    echo "Source: https://dejavu-fonts.github.io/"
    echo
    # The licence sits inside the Files paragraph of this copyright file.
    awk '$0 == "License: bitstream-vera" { on = 1; next } on && !/^ / { exit } on { sub(/^ /, ""); if ($0 == ".") $0 = ""; print }' \
        /usr/share/doc/fonts-dejavu-core/copyright
} > "$OUT/LICENSE-DejaVu.txt"

{
    echo "Font Awesome 4.7 (icons.ttf is fontawesome-webfont.ttf, unchanged)"
    echo "Copyright 2012-2018, Dave Gandy <drgandy@alum.mit.edu>"
    echo "Source: https://github.com/FortAwesome/Font-Awesome"
    echo
    echo "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007"
    echo
    license_text /usr/share/doc/fonts-font-awesome/copyright OFL-1.1
} > "$OUT/LICENSE-FontAwesome.txt"

ls -l "$OUT"
