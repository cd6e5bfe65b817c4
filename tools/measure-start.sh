#!/usr/bin/env bash
# Start-up time to the first drawn menu frame, for the published release against the ways of starting
# from source. Each run is a new process with a new data folder under one Xvfb display; the time runs
# from just before the command starts to the log line "First frame of 'Menu' shown" (written right after the first
# frame is shown). Prints the median and the slowest of RUNS runs per way.
# Usage: tools/measure-start.sh [RUNS] [release folder or .tar.gz]   (default: 7 runs; tools/release.sh --linux-only)
# Needs: Xvfb, a Release build (dotnet build Game.slnx -c Release).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-7}"
tmp="$(mktemp -d)"
display=":$((200 + RANDOM % 500))"
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$tmp"' EXIT
export DISPLAY="$display"
sleep 1

release="${2:-}"
if [[ -z "$release" ]]; then
    bash "$here/tools/release.sh" --linux-only --out "$tmp/dist" >/dev/null
    release="$(ls "$tmp"/dist/*.tar.gz)"
fi
if [[ "$release" == *.tar.gz ]]; then
    mkdir -p "$tmp/player" && tar -C "$tmp/player" -xzf "$release"
    release="$(ls -d "$tmp"/player/*/)"
fi
dll="$here/src/Game/bin/Release/net10.0/Game.dll"

# measure NAME CMD...: the runs of one way of starting; the game's own options are added at the end.
measure() {
    local name="$1"; shift
    local figures=()
    for i in $(seq "$runs"); do
        local data="$tmp/data-$name-$i"
        local t0; t0=$(date +%s%N)
        "$@" --frames 1 --data-dir "$data" >/dev/null 2>&1 || { echo "$name: run $i failed" >&2; return 1; }
        local stamp; stamp=$(grep -m1 "First frame of 'Menu' shown" "$data/game.log" | cut -d' ' -f1)
        local t1; t1=$(date -d "$stamp" +%s%N)
        figures+=("$(( (t1 - t0) / 1000000 ))")
    done
    local sorted; sorted=$(printf '%s\n' "${figures[@]}" | sort -n)
    local median; median=$(echo "$sorted" | sed -n "$(( (runs + 1) / 2 ))p")
    printf '%-34s median %5d ms   slowest %5d ms   (%s runs)\n' "$name" "$median" "$(echo "$sorted" | tail -n 1)" "$runs"
}

measure "published (./Game)" "$release/Game"
measure "dotnet Game.dll" dotnet "$dll"
measure "dotnet run --no-build" dotnet run --project "$here/src/Game" -c Release --no-build --
measure "dotnet run" dotnet run --project "$here/src/Game" -c Release --
