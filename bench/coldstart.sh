#!/bin/sh
# Cold start of the desktop host (warm cache, embedded dev server) against a bare raylib window, in one run.
# Usage: bench/coldstart.sh [--rounds N] [--before OTHER-CHECKOUT/bench/ColdStart/bin/Release/net10.0/Gildmere.ColdStart.dll]
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/ColdStart -v q -nologo
program="dotnet bench/ColdStart/bin/Release/net10.0/Gildmere.ColdStart.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
