#!/usr/bin/env bash
# The window benchmark: each level launched in the window (under Xvfb when there is no display) and driven
# for 30 s with the drive control held; prints per level the frame and drawing times (median, 95th and 99th
# percentile) and the time from launch to the first drawn frame (after a warm-up launch, so caches are warm).
#   bench/window.sh [SECONDS] [LEVEL...]     e.g. bench/window.sh 30 4
#   KR_SHOTS=DIR bench/window.sh             also saves each level's last frame as DIR/levelN.png
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(1 2 3 4 5)

dotnet build bench/WindowBench -c Release --nologo -v q >/dev/null
bench=(dotnet bench/WindowBench/bin/Release/net10.0/WindowBench.dll)
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
shots=()
[ -n "${KR_SHOTS:-}" ] && shots=(--shots "$KR_SHOTS")

out=$(mktemp)
trap 'rm -f "$out"' EXIT
"${run[@]}" "${bench[@]}" --level 1 --seconds 1 >/dev/null 2>&1 || true
for level in "${levels[@]}"; do
  # a launch that finds no display (xvfb-run -a racing another server for a display number) is tried again
  for try in 1 2 3; do
    line=$("${run[@]}" "${bench[@]}" --level "$level" --seconds "$seconds" "${shots[@]}" 2>/dev/null | grep '^{' || true)
    [ -n "$line" ] && break
  done
  [ -n "$line" ] && echo "$line" >>"$out" || echo "window.sh: level $level did not run" >&2
done

echo "window, ${seconds} s per level, $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" <<'PY'
import json, sys
rows = [json.loads(l) for l in open(sys.argv[1])]
print(f"{'level':>5} {'frames':>6} | {'frame median':>12} {'p95':>6} {'p99':>6} | {'draw median':>11} {'p95':>6} {'p99':>6} | {'first frame':>11} | {'cpu/frame':>9} | {'alloc frames':>12}")
for r in rows:
    f, d = r['frame'], r['draw']
    note = '' if r['inLevel'] else '  (left the level during the drive)'
    print(f"{r['level']:>5} {r['frames']:>6} | {f['median']:>9.2f} ms {f['p95']:>6.2f} {f['p99']:>6.2f} | {d['median']:>8.2f} ms {d['p95']:>6.2f} {d['p99']:>6.2f} | {r['firstFrameMs']:>8.0f} ms | {r['cpuMsPerFrame']:>6.1f} ms | {r['allocatingFrames']:>12}{note}")
print("(on the fixed step; cpu/frame: processor time of all the process's threads, the software renderer's too)")
PY
