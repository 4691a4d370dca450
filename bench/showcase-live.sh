#!/usr/bin/env bash
# Plays the toolkit showcase in a real window under Xvfb and drives it with xdotool: a toggle, the text field
# (typed text, Enter) and the drop-down, then writes the last frame to PNG.
#   bench/showcase-live.sh out.png      (needs xvfb-run and xdotool; builds the benchmarks program first)
set -euo pipefail
png=$(realpath -m "${1:-showcase-live.png}")
here=$(cd "$(dirname "$0")" && pwd)
dotnet build -v q "$here/Spotters.Benchmarks" >/dev/null
dll="$here/Spotters.Benchmarks/bin/Debug/net10.0/Spotters.Benchmarks.dll"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$png"
fi

dotnet "$dll" showcase-live "$png" 720 &
app=$!
win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --name "Spotters showcase" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.1
done
sleep 1.5

# Raylib reads the mouse button once a frame, so each click is held for a few frames.
click() { xdotool mousemove --window "$win" "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4; }
click 523 373                      # the "Easy" toggle
click 660 462                      # the text field
xdotool type --delay 60 "Spot the difference"
xdotool key Return
sleep 0.5
click 660 547                      # the drop-down opens
xdotool mousemove --window "$win" 640 640
wait "$app"
