#!/usr/bin/env bash
# The window benchmark: each level launched in the window (under Xvfb when there is no display) and driven
# for 30 s with the drive control held; prints per level the frame and drawing times (median, 95th and 99th
# percentile), the share of frames late for their 1/60 s slot and the time from launch to the first drawn frame
# (after a warm-up launch, so caches are warm).
#   bench/window.sh [--cores N] [--size WxH] [--paced] [--drive-twice] [--render-scale S] [--anti-alias] [SECONDS] [LEVEL...]
#     --cores N         pinned to N cores (taskset, the last N of the machine's: KR_CPUS=LIST picks them)
#     --size WxH        the window's size (default 1280x720)
#     --paced           on the wall clock at 60 frames a second, as a player runs it (the render scale adapts);
#                       else on the fixed step, drawing as fast as it can
#     --drive-twice     the route driven once unmeasured, then measured from the same start (nothing is made the first time)
#     --render-scale S  the 3D scene drawn at this share of the window's resolution (default: adaptive when paced, 1 when not)
#     --anti-alias      the 3D scene held at full resolution with its edges smoothed (the adaptive scale's top rung)
#   e.g. bench/window.sh --cores 2 --paced 30 4
#   KR_SHOTS=DIR bench/window.sh             also saves each level's last frame as DIR/levelN.png
set -euo pipefail
cd "$(dirname "$0")/.."
cores=""; size=1280x720; paced=(); scale=(); twice=()
while [ $# -gt 0 ]; do
  case "$1" in
    --cores) cores=$2; shift 2 ;;
    --size) size=$2; shift 2 ;;
    --paced) paced=(--paced); shift ;;
    --drive-twice) twice=(--drive-twice); shift ;;
    --render-scale) scale=(--render-scale "$2"); shift 2 ;;
    --anti-alias) scale=(--anti-alias); shift ;;
    *) break ;;
  esac
done
seconds=${1:-30}
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(1 2 3 4 5)

dotnet build bench/WindowBench -c Release --nologo -v q >/dev/null
bench=(dotnet bench/WindowBench/bin/Release/net10.0/WindowBench.dll --size "$size" "${paced[@]}" "${scale[@]}" "${twice[@]}")
pin=()
if [ -n "$cores" ]; then
  cpus=${KR_CPUS:-$(( $(nproc --all) - cores ))-$(( $(nproc --all) - 1 ))}
  pin=(taskset -c "$cpus")
fi
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 ${size}x24"); fi
shots=()
[ -n "${KR_SHOTS:-}" ] && shots=(--shots "$KR_SHOTS")

out=$(mktemp)
trap 'rm -f "$out"' EXIT
"${run[@]}" "${pin[@]}" "${bench[@]}" --level 1 --seconds 1 >/dev/null 2>&1 || true
for level in "${levels[@]}"; do
  # a launch that finds no display (xvfb-run -a racing another server for a display number) is tried again
  for try in 1 2 3; do
    line=$("${run[@]}" "${pin[@]}" "${bench[@]}" --level "$level" --seconds "$seconds" "${shots[@]}" 2>/dev/null | grep '^{' || true)
    [ -n "$line" ] && break
  done
  [ -n "$line" ] && echo "$line" >>"$out" || echo "window.sh: level $level did not run" >&2
done

mode=$([ ${#paced[@]} -gt 0 ] && echo "paced at 60 fps on the wall clock" || echo "unpaced, on the fixed step")
[ ${#twice[@]} -gt 0 ] && mode="$mode, second drive of the route"
echo "window ${size}, ${seconds} s per level, ${mode}, ${cores:-$(nproc)} cores${pin:+ (${pin[*]})}, load average $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$out" <<'PY'
import json, sys
rows = [json.loads(l) for l in open(sys.argv[1])]
print(f"{'level':>5} {'frames':>6} | {'frame median':>12} {'p95':>6} {'p99':>6} | {'draw median':>11} {'p95':>6} | {'late':>11} | {'scale':>21} | {'first frame':>11} | {'cpu/frame':>9} | {'alloc frames':>12} | {'triangles':>9}")
for r in rows:
    f, d = r['frame'], r['draw']
    note = '' if r['inLevel'] else '  (left the level during the drive)'
    late = f"{r['late']} {100 * r['late'] / max(1, r['frames']):.1f} %"
    scale = f"{r['scaleMin']:.3g}-{r['scaleMax']:.3g} ({r['scaleChanges']})"
    if r.get('smoothedFrames'): scale += f" aa {100 * r['smoothedFrames'] / max(1, r['frames']):.0f} %"
    print(f"{r['level']:>5} {r['frames']:>6} | {f['median']:>9.2f} ms {f['p95']:>6.2f} {f['p99']:>6.2f} | {d['median']:>8.2f} ms {d['p95']:>6.2f} | {late:>11} | {scale:>21} | {r['firstFrameMs']:>8.0f} ms | {r['cpuMsPerFrame']:>6.1f} ms | {r['allocatingFrames']:>12} | {r.get('triangles', 0):>9}{note}")
print("(late: frames whose work took over 1/60 s; scale: the 3D scene's share of the resolution, lowest-highest (changes),")
print(" aa: the share of frames at full resolution with smoothed edges;")
print(" cpu/frame: processor time of all the process's threads, the software renderer's too;")
print(" triangles: of the meshes drawn in the last frame, shadows and effects not counted)")
PY
