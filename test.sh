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
test_cmd=(dotnet test KelpstoneRun.slnx -c Release --no-build --nologo -v q --logger "console;verbosity=minimal" "$@")

set +e
if have_display; then
  "${test_cmd[@]}" 2>&1 | tee "$log"
elif command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${test_cmd[@]}" 2>&1 | tee "$log"
else
  if [ "${CI:-}" = "true" ]; then
    echo "test.sh: no display and no Xvfb on CI: the window tests cannot run" >&2
    exit 1
  fi
  echo "test.sh: NOTE: no display and no Xvfb: the window tests are SKIPPED (they report as skipped below)"
  "${test_cmd[@]}" 2>&1 | tee "$log"
fi
status=$?
set -e

# one closing line for all test assemblies
awk '/(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { v = $(i+1); gsub(",", "", v); if ($i == "Failed:") f += v; if ($i == "Passed:") p += v; if ($i == "Skipped:") s += v } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
if grep -q "Skipped" "$log" && grep -q "no display" "$log"; then echo "test.sh: window tests were skipped: no display"; fi
exit "$status"
