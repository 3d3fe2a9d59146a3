// The chunk-build scenario's chunk contoured by d3-contour: the same 51 x 51 dig field (a channel dug corner to
// corner in strokes of 10 tiles, radius 5, as the bench digs it), its outline at the field's value 1, timed as the
// bench times a build: one JSON line with the median and p99 in microseconds over 4,000 calls after a warm-up.
// Run: npm install --prefix bench/contour-comparison && node bench/contour-comparison/chunk-build.mjs
import { contours } from "d3-contour";

const n = 51, s = 0.2, radius = 5;
const field = new Float64Array(n * n); // [x, y] at y * n + x, the layout d3 reads
const half = (s * n - s) / 2;
const tileOf = (w) => Math.trunc((w + half) / s);
const centreOf = (t) => s * t - (s * n) / 2 + s / 2;

function stamp(cx, cy) {
  const r4 = (s * radius) ** 4;
  for (let x = 0; x < n; x++)
    for (let y = 0; y < n; y++) {
      const dx = centreOf(x) - centreOf(cx), dy = centreOf(y) - centreOf(cy);
      const d = dx ** 4 + dy ** 4;
      field[y * n + x] += d === 0 ? 1 : r4 / d;
    }
}

function line(from, to) {
  const tiles = [];
  let [x, y] = from;
  const dx = to[0] - x, dy = to[1] - y;
  let step = Math.sign(dx), gradientStep = Math.sign(dy), longest = Math.abs(dx), shortest = Math.abs(dy), inverted = false;
  if (longest < shortest) {
    inverted = true;
    [longest, shortest] = [shortest, longest];
    [step, gradientStep] = [gradientStep, step];
  }
  let accumulator = Math.floor(longest / 2);
  for (let i = 0; i < longest; i++) {
    tiles.push([x, y]);
    if (inverted) y += step; else x += step;
    accumulator += shortest;
    if (accumulator >= longest) {
      if (inverted) x += gradientStep; else y += gradientStep;
      accumulator -= longest;
    }
  }
  return tiles;
}

let from = [-4.5, -4.5];
for (let i = 1; i <= 9; i++) {
  const to = [-4.5 + i, -4.5 + i];
  const a = [tileOf(from[0]), tileOf(from[1])], b = [tileOf(to[0]), tileOf(to[1])];
  stamp(b[0], b[1]);
  for (const [x, y] of line(a, b)) stamp(x, y);
  from = to;
}

const contour = contours().size([n, n]).thresholds([1]).smooth(true);
let rings = 0;
for (let i = 0; i < 20000; i++) rings = contour(field)[0].coordinates.reduce((sum, polygon) => sum + polygon.length, 0);
const times = [];
for (let i = 0; i < 4000; i++) {
  const start = process.hrtime.bigint();
  contour(field);
  times.push(Number(process.hrtime.bigint() - start) / 1000);
}
times.sort((p, q) => p - q);
const result = { scenario: "chunk-build-d3-contour", unit: "µs", median: +times[2000].toFixed(3), p99: +times[3960].toFixed(3), n: 4000, rings };
console.log(JSON.stringify(result));
if (rings === 0) process.exit(1);
