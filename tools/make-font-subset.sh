#!/bin/sh
# Rebuilds assets/fonts/NotoSansCJKsc-Subset.ttf and assets/fonts/charset.txt.
# Run it after adding Chinese text to the sources or assets; extra text files may be given as
# arguments. Needs Debian's python3-fonttools and fonts-noto-cjk:
#   sudo apt-get install python3-fonttools fonts-noto-cjk
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
source_font=${NOTO_CJK:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
if [ ! -f "$source_font" ]; then
    echo "no $source_font: install fonts-noto-cjk or set NOTO_CJK to the font file" >&2
    exit 1
fi
mkdir -p "$root/assets/fonts"
set -- $(for f in "$@"; do printf -- '--scan %s ' "$f"; done)
# Debian's own python, which has fontTools, whatever python3 comes first on PATH.
exec /usr/bin/python3 "$root/tools/font/make_font_subset.py" \
    --source "$source_font" --family "Noto Sans CJK SC" \
    --out "$root/assets/fonts/NotoSansCJKsc-Subset.ttf" \
    --charset "$root/assets/fonts/charset.txt" \
    --common "$root/tools/font/common-hanzi.txt" --common-count "${COMMON_COUNT:-1000}" \
    --scan "$root/src" --scan "$root/assets" "$@"
