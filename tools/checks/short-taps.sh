#!/usr/bin/env bash
# A 5 ms Escape tap opens the quit popup, and a 5 ms click on its Quit button ends the game, through
# real X events (xdotool), several times. Needs xvfb-run and xdotool. Run from anywhere:
#   tools/checks/short-taps.sh [RUNS] [RUN_SH]
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a "$0" "$@"; fi
here="$(cd "$(dirname "$0")" && pwd)"
runs="${1:-5}"
run="${2:-$here/../../run.sh}"
opened=0 quit=0
for i in $(seq 1 "$runs"); do
  data=$(mktemp -d) log=$(mktemp)
  "$run" --data-dir "$data" > "$log" 2>&1 &
  pid=$!
  for _ in $(seq 1 400); do grep -q "OnboardingIntroStart" "$log" && break; sleep 0.05; done
  sleep 1
  wid=$(xdotool search --name '^Mossbud$' | head -n 1)
  xdotool mousemove --window "$wid" 270 800
  # Press and release 5 ms apart, in one xdotool call so nothing else runs between them.
  xdotool keydown Escape sleep 0.005 keyup Escape
  sleep 1.5
  grep -q "AndroidBackButton" "$log" && opened=$((opened + 1))
  # The quit popup's Quit button in the default 540x960 window.
  xdotool mousemove --window "$wid" 365 580 mousedown 1 sleep 0.005 mouseup 1
  for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then kill "$pid"; wait "$pid" 2>/dev/null || true
  elif wait "$pid" && grep -q "QuitFromPopup" "$log"; then quit=$((quit + 1)); fi
  rm -rf "$data" "$log"
done
echo "5 ms Escape opened the quit popup: $opened of $runs; 5 ms click on Quit quit: $quit of $runs"
