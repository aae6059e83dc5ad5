#!/usr/bin/env bash
# Cold start and memory of the desktop program against a bare Raylib-cs window (bench/Piecefit.BareWindow)
# opened with the same flags, alternated run by run under one Xvfb display.
#   cold start: wall time from the start of the process to its first presented frame (the screenshot of
#               --screenshot PNG --frames 1 is written right before the buffers swap: its modification
#               time), and to the end of the process; fresh data directory each run, as a new player starts it
#   memory:     peak resident set over a played view (--dev-view big-board: a 21-piece level half solved, 300 frames) against the bare
#               window over 300 frames, both saving the last frame as a PNG; the game with its embedded reward server
#               ("game") and with the backend outside the process ("game-outside": --backend to a closed
#               loopback port, so it plays offline), the baseline build likewise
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
start_time() { # name png command...
  local name=$1 png=$2; shift 2
  rm -f "$png"
  local t0 t1 shot; t0=$(now); "$@" >/dev/null 2>&1 || echo "($name exited with $?)" >&2; t1=$(now)
  echo "$name $(( (t1 - t0) / 1000000 ))" >> "$work/times"
  if [ -f "$png" ]; then
    shot=$(stat -c %.9Y "$png" | tr -d .)
    echo "$name $(( (shot - t0) / 1000000 ))" >> "$work/frames"
  fi
}
peak() { # name command...
  local name=$1; shift
  /usr/bin/time -f "%M" -o "$work/rss" "$@" >/dev/null 2>&1 || true
  echo "$name $(tail -n 1 "$work/rss")" >> "$work/peaks"
}
game() { local d; d=$(mktemp -d -p "$work"); "$1" --data-dir "$d" "${@:2}"; }
for i in $(seq 1 "$RUNS"); do
  start_time bare "$work/bare.png" "$BARE" --screenshot "$work/bare.png" --frames 1
  start_time game "$work/game.png" game "$GAME" --screenshot "$work/game.png" --frames 1
  [ -n "$BASE" ] && start_time baseline "$work/base.png" game "$BASE/Piecefit.Desktop" --screenshot "$work/base.png" --frames 1
done
outside="--backend http://127.0.0.1:9"
for i in 1 2 3; do
  peak bare "$BARE" --screenshot "$work/w.png" --frames 300
  peak game "$GAME" --data-dir "$(mktemp -d -p "$work")" --dev-view big-board --screenshot "$work/g.png" --frames 300
  peak game-outside "$GAME" --data-dir "$(mktemp -d -p "$work")" --dev-view big-board --screenshot "$work/g.png" --frames 300 $outside
  if [ -n "$BASE" ]; then
    peak baseline "$BASE/Piecefit.Desktop" --data-dir "$(mktemp -d -p "$work")" --dev-view big-board --screenshot "$work/b.png" --frames 300
    peak baseline-outside "$BASE/Piecefit.Desktop" --data-dir "$(mktemp -d -p "$work")" --dev-view big-board --screenshot "$work/b.png" --frames 300 $outside
  fi
done
python3 - "$work/frames" "$work/times" "$work/peaks" <<PY
import sys, statistics
def load(path):
    d = {}
    for line in open(path):
        k, v = line.split(); d.setdefault(k, []).append(float(v))
    return d
f = load(sys.argv[1]); t = load(sys.argv[2]); p = load(sys.argv[3])
for title, d in (("cold start to the first presented frame", f), ("cold start to the end of the process", t)):
    print("%s, ms (min / median / max, %d runs each)" % (title, len(d["bare"])))
    for k in ("bare", "game", "baseline"):
        if k in d:
            v = d[k]; print("  %-9s %6.0f %6.0f %6.0f   %.2fx the bare window" % (k, min(v), statistics.median(v), max(v), statistics.median(v) / statistics.median(d["bare"])))
print("peak resident set, MiB (min / median / max of %d)" % len(p["bare"]))
b = statistics.median(p["bare"]) / 1024
for k in ("bare", "game", "game-outside", "baseline", "baseline-outside"):
    if k in p:
        v = [x / 1024 for x in p[k]]; m = statistics.median(v)
        print("  %-16s %6.1f %6.1f %6.1f   %+.1f MiB above the bare window" % (k, min(v), m, max(v), m - b))
PY
'
