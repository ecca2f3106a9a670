#!/usr/bin/env bash
# Render benchmark: --stats runs of two builds side by side, round-robin, each case RUNS times; prints one
# markdown row per case and build with min / median / max of render p50, render p99 and update p99, and render
# p50 as a share of the 16.7 ms budget. Usage:
#   bench/render/render.sh BASE_EXE NEW_EXE [RUNS] [FRAMES]   (Release builds of src/Torvo.Desktop)
# Cases: the garage with cars 0 3 7 12 19, the engine view, the exploded view, the warehouse, at 1280x720 and
# 1920x1080, all under Xvfb at the default quality (the new build picks its own at start-up; the level is logged).
# XVFB_DISPLAY=N runs every case on display :N (a shared machine hands out display numbers); else xvfb-run picks one.
# QUALITY=LEVEL runs both builds at that level instead of the default.
set -u
xvfb=(xvfb-run -a); [ -n "${XVFB_DISPLAY:-}" ] && xvfb=(xvfb-run -n "$XVFB_DISPLAY")
quality=(); [ -n "${QUALITY:-}" ] && quality=(--quality "$QUALITY")
base=$1; new=$2; runs=${3:-3}; frames=${4:-300}
here=$(cd "$(dirname "$0")" && pwd)
out=$(mktemp -d)
cases=("car0|--dev-garage 0" "car3|--dev-garage 3" "car7|--dev-garage 7" "car12|--dev-garage 12" "car19|--dev-garage 19"
       "engine|--dev-garage 3 --input-script $here/engine.txt" "exploded|--dev-garage 3 --input-script $here/exploded.txt"
       "warehouse|--dev-garage 3 --dev-warehouse 250 --input-script $here/warehouse.txt")
one() { # exe size case-args -> "render_p50 render_p99 update_p99 level"
  local d; d=$(mktemp -d)
  local line; line=$("${xvfb[@]}" -s "-screen 0 1920x1080x24" "$1" --frames "$frames" --stats --seed 7 --window "$2" --data-dir "$d" "${quality[@]}" $3 2>/dev/null | grep '^frames=')
  # The level the run ended at: the last probe line names a level kept, or one left for the next lower.
  local level; level=$(grep -o 'quality: [A-Za-z]* draws.*' "$d/torvo.log" 2>/dev/null | tail -1 |
    awk '{l=$2; if ($0 ~ /lower$/) l=(l=="High"?"Medium":"Low"); print l}')
  rm -rf "$d"
  echo "$line" | sed -E 's/.*update_ms_p99=([0-9.]+).*render_ms_p50=([0-9.]+) render_ms_p99=([0-9.]+).*/\2 \3 \1/' | tr -d '\n'
  echo " ${level:-${QUALITY:-High}}"
}
for r in $(seq "$runs"); do
  for size in 1280x720 1920x1080; do
    for c in "${cases[@]}"; do
      name=${c%%|*}; args=${c#*|}
      for b in base new; do
        exe=$base; [ $b = new ] && exe=$new
        echo "$(one "$exe" "$size" "$args")" >> "$out/$size.$name.$b"
      done
    done
  done
done
stat() { sort -n | awk '{a[NR]=$1} END {printf "%.1f / %.1f / %.1f", a[1], a[int((NR+1)/2)], a[NR]}'; }
echo "| case | size | build | level | render p50 min / median / max (ms) | p50 ÷ 16.7 ms (median) | render p99 median | update p99 median |"
echo "| --- | --- | --- | --- | --- | --- | --- | --- |"
for size in 1280x720 1920x1080; do
  for c in "${cases[@]}"; do
    name=${c%%|*}
    for b in base new; do
      f=$out/$size.$name.$b
      p50=$(awk '{print $1}' "$f" | stat)
      med=$(awk '{print $1}' "$f" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
      p99=$(awk '{print $2}' "$f" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
      u99=$(awk '{print $3}' "$f" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
      lv=$(awk '{print $4}' "$f" | sort | uniq -c | sort -rn | awk '{printf "%s%s×%s", (NR>1?", ":""), $1, $2}')
      echo "| $name | $size | $b | $lv | $p50 | $(awk -v m="$med" 'BEGIN {printf "%.2f", m / 16.7}') | $p99 | $u99 |"
    done
  done
done
echo "raw runs: $out" >&2
