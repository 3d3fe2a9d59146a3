#!/usr/bin/env bash
# Plays a level in a real window under Xvfb with xdotool, as a player would, and records the input with --record.
# Used to record the levels' solutions:  tools/play-in-window.sh ROUTE OUT.json
# ROUTE is a file of tools/routes (NN.route digs level NN's way; NN-lose.route a losing play). The play starts from
# saved progress at that level (the log notes it, so its replay starts there too), presses PLAY on the menu and digs
# the route: tools/route-to-xdotool.py turns its places on the ground into the window's pixels.
# SAPPERS_DISPLAY=:N picks the X display (a free one at random otherwise). WAIT_SCALE stretches the route's waits
# (tools/route-to-xdotool.py, whose --log gives the same play headless). MOVE_SECONDS (0.03 unless set) is the pause
# after each move of a drag: on a busy machine whose window draws few frames a second, a longer one keeps every
# point of the drag in a frame of its own, as the headless play has it, instead of cutting its corners.
set -euo pipefail
route=$1 out=$2
cd "$(dirname "$0")/.."
name=$(basename "$route" .route)
level=$((10#${name%%-*}))
steps=$(python3 tools/route-to-xdotool.py "$route" content/tuning.json)
display=${SAPPERS_DISPLAY:-":$(( 50 + RANDOM % 40 ))"}
work=$(mktemp -d)
mkdir -p "$work/data"
printf '{"LEVEL": %d}\n' $((level - 1)) > "$work/data/progress.json"
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
game=
# Whatever ends this script ends its game too: a game left running would take the next play's clicks.
trap 'kill $game $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
export DISPLAY=$display
sleep 1
dotnet build src/Sappers.Desktop -c Release -v q -nologo >/dev/null
dotnet src/Sappers.Desktop/bin/Release/net10.0/Sappers.dll --data-dir "$work/data" --record "$out" &
game=$!
for _ in $(seq 300); do w=$(xdotool search --onlyvisible --name '^Sappers$' 2>/dev/null | head -1 || true); [ -n "$w" ] && break; sleep 0.2; done
xdotool windowfocus "$w"

while read -r cmd a b; do
  case $cmd in
    tap) xdotool mousemove --window "$w" "$a" "$b"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1 ;;
    down) xdotool mousemove --window "$w" "$a" "$b"; sleep 0.05; xdotool mousedown 1; sleep 0.05 ;;
    move) xdotool mousemove --window "$w" "$a" "$b"; sleep "${MOVE_SECONDS:-0.03}" ;;
    up) xdotool mouseup 1; sleep 0.1 ;;
    sleep) sleep "$a" ;;
  esac
done <<< "$steps"
kill -TERM $game
wait $game
