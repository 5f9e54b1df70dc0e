#!/usr/bin/env bash
# Frames drawn while things move, for several published builds interleaved: the same key presses on each build,
# so a build that drops frames of an animation draws fewer of them in the same time.
# Usage (under a display): scripts/measure-animations.sh OUT.tsv ROUNDS NAME=DIR...   (DIR/SlideOut.App)
# Scenarios (fresh data folder each, 540x960, --ads off):
#   main    600 frames of the main screen with its moving background (every frame should be drawn)
#   pages   the BEGINNER level pages, 16 pages forward and 16 back with the arrow keys, one press every 0.5 s
#   board   level 1 of BEGINNER, the focused block slid Right and Left 16 times, one press every 0.4 s
# Columns: round scenario build and the --stats figures: frames frames_drawn fps_mean and the scenario's own.
set -euo pipefail
out=$1; rounds=$2; shift 2
printf 'round\tscenario\tbuild\tstats\n' > "$out"
keys_run() { # app data frames interval keys opts...
  local app=$1 data=$2 frames=$3 interval=$4 keys=$5; shift 5
  "$app" --data-dir "$data/d" --size 540x960 --ads off --frames "$frames" --stats "$@" > "$data/stats" 2>/dev/null &
  local pid=$! window
  window=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
  sleep 2.5
  for k in $keys; do xdotool key --window "$window" "$k"; sleep "$interval"; done
  wait "$pid" || true
}
for r in $(seq "$rounds"); do
  for sc in main pages board; do
    for b in "$@"; do
      bn=${b%%=*}; app=${b#*=}/SlideOut.App
      data=$(mktemp -d)
      case $sc in
        main) "$app" --data-dir "$data/d" --size 540x960 --ads off --frames 600 --stats > "$data/stats" 2>/dev/null || true ;;
        pages) keys_run "$app" "$data" 1440 0.5 "$(printf 'Right %.0s' $(seq 16)) $(printf 'Left %.0s' $(seq 16))" --screen levels:0 ;;
        board) keys_run "$app" "$data" 1200 0.4 "$(printf 'Right Left %.0s' $(seq 8)) $(printf 'Right Left %.0s' $(seq 8))" --level 0:1 ;;
      esac
      st=$(grep -E '^(frames|frames_drawn|fps_mean|frame_cpu_ms_max|levels_glide_frames|level_page_moves|moves|screen)=' "$data/stats" | tr '\n' ' ')
      printf '%s\t%s\t%s\t%s\n' "$r" "$sc" "$bn" "$st" >> "$out"
      rm -rf "$data"
    done
  done
done
