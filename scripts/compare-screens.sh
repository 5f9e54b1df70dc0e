#!/usr/bin/env bash
# Screenshots of every screen of a published build, and a pixel-by-pixel comparison of two such sets.
# Usage (under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24" ...):
#   scripts/compare-screens.sh shoot OUTDIR APPDIR       APPDIR is a publish folder (APPDIR/SlideOut.App)
#   scripts/compare-screens.sh compare DIR_A DIR_B       prints per PNG: differing pixels, max channel difference
# Each shot: a fresh data folder, --frames 60 --reduced-motion --ads off, at 540x960 and 1280x720, written as
# OUTDIR/WxH/SCREEN.png. The help shots open the help with F1 (xdotool) once the screen shows, then take the
# window's last frame of 360 (the help has no command-line switch of its own).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
"$here/ensure-packages.sh" compare-screens.sh netpbm xdotool >/dev/null
sizes=(540x960 1280x720)
# name|options
shots=("main|" "packs|--screen packs" "levels|--screen levels:0" "level|--level 3:2" "game|--screen game"
       "settings|--screen settings" "records|--screen records" "daily|--screen daily" "today|--screen today"
       "editor|--screen editor")
helps=("help-main|" "help-level|--level 3:2" "help-levels|--screen levels:0")

stat_of() { sed -n "s/^$2=//p" "$1" 2>/dev/null | tail -1; }

shoot() {
  local out=$1 app=$2/SlideOut.App
  [ -x "$app" ] || { echo "compare-screens.sh: no $app" >&2; exit 1; }
  for size in "${sizes[@]}"; do
    mkdir -p "$out/$size"
    for s in "${shots[@]}"; do
      local name=${s%%|*} opts=${s#*|} data
      data=$(mktemp -d)
      # shellcheck disable=SC2086
      "$app" --data-dir "$data/d" --size "$size" --frames 60 --reduced-motion --ads off --screenshot "$out/$size/$name.png" $opts \
        > "$data/log" 2>&1 || { echo "$name $size failed:"; cat "$data/log"; }
      rm -rf "$data"
    done
    for s in "${helps[@]}"; do
      local name=${s%%|*} opts=${s#*|} data pid window i
      data=$(mktemp -d)
      # shellcheck disable=SC2086
      "$app" --data-dir "$data/d" --size "$size" --frames 360 --reduced-motion --ads off --stats-file "$data/stats" \
        --screenshot "$out/$size/$name.png" $opts > "$data/log" 2>&1 &
      pid=$!
      window=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
      for i in $(seq 100); do [ "$(stat_of "$data/stats" screen)" != "" ] && break; sleep 0.05; done
      for i in $(seq 40); do
        xdotool key --window "$window" F1 2>/dev/null || true
        sleep 0.1
        [ "$(stat_of "$data/stats" popup)" = none ] || break
      done
      wait "$pid" || { echo "$name $size failed:"; cat "$data/log"; }
      [ "$(stat_of "$data/stats" popup)" = none ] && echo "$name $size: the help did not open"
      rm -rf "$data"
    done
  done
}

case ${1:-} in
  shoot) shoot "$2" "$3" ;;
  compare) python3 "$here/png-diff.py" "$2" "$3" ;;
  *) sed -n '2,9p' "$0" >&2; exit 2 ;;
esac
