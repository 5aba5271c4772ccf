#!/usr/bin/env bash
# Rebuilds the bundled interface fonts in content/Fonts from Debian's Noto packages. The Chinese,
# Japanese and Korean faces also take every character of the localization table, so run it again
# after adding texts (the tests check that the fonts cover the whole table).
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
table="$here/../../content/Localization/Localization.csv"

for f in "$noto_dir/NotoSans-Bold.ttf" "$noto_dir/NotoSans-Regular.ttf" "$noto_dir/NotoSansArabic-Bold.ttf" \
         "$noto_dir/NotoSansHebrew-Bold.ttf" "$noto_dir/NotoSansThai-Bold.ttf" "$cjk_ttc" "$unihan" "$table"; do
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

# Thai face, bold only: the Thai block, the dotted circle marks stand on alone, and the joiners.
pyftsubset "$noto_dir/NotoSansThai-Bold.ttf" \
  --unicodes="U+0020,U+00A0,U+0E00-0E7F,U+200B-200D,U+25CC" \
  --layout-features='*' --no-hinting --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansThai-Bold.ttf"

# The CJK faces come from the Bold collection, whose face order is fixed (JP, KR, SC, TC, HK, then
# the Mono faces); check the names so a reshuffle is caught.
jp_index=0
kr_index=1
sc_index=2
"$py" - "$cjk_ttc" <<'PY'
import sys
from fontTools.ttLib import TTCollection
fonts = TTCollection(sys.argv[1]).fonts
for index, expected in ((0, 'Noto Sans CJK JP Bold'), (1, 'Noto Sans CJK KR Bold'), (2, 'Noto Sans CJK SC Bold')):
    name = fonts[index]['name'].getDebugName(4)
    if name != expected:
        sys.exit(f'face {index} is {name!r}, not {expected}')
PY

# The table's CJK characters by face: Japanese texts to the Japanese face, Korean texts to the Korean
# face, every other text's (both Chinese columns among them) to the Chinese face. The language
# panel's own names are added where their script is.
"$py" - "$table" "$work" <<'PY'
import csv, sys
def cjk(c):
    o = ord(c)
    return 0x2E80 <= o <= 0x9FFF or 0xAC00 <= o <= 0xD7AF or 0xF900 <= o <= 0xFAFF or 0xFE30 <= o <= 0xFE4F \
        or 0xFF00 <= o <= 0xFFEF or 0x1100 <= o <= 0x11FF or 0x20000 <= o <= 0x3FFFF
faces = {'jp': set('日本語'), 'kr': set('한국어'), 'sc': set('简体中文繁體中文文')}
with open(sys.argv[1], encoding='utf-8-sig', newline='') as f:
    for row in csv.DictReader(f):
        for column, text in row.items():
            if column in ('Key', 'Context') or not text:
                continue
            face = {'Japanese': 'jp', 'Korean': 'kr'}.get(column, 'sc')
            faces[face].update(c for c in text if cjk(c))
for face, chars in faces.items():
    with open(f'{sys.argv[2]}/{face}-table.txt', 'w') as out:
        out.write(','.join(f'U+{ord(c):04X}' for c in sorted(chars)))
    print(f'table characters for the {face} face: {len(chars)}', file=sys.stderr)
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
  --unicodes="$cjk_ranges,$(cat "$work/cjk-unicodes.txt"),$(cat "$work/sc-table.txt")" \
  --layout-features='*' \
  --no-hinting \
  --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansCJKsc-Bold.otf"

# Japanese face: kana, CJK punctuation, full-width forms and the kanji the table uses, drawn in
# their Japanese forms.
pyftsubset "$cjk_ttc" --font-number="$jp_index" \
  --unicodes="U+0020,U+00A0,U+3000-30FF,U+31F0-31FF,U+FF00-FFEF,U+FFFD,$(cat "$work/jp-table.txt")" \
  --layout-features='*' --no-hinting --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansCJKjp-Bold.otf"

# Korean face: the 2,350 Hangul syllables of KS X 1001 (what everyday Korean text uses), the
# compatibility jamo and every syllable of the table.
"$py" - > "$work/ksx1001.txt" <<'PY'
chars = set()
for hi in range(0xB0, 0xC9):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode('euc_kr'))
        except UnicodeDecodeError:
            pass
print(','.join(f'U+{ord(c):04X}' for c in sorted(chars) if 0xAC00 <= ord(c) <= 0xD7A3))
PY
pyftsubset "$cjk_ttc" --font-number="$kr_index" \
  --unicodes="U+0020,U+00A0,U+3000-303F,U+3130-318F,U+FF01-FF5E,U+FFFD,$(cat "$work/ksx1001.txt"),$(cat "$work/kr-table.txt")" \
  --layout-features='*' --no-hinting --name-IDs='*' --name-languages='*' \
  --output-file="$out/NotoSansCJKkr-Bold.otf"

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
  "$out/NotoSans-Bold.ttf" "$out/NotoSans-Regular.ttf" "$out/NotoSansArabic-Bold.ttf" "$out/NotoSansHebrew-Bold.ttf" \
  "$out/NotoSansThai-Bold.ttf"
write_licence /usr/share/doc/fonts-noto-cjk/copyright SIL-1.1 "$out/OFL-NotoSansCJK.txt" \
  "$out/NotoSansCJKsc-Bold.otf" "$out/NotoSansCJKjp-Bold.otf" "$out/NotoSansCJKkr-Bold.otf"

ls -l "$out"
