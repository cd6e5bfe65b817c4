#!/usr/bin/env bash
# Draws the valley's tips card (H in the open valley) into content/textures/valley_tips.png.
# Needs ImageMagick and the DejaVu fonts. Run it again after changing a line.
set -euo pipefail
out="$(dirname "$0")/../content/textures/valley_tips.png"
sans=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
bold=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
lines=(
  "E at Talk: a villager talks"
  "Elder Owl: a quest for you"
  "F or Ride: get on the pony"
  "F, Space or Get off: get off"
  "W A S D / stick: steer it"
  "Badger fights beside you"
  "Biters come back to burrows"
  "Stone gate: the high meadow"
)
height=$((112 + 28 * ${#lines[@]}))
args=(-size "320x$height" xc:"rgba(43,45,79,0.878)"
  -font "$bold" -pointsize 24 -fill "rgb(255,213,74)" -annotate +18+40 "Valley tips"
  -font "$sans" -pointsize 17 -fill "rgb(246,238,220)")
y=80
for line in "${lines[@]}"; do args+=(-annotate "+18+$y" "$line"); y=$((y + 28)); done
args+=(-fill "rgb(159,214,242)" -annotate "+18+$((y + 12))" "H hides these tips")
convert "${args[@]}" -strip "PNG32:$out"
echo "$out: 320x$height"
