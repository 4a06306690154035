#!/bin/bash
# Start-up time of the desktop game against a bare MonoGame window, measured in the same run.
#
# The game: from process start to the first frame in which the title's "Continue" takes a tap (the game logs
# "startup: title interactive at N ms" and quits, switch --quit-at-title). The baseline: from process start to
# the first presented frame of an empty MonoGame window of the same size (bench/Tumble.BareWindow). Both are
# published alike (Release, linux-x64, compiled ahead of time as the desktop build ships) and run alternately
# RUNS times; the first game run starts from an empty data folder (nothing cached yet), the others reuse it.
# Prints each time, the medians and their ratio.
#
# Usage: bench/startup/measure.sh [RUNS]   (needs xvfb-run when no X display is set)
set -euo pipefail
runs="${1:-7}"
root="$(cd "$(dirname "$0")/../.." && pwd)"
if [ -z "${DISPLAY:-}" ] && [ -z "${TUMBLE_IN_XVFB:-}" ]; then
  exec env TUMBLE_IN_XVFB=1 xvfb-run -a -s "-screen 0 540x960x24" bash "$0" "$runs"
fi
out="$(mktemp -d)"
data="$out/data"
trap 'rm -rf "$out"' EXIT
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" -v q -nologo > /dev/null; }
publish "$root/src/Tumble.Desktop" "$out/game"
publish "$root/bench/Tumble.BareWindow" "$out/bare"
game="$out/game/Tumble.Desktop.dll"
bare="$out/bare/Tumble.BareWindow.dll"
mkdir -p "$data"
game_ms=(); bare_ms=()
for i in $(seq 1 "$runs"); do
  b=$(XDG_DATA_HOME="$data" dotnet "$bare" | sed -n 's/.*first frame at \([0-9]*\) ms.*/\1/p')
  g=$(XDG_DATA_HOME="$data" dotnet "$game" --quit-at-title | sed -n 's/.*title interactive at \([0-9]*\) ms.*/\1/p')
  echo "run $i: bare window ${b} ms, game title ${g} ms$([ "$i" = 1 ] && echo ' (empty data folder)')"
  bare_ms+=("$b"); game_ms+=("$g")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
mb=$(median "${bare_ms[@]}"); mg=$(median "${game_ms[@]}")
echo "median: bare window ${mb} ms, game title ${mg} ms, ratio $(awk -v g="$mg" -v b="$mb" 'BEGIN {printf "%.2f", g/b}')"
