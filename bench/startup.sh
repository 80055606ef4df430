#!/usr/bin/env bash
# Start-up side by side: the program's first drawn frame against the minimal Raylib-cs program of
# bench/StartupYardstick (both under one virtual screen, taken in turn), and the wall time of a headless
# one-frame run. The program is published (code compiled ahead of time) into out/startup first.
# Usage: bench/startup.sh [ROUNDS]; KNIGHTLANE_PIN=CPUS runs every process under `taskset -c CPUS`.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-8}"
out="$root/out/startup"
data="$(mktemp -d)"
pin=()
if [ -n "${KNIGHTLANE_PIN:-}" ]; then
  pin=(taskset -c "$KNIGHTLANE_PIN")
fi
rm -rf "$out/app" # a publish of other settings left files the program would load instead
dotnet publish "$root/src/App" -c Release -o "$out/app" >/dev/null
dotnet build "$root/bench/StartupYardstick" -c Release -o "$out/yardstick" >/dev/null

display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$data"' EXIT
sleep 1

first_frame() { grep -o 'first frame drawn [0-9]*' | awk '{print $4}'; }
yard=() app=() headless=()
for _ in $(seq "$rounds"); do
  yard+=("$(DISPLAY="$display" "${pin[@]}" "$out/yardstick/StartupYardstick" | first_frame)")
  rm -f "$data/logs/knightlane.log"
  DISPLAY="$display" "${pin[@]}" "$out/app/KnightLane" --frames 1 --data "$data" >/dev/null 2>&1
  app+=("$(first_frame <"$data/logs/knightlane.log")")
  start=$(date +%s%N)
  "${pin[@]}" "$out/app/KnightLane" --headless --frames 1 --data "$data" >/dev/null
  headless+=("$(( ($(date +%s%N) - start) / 1000000 ))")
done
sorted() { printf '%s\n' "$@" | sort -n | tr '\n' ' '; }
echo "yardstick first frame (ms): $(sorted "${yard[@]}")"
echo "program first frame (ms):   $(sorted "${app[@]}")"
echo "headless one-frame run (ms): $(sorted "${headless[@]}")"
