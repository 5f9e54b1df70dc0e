#!/usr/bin/env bash
# Frame CPU time in the window while a rewarded demo ad animates: opens level 0:1 with a fresh data folder,
# spends both hints and presses Hint on "AD" (xdotool), and prints the frame lines of --stats at the end.
# Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x1024x24" scripts/measure-ad-frames.sh
set -euo pipefail
cd "$(dirname "$0")/.."
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
out="$data/stats.txt"
dotnet src/SlideOut.App/bin/Release/net10.0/SlideOut.App.dll --data-dir "$data/d" --level 0:1 --frames 900 --stats > "$out" 2>/dev/null &
pid=$!
sleep 1
window=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
sleep 3
# A hint restarts the level; its controls come back after the slide-in.
for _ in 1 2 3; do xdotool keydown --window "$window" h keyup --window "$window" h; sleep 1.8; done
wait "$pid"
grep -E '^(frame_cpu_ms_mean|ad_frame_cpu_ms_mean|ad_frame_cpu_ms_p99|ad_frames|ads_shown_rewarded)=' "$out"
