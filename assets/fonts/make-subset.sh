#!/usr/bin/env bash
# Cuts the bundled CJK font down to the characters of texts.txt plus printable ASCII.
# Needs Debian's fonts-noto-cjk and python3-fonttools (or fontTools from pip).
set -euo pipefail
cd "$(dirname "$0")"
python=${PYTHON:-}
if [ -z "$python" ]; then
  for candidate in python3 /usr/bin/python3; do
    if "$candidate" -c 'import fontTools' 2>/dev/null; then python=$candidate; break; fi
  done
fi
[ -n "$python" ] || { echo "fontTools not found: install python3-fonttools or set PYTHON" >&2; exit 1; }
source_font=${SOURCE_FONT:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
"$python" -m fontTools.subset "$source_font" \
  --font-number=0 \
  --text-file=texts.txt \
  --unicodes=U+0020-007E \
  --layout-features='*' \
  --name-IDs='*' \
  --name-languages='*' \
  --output-file=NotoSansCJK-Subset.otf
echo "wrote $(pwd)/NotoSansCJK-Subset.otf ($(stat -c %s NotoSansCJK-Subset.otf) bytes)"
