#!/usr/bin/env bash
# Fragments shaded per pixel per frame in the window at the peak, by Mesa's own counter
# (llvmpipe's ps-invocations: fragment shader runs, after the early depth test). A count, so it
# holds on a busy machine, unlike a frame rate.
# usage: bench/fragments.sh [SECONDS] [extra bowline flags...]
#   Runs --peak-load under Xvfb at 1280x720 with 8 rasteriser threads, ends SECONDS (default 40)
#   into gameplay, and reports the gameplay frames: every frame of the last SECONDS-1 seconds,
#   found by walking back over the driver's per-frame fps figures.
# Needs xvfb-run and the Release build (dotnet build -c Release Bowline.sln).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-40}
[ $# -gt 0 ] && shift
exe=${BOWLINE_EXE:-src/Bowline.Desktop/bin/Release/net10.0/bowline}
width=1280 height=720
hud=$(mktemp -d) data=$(mktemp -d)
trap 'rm -rf "$hud" "$data"' EXIT
GALLIUM_HUD=ps-invocations,fps GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR="$hud" LP_NUM_THREADS=8 \
    xvfb-run -a -s "-screen 0 ${width}x${height}x24" \
    "$exe" --autoplay --peak-load --shot-when "Gameplay:$seconds" --screenshot "$hud/last.png" \
    --data-dir "$data" "$@" >/dev/null 2>&1
if [ ! -s "$hud/ps_invocations" ] || [ ! -s "$hud/fps" ]; then
    echo "fragments.sh: the driver wrote no counters (is this Mesa's llvmpipe under Xvfb, and did the run reach gameplay?)" >&2
    exit 1
fi
python3 - "$hud" "$seconds" "$((width * height))" <<'PY'
import statistics, sys
hud, seconds, pixels = sys.argv[1], float(sys.argv[2]), int(sys.argv[3])
fps = [float(x) for x in open(f"{hud}/fps")]
ps = [float(x) for x in open(f"{hud}/ps_invocations")]
n = min(len(fps), len(ps))
# The last sample is the frame the run ended in, cut short; leave it out.
fps, ps = fps[:n - 1], ps[:n - 1]
picked, t = [], 0.0
for i in range(len(ps) - 1, -1, -1):
    if fps[i] <= 0:
        continue
    t += 1.0 / fps[i]
    if t > seconds - 1.0:
        break
    picked.append(ps[i] / pixels)
picked.sort()
if not picked:
    sys.exit("no gameplay frames were recorded (is xvfb-run there, and the build done?)")
p95 = picked[min(len(picked) - 1, int(0.95 * len(picked)))]
print(f"gameplay frames {len(picked)}  fragments per pixel: median {statistics.median(picked):.2f}  p95 {p95:.2f}  max {picked[-1]:.2f}")
PY
