#!/usr/bin/env bash
# Builds and runs the tests; the results land in TestResults/ as a TRX file.
set -euo pipefail
cd "$(dirname "$0")"
rm -rf TestResults
dotnet test tests/Mossbud.Tests -c Release -nologo --logger "trx;LogFileName=results.trx" --results-directory TestResults "$@"
