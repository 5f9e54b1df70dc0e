#!/usr/bin/env bash
# The forge's solve time per board for several builds, interleaved, against one another in one run.
# Usage: scripts/measure-forge.sh OUT.tsv ROUNDS NAME=FORGE...
#   each FORGE is a built forge executable (tools/SlideOut.Forge/bin/Release/net10.0/SlideOut.Forge of a build).
# Boards: two 2-move boards solved 200 times, the 51- and 49-move boards 20 times; solve_us= as the forge prints.
# Columns: round build repeat board solve_us. scripts/summarize-light.py --forge OUT.tsv makes the table.
set -euo pipefail
out=$1; rounds=$2; shift 2
boards=("200 ....../....../AAB.../..B.../....../......" "200 ....../..B.../AAB.../..C.../..C.../......"
        "20 BCC.D./BEF.DG/BEFAAG/HHHI.G/..JIKK/LLJMM." "20 BBBCDE/FGGCDE/F.AADE/HHI.../.JIKK./.JLLMM")
printf 'round\tbuild\trepeat\tboard\tsolve_us\n' > "$out"
{ printf 'start %s ' "$(date -u '+%F %T')"; uptime; } > "$out.load"
for r in $(seq "$rounds"); do
  for b in "$@"; do
    bn=${b%%=*}; forge=${b#*=}
    for e in "${boards[@]}"; do
      repeat=${e%% *}; board=${e#* }
      us=$("$forge" solve "$board" --repeat "$repeat" | sed -n 's/^solve_us=//p')
      printf '%s\t%s\t%s\t%s\t%s\n' "$r" "$bn" "$repeat" "$board" "$us" >> "$out"
    done
  done
done
{ printf 'end %s ' "$(date -u '+%F %T')"; uptime; } >> "$out.load"
