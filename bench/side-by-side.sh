#!/usr/bin/env bash
# The game next to the bare Raylib-cs window: start-up, peak memory and the CPU of a still window.
# Builds both in Release (as the README's run command does) and runs under Xvfb when there is no
# display. Exit code 1 when a goal is missed. Options go to the measurement, e.g. --idle-seconds 20,
# --theme christmas (the stored theme of the returning player: light, dark, mint, christmas, blossom),
# or --game DIR/quorble to measure an unpacked release instead of the local build.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Quorble.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
dotnet build -c Release bench/Quorble.Bench -v q -nologo >/dev/null
run=(dotnet bench/Quorble.Bench/bin/Release/net10.0/Quorble.Bench.dll side-by-side "$@")
if [ -n "${DISPLAY:-}" ]; then "${run[@]}"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"; fi
