#!/usr/bin/env bash
# Fragments per pixel per frame in the window at the peak, counted two ways. Counts, so they hold
# on a busy machine, unlike a frame rate.
#   rasterised: Mesa's own counter (llvmpipe's ps-invocations), 16 for every 4x4 block a triangle
#               touches, whether its depth test keeps any of it or not;
#   shaded:     the fragments that pass the depth test and are coloured, by a GL_SAMPLES_PASSED
#               query over the scene and the UI (the game's BOWLINE_FRAGMENT_COUNTS).
# and, per frame, the vertices the driver took in (ia-vertices: every vertex the game thread
# sent, meshes, immediate-mode quads and the UI alike) and the triangles that reached the
# rasteriser after clipping (clipper-primitives-generated): the driver's per-vertex and
# per-triangle work, which fragments do not show.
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
GALLIUM_HUD=ps-invocations,ia-vertices,clipper-primitives-generated,fps GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR="$hud" LP_NUM_THREADS=8 \
    BOWLINE_FRAGMENT_COUNTS="$hud/shaded" \
    xvfb-run -a -s "-screen 0 ${width}x${height}x24" \
    "$exe" --autoplay --peak-load --shot-when "Gameplay:$seconds" --screenshot "$hud/last.png" \
    --stats --data-dir "$data" "$@" >/dev/null 2>&1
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
def column(name):
    try:
        return [float(x) for x in open(f"{hud}/{name}")][:n - 1]
    except OSError:
        return None
verts, tris = column("ia_vertices"), column("clipper_primitives_generated")
picked, picked_frames, t = [], [], 0.0
for i in range(len(ps) - 1, -1, -1):
    if fps[i] <= 0:
        continue
    t += 1.0 / fps[i]
    if t > seconds - 1.0:
        break
    picked.append(ps[i] / pixels)
    picked_frames.append(i)
if not picked:
    sys.exit("no gameplay frames were recorded (is xvfb-run there, and the build done?)")

def line(name, values):
    values = sorted(values)
    p95 = values[min(len(values) - 1, int(0.95 * len(values)))]
    print(f"{name:<10} gameplay frames {len(values)}  fragments per pixel: median {statistics.median(values):.2f}  p95 {p95:.2f}  max {values[-1]:.2f}")

line("rasterised", picked)
for name, values in (("vertices", verts), ("triangles", tris)):
    if values:
        v = sorted(values[i] for i in picked_frames if i < len(values))
        print(f"{name:<10} gameplay frames {len(v)}  a frame: median {statistics.median(v):,.0f}  p95 {v[min(len(v) - 1, int(0.95 * len(v)))]:,.0f}  max {v[-1]:,.0f}")
# The shaded counts carry their own clock: the gameplay frames of the same last seconds.
rows = [l.split() for l in open(f"{hud}/shaded") if l.strip()]
rows = [(float(s), int(g), int(n)) for s, g, n in rows]
end = max((s for s, g, n in rows if g == 1), default=None)
if end is None:
    sys.exit("the game wrote no shaded-fragment counts for gameplay (no GL queries here?)")
line("shaded", [n / pixels for s, g, n in rows if g == 1 and s > end - (seconds - 1.0)])
PY
