#!/bin/sh
# The graphics layer's costs at 1280 × 720 in one run: a frame of 200 lit cubes against the same cubes drawn with
# raylib's own 3D drawing, one full-screen draw and one compute dispatch over a sixteenth of the screen as shares
# of that frame, and the idle start scene's bytes allocated per frame.
# Usage: bench/graphics.sh [--rounds N] [--ops N] [--shots DIR]
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Graphics -v q -nologo
program="dotnet bench/Graphics/bin/Release/net10.0/Gildmere.GraphicsBench.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
