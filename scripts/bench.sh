#!/usr/bin/env bash
# Headless benchmarks on BenchmarkDotNet, one program after another: the engine's frame (bench/Frame), the
# phone controller's (bench/Controller), the developer tools' (bench/DevTools); then how long a web panel
# waits for its first picture (bench/WebView). Each figure comes with its error and bytes per operation, and
# each program holds its figures against their goals; the script fails if any program missed one.
#   scripts/bench.sh                  the full run (some 25 minutes)
#   scripts/bench.sh --quick          a short run for a quick look: a few iterations each, wider errors
#   scripts/bench.sh [--quick] --filter '*RayCast*'   those benchmarks alone (the runner's own arguments)
set -uo pipefail
cd "$(dirname "$0")/.."
status=0
for program in Frame Controller DevTools; do
    dotnet run --project "bench/$program" -c Release -- "$@" || status=1
done

# The web view's figures come from a loop of its own; a filtered run is about the others.
if [[ " $* " != *" --filter "* ]]; then
    dotnet run --project bench/WebView -c Release || status=1
fi

exit $status
