#!/usr/bin/env bash
# Headless benchmarks: the frame benchmark (mean time and main-thread bytes per frame), then the
# phone controller's (a companion send, a Main Scene frame, a ray cast against 10,000 interactables).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project bench/Frame -c Release "$@"
dotnet run --project bench/Controller -c Release
