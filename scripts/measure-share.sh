#!/usr/bin/env bash
# KEEP_SHARE=FILE keeps a copy of the picture written. Time from the Share press on the win popup to the JPEG on disk, in a 1080 x 1920 window: solves level 1 with
# two drags (xdotool), presses Share and prints the app's own "share picture on disk" line and the frame lines
# of --stats. Needs a display at least 1200 x 2000, e.g.:
#   xvfb-run -a -s "-screen 0 1200x2000x24" scripts/measure-share.sh
set -euo pipefail
cd "$(dirname "$0")/.."
data=$(mktemp -d)
trap '[ -n "${KEEP_SHARE:-}" ] && cp "$data"/pics/*.jpg "$KEEP_SHARE" 2>/dev/null; rm -rf "$data"' EXIT
# The app as it ships (published, native); the plain build when it is not published.
app=src/SlideOut.App/bin/Release/net10.0/publish/SlideOut.App
run=("$app")
[ -x "$app" ] || run=(dotnet src/SlideOut.App/bin/Release/net10.0/SlideOut.App.dll)
export XDG_PICTURES_DIR=$data/pics
"${run[@]}" --data-dir "$data/d" --ads off --size 1080x1920 --level 0:1 --frames 700 --stats --verbose > "$data/out.txt" 2>"$data/err.txt" &
pid=$!
w=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
sleep 3
drag() {
  xdotool mousemove --window "$w" "$1" "$2" mousedown 1; sleep 0.1
  for i in 1 2 3 4 5 6 7 8; do xdotool mousemove --window "$w" $(( $1 + ($3-$1)*i/8 )) $(( $2 + ($4-$2)*i/8 )); sleep 0.03; done
  sleep 0.1; xdotool mouseup 1
}
drag 770 1040 770 1400; sleep 0.8
drag 230 880 1060 880; sleep 3.5
xdotool mousemove --window "$w" 540 1324 mousedown 1; sleep 0.1; xdotool mouseup 1
wait "$pid"
grep -ah "share picture on disk" "$data/err.txt" "$data/out.txt" || tail -5 "$data/err.txt"
grep -E "^(share_file|share_frame[a-z_]*|frame_cpu_ms_p99|frame_cpu_ms_mean)=" "$data/out.txt" || true
