#!/usr/bin/env bash
# The C# side runs in process: the benchmark project file is not named after its assembly.
# Runs the C# path finder benchmark and the npm "pathfinding" peer on the same exported grid and end points.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"

if [ ! -d "$here/node_modules/pathfinding" ]; then
  (cd "$here" && npm install --no-audit --no-fund --silent pathfinding@0.4.18)
fi

export KNIGHTLANE_PATHGRID_EXPORT="$here/grid.json"
artifacts="$here/BenchmarkDotNet.Artifacts"
(cd "$root" && dotnet run -c Release --project bench/Benchmarks -- --filter '*PathFinderBenchmarks*' --inProcess --artifacts "$artifacts" --exporters csv) >"$here/csharp.log"

csv="$(ls "$artifacts"/results/*PathFinderBenchmarks-report.csv)"
# The Mean column of the report, converted to microseconds.
mean_us="$(python3 - "$csv" <<'PY'
import csv, sys
row = next(csv.DictReader(open(sys.argv[1])))
value, unit = row["Mean"].replace(",", "").split()
print(float(value) * {"ns": 0.001, "μs": 1, "us": 1, "ms": 1000}[unit])
PY
)"
grep -E '^\| +FindPath' "$here/csharp.log" || true
node "$here/compare.js" "$here/grid.json" "$mean_us"
