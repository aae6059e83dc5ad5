#!/usr/bin/env bash
# Plays the second half of a level with real X pointer events, as a player with a quick hand would:
# each piece is pressed in the tray, flicked to its place in two or three jumps and let go at once, so
# the last movement and the release reach the window in the same frame. Needs Xvfb and xdotool.
# Usage: scripts/flick-test.sh [DISPLAY_NUMBER] [OUT_DIR] [VIEW]   (VIEW: half-solved-free, the default,
# an 8-piece level, or big-board-free, a 21-piece one)
set -euo pipefail
num="${1:-57}"
out="${2:-$(mktemp -d)}"
view="${3:-half-solved-free}"
root="$(cd "$(dirname "$0")/.." && pwd)"
data="$out/data"
rm -rf "$data"; mkdir -p "$out"

dotnet build "$root/src/Piecefit.Desktop" -c Release -v quiet -nologo >/dev/null
Xvfb ":$num" -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
sleep 1
export DISPLAY=":$num"

dotnet run --no-build -c Release --project "$root/src/Piecefit.Desktop" -- --data-dir "$data" --dev-view "$view" >"$out/game.out" 2>&1 &
game=$!
for _ in $(seq 1 120); do
  grep -q "\[DevView\] piece" "$data/logs/player.log" 2>/dev/null && break
  sleep 0.25
done
sleep 0.5
window=$(xdotool search --sync --name Piecefit | head -1)
xdotool windowmove "$window" 0 0
sleep 0.3

# Engine screen points have their origin at the lower left of the 540 x 960 window.
grep "\[DevView\] piece" "$data/logs/player.log" | sed -E 's/.*piece ([0-9]+) tray ([-0-9.]+),([-0-9.]+) solution ([-0-9.]+),([-0-9.]+).*/\1 \2 \3 \4 \5/' |
while read -r piece tx ty sx sy; do
  fx=$(printf '%.0f' "$tx"); fy=$(printf '%.0f' "$(echo "960 - $ty" | bc -l)")
  gx=$(printf '%.0f' "$sx"); gy=$(printf '%.0f' "$(echo "960 - $sy" | bc -l)")
  mx=$(( (fx + gx) / 2 )); my=$(( (fy + gy) / 2 ))
  xdotool mousemove "$fx" "$fy" mousedown 1
  sleep 0.05
  # Two jumps and the release back to back: no frame in between.
  xdotool mousemove "$mx" "$my" mousemove "$gx" "$gy" mouseup 1
  sleep 0.4
  echo "piece $piece: pressed at $fx,$fy, let go at $gx,$gy"
done
sleep 1.5
if command -v xwd >/dev/null 2>&1; then
  xwd -root -silent | "$root/scripts/xwd-to-png.py" "$out/after-flicks.png" && echo "picture: $out/after-flicks.png"
else
  echo "(no picture: xwd, from x11-apps, is needed)"
fi
kill -TERM "$game"; wait "$game" || true
grep -E "LevelComplete|level complete|completed" "$data/logs/player.log" | grep -v FirebaseRemote | tail -3 || true
echo "save: $data/save.txt"
