#!/usr/bin/env bash
# Window benchmark under a virtual X server (kept up between the windows with -noreset): a bare window and the app's window (Main Scene), side by side
# in one run. Options: --rounds N (3), --frames N measured per window (300), --cap FPS (0: none), --window WxH.
# --see-through [--backdrop ROOM] [--turning]: the see-through preview's cost in the app's window instead (--frames N: 1200).
# --startup N [--against APP.dll] [--app-env NAME=VALUE]: process start to first frame, a bare window program and the app started in turn.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh
dotnet build bench/Window -c Release -nologo -v quiet
exec xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" dotnet bench/Window/bin/Release/net10.0/HalvoCompanion.Bench.Window.dll "$@"
