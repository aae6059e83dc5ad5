#!/usr/bin/env bash
# Renders the five development views with two builds of the desktop program under one Xvfb display and
# compares the screenshots pixel for pixel (decoded, so PNG encoder details do not count).
# Usage: scripts/compare-views.sh DESKTOP_DIR_A DESKTOP_DIR_B [FRAMES]
set -euo pipefail
A=$1; B=$2; FRAMES=${3:-260}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export A B FRAMES work
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
for view in main bundles levels half-solved level-complete; do
  for side in A B; do
    dir=${!side}
    "$dir/Piecefit.Desktop" --data-dir "$work/data-$side-$view" --dev-view "$view" --screenshot "$work/$side-$view.png" --frames "$FRAMES" >/dev/null 2>&1 || echo "$side $view exited with $?"
  done
done'
python3 - "$work" <<'PY'
import sys, zlib, struct, os
def pixels(path):
    data = open(path, "rb").read()
    pos, chunks, w = 8, b"", None
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8]); body = data[pos + 8:pos + 8 + n]; pos += 12 + n
        if kind == b"IHDR": w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT": chunks += body
    raw = zlib.decompress(chunks); bpp = {2: 3, 6: 4}[ctype]; stride = w * bpp; out = bytearray(); prev = bytearray(stride); i = 0
    for _ in range(h):
        f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0; b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out += line; prev = line
    return (w, h, bpp), out
work = sys.argv[1]; same = True
for view in ["main", "bundles", "levels", "half-solved", "level-complete"]:
    a, pa = pixels(os.path.join(work, "A-%s.png" % view)); b, pb = pixels(os.path.join(work, "B-%s.png" % view))
    diff = sum(1 for x, y in zip(pa, pb) if x != y) if a == b else -1
    worst = max((abs(x - y) for x, y in zip(pa, pb)), default=0) if a == b else -1
    print("%-15s %s" % (view, "identical" if diff == 0 else "%d channel values differ (largest difference %d)" % (diff, worst)))
    same = same and diff == 0
sys.exit(0 if same else 1)
PY
