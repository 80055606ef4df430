// Times the npm package "pathfinding" 0.4.18 on the grid exported by the C# benchmark and compares it with the C#
// figure. Only the peer's search is timed: the fresh grid each search needs is cloned before the timer starts.
// Usage: node compare.js grid.json [csharpMeanMicroseconds]
'use strict';
const fs = require('fs');
const PF = require('pathfinding');

const [gridFile, csharpMean] = process.argv.slice(2);
const data = JSON.parse(fs.readFileSync(gridFile, 'utf8'));
const grid = new PF.Grid(data.width, data.height, data.rows);
const finder = new PF.AStarFinder({
  diagonalMovement: PF.DiagonalMovement.Always,
  heuristic: PF.Heuristic.manhattan,
  weight: 2,
});

// The library marks nodes while it searches, so every search gets a fresh clone of the grid: the clone is made
// before the timer starts, and only the search itself is timed.
const search = () => {
  const fresh = grid.clone();
  const started = process.hrtime.bigint();
  const route = finder.findPath(data.start[0], data.start[1], data.end[0], data.end[1], fresh);
  return [Number(process.hrtime.bigint() - started), route];
};

const [, first] = search();
if (first.length === 0) {
  throw new Error('the peer found no route between the exported end points');
}

for (let i = 0; i < 20; i++) search();

const rounds = 200;
let timed = 0;
for (let i = 0; i < rounds; i++) timed += search()[0];
const meanUs = timed / 1000 / rounds;

console.log(`pathfinding 0.4.18 AStarFinder: ${meanUs.toFixed(1)} us per search (route of ${first.length} cells, node ${process.version})`);
if (csharpMean) {
  const ours = Number(csharpMean);
  console.log(`PathFinderFast.FindPath:        ${ours.toFixed(1)} us per search`);
  console.log(`ratio: ${(meanUs / ours).toFixed(1)} x faster (needed: at least 3 x)`);
}
