#!/usr/bin/env bash
# Headless frame benchmark: mean time and main-thread bytes allocated per frame.
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project bench/Frame -c Release "$@"
