#!/usr/bin/env bash
# Runs the C# path finder suite (ten random maps and two without a route) and the npm "pathfinding"
# peer on the same exported maps, and prints the ratios. KNIGHTLANE_PATHSUITE_SEED=N draws the ten maps from
# seeds N..N+9 instead of 1000..1009. Further arguments go to BenchmarkDotNet (e.g. --iterationTime 100).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"

if [ ! -d "$here/node_modules/pathfinding" ]; then
  (cd "$here" && npm install --no-audit --no-fund --silent pathfinding@0.4.18)
fi

export KNIGHTLANE_PATHSUITE_EXPORT="$here/suite-maps"
artifacts="$here/BenchmarkDotNet.Artifacts"
(cd "$root" && dotnet run -c Release --project bench/Benchmarks -- --filter '*PathFinderSuiteBenchmarks*' --inProcess --job short --artifacts "$artifacts" --exporters csv "$@") >"$here/suite-csharp.log"
node "$here/suite.js" "$KNIGHTLANE_PATHSUITE_EXPORT" "$(ls "$artifacts"/results/*PathFinderSuiteBenchmarks-report.csv)"
