#!/bin/sh
# The gem on its mirror at 1280 × 720 (two reflections at 1024²) against the same frame with a plain floor, and
# one environment capture at 512², in one run.
# Usage: bench/gems.sh [ROUNDS]
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Gems -v q -nologo
program="dotnet bench/Gems/bin/Release/net10.0/Gildmere.GemBench.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
