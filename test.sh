#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one we start Xvfb (installing it through apt
# when we run as root); if no display can be had they are skipped, and this script says so.
set -euo pipefail
cd "$(dirname "$0")"

have_display() { [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; }

if ! have_display && ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing Xvfb for the window tests"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xvfb xauth libgl1 libgl1-mesa-dri >/dev/null) \
      || echo "test.sh: could not install Xvfb"
  fi
fi

dotnet restore KelpstoneRun.slnx --nologo -v q
dotnet build KelpstoneRun.slnx -c Release --no-restore --nologo -v q

log=$(mktemp)
trap 'rm -f "$log"' EXIT

# run one test project; under xvfb when there is no display of our own
run_project() {
  local cmd=(dotnet test "$1" -c Release --no-build --nologo -v q --logger "console;verbosity=minimal")
  if ! have_display && command -v xvfb-run >/dev/null 2>&1; then cmd=(xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"); fi
  "${cmd[@]}" 2>&1 | tee -a "$log"
  return "${PIPESTATUS[0]}"
}

if ! have_display && ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "${CI:-}" = "true" ]; then
    echo "test.sh: no display and no Xvfb on CI: the window tests cannot run" >&2
    exit 1
  fi
  echo "test.sh: NOTE: no display and no Xvfb: the window tests are SKIPPED (they report as skipped below)"
fi

status=0
set +e
for project in tests/Clients.Tests tests/Engine.Tests tests/Game.Tests; do
  run_project "$project" || status=1
done
# the window tests run last, alone, so that the software renderer has the machine to itself;
# a window test process that dies (the native window layer) is run once more before it counts
before=$(( $(wc -l < "$log") + 1 ))
run_project tests/Window.Tests
window_status=$?
if [ "$window_status" -ne 0 ] && tail -n +"$before" "$log" | grep -qE "Test host process crashed|Test Run Aborted"; then
  echo "test.sh: the window test process crashed; running the window tests once more"
  sed -i -e "${before},\$ s/^Passed!  -/(crashed run) passed:/" -e "${before},\$ s/^Failed!  -/(crashed run) failed:/" "$log"
  run_project tests/Window.Tests
  window_status=$?
fi
[ "$window_status" -ne 0 ] && status=1
set -e

# one closing line for all test assemblies
awk '/(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { v = $(i+1); gsub(",", "", v); if ($i == "Failed:") f += v; if ($i == "Passed:") p += v; if ($i == "Skipped:") s += v } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
if grep -q "Skipped" "$log" && grep -q "no display" "$log"; then echo "test.sh: window tests were skipped: no display"; fi
exit "$status"
