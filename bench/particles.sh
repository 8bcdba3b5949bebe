#!/bin/sh
# 2 000 additive particles at 1280 × 720 against the same scene without them, in one run.
# Usage: bench/particles.sh [--rounds N] [--frames F] [--sizes 4,8,16] [--shot FILE]   (sizes: sprite edge in pixels)
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Particles -v q -nologo
program="dotnet bench/Particles/bin/Release/net10.0/Gildmere.ParticleBench.dll"
if [ -n "$DISPLAY" ]; then
    exec $program "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" $program "$@"
