#!/usr/bin/env bash
# The window's drawing before and after a change of the look, interleaved run by run: level 2's recorded solution
# replayed, and the crowd yard with 2,000 soldiers all in view (--view-back 3), each uncapped (--frame-times), the
# "after" build once with anti-aliasing off (ANTIALIASING 1 in its saved progress) and once on.
#   BEFORE=path/to/other/Sappers.dll AFTER=path/to/Sappers.dll DISPLAY=:N bench/look-frames.sh
# Build each commit in its own clone (dotnet build src/Sappers.Desktop -c Release) and copy its bin folder aside.
set -uo pipefail
cd "$(dirname "$0")/.."
before=${BEFORE:?BEFORE names the Sappers.dll of the build before}
after=${AFTER:?AFTER names the Sappers.dll of the build after}
solution=$(pwd)/content/levels/02.solution.json
work=$(mktemp -d)
status=0
echo "load at start: $(cut -d' ' -f1-3 /proc/loadavg)"
for run in 1 2 3; do
  for build in before after-aa-off after-aa-on; do
    case $build in before) dll=$before; aa=;; after-aa-off) dll=$after; aa='"ANTIALIASING": 1';; after-aa-on) dll=$after; aa=;; esac
    for case in replay crowd; do
      rm -rf "$work/d"; mkdir -p $work/d; echo "{ $aa }" > $work/d/progress.json
      if [ $case = replay ]; then args=(--replay "$solution");
      else args=(--level $(dirname $dll)/content/measure/crowd.level.json --crowd 2000 --view-back 3 --frames 300); fi
      line=$(dotnet $dll "${args[@]}" --frame-times --data-dir $work/d 2>&1 | grep '^frame times' || echo failed)
      # A run that printed no frame times (a window that did not open, a replay that broke) fails the scenario.
      [ "$line" = failed ] && status=1
      echo "$case $build run $run: $line"
    done
  done
done
echo "load at end: $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$work"
exit $status
