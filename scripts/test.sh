#!/usr/bin/env bash
# Runs every test project; the few tests that open a real window run under a virtual X server.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh
# No two folders of a project may use each other: the layers read one way. The check is checked first.
scripts/folder-deps-test.sh
scripts/folder-deps.sh
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test HalvoCompanion.sln -c Release -nologo "$@"
# A test in another language drives the app built above through its control connection.
python3 -m unittest clients/python/example_test.py clients/python/client_test.py
