#!/usr/bin/env bash
# Subsets the open fonts that ship with the app to the characters it draws.
#
# Run after the generator (dotnet run --project tools/Content -- --out src/Game/Resources), from anywhere:
#   bash tools/Content/subset-fonts.sh
# Needs Debian's packages python3-fonttools, fonts-noto-cjk and fonts-noto-core (NotoMusic is in fonts-noto-core).
#
# Characters kept in the UI font: printable ASCII, ♯ ♭ ♮, and every character of every string in the generated
# phrase tables and data files. The music font keeps the clef, the accidentals and a few note heads.
# Beside each font, <font>.codepoints.txt lists the codepoints that the subset really holds (read back from its cmap).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
res="$root/src/Game/Resources"
out="$res/Fonts"
py=/usr/bin/python3

cjk=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
music=/usr/share/fonts/truetype/noto/NotoMusic-Regular.ttf
for f in "$cjk" "$music"; do
  [[ -f "$f" ]] || { echo "missing $f: apt-get install fonts-noto-cjk fonts-noto-core" >&2; exit 1; }
done
"$py" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }
[[ -d "$res/Localization" && -d "$res/Json" ]] || { echo "run the generator first" >&2; exit 1; }

mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

"$py" - "$res" "$work" <<'PY'
import json, pathlib, sys
res, work = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2])
chars = set(chr(c) for c in range(0x20, 0x7F))
chars |= set("\u266D\u266E\u266F")          # ♭ ♮ ♯
def walk(v):
    if isinstance(v, str): chars.update(v)
    elif isinstance(v, dict):
        for k, x in v.items(): walk(k); walk(x)
    elif isinstance(v, list):
        for x in v: walk(x)
for p in sorted(list((res / "Localization").glob("*.json")) + list((res / "Json").glob("*.json"))):
    walk(json.loads(p.read_text(encoding="utf-8")))
chars.discard("\n")
ui = ",".join("U+%04X" % ord(c) for c in sorted(chars))
(work / "ui.txt").write_text(ui)
music = [0x20, 0x1D11E, 0x1D122, 0x1D158, 0x1D15D, 0x1D15E, 0x1D15F, 0x266D, 0x266E, 0x266F]
(work / "music.txt").write_text(",".join("U+%04X" % c for c in music))
PY

# raylib draws without OpenType layout, so GSUB and GPOS are dropped. Number 2 of the collection is Simplified Chinese; it also covers Latin, Cyrillic, kana, primes and ♯ ♭ ♮.
"$py" -m fontTools.subset "$cjk" --font-number=2 --unicodes="$(cat "$work/ui.txt")" \
  --layout-features='' --notdef-outline --name-IDs='*' \
  --output-file="$out/NotoSansSC-Subset.otf"
"$py" -m fontTools.subset "$music" --unicodes="$(cat "$work/music.txt")" --layout-features="" \
  --notdef-outline --name-IDs='*' --output-file="$out/NotoMusic-Subset.ttf"

"$py" - "$out" "$work" <<'PY'
import pathlib, sys
from fontTools.ttLib import TTFont
out, work = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2])
wanted = {"NotoSansSC-Subset.otf": "ui.txt", "NotoMusic-Subset.ttf": "music.txt"}
for name, listing in wanted.items():
    cmap = TTFont(out / name).getBestCmap()
    (out / (name + ".codepoints.txt")).write_text("".join("%04X\n" % c for c in sorted(cmap)))
    asked = {int(u[2:], 16) for u in (work / listing).read_text().split(",")}
    lost = sorted(asked - set(cmap))
    if lost:
        sys.exit("%s lacks %s" % (name, " ".join("U+%04X" % c for c in lost)))
    print("%s: %d codepoints, %d bytes" % (name, len(cmap), (out / name).stat().st_size))
PY

# Licence: both fonts are under the SIL Open Font License 1.1; its text comes from the Debian package's copyright file.
awk 'BEGIN{f=0} f==0 && /^License: SIL-1.1$/ && ++n==2 {f=1; next} f==1 && /^[^ ]/ {exit} f==1' \
  /usr/share/doc/fonts-noto-cjk/copyright | sed -e 's/^ //' -e 's/^\.$//' > "$out/OFL.txt"
[[ -s "$out/OFL.txt" ]] || { echo "could not extract the OFL text" >&2; exit 1; }
cat > "$out/FONTS.md" <<'MD'
# Fonts

Both fonts are subsets made by `tools/Content/subset-fonts.sh`; each is licensed under the SIL Open Font
License 1.1 (`OFL.txt`). Subsetting is a modification under the licence; the subsets keep the original
copyright and licence records in their name tables.

| File | Made from | Copyright |
|---|---|---|
| `NotoSansSC-Subset.otf` | Noto Sans CJK SC Regular (number 2 of NotoSansCJK-Regular.ttc, Debian fonts-noto-cjk) | © 2014-2021 Adobe (http://www.adobe.com/); Debian lists Copyright 2010-2012 Google Corporation |
| `NotoMusic-Subset.ttf` | Noto Music Regular (Debian fonts-noto-core) | Copyright 2018 Google Inc. All Rights Reserved. |

`<font>.codepoints.txt` lists the codepoints each subset holds, one hexadecimal number a line.
MD
