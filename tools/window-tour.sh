#!/usr/bin/env bash
# Plays the real game window under Xvfb with xdotool and grabs screenshots of the way through it:
# main menu, level select, a level's introduction, running, a combo and a jump.
# Needs xvfb, xdotool and imagemagick (apt-get install xvfb xdotool imagemagick).
# Usage: tools/window-tour.sh [Game.dll] [output folder]
set -u
GAME_DLL=${1:-src/Game/bin/Release/net10.0/Game.dll}
OUT=${2:-/tmp/window-tour}
DATA=$(mktemp -d)
mkdir -p "$OUT"
export DISPLAY=:79
Xvfb :79 -screen 0 1280x720x24 >/dev/null 2>&1 &
XVFB=$!
trap 'kill $GAME $XVFB 2>/dev/null; rm -rf "$DATA"' EXIT
sleep 1
dotnet "$GAME_DLL" --data-dir "$DATA" >"$OUT/game.log" 2>&1 &
GAME=$!
sleep 4
shot() { import -window root "$OUT/$1.png"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep "${3:-1}"; }
shot 01-menu
click 640 360 2; shot 02-level-select-ad     # Play
click 980 180 1; shot 03-level-select        # close the sponsor card
click 310 325 4; shot 04-loading             # mission 1
click 980 180 6; shot 05-introduction        # close the level's sponsor card
click 640 530 2; click 640 650 6             # OK, then wait out the sponsored video
xdotool keydown w; sleep 1.2; shot 06-running; xdotool keyup w
xdotool keydown ctrl; sleep 0.6; shot 07-combo; sleep 0.4; xdotool keyup ctrl
xdotool keydown w; sleep 0.3; xdotool keydown space; sleep 0.3; shot 08-jump; xdotool keyup space w
echo "screenshots in $OUT"
