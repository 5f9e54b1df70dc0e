#!/usr/bin/env bash
# Frame CPU time in the window while the level pages glide: opens the BEGINNER pages with a fresh data folder,
# turns 16 pages forward and 16 back with the arrow keys (xdotool), and prints the frame lines of --stats.
# The optional argument is the time between key presses in seconds (default 0.3: each press comes before the
# last glide has ended, so no page ever rests; 0.5 lets the pages rest a few frames between glides).
# Run under a display, e.g.: xvfb-run -a -s "-screen 0 1280x1024x24" scripts/measure-glide-frames.sh [0.5]
set -euo pipefail
cd "$(dirname "$0")/.."
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
out="$data/stats.txt"
interval=${1:-0.3}
frames=$(awk -v i="$interval" 'BEGIN { printf "%d", (5 + 32 * i) * 60 }')
# The app as it ships (the published native executable) when there is one, else the built assembly.
app=(src/SlideOut.App/bin/Release/net10.0/publish/SlideOut.App)
[ -x "${app[0]}" ] || app=(dotnet src/SlideOut.App/bin/Release/net10.0/SlideOut.App.dll)
"${app[@]}" --data-dir "$data/d" --screen levels:0 --frames "$frames" --stats > "$out" 2>/dev/null &
pid=$!
window=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
sleep 2.5
for key in Right Left; do
  for _ in $(seq 16); do xdotool key --window "$window" "$key"; sleep "$interval"; done
done
wait "$pid"
grep -E '^(frame_cpu_ms_mean|levels_glide_frame_cpu_ms_mean|levels_glide_frame_cpu_ms_p99|levels_glide_frames|level_page_moves|level_page_pictures)=' "$out"
