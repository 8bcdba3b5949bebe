#!/usr/bin/env bash
# CPU time per second of the idle start scene in a window (the no-network box, nothing else happening),
# for one or more builds of the desktop host, run in turn in one go so that the machine's load is shared.
#
#   bench/idle-cpu.sh [--rounds N] [--seconds S] [--width W --height H] DLL [BASELINE_DLL]
#
# DLL defaults to the Release build of src/Desktop. With a second DLL it prints both figures and their ratio.
# Each round starts the host under its own Xvfb, lets it settle for 3 s, then reads the process's user and
# system CPU time from /proc over S seconds.
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=3 seconds=5 width=1280 height=720
dlls=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --width) width=$2; shift 2 ;;
    --height) height=$2; shift 2 ;;
    *) dlls+=("$1"); shift ;;
  esac
done
if [ ${#dlls[@]} -eq 0 ]; then
  dotnet build -c Release src/Desktop -v q -nologo >/dev/null
  dlls=(src/Desktop/bin/Release/net10.0/Gildmere.Desktop.dll)
fi

ticks=$(getconf CLK_TCK)
cpu_of() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

Xvfb -displayfd 3 -screen 0 2560x1440x24 -nolisten tcp 3>/tmp/idle-cpu-display.$$ 2>/dev/null &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -f /tmp/idle-cpu-display.$$' EXIT
for _ in $(seq 50); do [ -s /tmp/idle-cpu-display.$$ ] && break; sleep 0.1; done
export DISPLAY=":$(cat /tmp/idle-cpu-display.$$)"

declare -A total
for round in $(seq "$rounds"); do
  for dll in "${dlls[@]}"; do
    data=$(mktemp -d)
    dotnet "$dll" --network none --server none --data-dir "$data" --width "$width" --height "$height" >/dev/null 2>&1 &
    pid=$!
    sleep 3
    before=$(cpu_of $pid)
    sleep "$seconds"
    after=$(cpu_of $pid)
    kill $pid; wait $pid 2>/dev/null || true
    rm -rf "$data"
    share=$(awk -v a="$after" -v b="$before" -v t="$ticks" -v s="$seconds" 'BEGIN { printf "%.3f", (a - b) / t / s }')
    echo "round $round  $dll  $share CPU s per s"
    total[$dll]=$(awk -v x="${total[$dll]:-0}" -v y="$share" 'BEGIN { print x + y }')
  done
done

for dll in "${dlls[@]}"; do
  echo "mean  $dll  $(awk -v x="${total[$dll]}" -v n="$rounds" 'BEGIN { printf "%.3f", x / n }') CPU s per s"
done
if [ ${#dlls[@]} -eq 2 ]; then
  awk -v a="${total[${dlls[0]}]}" -v b="${total[${dlls[1]}]}" 'BEGIN { printf "ratio (first / second): %.2f\n", a / b }'
fi
