#!/usr/bin/env bash
# Release smoke test: unpacks the Linux release into an empty folder outside the source and starts it
# the way a player's machine would, with an empty environment and the .NET install and the system's
# fonts hidden. The desktop entry its install.sh writes must start it; the game must print its version,
# draw the main menu with its icon on the window, and write its settings into the default data folder.
# Usage: .ci/release-smoke.sh [wildpaw-VERSION-linux-x64.tar.gz]   (default: builds one with tools/release.sh)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
fail() { echo "release smoke: FAILED: $*" >&2; exit 1; }
command -v xvfb-run >/dev/null || fail "xvfb-run is not installed"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

version="$(dotnet msbuild "$here/src/Game/Game.csproj" -getProperty:Version -nologo)"
name="wildpaw-$version-linux-x64"
if [[ $# -ge 1 ]]; then
    tarball="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"
else
    start=$SECONDS
    if ! bash "$here/tools/release.sh" --linux-only --out "$tmp/dist" >"$tmp/release.txt" 2>&1; then
        tail -n 30 "$tmp/release.txt" >&2
        fail "tools/release.sh did not finish"
    fi
    tarball="$tmp/dist/$name.tar.gz"
    echo "release smoke: published in $((SECONDS - start)) s: $(grep -F "$name.tar.gz" "$tmp/release.txt" | sed "s|$tmp/dist/||")"
fi
[[ -f "$tarball" ]] || fail "no archive $tarball (the archive is named after the version $version)"
[[ "$(basename "$tarball")" == "$name.tar.gz" ]] || fail "the archive $(basename "$tarball") is not named $name.tar.gz"

# The player's machine: an empty folder for the game (with a space in its path, as many have) and an
# empty home (its default data folder).
export PLAYER_HOME="$tmp/home"
mkdir -p "$tmp/player files" "$PLAYER_HOME"
tar -C "$tmp/player files" -xzf "$tarball"
export GAME="$tmp/player files/$name/Game"
[[ -x "$GAME" ]] || fail "the archive has no executable $name/Game"
for f in wildpaw.desktop wildpaw.png install.sh content/scenes/Menu.json fonts/DejaVuSans.ttf; do
    [[ -e "$tmp/player files/$name/$f" ]] || fail "the archive has no $name/$f"
done
data="$PLAYER_HOME/.local/share/wildpaw"

# as-player CMD...: runs CMD with an empty environment (PATH of the system's own tools only) and, where
# the kernel lets us, with .NET's install folder and the system's fonts covered by empty folders, as on a
# machine without .NET or those fonts.
export EMPTY_DIR="$tmp/empty" HIDE_DIR="" FONTS_DIR=/usr/share/fonts
mkdir -p "$EMPTY_DIR"
dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"
if unshare -m true 2>/dev/null; then
    HIDE_DIR="$dotnet_home"
    echo "release smoke: $dotnet_home and $FONTS_DIR are hidden from the game"
else
    echo "release smoke: note: unshare is refused here, so $dotnet_home stays visible; the game runs with an empty environment only"
fi
player="$tmp/as-player"
cat >"$player" <<'SH'
#!/usr/bin/env bash
run=(env -i PATH=/usr/bin:/bin HOME="$PLAYER_HOME" LANG=C.UTF-8)
[ -n "${DISPLAY:-}" ] && run+=(DISPLAY="$DISPLAY")
[ -n "${XAUTHORITY:-}" ] && run+=(XAUTHORITY="$XAUTHORITY")
if [ -n "$HIDE_DIR" ]; then
    exec unshare -m sh -c 'mount --bind "$0" "$1" && { [ ! -d "$2" ] || mount --bind "$0" "$2"; } && shift 2 && exec "$@"' \
        "$EMPTY_DIR" "$HIDE_DIR" "$FONTS_DIR" "${run[@]}" "$@"
fi
exec "${run[@]}" "$@"
SH
chmod +x "$player"
export PLAYER="$player"

if "$player" sh -c 'command -v dotnet >/dev/null && dotnet --version' >/dev/null 2>&1; then
    [[ -n "$HIDE_DIR" ]] && fail "dotnet still runs in the player's environment"
fi

# The desktop entry that install.sh writes must start this very executable and show the icon.
"$player" "$tmp/player files/$name/install.sh" >/dev/null || fail "install.sh failed"
entry="$PLAYER_HOME/.local/share/applications/wildpaw.desktop"
[[ -f "$entry" ]] || fail "install.sh wrote no desktop entry"
[[ "$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")" == "$GAME" ]] || fail "the desktop entry does not start $GAME ($(grep '^Exec=' "$entry"))"
icon="$(sed -n 's/^Icon=//p' "$entry")"
cmp -s "$icon" "$here/content/icon.png" || fail "the desktop entry's icon '$icon' is not the game's icon"
if command -v desktop-file-validate >/dev/null; then
    desktop-file-validate "$entry" || fail "the desktop entry is not valid"
    desktop-file-validate "$tmp/player files/$name/wildpaw.desktop" || fail "the shipped desktop entry is not valid"
else
    echo "release smoke: note: desktop-file-validate is missing, so the desktop entry's form was not checked"
fi
echo "release smoke: install.sh wrote a desktop entry that starts the game"

out="$("$player" "$GAME" --version 2>&1)" || fail "--version exited with code $? ($out)"
[[ "$out" == "Wildpaw: Missions $version" ]] || fail "--version printed '$out', not 'Wildpaw: Missions $version'"
echo "release smoke: --version: $out"

# The menu, drawn in a virtual display; while it runs, the window's icon is read back where xprop is at hand.
export SHOT="$tmp/menu.png" ICON_OUT="$tmp/icon.txt"
set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    "$PLAYER" "$GAME" --frames 240 --screenshot "$SHOT" &
    game=$!
    if command -v xdotool >/dev/null && command -v xprop >/dev/null; then
        # The icon is set just after the window opens: poll until it is there or the game is gone.
        echo "no window was found" >"$ICON_OUT"
        for _ in $(seq 150); do
            wid=$(xdotool search --name "Wildpaw: Missions" 2>/dev/null | head -n 1)
            if [ -n "$wid" ]; then
                xprop -id "$wid" -f _NET_WM_ICON 32c "=\$0,\$1\n" _NET_WM_ICON >"$ICON_OUT" 2>&1
                grep -q "=256,256" "$ICON_OUT" && break
            fi
            kill -0 $game 2>/dev/null || break
            sleep 0.1
        done
    fi
    wait $game
' >"$tmp/menu.txt" 2>&1
code=$?
set -e
if [[ $code -ne 0 ]]; then
    grep -v '^ALSA lib' "$tmp/menu.txt" | tail -n 20 >&2 || true
    fail "the game exited with code $code on the menu"
fi
python3 "$here/.ci/screenshot-check.py" "$SHOT" "release smoke: menu" || fail "the menu was not drawn"
grep -F "Scene 'Menu' loaded" "$tmp/menu.txt" >/dev/null || fail "the game's output does not say the menu was loaded"
if [[ -f "$ICON_OUT" ]]; then
    grep -F "_NET_WM_ICON(CARDINAL)=256,256" "$ICON_OUT" >/dev/null || fail "the window has no 256 x 256 icon ($(head -c 200 "$ICON_OUT"))"
    echo "release smoke: the window shows the 256 x 256 icon"
else
    echo "release smoke: note: xdotool or xprop is missing, so the window's icon was not checked"
fi
[[ -f "$data/game.log" ]] || fail "no game.log in the default data folder $data"
if grep -F "No UI font" "$data/game.log" >&2; then fail "the game did not find the fonts it ships"; fi
grep -o "First frame of .*" "$data/game.log" | head -n 1 | sed 's/^/release smoke: /' || true

# The level-select screen records the unlocked level: the settings land in the same data folder.
set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$player" "$GAME" --scene levelselecion --frames 30 >"$tmp/select.txt" 2>&1
code=$?
set -e
if [[ $code -ne 0 ]]; then
    grep -v '^ALSA lib' "$tmp/select.txt" | tail -n 20 >&2 || true
    fail "the game exited with code $code on the level-select screen"
fi
python3 - "$data/settings.json" <<'PY' || fail "the settings were not written to $data"
import json, sys
try:
    settings = json.load(open(sys.argv[1], encoding="utf-8"))
except (OSError, ValueError) as e:
    print(f"release smoke: {sys.argv[1]}: {e}"); sys.exit(1)
if settings.get("openlevel") != {"int": 1}:
    print(f"release smoke: settings.json has no first unlocked level: {settings}"); sys.exit(1)
PY
echo "release smoke: ok (settings written to $data/settings.json)"
