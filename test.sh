#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one we start a private X server (Xvfb, installed
# through apt when we run as root); if no display can be had they are skipped, and this script says so.
set -euo pipefail
cd "$(dirname "$0")"

have_display() { [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; }

if ! have_display && ! command -v Xvfb >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing Xvfb for the window tests"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xvfb xauth libgl1 libgl1-mesa-dri >/dev/null) \
      || echo "test.sh: could not install Xvfb"
  fi
fi

log=$(mktemp)
xvfb_pid=""
cleanup() {
  # the X server is waited for: a display number is free again only once its server has gone
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -f "$log" "$log.display" "$log.xvfb"
}
trap cleanup EXIT

# A private X server. Xvfb picks the display number itself (-displayfd): one whose lock and sockets are
# all free, so a server of another run that is still shutting down on a number is never shared (a
# window opened on such a display fails inside the native window layer).
if ! have_display && command -v Xvfb >/dev/null 2>&1; then
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$log.display" 2>"$log.xvfb" &
  xvfb_pid=$!
  # Xvfb writes the number once it accepts connections
  while [ ! -s "$log.display" ] && kill -0 "$xvfb_pid" 2>/dev/null; do sleep 0.1; done
  if [ -s "$log.display" ]; then
    export DISPLAY=":$(tr -d '[:space:]' < "$log.display")"
  else
    echo "test.sh: Xvfb did not start:" >&2; cat "$log.xvfb" >&2
    wait "$xvfb_pid" 2>/dev/null || true; xvfb_pid=""
  fi
fi

dotnet restore KelpstoneRun.slnx --nologo -v q
# whitespace and layout as .editorconfig says (a few seconds; run `dotnet format KelpstoneRun.slnx whitespace` to mend)
if ! dotnet format KelpstoneRun.slnx whitespace --verify-no-changes --no-restore; then
  echo "test.sh: the formatting differs from .editorconfig: run dotnet format KelpstoneRun.slnx whitespace" >&2
  exit 1
fi
dotnet build KelpstoneRun.slnx -c Release --no-restore --nologo -v q

run_project() {
  dotnet test "$1" -c Release --no-build --nologo -v q --logger "console;verbosity=minimal" 2>&1 | tee -a "$log"
  return "${PIPESTATUS[0]}"
}

if ! have_display; then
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
# the window tests run last, alone, so that the software renderer has the machine to itself
run_project tests/Window.Tests || status=1
set -e

# one closing line for all test assemblies
awk '/(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { v = $(i+1); gsub(",", "", v); if ($i == "Failed:") f += v; if ($i == "Passed:") p += v; if ($i == "Skipped:") s += v } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
if grep -q "Skipped" "$log" && grep -q "no display" "$log"; then echo "test.sh: window tests were skipped: no display"; fi
exit "$status"
