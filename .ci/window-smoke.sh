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

python3 "$here/.ci/screenshot-check.py" "$shot"
