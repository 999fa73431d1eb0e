// Cuts the two source fonts down to what the game shows and writes them under BuildRes/UI/Fonts.
//   npm install && node subset.js [--latin DejaVuSans-Bold.ttf] [--cjk DroidSansFallbackFull.ttf]
// Without arguments the fonts are looked up with fc-list (Debian: fonts-dejavu-core, fonts-droid-fallback).
// Characters kept: printable ASCII and Latin-1, charset.txt, and every non-ASCII character found in the
// game's string tables (BuildRes/Lang/*.json, both languages), templates, configuration tables and C# string
// literals, so a new text only needs a re-run.
const fs = require('fs');
const path = require('path');
const { execSync } = require('child_process');
const subsetFont = require('subset-font');

const repo = path.resolve(__dirname, '..', '..');
const fontsDir = path.join(repo, 'src', 'Bombard', 'BuildRes', 'UI', 'Fonts');
const buildRes = path.join(repo, 'src', 'Bombard', 'BuildRes');
const gameSrc = path.join(repo, 'src', 'Bombard');

function arg(name) {
  const i = process.argv.indexOf(name);
  return i >= 0 ? process.argv[i + 1] : null;
}

function findFont(fileName) {
  const out = execSync('fc-list : file', { encoding: 'utf8' });
  const hit = out.split('\n').map(l => l.replace(/:\s*$/, '').trim()).find(f => path.basename(f) === fileName);
  if (!hit) throw new Error(`font ${fileName} not found; install it or pass its path`);
  return hit;
}

function walk(dir, exts, out = []) {
  if (!fs.existsSync(dir)) return out;
  for (const e of fs.readdirSync(dir, { withFileTypes: true })) {
    const p = path.join(dir, e.name);
    if (e.isDirectory()) { if (e.name !== 'bin' && e.name !== 'obj') walk(p, exts, out); }
    else if (exts.includes(path.extname(e.name))) out.push(p);
  }
  return out;
}

const chars = new Set();
for (let c = 0x20; c < 0x7f; c++) chars.add(String.fromCodePoint(c));
for (let c = 0xa0; c <= 0xff; c++) chars.add(String.fromCodePoint(c));
for (const ch of '\u2013\u2014\u2018\u2019\u201c\u201d\u2022\u2026\u00d7\u2190\u2192\u2605\u2606\u2212') chars.add(ch);

const addNonAscii = text => { for (const ch of text) if (ch.codePointAt(0) > 0x7f && !/\s/.test(ch)) chars.add(ch); };
addNonAscii(fs.readFileSync(path.join(fontsDir, 'charset.txt'), 'utf8'));
const langDir = path.join(buildRes, 'Lang');
const tables = walk(langDir, ['.json']);
if (tables.length < 2) throw new Error(`string tables missing under ${langDir}`);
for (const f of tables) for (const text of Object.values(JSON.parse(fs.readFileSync(f, 'utf8')))) addNonAscii(text);
for (const f of walk(buildRes, ['.json', '.txt'])) if (!f.startsWith(fontsDir) && !f.startsWith(langDir)) addNonAscii(fs.readFileSync(f, 'utf8'));
for (const f of walk(gameSrc, ['.cs'])) {
  const src = fs.readFileSync(f, 'utf8');
  for (const m of src.matchAll(/"((?:[^"\\\n]|\\.)*)"/g)) addNonAscii(m[1]);
}

const all = [...chars].sort().join('');
const latinText = [...chars].filter(ch => ch.codePointAt(0) < 0x2e80).join('');
const cjkText = [...chars].filter(ch => ch.codePointAt(0) >= 0x2e80).join('');

(async () => {
  const latinSrc = arg('--latin') || findFont('DejaVuSans-Bold.ttf');
  const cjkSrc = arg('--cjk') || findFont('DroidSansFallbackFull.ttf');
  const latin = await subsetFont(fs.readFileSync(latinSrc), latinText, { targetFormat: 'truetype' });
  const cjk = await subsetFont(fs.readFileSync(cjkSrc), cjkText, { targetFormat: 'truetype' });
  fs.writeFileSync(path.join(fontsDir, 'Latin.ttf'), latin);
  fs.writeFileSync(path.join(fontsDir, 'Chinese.ttf'), cjk);
  console.log(`${[...all].length} characters: Latin.ttf ${latin.length} bytes, Chinese.ttf ${cjk.length} bytes`);
})().catch(e => { console.error(e); process.exit(1); });
