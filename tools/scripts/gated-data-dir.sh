#!/usr/bin/env bash
# Makes a data folder for the player-path scripts (gated-*.txt): a player past the first-care
# lessons with the first-run coins given, who has dressed the pet a few times (so the dress room
# shows its camera) and has not yet answered the birth-year question. No
# developer marker and no remote-config.json: the game runs on the configuration it ships with.
# Usage: tools/scripts/gated-data-dir.sh DIR
set -euo pipefail
dir=${1:?usage: gated-data-dir.sh DIR}
mkdir -p "$dir"
cat > "$dir/prefs.json" <<'JSON'
{
  "onboarding.state": { "i": 9999 },
  "InitUserCoins": { "i": 1 },
  "CustomizePressCount": { "i": 3 }
}
JSON
