#!/usr/bin/env bash
# Plays a fresh install in a real window under Xvfb by taps from outside: the benchmarks program's `tap-play` mode
# prints what a player would do next and this script does it with xdotool (clicks, the right-button pinch, a drag,
# the wheel). Shots go to the folder given.
#   bench/tap-play.sh DIR [--new-install]   (needs xvfb-run and xdotool; builds the benchmarks program first)
# --new-install: the server starts with no pictures, as a fresh clone's first run; levels are played until two ran on
# pictures the server drew.
# TAP_PLAY_MODE=hitch runs the benchmarks' `hitch` mode instead (a returning player's frames from the tap on Play to the
# first picture; DIR is not used); TAP_PLAY_CONFIG=Release runs a Release build (built beforehand).
set -euo pipefail
dir=$(realpath -m "${1:-tap-play}")
extra=("${@:2}")
here=$(cd "$(dirname "$0")" && pwd)
if [ -z "${DISPLAY:-}" ]; then
  [ -n "${TAP_PLAY_CONFIG:-}" ] || dotnet build -v q "$here/Spotters.Benchmarks" >/dev/null
  exec xvfb-run -a -s "-screen 0 2560x1440x24" "$0" "$dir" "${extra[@]}"
fi
dll="$here/Spotters.Benchmarks/bin/${TAP_PLAY_CONFIG:-Debug}/net10.0/Spotters.Benchmarks.dll"
mkdir -p "$dir"
mode=${TAP_PLAY_MODE:-tap-play}
if [ "$mode" = tap-play ]; then extra=("$dir" "${extra[@]}"); fi

coproc APP { dotnet "$dll" "$mode" "${extra[@]}" 2>&1; }
win=""
down() { xdotool mousemove --window "$win" "$1" "$2" mousedown "$3"; sleep 0.08; }
while IFS= read -r line <&"${APP[0]}"; do
  echo "$line"
  if [ -z "$win" ]; then win=$(xdotool search --name "Spotters" 2>/dev/null | head -1 || true); fi
  set -- $line
  case "${1:-}" in
    TAP) xdotool mousemove --window "$win" "$2" "$3" mousedown 1; sleep 0.08; xdotool mouseup 1 ;;
    PINCH) down "$2" "$3" 3; for i in $(seq 1 10); do xdotool mousemove --window "$win" $(( $2 + $4 * i / 10 )) "$3"; sleep 0.05; done; xdotool mouseup 3 ;;
    DRAG) down "$2" "$3" 1; for i in $(seq 1 10); do xdotool mousemove --window "$win" $(( $2 + $4 * i / 10 )) $(( $3 + $5 * i / 10 )); sleep 0.05; done; xdotool mouseup 1 ;;
    WHEEL) xdotool mousemove --window "$win" "$2" "$3"; for i in $(seq 1 "$4"); do xdotool click 5; sleep 0.08; done ;;
    DONE) break ;;
  esac
done
wait "$APP_PID" 2>/dev/null || true
