#!/bin/sh
# The soak run: 20,000 headless frames (FRAMES to change it) of the demo, the skirmish and the battle, each
# reporting memory after the warm-up, at each quarter and at the end (growth must stay under 5 %) and the
# errors logged. Extra arguments go to the runner (for example --units 500 or --warmup 600).
set -u
cd "$(dirname "$0")/.."
status=0
for scene in demo skirmish battle; do
    dotnet run -c Release --project bench/Scale -- soak --scene "$scene" --frames "${FRAMES:-20000}" "$@" || status=1
done
exit $status
