#!/bin/sh
# The frame with the tonemapping and flare feature at Q = 16 and Q = 1 against the plain frame, 1280 × 720, in one run.
# Usage: bench/flares.sh [--rounds N] [--frames F]
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Flares -v q -nologo
program="dotnet bench/Flares/bin/Release/net10.0/Gildmere.FlareBench.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
