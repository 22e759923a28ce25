#!/usr/bin/env bash
# Headless benchmarks: the frame benchmark (mean time and main-thread bytes per frame), then the
# phone controller's (a companion send, a Main Scene frame, a ray cast against 10,000 interactables),
# then the developer tools' (a Main Scene frame with the HUD shown and the floating panel following),
# then how long a web panel waits for its first picture.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project bench/Frame -c Release "$@"
dotnet run --project bench/Controller -c Release
dotnet run --project bench/DevTools -c Release
dotnet run --project bench/WebView -c Release
