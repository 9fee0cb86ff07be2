#!/usr/bin/env bash
# Builds the game when its sources changed since the last build, then runs it from the current
# folder (relative paths in the arguments mean what they say). Arguments go to the game: ./run.sh --help
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
dll="$root/src/Mossbud/bin/Release/net10.0/Mossbud.dll"
stamp="$root/src/Mossbud/obj/run.sh.stamp"

changed() {
  [ -f "$dll" ] && [ -f "$stamp" ] || return 0
  [ -n "$(find "$root/src" "$root/Directory.Build.props" "$root/Directory.Packages.props" \
      \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

if changed; then
  log="$(mktemp)"
  if ! dotnet build "$root/src/Mossbud" -c Release -v quiet -nologo >"$log" 2>&1; then
    echo "The build failed:" >&2
    grep -E ': (error|warning) ' "$log" | sed "s|$root/||g" | sort -u >&2 || cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  touch "$stamp"
fi
exec dotnet "$dll" "$@"
