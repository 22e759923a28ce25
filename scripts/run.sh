#!/usr/bin/env bash
# Runs the app in its window (or headless with --headless --frames N). Options: --help.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh
dotnet build src/Desktop -c Release -nologo -v quiet
exec dotnet src/Desktop/bin/Release/net10.0/HalvoCompanion.dll "$@"
