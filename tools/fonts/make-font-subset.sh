#!/usr/bin/env bash
# Regenerates content/Fonts/HaymakerIMPACT.ttf from the tables: printable ASCII,
# Latin and CJK punctuation, every non-ASCII character of content/Configs/*.json
# and the curated list in tools/fonts/extra-chars.txt, cut from Noto Sans CJK SC
# Black and converted to TrueType outlines: the desktop rasteriser cannot load
# .ttc collections, and glyf outlines are what every TrueType loader reads.
#
# Needs (Debian): fonts-noto-cjk-extra python3-fonttools
#   apt-get update && apt-get install -y fonts-noto-cjk-extra python3-fonttools
# Only run by hand after changing texts; the font is committed.
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
source_font=${FONT_SOURCE:-/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc}
face=${FONT_FACE:-2}   # face 2 of the collection is the Simplified Chinese one
out=$root/content/Fonts/HaymakerIMPACT.ttf
tool=$root/tools/fonts/font_subset.py

# Debian's fontTools lives in the system interpreter, which may not be first on PATH.
python=
for candidate in /usr/bin/python3 python3; do
    if "$candidate" -c 'import fontTools' 2>/dev/null; then python=$candidate; break; fi
done
if [[ -z $python ]]; then
    echo "fontTools not found: apt-get install -y python3-fonttools" >&2
    exit 1
fi
if [[ ! -f $source_font ]]; then
    echo "source font $source_font not found: apt-get install -y fonts-noto-cjk-extra" >&2
    exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$python" "$tool" chars "$root/content/Configs" "$root/tools/fonts/extra-chars.txt" "$work/unicodes.txt"

"$python" -m fontTools.subset "$source_font" \
    --font-number="$face" \
    --unicodes-file="$work/unicodes.txt" \
    --layout-features='kern' \
    --drop-tables+=vhea,vmtx,VORG,BASE \
    --name-IDs=0,1,2,3,4,5,6,7,10,13,14 \
    --desubroutinize --no-hinting --notdef-outline \
    --output-file="$work/subset.otf"

"$python" "$tool" convert "$work/subset.otf" "$work/font.ttf"
# Only a font that passes the check replaces the committed one.
"$python" "$tool" verify "$work/font.ttf" "$work/unicodes.txt" "$root/content/Configs/Translation.json"
mkdir -p "$(dirname "$out")"
cp "$work/font.ttf" "$out"
echo "wrote $out"
