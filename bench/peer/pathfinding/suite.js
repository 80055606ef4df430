// Times the npm package "pathfinding" 0.4.18 on every map exported by the C# suite benchmark, on its search alone
// (the fresh grid each search needs is cloned before the timer starts), and compares with the C# means. Usage: node suite.js MAP_FOLDER CSHARP_REPORT.csv
'use strict';
const fs = require('fs');
const path = require('path');
const PF = require('pathfinding');

const [folder, report] = process.argv.slice(2);
// A CSV line: fields split at commas outside double quotes.
const fields = (line) => (line.match(/("([^"]|"")*"|[^,]*)(,|$)/g) || []).map((f) => f.replace(/,$/, '').replace(/^"|"$/g, ''));
// ours[method][case]: the C# mean in microseconds.
const ours = {};
const lines = fs.readFileSync(report, 'utf8').trim().split('\n');
const header = fields(lines[0]);
for (const line of lines.slice(1)) {
  const cols = fields(line);
  const [value, unit] = cols[header.indexOf('Mean')].split(' ');
  const method = cols[header.indexOf('Method')];
  (ours[method] ??= {})[cols[header.indexOf('Case')]] = Number(value.replace(/,/g, '')) * { ns: 0.001, 'μs': 1, us: 1, ms: 1000, s: 1e6 }[unit];
}

const finder = new PF.AStarFinder({ diagonalMovement: PF.DiagonalMovement.Always, heuristic: PF.Heuristic.manhattan, weight: 2 });
const peer = {};
const routes = {};
for (const file of fs.readdirSync(folder).filter((f) => f.endsWith('.json')).sort()) {
  const name = path.basename(file, '.json');
  const data = JSON.parse(fs.readFileSync(path.join(folder, file), 'utf8'));
  const grid = new PF.Grid(data.width, data.height, data.rows);
  // The library marks nodes while it searches, so every search gets a fresh clone of the grid: the clone is made
  // before the timer starts, and only the search itself is timed.
  const search = () => {
    const fresh = grid.clone();
    const started = process.hrtime.bigint();
    const route = finder.findPath(data.start[0], data.start[1], data.end[0], data.end[1], fresh);
    return [Number(process.hrtime.bigint() - started), route.length];
  };
  for (let i = 0; i < 3; i++) search();
  let rounds = 0;
  let timed = 0;
  const began = process.hrtime.bigint();
  while (rounds < 5 || (rounds < 200 && Number(process.hrtime.bigint() - began) < 3e9)) {
    const [ns, cells] = search();
    timed += ns;
    routes[name] = cells;
    rounds++;
  }
  peer[name] = timed / 1000 / rounds;
}

// FindPath repeats one search on an unchanged grid; the edit methods change the grid first (searches per call);
// FindPathWithNewFinder makes a new finder for each search.
const methods = [['FindPath', 1], ['FindPathOnEditedGrid', 1], ['EditAndSearchTwice', 2], ['FindPathWithNewFinder', 1]];
for (const [method, searches] of methods) {
  if (!ours[method]) continue;
  console.log(`${method} (${searches} search${searches > 1 ? 'es' : ''} a call):`);
  const ratios = [];
  let worst = null;
  for (const name of Object.keys(peer)) {
    const mine = ours[method][name] / searches;
    const ratio = peer[name] / mine;
    if (routes[name] > 0) ratios.push(ratio);
    if (worst === null || ratio < worst.ratio) worst = { name, ratio };
    console.log(`  ${name.padEnd(14)} peer ${peer[name].toFixed(1).padStart(9)} us   ours ${mine.toFixed(1).padStart(9)} us   ${ratio.toFixed(1)} x   (peer route ${routes[name]} cells)`);
  }
  const geo = Math.exp(ratios.reduce((a, r) => a + Math.log(r), 0) / ratios.length);
  console.log(`  routed maps: geometric mean ${geo.toFixed(1)} x faster; worst case overall ${worst.name} ${worst.ratio.toFixed(1)} x (needed: at least 3 x)`);
}
