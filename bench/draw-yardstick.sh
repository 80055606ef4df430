#!/bin/sh
# The window's drawing against the drawing yardstick: plays the battle in the window under a virtual screen
# (Release) for FRAMES frames (900), takes from its closing log line how long its drawing took and what a frame
# drew on average, then draws the same primitives in a bare raylib window and prints both and their ratio.
# SEED (1) picks the battle; CONTENT plays another content folder (bench/battle-rig.sh's dense table, say).
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release src/App >/dev/null
dotnet build -c Release bench/DrawYardstick >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
frames=${FRAMES:-900}
set -- --frames "$frames" --seed "${SEED:-1}" --data "$work/data"
if [ -n "${CONTENT:-}" ]; then set -- "$@" --content "$CONTENT"; fi
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project src/App -- "$@" >"$work/out.txt" 2>&1
line=$(grep -a "window: drawing" "$work/data/logs/knightlane.log" | tail -1)
echo "$line" | sed 's/.*window: /window: /'
p50=$(echo "$line" | sed 's/.*swapped frame p50 \([0-9.]*\) ms.*/\1/')
counts=$(echo "$line" | sed 's/.*on average \([^ ]*\)$/\1/')
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project bench/DrawYardstick -- "$counts" "$frames" "$p50"
