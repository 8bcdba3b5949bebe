#!/bin/sh
# Frame times of the showcase's scenes at 1280 × 720, drawn as the desktop host draws a frame, against an empty
# showcase frame (its hints over a cleared screen), in alternating rounds in one process.
# Usage: bench/showcase.sh [--rounds N] [--seconds S] [--shots DIR]
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Showcase -v q -nologo
program="dotnet bench/Showcase/bin/Release/net10.0/Gildmere.ShowcaseBench.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
