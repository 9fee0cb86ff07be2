#!/usr/bin/env bash
# Rebuilds the built-in slime files and their icons from the JSON sources in this folder:
# every NAME.json becomes Slimes/NAME.slm and Icons/NAME.jpg in the game's streaming assets,
# and SlimeList.txt (the gallery's list) is copied beside them.
# The test BuiltInSlimeTests checks that the committed files match the sources.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
assets="$root/src/Mossbud/Content/StreamingAssets"
mkdir -p "$assets/Slimes" "$assets/Icons"
dotnet build -v q "$root/tools/SlimeTool" >/dev/null
tool="$root/tools/SlimeTool/bin/Debug/net10.0/slimetool"
[ -x "$tool" ] || tool="dotnet $root/tools/SlimeTool/bin/Debug/net10.0/slimetool.dll"
for json in "$here"/*.json; do
    name="$(basename "$json" .json)"
    $tool from-json "$json" "$assets/Slimes/$name.slm"
    case "$name" in
        __*) ;;  # internal slimes (catalogue parts) have no gallery icon
        *) $tool icon "$json" "$assets/Icons/$name.jpg" ;;
    esac
done
cp "$here/SlimeList.txt" "$assets/SlimeList.txt"
echo "built $(ls "$here"/*.json | wc -l) slimes"
