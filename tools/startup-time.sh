#!/usr/bin/env bash
# Cold start: from the process's start to the first drawn frame of the main menu, in a virtual display.
# Runs the game RUNS times (default 5) with a fresh data folder and prints each figure and the median.
# Usage: tools/startup-time.sh [Game.dll] [RUNS]
set -u
GAME_DLL=${1:-src/Game/bin/Release/net10.0/Game.dll}
RUNS=${2:-5}
figures=()
for i in $(seq "$RUNS"); do
  data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$GAME_DLL" --data-dir "$data" --frames 2 >/dev/null 2>&1
  s=$(grep -o "First frame of 'Menu' shown [0-9.]* s" "$data/game.log" | grep -o "[0-9]*\.[0-9]*")
  rm -rf "$data"
  [ -n "$s" ] && figures+=("$s") && echo "run $i: $s s"
done
[ ${#figures[@]} -eq 0 ] && { echo "no figure: did the window open?"; exit 1; }
median=$(printf '%s\n' "${figures[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
echo "cold start to the first drawn menu: median $median s of ${#figures[@]} runs"
