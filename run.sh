#!/usr/bin/env bash
# Builds the game when its sources changed since the last build, then runs it from the current
# folder (relative paths in the arguments mean what they say). Arguments go to the game: ./run.sh --help
#
# On x86-64 Linux the game is published ahead-of-time compiled (ReadyToRun): its code starts
# compiled instead of waiting for the JIT, which takes about a second off the way to the pet screen.
# Elsewhere it is an ordinary build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
stamp="$root/src/Mossbud/obj/run.sh.stamp"

if [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then
  out="$root/src/Mossbud/bin/Release/run"
  build=(dotnet publish "$root/src/Mossbud" -c Release -r linux-x64 --self-contained false
         -p:PublishReadyToRun=true -o "$out" -v quiet -nologo)
else
  out="$root/src/Mossbud/bin/Release/net10.0"
  build=(dotnet build "$root/src/Mossbud" -c Release -v quiet -nologo)
fi
dll="$out/Mossbud.dll"

changed() {
  [ -f "$dll" ] && [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$out" ] || return 0
  [ -n "$(find "$root/src" "$root/Directory.Build.props" "$root/Directory.Packages.props" \
      \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

if changed; then
  log="$(mktemp)"
  if ! "${build[@]}" >"$log" 2>&1; then
    echo "The build failed:" >&2
    grep -E ': (error|warning) ' "$log" | sed "s|$root/||g" | sort -u >&2 || cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  echo "$out" > "$stamp"
fi
exec dotnet "$dll" "$@"
