#!/bin/sh
# Makes the game's font files: subsets of Debian's Noto fonts holding only the characters the
# game shows, so that each stays small. Run it again after texts are added or changed.
#
#   apt-get install fonts-noto-core fonts-noto-cjk python3-fonttools
#   tools/fonts/make-fonts.sh
#
# Latin (with Vietnamese and Turkish), Cyrillic, Thai and Devanagari keep their whole script
# ranges; Hangul, kana-adjacent symbols and Han come from the texts only (every text file under
# the game's assets plus tools/fonts/extra-chars.txt). The CJK faces drop 'locl' and 'vert':
# each face is already the regional design, and the game never sets text vertically.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/src/Pellgrove.Desktop/fonts"
core=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
python=/usr/bin/python3
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

mkdir -p "$out"

# Every character of the game's texts and of the extra list, one file for all subsets.
: > "$tmp/chars.txt"
if [ -d "$repo/src/Pellgrove.Game/assets" ]; then
  find "$repo/src/Pellgrove.Game/assets" -type f \( -name '*.txt' -o -name '*.xml' -o -name '*.json' -o -name '*.csv' \) \
    -exec cat {} + >> "$tmp/chars.txt" 2>/dev/null || true
fi
cat "$here/extra-chars.txt" >> "$tmp/chars.txt"

latin='U+0020-007E,U+00A0-024F,U+0259,U+02B0-02FF,U+0300-036F,U+0400-045F,U+0490-0491,U+1E00-1EFF,U+2000-206F,U+20A0-20C0,U+2100-2122,U+2190-2199,U+2212,U+2215,U+25CC,U+FEFF,U+FFFD'
thai='U+0020-007E,U+00A0,U+0E00-0E7F,U+200B-200D,U+25CC'
deva='U+0020-007E,U+00A0,U+0900-097F,U+1CD0-1CFF,U+200B-200D,U+20B9,U+25CC,U+A830-A839,U+A8E0-A8FF'
cjkr='U+3000-303F,U+3040-309F,U+30A0-30FF,U+31F0-31FF,U+FF01-FF60,U+FFE0-FFE6,U+2605-2606,U+2713,U+2715'

subset() { # source, output, unicodes, extra options...
  src=$1; dst=$2; uni=$3; shift 3
  "$python" -m fontTools.subset "$src" --unicodes="$uni" --text-file="$tmp/chars.txt" \
    --output-file="$out/$dst" --no-hinting --name-IDs='*' --notdef-outline "$@"
  echo "$dst: $(wc -c < "$out/$dst") bytes"
}

subset "$core/NotoSans-Regular.ttf" NotoSans-Regular.ttf "$latin" --layout-features='*'
subset "$core/NotoSans-Bold.ttf" NotoSans-Bold.ttf "$latin" --layout-features='*'
subset "$core/NotoSansThai-Regular.ttf" NotoSansThai-Regular.ttf "$thai" --layout-features='*'
subset "$core/NotoSansThai-Bold.ttf" NotoSansThai-Bold.ttf "$thai" --layout-features='*'
subset "$core/NotoSansDevanagari-Regular.ttf" NotoSansDevanagari-Regular.ttf "$deva" --layout-features='*'
subset "$core/NotoSansDevanagari-Bold.ttf" NotoSansDevanagari-Bold.ttf "$deva" --layout-features='*'

n=0
for region in JP KR SC TC; do
  subset "$cjk" "NotoSansCJK$region-Regular.otf" "$cjkr" --font-number=$n \
    --layout-features='*' --layout-features-='locl,vert,vrt2,vkrn,vpal,vhal,valt'
  n=$((n + 1))
done

# The licence travels with the fonts: the notice and the SIL Open Font License text as Debian ships it.
{
  echo "Noto Sans, Noto Sans Thai, Noto Sans Devanagari and Noto Sans CJK. Copyright notices of the fonts:"
  "$python" -c 'import sys
from fontTools.ttLib import TTFont
seen = []
for f in sys.argv[1:]:
    c = TTFont(f)["name"].getDebugName(0)
    if c and c not in seen: seen.append(c)
print("\n".join(seen))' "$out"/*.ttf "$out"/*.otf
  echo
  echo "The files in this folder are subsets made by tools/fonts/make-fonts.sh from Debian's"
  echo "fonts-noto-core and fonts-noto-cjk packages. They are licensed under the SIL Open Font License 1.1:"
  echo
  sed -n '/^ ---------/,/^License: GPL/p' /usr/share/doc/fonts-noto-cjk/copyright \
    | sed '$d' | sed 's/^ //; s/^\.$//'
} > "$out/OFL.txt"
echo "OFL.txt written"
