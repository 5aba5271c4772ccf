#!/usr/bin/env bash
# Rebuilds the bundled interface fonts in content/Fonts from Debian's Noto packages.
# Needs (Debian): fonts-noto-core fonts-noto-cjk fonttools unicode-data
#   apt-get install -y fonts-noto-core fonts-noto-cjk fonttools unicode-data
# Usage: tools/fonts/subset.sh [output-folder]   (default: content/Fonts of this repo)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../../content/Fonts}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

noto_dir=/usr/share/fonts/truetype/noto
cjk_ttc=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
unihan=/usr/share/unicode/Unihan_DictionaryLikeData.txt.bz2

for f in "$noto_dir/NotoSans-Bold.ttf" "$noto_dir/NotoSans-Regular.ttf" "$noto_dir/NotoSansArabic-Bold.ttf" \
         "$noto_dir/NotoSansHebrew-Bold.ttf" "$cjk_ttc" "$unihan"; do
  [[ -f "$f" ]] || { echo "missing $f: install fonts-noto-core fonts-noto-cjk unicode-data" >&2; exit 1; }
done
command -v pyftsubset >/dev/null || { echo "pyftsubset not found: install fonttools" >&2; exit 1; }

# pyftsubset's own interpreter has fontTools; a python3 earlier on PATH may not.
py=python3
"$py" -c 'import fontTools' 2>/dev/null || py="$(sed -n '1s/^#!//p' "$(command -v pyftsubset)")"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Latin face: Latin, Latin-1, Extended-A/B, spacing modifiers and combining marks, Greek,
# Cyrillic, Vietnamese (Latin Extended Additional), punctuation, currency, letterlike,
# arrows, a few math and shape symbols. Code points the font lacks are ignored.
latin_ranges="U+0020-007E,U+00A0-024F,U+02B0-036F,U+0370-03FF,U+0400-052F,U+1E00-1EFF,\
U+2000-206F,U+2070-209F,U+20A0-20CF,U+2100-214F,U+2150-218F,U+2190-21FF,U+2200-22FF,\
U+2300-23FF,U+25A0-25FF,U+2600-26FF,U+2700-27BF,U+FB00-FB06,U+FEFF,U+FFFD"

for weight in Bold Regular; do
  pyftsubset "$noto_dir/NotoSans-$weight.ttf" \
    --unicodes="$latin_ranges" \
    --layout-features='*' \
    --no-hinting \
    --name-IDs='*' --name-languages='*' \
    --output-file="$out/NotoSans-$weight.ttf"
done

# Right-to-left faces, bold only: Arabic (with the presentation forms and the joiner
# controls its shaping needs) and Hebrew.
pyftsubset "$noto_dir/NotoSansArabic-Bold.ttf" \
  --unicodes="U+0020-0040,U+00A0,U+060C,U+0600-06FF,U+0750-077F,U+08A0-08FF,U+200C-200F,U+FB50-FDFF,U+FE70-FEFF" \
  --layout-features='*' --no-hinting --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansArabic-Bold.ttf"
pyftsubset "$noto_dir/NotoSansHebrew-Bold.ttf" \
  --unicodes="U+0020-0040,U+00A0,U+0590-05FF,U+200C-200F,U+FB1D-FB4F" \
  --layout-features='*' --no-hinting --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansHebrew-Bold.ttf"

# Chinese face: the SC face of the Bold collection. The collection's face order is fixed
# (JP, KR, SC, TC, HK, then the Mono faces); check the name so a reshuffle is caught.
sc_index=2
"$py" - "$cjk_ttc" "$sc_index" <<'PY'
import sys
from fontTools.ttLib import TTCollection
name = TTCollection(sys.argv[1]).fonts[int(sys.argv[2])]['name'].getDebugName(4)
if name != 'Noto Sans CJK SC Bold':
    sys.exit(f'face {sys.argv[2]} is {name!r}, not Noto Sans CJK SC Bold')
PY

# Everything in GB2312 (both hanzi levels plus its symbol, punctuation, kana, Greek and
# Cyrillic rows), plus the Traditional characters that Unihan marks as most frequent
# (kFrequency 1-3) or taught in the first school grades (kGradeLevel 1-2).
"$py" - "$unihan" > "$work/cjk-unicodes.txt" <<'PY'
import bz2, sys
chars = set()
for hi in range(0xA1, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode('gb2312'))
        except UnicodeDecodeError:
            pass
hanzi = sum(1 for c in chars if 0x4E00 <= ord(c) <= 0x9FFF)
traditional = set()
with bz2.open(sys.argv[1], 'rt', encoding='utf-8') as f:
    for line in f:
        parts = line.rstrip('\n').split('\t')
        if len(parts) < 3 or not parts[2].isdigit():
            continue
        c = chr(int(parts[0][2:], 16))
        if (parts[1] == 'kFrequency' and int(parts[2]) <= 3) or \
           (parts[1] == 'kGradeLevel' and int(parts[2]) <= 2):
            traditional.add(c)
traditional -= chars
chars |= traditional
print(f'GB2312: {hanzi} hanzi; extra Traditional: {len(traditional)}', file=sys.stderr)
print(','.join(f'U+{ord(c):04X}' for c in sorted(chars)))
PY

cjk_ranges="U+0020-007E,U+00A0-00FF,U+2000-206F,U+3000-303F,U+3200-32FF,U+FE10-FE1F,\
U+FE30-FE4F,U+FF00-FFEF,U+FFFD"

pyftsubset "$cjk_ttc" --font-number="$sc_index" \
  --unicodes="$cjk_ranges,$(cat "$work/cjk-unicodes.txt")" \
  --layout-features='*' \
  --no-hinting \
  --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansCJKsc-Bold.otf"

# Licences: the OFL text from each package's copyright file, under the fonts' own notices.
write_licence() { # copyright-file licence-name output font-file...
  local copyright="$1" name="$2" dest="$3"
  shift 3
  {
    for font in "$@"; do
      "$py" -c 'import sys; from fontTools.ttLib import TTFont
n = TTFont(sys.argv[1])["name"]; print(n.getDebugName(4) + ": " + n.getDebugName(0))' "$font"
    done
    echo
    echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
    echo
    awk -v lic="License: $name" '
      $0 == lic && prev == "" { on = 1; next }
      on && /^[^ ]/ { exit }
      on { sub(/^ /, ""); if ($0 == ".") $0 = ""; print }
      { prev = $0 }
    ' "$copyright"
  } > "$dest"
}
write_licence /usr/share/doc/fonts-noto-core/copyright OFL-1.1 "$out/OFL-NotoSans.txt" \
  "$out/NotoSans-Bold.ttf" "$out/NotoSans-Regular.ttf" "$out/NotoSansArabic-Bold.ttf" "$out/NotoSansHebrew-Bold.ttf"
write_licence /usr/share/doc/fonts-noto-cjk/copyright SIL-1.1 "$out/OFL-NotoSansCJK.txt" \
  "$out/NotoSansCJKsc-Bold.otf"

ls -l "$out"
