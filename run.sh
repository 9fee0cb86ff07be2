#!/usr/bin/env bash
# Builds (when needed) and runs the game. Arguments go to the game: ./run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Mossbud -c Release -v quiet -nologo >/dev/null
exec dotnet src/Mossbud/bin/Release/net10.0/Mossbud.dll "$@"
