#!/usr/bin/env bash
# Makes a data folder for the mini-game scripts: the onboarding done, the first-run coins given,
# the consent gate passed (2026-03-01 12:00 UTC, by an adult born in 1990) and no daily reward offer.
# The scripts reach the games through the pet screen's own buttons, so the folder is a player's:
# no developer marker.
# Usage: tools/scripts/game-data-dir.sh DIR
set -euo pipefail
dir=${1:?usage: game-data-dir.sh DIR}
mkdir -p "$dir"
cat > "$dir/prefs.json" <<'JSON'
{
  "onboarding.state": { "i": 9999 },
  "InitUserCoins": { "i": 1 },
  "GateApproved": { "s": "5250765650427387904" },
  "BirthYear": { "i": 1990 }
}
JSON
echo '{"DailyRewardMode": 0}' > "$dir/remote-config.json"
