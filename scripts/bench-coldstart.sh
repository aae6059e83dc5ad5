#!/usr/bin/env bash
# Cold start and memory of the desktop program against a bare Raylib-cs window (bench/Piecefit.BareWindow)
# opened with the same flags, alternated run by run under one Xvfb display.
#   cold start: wall time to the first presented frame and exit (--screenshot PNG --frames 1), fresh data
#               directory each run, as a new player starts it
#   memory:     peak resident set over a played view (--dev-view half-solved, 300 frames) against the bare
#               window over 300 frames
# Usage: scripts/bench-coldstart.sh [RUNS] [BASELINE_DESKTOP_DIR]
#   BASELINE_DESKTOP_DIR: a folder holding another build's Piecefit.Desktop, measured alongside.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${1:-10}
BASE=${2:-}

dotnet build src/Piecefit.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/Piecefit.BareWindow -c Release -v quiet -nologo >/dev/null
GAME=$PWD/src/Piecefit.Desktop/bin/Release/net10.0/Piecefit.Desktop
BARE=$PWD/bench/Piecefit.BareWindow/bin/Release/net10.0/Piecefit.BareWindow

export GAME BARE BASE RUNS
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
set -euo pipefail
work=$(mktemp -d)
trap "rm -rf $work" EXIT
now() { date +%s%N; }
start_time() { # name command...
  local name=$1; shift
  local t0 t1; t0=$(now); "$@" >/dev/null 2>&1 || echo "($name exited with $?)" >&2; t1=$(now)
  echo "$name $(( (t1 - t0) / 1000000 ))" >> "$work/times"
}
peak() { # name command...
  local name=$1; shift
  /usr/bin/time -f "%M" -o "$work/rss" "$@" >/dev/null 2>&1 || true
  echo "$name $(tail -n 1 "$work/rss")" >> "$work/peaks"
}
game() { local d; d=$(mktemp -d -p "$work"); "$1" --data-dir "$d" "${@:2}"; }
for i in $(seq 1 "$RUNS"); do
  start_time bare "$BARE" --screenshot "$work/bare.png" --frames 1
  start_time game game "$GAME" --screenshot "$work/game.png" --frames 1
  [ -n "$BASE" ] && start_time baseline game "$BASE/Piecefit.Desktop" --screenshot "$work/base.png" --frames 1
done
for i in 1 2 3; do
  peak bare "$BARE" --frames 300
  peak game "$GAME" --data-dir "$(mktemp -d -p "$work")" --dev-view half-solved --screenshot "$work/g.png" --frames 300
  [ -n "$BASE" ] && peak baseline "$BASE/Piecefit.Desktop" --data-dir "$(mktemp -d -p "$work")" --dev-view half-solved --screenshot "$work/b.png" --frames 300
done
python3 - "$work/times" "$work/peaks" <<PY
import sys, statistics
def load(path):
    d = {}
    for line in open(path):
        k, v = line.split(); d.setdefault(k, []).append(float(v))
    return d
t = load(sys.argv[1]); p = load(sys.argv[2])
print("cold start to the first presented frame, ms (min / median / max, %d runs each)" % len(t["bare"]))
for k in ("bare", "game", "baseline"):
    if k in t:
        v = t[k]; print("  %-9s %6.0f %6.0f %6.0f   %.2fx the bare window" % (k, min(v), statistics.median(v), max(v), statistics.median(v) / statistics.median(t["bare"])))
print("peak resident set, MiB (median of %d)" % len(p["bare"]))
for k in ("bare", "game", "baseline"):
    if k in p:
        m = statistics.median(p[k]) / 1024; b = statistics.median(p["bare"]) / 1024
        print("  %-9s %6.1f   %+.1f MiB above the bare window" % (k, m, m - b))
PY
'
