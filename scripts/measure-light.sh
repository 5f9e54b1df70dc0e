#!/usr/bin/env bash
# Whole-process cost of the shipped app against a bare raylib window, side by side in one interleaved run.
# Usage (under a display): scripts/measure-light.sh OUT.tsv ROUNDS NAME=DIR... [floor=EXE]
#   each NAME=DIR is a published app folder (DIR/SlideOut.App); floor=EXE a bare window taking a frame count.
# For each round, screen and build: 600 frames at 540 × 960 with a fresh data folder under /usr/bin/time.
# Columns: round screen build cpu_s max_rss_mib and the app's --stats figures it printed.
# LIGHT_LEVEL=MODE:LEVEL picks the level screen's level (default 3:2, a 14-block board; 3:1 has 13).
# The load average is written to OUT.load before and after the run. scripts/summarize-light.py makes the tables.
set -euo pipefail
out=$1; rounds=$2; shift 2
level=${LIGHT_LEVEL:-3:2}
screens=("main:" "level:--level $level" "packs:--screen packs" "levels:--screen levels:0")
{ printf 'start %s ' "$(date -u '+%F %T')"; uptime; } > "$out.load"
printf 'round\tscreen\tbuild\tcpu_s\tmaxrss_mib\tstats\n' > "$out"
for r in $(seq "$rounds"); do
  for s in "${screens[@]}"; do
    name=${s%%:*}; opts=${s#*:}
    for b in "$@"; do
      bn=${b%%=*}; dir=${b#*=}
      data=$(mktemp -d)
      if [ "$bn" = floor ]; then
        [ "$name" = main ] || { rm -rf "$data"; continue; }
        cmd=("$dir" 600)
      else
        # shellcheck disable=SC2206
        cmd=("$dir/SlideOut.App" --data-dir "$data/d" --frames 600 --stats $opts)
      fi
      /usr/bin/time -f '%U %S %M' -o "$data/time" "${cmd[@]}" > "$data/stats" 2>/dev/null || true
      read -r u sys m < "$data/time"
      cpu=$(awk -v u="$u" -v s="$sys" 'BEGIN { printf "%.2f", u + s }')
      rss=$(awk -v m="$m" 'BEGIN { printf "%.1f", m / 1024 }')
      st=$(grep -E '^(startup_ms|frame_cpu_ms_mean|frame_cpu_ms_max|rss_mb|rss_anon_mb|rss_file_mb|rss_shmem_mb|heap_mb|texture_mb|memory_trims|memory_trim_ms_max|draw_calls_mean|texture_switches_mean|frames_drawn|pixels_drawn_mean|fps_mean)=' "$data/stats" | tr '\n' ' ')
      printf '%s\t%s\t%s\t%s\t%s\t%s\n' "$r" "$name" "$bn" "$cpu" "$rss" "$st" >> "$out"
      rm -rf "$data"
    done
  done
done
{ printf 'end %s ' "$(date -u '+%F %T')"; uptime; } >> "$out.load"
