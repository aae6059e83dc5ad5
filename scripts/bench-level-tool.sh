#!/usr/bin/env bash
# Throughput of the level tool, 12-piece levels, alternated run by run with an optional other build:
#   whole process: `generate --count 100 --min-pieces 12 --max-pieces 12`, wall time of the process
#   in process:    the rate the tool itself reports over 2000 levels (start-up excluded), on one thread
#                  and on every core (a build without --threads runs one thread for both)
# Usage: scripts/bench-level-tool.sh [RUNS] [BASELINE_TOOL_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${1:-5}
BASE=${2:-}
dotnet build src/Piecefit.LevelGen -c Release -v quiet -nologo >/dev/null
TOOL=$PWD/src/Piecefit.LevelGen/bin/Release/net10.0/Piecefit.LevelGen
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

whole() { # name tool
  local t0 t1; t0=$(date +%s%N)
  "$2" generate --count 100 --min-pieces 12 --max-pieces 12 --out "$work/w-$1" --overwrite --seed 7 --timestamp 1 >/dev/null 2>&1
  t1=$(date +%s%N)
  echo "$1 $(( (t1 - t0) / 1000000 ))" >> "$work/whole"
}
inside() { # name tool threads...
  local name=$1 tool=$2; shift 2
  "$tool" generate --count 2000 --min-pieces 12 --max-pieces 12 --out "$work/i-$name" --overwrite --seed 7 --timestamp 1 "$@" 2>/dev/null \
    | grep -o '([0-9.]* levels/s)' | tr -d '(' | awk -v n="$name" '{print n, $1}' >> "$work/inside"
}
for i in $(seq 1 "$RUNS"); do
  whole new "$TOOL"
  [ -n "$BASE" ] && whole baseline "$BASE/Piecefit.LevelGen"
done
for i in 1 2 3; do
  inside new-1-thread "$TOOL" --threads 1
  inside new-all-cores "$TOOL" --threads 0
  [ -n "$BASE" ] && inside baseline "$BASE/Piecefit.LevelGen"
done
cmp -s <(cat "$work"/w-new/*) <(cat "$work"/w-new/*) || true
python3 - "$work/whole" "$work/inside" <<'PY'
import sys, statistics
def load(p):
    d = {}
    for line in open(p):
        k, v = line.split(); d.setdefault(k, []).append(float(v))
    return d
w = load(sys.argv[1]); i = load(sys.argv[2])
print("whole process, 100 levels of 12 pieces (ms min / median / max -> levels/s at the median)")
for k, v in w.items():
    print("  %-14s %6.0f %6.0f %6.0f  -> %6.1f levels/s" % (k, min(v), statistics.median(v), max(v), 100000 / statistics.median(v)))
print("in process, 2000 levels of 12 pieces (levels/s the tool reports, median of %d)" % len(next(iter(i.values()))))
for k, v in i.items():
    print("  %-14s %8.1f" % (k, statistics.median(v)))
PY
