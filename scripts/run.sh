#!/usr/bin/env bash
# Runs the app in its window (or headless with --headless --frames N). Options: --help.
# It stays in the caller's directory, so relative paths (--screenshot, --log) and F12 pictures land there;
# the build talks on standard error, leaving standard output to the app.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
"$root/scripts/system-packages.sh"
dotnet build "$root/src/Desktop" -c Release -nologo -v quiet >&2
exec dotnet "$root/src/Desktop/bin/Release/net10.0/HalvoCompanion.dll" "$@"
