#!/usr/bin/env bash
# Where the window's frame goes at the peak, pass by pass, in counts that hold on a busy machine:
# vertices sent, triangles that reach the rasteriser and fragments it shades (every 4x4 block a
# triangle touches, hidden or not), from the game's BOWLINE_PASS_COUNTS.
# usage: bench/passes.sh [SECONDS] [WxH] [extra bowline flags...]
#   Runs --peak-load under Xvfb (default 1280x720) with 4 rasteriser threads, ends SECONDS
#   (default 20) into gameplay, and prints each pass's median a frame over the gameplay frames of
#   the last SECONDS-1 seconds, fragments also per pixel.
# Needs xvfb-run, a driver with GL's pipeline statistics queries (Mesa's llvmpipe has them) and
# the Release build (dotnet build -c Release Bowline.sln).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
[ $# -gt 0 ] && shift
size=${1:-1280x720}
[ $# -gt 0 ] && shift
exe=${BOWLINE_EXE:-src/Bowline.Desktop/bin/Release/net10.0/bowline}
tmp=$(mktemp -d) data=$(mktemp -d)
trap 'rm -rf "$tmp" "$data"' EXIT
BOWLINE_PASS_COUNTS="$tmp/passes" LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 ${size}x24" \
    "$exe" --autoplay --peak-load --stats --size "$size" --shot-when "Gameplay:$seconds" --screenshot "$tmp/last.png" \
    --data-dir "$data" "$@" >/dev/null 2>&1
[ -s "$tmp/passes" ] || { echo "passes.sh: the game wrote no pass counts (no statistics queries here, or the run did not reach gameplay?)" >&2; exit 1; }
python3 - "$tmp/passes" "$seconds" "$size" <<'PY'
import collections, statistics, sys
path, seconds, size = sys.argv[1], float(sys.argv[2]), sys.argv[3]
w, h = (int(x) for x in size.split("x"))
rows = [l.split() for l in open(path) if l.strip()]
end = max(float(r[0]) for r in rows if r[1] == "1")
frames = collections.defaultdict(dict)
for t, g, name, v, tri, frag in rows:
    if g == "1" and float(t) > end - (seconds - 1.0):
        frames[t][name] = (int(v), int(tri), int(frag))
names = ["Opaque", "Sky", "Transparent", "Effects", "SceneText", "Ui"]
print(f"{size}, {len(frames)} gameplay frames, medians a frame")
print(f"{'pass':<12} {'vertices':>10} {'triangles':>10} {'fragments':>11} {'per pixel':>9}")
total = [[], [], []]
for f in frames.values():
    for i in range(3):
        total[i].append(sum(f.get(n, (0, 0, 0))[i] for n in names))
for n in names + ["all"]:
    cols = total if n == "all" else [[f.get(n, (0, 0, 0))[i] for f in frames.values()] for i in range(3)]
    m = [statistics.median(c) for c in cols]
    print(f"{n:<12} {m[0]:>10,.0f} {m[1]:>10,.0f} {m[2]:>11,.0f} {m[2] / (w * h):>9.3f}")
PY
