#!/usr/bin/env bash
# Runs every test of the project on a fresh Debian machine with the .NET SDK.
# Installs what the window tests need (a virtual X server, xdotool, ImageMagick) when it is missing.
set -uo pipefail
cd "$(dirname "$0")"

need=()
for tool in xvfb-run:xvfb xauth:xauth xdotool:xdotool /usr/bin/convert:imagemagick; do
  cmd=${tool%%:*}; pkg=${tool##*:}
  command -v "$cmd" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq && $SUDO apt-get install -y -qq "${need[@]}" libgl1 libgl1-mesa-dri >/dev/null \
    || echo "warning: could not install ${need[*]}; window tests will report it"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# No sound card on test machines: OpenAL's null driver lets the game run with a silent device.
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"

log=$(mktemp)
dotnet build Tumble.slnx -c Debug 2>&1 | tee "$log.build" | tail -n 3
build_status=${PIPESTATUS[0]}
# A project that does not build is a failure even when every test of the others passes.
[ "$build_status" -ne 0 ] && grep -E ' error ' "$log.build" | sort -u | head -n 20
if [ $# -gt 0 ]; then
  dotnet test Tumble.slnx -c Debug --no-build "$@" 2>&1 | tee "$log"
  status=${PIPESTATUS[0]}
else
  # Tests that share process-wide state run one at a time inside their process (the "Static" collection), and
  # the game still keeps process-wide singletons. The resource tests (real servers, downloads in real time) are
  # half of the game's test time, so they run in a process of their own, beside everything else.
  separate="Tumble.Tests.resources."
  rest=$(mktemp)
  dotnet test tests/Tumble.Tests -c Debug --no-build --filter "FullyQualifiedName~$separate" >"$rest" 2>&1 &
  separate_pid=$!
  dotnet test Tumble.slnx -c Debug --no-build --filter "FullyQualifiedName!~$separate" 2>&1 | tee "$log"
  status=${PIPESTATUS[0]}
  wait "$separate_pid"; separate_status=$?
  cat "$rest" | tee -a "$log"
  rm -f "$rest"
  [ "$separate_status" -ne 0 ] && status=$separate_status
fi

passed=0; failed=0
while read -r f p; do
  passed=$((passed + p)); failed=$((failed + f))
done < <(grep -E '(Passed|Failed)! +- Failed: +[0-9]+, Passed: +[0-9]+' "$log" \
          | sed -E 's/.*Failed: +([0-9]+), Passed: +([0-9]+).*/\1 \2/')
# A build or runner failure that printed no summary still counts as a failure.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$build_status" -ne 0 ]; then failed=$((failed + 1)); fi
rm -f "$log" "$log.build"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
