// Times the npm package "pathfinding" 0.4.18 on the grid exported by the C# benchmark and compares
// it with the C# figure. Usage: node compare.js grid.json [csharpMeanMicroseconds]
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

// The library marks nodes while it searches: every search needs a fresh clone of the grid.
const search = () => finder.findPath(data.start[0], data.start[1], data.end[0], data.end[1], grid.clone());

const first = search();
if (first.length === 0) {
  throw new Error('the peer found no route between the exported end points');
}

for (let i = 0; i < 20; i++) search();

const rounds = 200;
const started = process.hrtime.bigint();
for (let i = 0; i < rounds; i++) search();
const meanUs = Number(process.hrtime.bigint() - started) / 1000 / rounds;

console.log(`pathfinding 0.4.18 AStarFinder: ${meanUs.toFixed(1)} us per search (route of ${first.length} cells, node ${process.version})`);
if (csharpMean) {
  const ours = Number(csharpMean);
  console.log(`PathFinderFast.FindPath:        ${ours.toFixed(1)} us per search`);
  console.log(`ratio: ${(meanUs / ours).toFixed(1)} x faster (needed: at least 3 x)`);
}
