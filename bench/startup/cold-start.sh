#!/usr/bin/env bash
# Cold start of the window to its first drawn frame. Launches the Release build of the game N times (default
# 10) on a virtual X server, each launch a new process with a new data folder, and reports the time from
# the launch to the moment the first frame's screenshot is on disk (the frame is drawn, then saved, so the
# figure includes writing the PNG). For comparison it also times a headless run of one frame, launch to
# exit: the runtime, the command line, logging and the game data without the window. Goal: 1.5 s or less.
# With --published it measures, side by side, the two published builds instead: the framework-dependent
# one (dotnet publish src/app -c Release) and the self-contained one for linux-x64 that packaging/install.sh
# installs (the README's published-build section), both made into a temporary folder first.
#   bash bench/startup/cold-start.sh [N] [--published]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=10 published=false
for arg in "$@"; do
  case "$arg" in
    --published) published=true ;;
    *) runs=$arg ;;
  esac
done

work=$(mktemp -d)
builds=()
if $published; then
  dotnet publish src/app -c Release -nologo -v quiet -o "$work/framework-dependent" >/dev/null
  dotnet publish src/app -c Release -r linux-x64 --self-contained -nologo -v quiet -o "$work/self-contained" >/dev/null
  builds=("published, framework-dependent:$work/framework-dependent/Foamride" "published, self-contained:$work/self-contained/Foamride")
else
  dotnet build src/app -c Release -nologo -v quiet >/dev/null
  builds=("Release build:src/app/bin/Release/net10.0/Foamride")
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

for build in "${builds[@]}"; do
  label=${build%%:*} app=${build#*:}
  window=() headless=()
  for i in $(seq "$runs"); do
    dir="$work/window-$i"
    rm -rf "$dir"; mkdir -p "$dir"
    start=$(date +%s%N)
    DISPLAY="$display" "$app" --frames 1 --screenshot "$dir/first.png" --data-dir "$dir" --mute >"$dir/out" 2>&1 \
      || { echo "launch $i of $app failed:" >&2; cat "$dir/out" >&2; exit 1; }
    drawn=$(stat -c %.9Y "$dir/first.png" | tr -d .)
    window+=("$(ms "$start" "$drawn")")

    dir="$work/headless-$i"
    rm -rf "$dir"; mkdir -p "$dir"
    start=$(date +%s%N)
    "$app" --headless --frames 1 --data-dir "$dir" >"$dir/out" 2>&1
    headless+=("$(ms "$start" "$(date +%s%N)")")
  done
  prefix=""
  $published && prefix="$label: "
  echo "${prefix}window, launch to the first drawn frame ($runs launches): $(printf '%s\n' "${window[@]}" | median)"
  echo "${prefix}headless, launch to exit after one frame ($runs launches): $(printf '%s\n' "${headless[@]}" | median)"
done
