#!/usr/bin/env bash
# Runs the C# path finder suite (the map families of PathFinderSuiteBenchmarks) and the npm "pathfinding" peer on
# the same exported maps, the peer timed on its search alone, and prints the ratios. KNIGHTLANE_PATHSUITE_SEED=N
# draws the seeded maps from other seeds (1000 by default). KNIGHTLANE_PIN=CPUS runs both sides under
# `taskset -c CPUS`. KNIGHTLANE_PATHSUITE_FILTER picks the benchmarks (e.g. '*PathFinderSuite*.FindPath', the
# movement code's way alone). Further arguments go to BenchmarkDotNet (e.g. --iterationTime 100).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"

if [ ! -d "$here/node_modules/pathfinding" ]; then
  (cd "$here" && npm install --no-audit --no-fund --silent pathfinding@0.4.18)
fi

export KNIGHTLANE_PATHSUITE_EXPORT="$here/suite-maps"
rm -rf "$KNIGHTLANE_PATHSUITE_EXPORT"
pin=()
if [ -n "${KNIGHTLANE_PIN:-}" ]; then
  pin=(taskset -c "$KNIGHTLANE_PIN")
fi
artifacts="$here/BenchmarkDotNet.Artifacts"
(cd "$root" && "${pin[@]}" dotnet run -c Release --project bench/Benchmarks -- --filter "${KNIGHTLANE_PATHSUITE_FILTER:-*PathFinderSuiteBenchmarks*}" --inProcess --job short --artifacts "$artifacts" --exporters csv "$@") >"$here/suite-csharp.log"
"${pin[@]}" node "$here/suite.js" "$KNIGHTLANE_PATHSUITE_EXPORT" "$(ls "$artifacts"/results/*PathFinderSuiteBenchmarks-report.csv)"
