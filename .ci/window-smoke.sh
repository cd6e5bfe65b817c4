#!/usr/bin/env bash
# Window smoke test: runs the game in a virtual display for 60 frames of the showcase scene, writes a
# screenshot and fails when the picture is missing or blank.
# Usage: .ci/window-smoke.sh [path/to/Game.dll]   (default: the Release build output)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="${1:-$here/src/Game/bin/Release/net10.0/Game.dll}"
if [[ ! -f "$dll" ]]; then
    echo "window smoke: FAILED: no game at $dll (build Release first, or pass the Game.dll path)" >&2
    exit 1
fi
if ! command -v xvfb-run >/dev/null; then
    echo "window smoke: FAILED: xvfb-run is not installed" >&2
    exit 1
fi

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
shot="$tmp/shot.png"

set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$dll" --scene Showcase --frames 60 --screenshot "$shot" --data-dir "$tmp/data" >"$tmp/out.txt" 2>&1
code=$?
set -e
if [[ $code -ne 0 ]]; then
    echo "window smoke: FAILED: the game exited with code $code" >&2
    grep -v '^ALSA lib' "$tmp/out.txt" | tail -n 20 >&2 || true
    exit 1
fi

python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError:
    print("window smoke: FAILED: no screenshot was written"); sys.exit(1)
if len(data) <= 10 * 1024:
    print(f"window smoke: FAILED: the screenshot is only {len(data)} bytes"); sys.exit(1)
if data[:8] != b"\x89PNG\r\n\x1a\n":
    print("window smoke: FAILED: the screenshot is not a PNG"); sys.exit(1)

pos, idat, width, height, depth, ctype, interlace = 8, b"", 0, 0, 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        idat += body
    elif kind == b"IEND":
        break
    pos += 12 + length
channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(ctype)
if depth != 8 or channels is None or interlace != 0:
    print(f"window smoke: FAILED: unexpected PNG format (depth {depth}, colour type {ctype}, interlace {interlace})"); sys.exit(1)

raw = zlib.decompress(idat)
stride = width * channels
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = prev[x]
        c = prev[x - channels] if x >= channels else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + ((a + b) >> 1)) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line)); prev = line

colours = set()
for y in range(0, height, 4):
    row = rows[y]
    for x in range(0, width, 4):
        colours.add(row[x * channels:x * channels + min(channels, 3)])
if len(colours) < 200:
    print(f"window smoke: FAILED: the picture looks blank ({len(colours)} colours)"); sys.exit(1)
print(f"window smoke: ok ({len(colours)} colours)")
PY
