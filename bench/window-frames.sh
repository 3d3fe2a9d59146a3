#!/usr/bin/env bash
# The window's frame times with a crowd on screen: the crowd yard (content/measure/crowd.level.json) filled with
# 500, 1,000 and 2,000 soldiers, seen from the game's own view (view 1: it follows the front of the crowd, so only
# the front part of a big crowd is in view) and from three times as far (view 3: the whole crowd in view), each
# case RUNS times (default 3), the cases interleaved so that a change in the machine's load falls on all of them
# alike. Every run is uncapped (--frame-times) and prints the median, 99th percentile and worst frame, how much of
# the frame is drawing and how much the game's tick, and how many figures were in view.
#   bench/window-frames.sh [RUNS]
# SAPPERS_DISPLAY=:N draws on that X display (else a fresh Xvfb on a free one); SAPPERS_DLL=PATH runs another
# build's Sappers.dll (for a before/after: build the other commit in its own clone); FRAMES (default 300) per run;
# VIEWS (default "1 3") the views.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
frames=${FRAMES:-300}
dll=${SAPPERS_DLL:-src/Sappers.Desktop/bin/Release/net10.0/Sappers.dll}
work=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
if [ -n "${SAPPERS_DISPLAY:-}" ]; then
  display=$SAPPERS_DISPLAY
else
  n=90
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  display=":$n"
  Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
fi
[ -n "${SAPPERS_DLL:-}" ] || dotnet build src/Sappers.Desktop -c Release -v q -nologo >/dev/null
level=$(pwd)/content/measure/crowd.level.json
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for run in $(seq "$runs"); do
  for view in ${VIEWS:-1 3}; do
    for crowd in 500 1000 2000; do
      line=$(DISPLAY="$display" dotnet "$dll" --level "$level" --crowd "$crowd" --view-back "$view" --frames "$frames" --frame-times --data-dir "$work/data" 2>&1 | grep '^frame times' || echo "failed")
      echo "view $view crowd $crowd run $run: $line"
    done
  done
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
