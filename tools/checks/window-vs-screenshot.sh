#!/usr/bin/env bash
# Grabs the window (as X shows it) right after the game wrote a screenshot, and compares the two:
# the share of pixels that differ by more than 3 % and 10 %, and the mean difference.
# Needs xvfb-run, xdotool and ImageMagick (Debian: xvfb xdotool imagemagick). Run from anywhere:
#   tools/checks/window-vs-screenshot.sh OUT_DIR [RUN_SH]
# The window is 640x960, so the 540x960 letterbox sits 50 pixels in; the screenshot (1080x1920) is
# halved to the letterbox's size before the comparison. FULL=1 uses a 1180x1920 window instead,
# whose letterbox has the screenshot's own size (render scale 1: the same rasterising).
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1300x2000x24" "$0" "$@"; fi
if [ "${FULL:-0}" = 1 ]; then window=1180x1920 box=1080x1920; else window=640x960 box=540x960; fi
here="$(cd "$(dirname "$0")" && pwd)"
out="$(mkdir -p "$1" && cd "$1" && pwd)"
run="${2:-$here/../../run.sh}"

one() { # NAME FRAME ARGS...
  local name=$1 frame=$2; shift 2
  local data; data=$(mktemp -d)
  "$run" --data-dir "$data" --fixed-step --seed 1 --window "$window" --screenshot "$frame:$out/$name-shot.png" "$@" \
    > "$out/$name.log" 2>&1 &
  local pid=$!
  for _ in $(seq 1 600); do grep -q "Screenshot of frame" "$out/$name.log" 2>/dev/null && break; sleep 0.05; done
  local wid; wid=$(xdotool search --name '^Mossbud$' | head -n 1)
  import -window "$wid" "$out/$name-window.png"
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  convert "$out/$name-window.png" -crop "$box+50+0" +repage "$out/$name-letterbox.png"
  convert "$out/$name-shot.png" -alpha off -filter box -resize "$box" "$out/$name-shot-half.png"
  local total=$((${box%x*} * ${box#*x})) a3 a10 mae
  a3=$(compare -metric AE -fuzz 3% "$out/$name-shot-half.png" "$out/$name-letterbox.png" null: 2>&1 || true)
  a10=$(compare -metric AE -fuzz 10% "$out/$name-shot-half.png" "$out/$name-letterbox.png" null: 2>&1 || true)
  mae=$(compare -metric MAE "$out/$name-shot-half.png" "$out/$name-letterbox.png" null: 2>&1 || true)
  awk -v n="$name" -v a="${a3%% *}" -v b="${a10%% *}" -v m="$mae" -v t="$total" \
    'BEGIN { printf "%-10s >3%%: %6.2f %%   >10%%: %6.2f %%   mean: %s\n", n, a * 100 / t, b * 100 / t, m }'
  rm -rf "$data"
}

printf '60 key escape\n' > "$out/escape.txt"
one quit 90 --script "$out/escape.txt"
one ui-demo 30 --scene ui-demo
one intro 70
