#!/usr/bin/env bash
# Starts the cross-published Windows build under Wine in a virtual display: it must print its version and
# draw the main menu. Wine is only a stand-in for Windows, so this is a check of the build, not a test of
# the game on Windows.
# Usage: tools/windows-check.sh [wildpaw-VERSION-win-x64.zip]   (default: the one in dist/)
# Needs: wine64 (apt-get install --no-install-recommends wine64), xvfb-run, python3.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
fail() { echo "windows check: FAILED: $*" >&2; exit 1; }
zip="${1:-$(ls "$here"/dist/wildpaw-*-win-x64.zip 2>/dev/null | tail -n 1)}"
[[ -f "$zip" ]] || fail "no Windows archive (run tools/release.sh first, or pass the .zip)"
wine=$(command -v wine64 || ls /usr/lib/wine/wine64 2>/dev/null) || fail "wine64 is not installed"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
python3 -m zipfile -e "$zip" "$tmp/game"
folder="$(ls -d "$tmp"/game/*/)"
export WINEPREFIX="$tmp/prefix" WINEDEBUG=-all
timeout 300 xvfb-run -a "$wine" wineboot -i >/dev/null 2>&1 || fail "wineboot did not finish"

version="$(cd "$folder" && timeout 120 "$wine" Game.exe --version 2>/dev/null | tr -d '\r')" || fail "Game.exe --version failed"
echo "windows check: --version: $version"

shot="$tmp/menu.png"
(cd "$folder" && timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$wine" Game.exe --frames 120 \
    --screenshot "Z:${shot//\//\\}" --data-dir "Z:${tmp//\//\\}\\data" >"$tmp/out.txt" 2>&1) \
    || { grep -v '^ALSA lib' "$tmp/out.txt" | tail -n 20 >&2; fail "Game.exe exited with an error"; }
python3 "$here/.ci/screenshot-check.py" "$shot" "windows check: menu" || fail "the menu was not drawn"
grep -o "First frame of .*" "$tmp/data/game.log" | sed 's/^/windows check: /' || true
