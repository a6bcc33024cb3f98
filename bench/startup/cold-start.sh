#!/usr/bin/env bash
# Cold start of the window to its first drawn frame. Launches the Release build of the game N times (default
# 10) on a virtual X server, each launch a new process with a new data folder, and reports the time from
# the launch to the moment the first frame's screenshot is on disk (the frame is drawn, then saved, so the
# figure includes writing the PNG). For comparison it also times a headless run of one frame, launch to
# exit: the runtime, the command line, logging and the game data without the window. Goal: 1.5 s or less
# for the build, 0.35 s for the published game (--published: publishes to a temporary folder and times that).
#   bash bench/startup/cold-start.sh [N] [--published]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-10}

work=$(mktemp -d)
if [ "${2:-}" = "--published" ]; then
  dotnet publish src/app -c Release -nologo -v quiet -o "$work/published" >/dev/null
  app=$work/published/Foamride
else
  dotnet build src/app -c Release -nologo -v quiet >/dev/null
  app=src/app/bin/Release/net10.0/Foamride
fi

display=""
for n in $(seq 90 130); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "no free X display number" >&2; exit 1; }
Xvfb "$display" -screen 0 1280x1024x24 -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

ms() { echo $(( ($2 - $1) / 1000000 )); }
median() { sort -n | awk '{ v[NR] = $1 } END { printf "median %d ms, fastest %d ms, slowest %d ms", v[int((NR + 1) / 2)], v[1], v[NR] }'; }

window=() headless=()
for i in $(seq "$runs"); do
  dir="$work/window-$i"
  mkdir -p "$dir"
  start=$(date +%s%N)
  DISPLAY="$display" "$app" --frames 1 --screenshot "$dir/first.png" --data-dir "$dir" --mute >"$dir/out" 2>&1 \
    || { echo "launch $i failed:" >&2; cat "$dir/out" >&2; exit 1; }
  drawn=$(stat -c %.9Y "$dir/first.png" | tr -d .)
  window+=("$(ms "$start" "$drawn")")

  dir="$work/headless-$i"
  mkdir -p "$dir"
  start=$(date +%s%N)
  "$app" --headless --frames 1 --data-dir "$dir" >"$dir/out" 2>&1
  headless+=("$(ms "$start" "$(date +%s%N)")")
done

echo "window, launch to the first drawn frame ($runs launches): $(printf '%s\n' "${window[@]}" | median)"
echo "headless, launch to exit after one frame ($runs launches): $(printf '%s\n' "${headless[@]}" | median)"
