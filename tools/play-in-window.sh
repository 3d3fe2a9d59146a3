#!/usr/bin/env bash
# Plays the game in a real window under Xvfb with xdotool, as a player would, and records the input with --record.
# Used to record the levels' solutions:  tools/play-in-window.sh LEVEL OUT.json [SCREENSHOT_DIR]
# LEVEL is 1, 2 or 3, or 3-lose (straight into level 3's subtracting gate). The play starts from fresh saved progress and reaches its level through the game's own
# screens (C completes a level, NEXT moves on), then presses PLAY and digs the level's route.
set -euo pipefail
level=$1 out=$2 shots=${3:-}
cd "$(dirname "$0")/.."
display=":$(( 50 + RANDOM % 40 ))"
work=$(mktemp -d)
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
export DISPLAY=$display
sleep 1
dotnet build src/Sappers.Desktop -c Release -v q -nologo >/dev/null
dotnet src/Sappers.Desktop/bin/Release/net10.0/Sappers.dll --debug --data-dir "$work/data" --record "$out" &
game=$!
for _ in $(seq 50); do w=$(xdotool search --name '^Sappers$' 2>/dev/null | head -1 || true); [ -n "$w" ] && break; sleep 0.2; done
xdotool windowfocus "$w"
sleep 1

shot() { [ -n "$shots" ] && import -window "$w" "$shots/$1.png"; true; }
tap() { xdotool mousemove --window "$w" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep "${3:-0.6}"; }
# drag X0 Y0 X1 Y1 STEPS: hold the button and move in even steps.
drag() {
  local x0=$1 y0=$2 x1=$3 y1=$4 n=$5
  xdotool mousemove --window "$w" "$x0" "$y0"; sleep 0.05; xdotool mousedown 1; sleep 0.05
  for i in $(seq 1 "$n"); do
    xdotool mousemove --window "$w" $(( x0 + (x1 - x0) * i / n )) $(( y0 + (y1 - y0) * i / n )); sleep 0.03
  done
  xdotool mouseup 1; sleep 0.1
}
next_level() { xdotool keydown c; sleep 0.1; xdotool keyup c; sleep 2.2; tap 270 630 2.5; }

case $level in
  1) ;;
  2) next_level ;;
  3|3-lose) next_level; next_level; sleep 1.5; shot ad; sleep 3; tap 455 55 2 ;;
esac
shot menu
tap 270 540 1.2
shot start
case $level in
  1|2|3-lose)
    drag 270 440 270 40 50; sleep 1.5
    for _ in 1 2 3 4 5; do drag 270 380 270 120 30; sleep 1.2; done ;;
  3)
    drag 270 440 150 200 40; drag 150 200 150 40 25; sleep 1.2
    shot detour
    for _ in 1 2 3; do drag 150 380 150 120 30; sleep 1.2; done
    drag 150 300 270 100 30; sleep 1.2
    for _ in 1 2 3; do drag 270 380 270 120 30; sleep 1.2; done ;;
esac
shot play
sleep 6
shot end
kill -TERM $game
wait $game
