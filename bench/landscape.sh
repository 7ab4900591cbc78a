#!/usr/bin/env bash
# The game playing by itself (--autoplay: the guide's merges, then whole chains with gliding tiles)
# for 900 frames in a 1920x1080 landscape window and in the 540x960 portrait one, under Mesa's
# software renderer. Prints, per size, the frames drawn, the bytes allocated in the second half,
# the wall time of the 900 steps (goal: 15 s +- 2 %) and the CPU per drawn frame.
# Exit code 1 when a run misses the time goal. Needs Xvfb (xvfb-run) when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Quorble.Desktop -v q -nologo >/dev/null
game=src/Quorble.Desktop/bin/Release/net10.0/quorble.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1
status=0
for size in 1920x1080 540x960; do
    mkdir -p "$work/$size"
    run=(dotnet "$game" --data-dir "$work/$size" --window "$size" --seed 7 --frames 900 --report-frames --autoplay)
    if [ -n "${DISPLAY:-}" ]; then out=$("${run[@]}" 2>/dev/null)
    else out=$(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}" 2>/dev/null); fi
    echo "$size"
    echo "$out" | grep -E '^(frames|time):' | sed 's/^/  /'
    wall=$(echo "$out" | sed -n 's/^time: \([0-9.]*\) s on the wall.*/\1/p')
    if ! awk -v w="$wall" 'BEGIN { exit !(w >= 14.7 && w <= 15.3) }'; then
        echo "  the 900 steps took ${wall:-?} s, not 15 s +- 2 %"
        status=1
    fi
done
exit $status
