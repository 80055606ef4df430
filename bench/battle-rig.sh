#!/bin/sh
# The dense battle: the built content with a balance table that sends every type each wave, a wave every
# 3 s, and bases that outlast the run, so that about 500 units (250 a side) are alive at the peak. Runs the
# headless runner on it and prints its lines, frame times of game logic among them. SEED and LIMIT change
# the seed (1) and the game-time limit (120 s); RUNS repeats the run (1).
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release src/App >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r src/App/bin/Release/net10.0/Content "$work/content"
balance="$work/content/warresource/luascripts/battle/balance.lua.txt"
sed -i \
    -e 's/interval = [0-9]*,/interval = 3,/' \
    -e 's/^\( *Guardian *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 4, growth = 0/' \
    -e 's/^\( *Servants *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 8, growth = 0/' \
    -e 's/^\( *Giant *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 3, growth = 0/' \
    -e 's/^\( *Archers *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 8, growth = 0/' \
    -e 's/^\( *Archmage *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 4, growth = 0/' \
    -e 's/^\( *PowerGiant *= { every = \)[0-9]*, count = [0-9]*, growth = [0-9]*/\11, count = 2, growth = 0/' \
    -e 's/baseLife = [0-9]*/baseLife = 300000/' \
    "$balance"
grep -q "count = 8, growth = 0" "$balance" || { echo "the balance table did not take the dense waves" >&2; exit 1; }
i=0
while [ "$i" -lt "${RUNS:-1}" ]; do
    i=$((i + 1))
    dotnet run -c Release --no-build --project src/App -- --headless --seed "${SEED:-1}" --time-limit "${LIMIT:-120}" \
        --content "$work/content" --data "$work/data-$i"
done
