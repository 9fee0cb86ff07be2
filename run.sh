#!/usr/bin/env bash
# Builds the game when its sources changed since the last build, then runs it from the current
# folder (relative paths in the arguments mean what they say). Arguments go to the game: ./run.sh --help
#
# On x86-64 Linux the game is published ahead-of-time compiled (ReadyToRun), self-contained and
# composite: the runtime's code and the game's are compiled into one image, so the start-up code runs
# compiled instead of waiting for the JIT, down to the runtime's collections made of the game's own
# types (a framework-dependent image leaves those to the JIT: twice the compiling on the way to the
# pet screen). The runtime's libraries are trimmed to what the game reaches (the game's own
# assemblies stay whole): the image is 24 MB instead of 62, and less of it is read into memory.
# Elsewhere it is an ordinary build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
stamp="$root/src/Mossbud/obj/run.sh.stamp"

if [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then
  out="$root/src/Mossbud/bin/Release/run"
  mode="$out composite trimmed"
  build=(dotnet publish "$root/src/Mossbud" -c Release -r linux-x64 --self-contained true
         -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true
         -o "$out" -v quiet -nologo)
  run=("$out/Mossbud")
else
  out="$root/src/Mossbud/bin/Release/net10.0"
  mode="$out"
  build=(dotnet build "$root/src/Mossbud" -c Release -v quiet -nologo)
  run=(dotnet "$out/Mossbud.dll")
fi

changed() {
  [ -f "${run[-1]}" ] && [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$mode" ] || return 0
  [ -n "$(find "$root/src" "$root/Directory.Build.props" "$root/Directory.Packages.props" \
      \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}

if changed; then
  if [ -f "${run[-1]}" ]; then
    echo "Building Mossbud: sources changed since the last build (up to a minute)..." >&2
  else
    echo "Building Mossbud for the first time (about a minute; later runs start at once)..." >&2
  fi
  log="$(mktemp)"
  # What an earlier publish compiled ahead of time is never reused: a framework-dependent publish
  # that took a composite one's assemblies (stubs into the composite image) aborts at start.
  rm -rf "$root/src/Mossbud/obj/Release/net10.0/linux-x64/R2R"
  if ! "${build[@]}" >"$log" 2>&1; then
    echo "The build failed:" >&2
    grep -E ': (error|warning) ' "$log" | sed "s|$root/||g" | sort -u >&2 || cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  echo "$mode" > "$stamp"
fi
exec "${run[@]}" "$@"
