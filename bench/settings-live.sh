#!/usr/bin/env bash
# Plays the settings, profile and name dialogs and the social sheet in a real window under Xvfb; the player's name is
# typed into the name field with xdotool and submitted with Enter. Writes the shots into a folder.
#   bench/settings-live.sh out-folder      (needs xvfb-run and xdotool; builds the benchmarks program first)
set -euo pipefail
out=$(realpath -m "${1:-settings-shots}")
name="${2:-Mira <b>Stone</b>}"
here=$(cd "$(dirname "$0")" && pwd)
dotnet build -v q -c "${CONFIG:-Debug}" "$here/Spotters.Benchmarks" >/dev/null
dll="$here/Spotters.Benchmarks/bin/${CONFIG:-Debug}/net10.0/Spotters.Benchmarks.dll"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$out" "$name"
fi

mkdir -p "$out"
log="$out/run.log"
dotnet "$dll" settings-shots "$out" "$name" >"$log" 2>&1 &
app=$!
for _ in $(seq 1 1200); do
  grep -q "\[ready-for-typing\]" "$log" 2>/dev/null && break
  kill -0 "$app" 2>/dev/null || break
  sleep 0.1
done
win=$(xdotool search --name "Spotters play screen" 2>/dev/null | head -1 || true)
[ -n "$win" ] && xdotool windowactivate --sync "$win" 2>/dev/null || true
sleep 0.5
xdotool type --delay 90 "$name"
sleep 2
xdotool key Return
wait "$app"
cat "$log"
