#!/bin/sh
# The soak run: 20,000 headless frames (FRAMES to change it) of the demo, the skirmish and the battle, each
# reporting memory after the warm-up, at each quarter and at the end (growth must stay under 5 %) and the
# errors logged. Extra arguments go to the runner (for example --units 500 or --warmup 600). The battle warms
# up for 6,000 frames: its field fills for the first battle's 150 s or so (about 4,500 frames), and memory
# follows its living units until then.
set -u
cd "$(dirname "$0")/.."
status=0
for scene in demo skirmish battle; do
    warmup=""
    [ "$scene" = battle ] && warmup="--warmup 6000"
    # shellcheck disable=SC2086 # warmup is empty or two words
    dotnet run -c Release --project bench/Scale -- soak --scene "$scene" --frames "${FRAMES:-20000}" $warmup "$@" || status=1
done
exit $status
