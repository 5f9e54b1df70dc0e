#!/usr/bin/env bash
# The pictures of docs/screens: every screen at 1280 x 720 and 540 x 960, the main road's screens also at
# 1920 x 1080 and 360 x 640, the settings and records in Chinese; and the README's two 1200 x 700 pictures.
# Each from a fresh data folder, without ads, at frame 200 (the level slid in, the pages at rest).
# Usage: scripts/docs-screens.sh [APP]   (APP: the published executable; default this checkout's)
# Starts its own display when none is set (xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."
app=${1:-$PWD/src/SlideOut.App/bin/Release/net10.0/publish/SlideOut.App}
[ -x "$app" ] || { echo "docs-screens: no executable at $app (publish first)" >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1200x24" "$0" "$app"; fi
out=docs/screens
mkdir -p "$out"

shot() { # FILE SIZE OPTIONS...
  local file=$1 size=$2 data
  shift 2
  data=$(mktemp -d)
  "$app" --data-dir "$data" --ads off --size "$size" --frames 200 --screenshot "$file" "$@" > /dev/null
  rm -rf "$data"
}

every=(main packs levels:0 game settings records daily editor today)
road=(main packs levels:0 game)
args() { case $1 in game) echo "--level 0:1" ;; *) echo "--screen $1" ;; esac; }
name() { echo "${1/:/-}"; }

for size in 1280x720 540x960; do
  for s in "${every[@]}"; do
    # shellcheck disable=SC2046
    shot "$out/$(name "$s")-$size.png" "$size" $(args "$s") &
  done
  wait
done
for size in 1920x1080 360x640; do
  for s in "${road[@]}"; do
    # shellcheck disable=SC2046
    shot "$out/$(name "$s")-$size.png" "$size" $(args "$s") &
  done
  wait
done
for size in 1280x720 540x960; do
  for s in settings records; do shot "$out/$s-zh-$size.png" "$size" --lang zh --screen "$s" & done
done
wait
shot docs/wide-window-game.png 1200x700 --level 0:1 &
shot docs/wide-window-levels.png 1200x700 --screen levels:0 &
shot docs/editor-wide.png 1280x720 --screen editor &
wait
echo "docs-screens: pictures written to $out and docs/"
