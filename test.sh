#!/usr/bin/env bash
# Builds the tests once, then runs them in parallel groups, one process a group: the engine keeps
# one current world and the game keeps static owners, so inside a process the tests run one at a
# time, and separate processes are what lets them run side by side. Each group leaves its own TRX
# file in TestResults/; the run fails when any group fails. With arguments (e.g. --filter X) the
# tests run in one process as `dotnet test` would, the arguments passed on.
set -euo pipefail
cd "$(dirname "$0")"
rm -rf TestResults

if [ $# -gt 0 ]; then
  exec dotnet test tests/Mossbud.Tests -c Release -nologo --logger "trx;LogFileName=results.trx" --results-directory TestResults "$@"
fi

dotnet build tests/Mossbud.Tests -c Release -nologo -v quiet
dll=tests/Mossbud.Tests/bin/Release/net10.0/Mossbud.Tests.dll

# Full runs on one machine take turns: one run's twelve processes already fill the cores, and two
# runs side by side only stretch the timing-sensitive tests of both.
exec 9>"${TMPDIR:-/tmp}/mossbud-test-run.lock"
if ! flock -n 9; then
  echo "test.sh: another full run is going on this machine; waiting for it to end"
  flock 9
fi

# Each group is a list of name prefixes of test classes (namespace, or namespace and class), balanced
# by how long they take. A group takes the tests its prefixes match that no earlier group took; the
# last group, "rest", takes every test no group took, so a new folder or class always runs.
groups=(
  "minigames-a:Minigames.MuncherTests. Minigames.Puffers Minigames.GameScriptTests."
  "minigames-b:Minigames.PetjumpTests. Minigames.GuessingGameTests. Minigames.SheepTests. Minigames.TilesTests."
  "minigames-c:Minigames."
  "pet-a:Pet.DressRoomTests. Pet.SleepRoomTests. Pet.BottomMenuTests."
  "pet-b:Pet."
  "creator-a:Creator.GiftTests. Creator.PhotoBoothTests. Creator.CreatorStirTests."
  "creator-b:Creator. Gallery.GachaTests."
  "quest-a:Quest.QuestStepTests. Quest.QuestFlowTests. Quest.QuestSummaryTests."
  "quest-b:Quest. Gallery."
  "slime:Slime. Ads."
  "profile:Profile. Platform. Scenes."
  "rest:"
)

taken=()
pids=()
names=()
for group in "${groups[@]}"; do
  name=${group%%:*}
  prefixes=${group#*:}
  filter=""
  if [ -n "$prefixes" ]; then
    any=""
    for p in $prefixes; do any+="${any:+|}FullyQualifiedName~Mossbud.Tests.$p"; done
    filter="($any)"
  fi
  for p in "${taken[@]}"; do filter+="${filter:+&}FullyQualifiedName!~Mossbud.Tests.$p"; done
  for p in $prefixes; do taken+=("$p"); done
  mkdir -p "TestResults/$name"
  dotnet test "$dll" --filter "$filter" --logger "trx;LogFileName=$name.trx" \
    --results-directory "TestResults/$name" > "TestResults/$name.log" 2>&1 9>&- &
  pids+=($!)
  names+=("$name")
done

status=0
for i in "${!pids[@]}"; do
  log="TestResults/${names[$i]}.log"
  if wait "${pids[$i]}"; then
    echo "${names[$i]}: $(grep -E '^(Passed|Failed)!' "$log" | tail -n 1)"
  else
    status=1
    echo "${names[$i]} failed:"
    cat "$log"
  fi
  mv TestResults/"${names[$i]}"/*.trx TestResults/ 2>/dev/null || true
done

# The totals of all groups, in the form of the runner's own line.
python3 - <<'PY'
import glob, re
paths = sorted(glob.glob("TestResults/*.trx"))
total = {"total": 0, "passed": 0, "failed": 0}
for path in paths:
    m = re.search(r'<Counters[^>]*>', open(path, encoding="utf-8").read())
    attrs = dict(re.findall(r'(\w+)="(\d+)"', m.group(0))) if m else {}
    total["total"] += int(attrs.get("total", 0))
    total["passed"] += int(attrs.get("passed", 0))
    total["failed"] += sum(int(attrs.get(k, 0)) for k in ("failed", "error", "timeout", "aborted"))
word = "Passed!" if total["failed"] == 0 else "Failed!"
print(f"{word}  - Failed: {total['failed']}, Passed: {total['passed']}, Total: {total['total']} ({len(paths)} groups)")
PY
exit $status
