#!/usr/bin/env bash
# Where the window's frame goes at the peak: CPU time per frame of the game thread, of the
# driver's rasteriser threads and of the X server, and the frame rate, over a stretch of gameplay.
# usage: bench/frame-cpu.sh [FROM] [TO] [extra bowline flags...]
#   Runs --peak-load under Xvfb at 1280x720 (BOWLINE_SIZE to change, e.g. 1920x1080) with 8
#   rasteriser threads (BOWLINE_THREADS) pinned to cores 0-7 (BOWLINE_CORES), and measures from FROM to TO seconds (default 12 and 27) after
#   launch. Frames are counted from the driver's per-frame fps dump, CPU from /proc.
# CPU time per frame holds up better than a frame rate on a busy machine, but both are timings.
set -euo pipefail
cd "$(dirname "$0")/.."
from=${1:-12} to=${2:-27}
[ $# -gt 0 ] && shift
[ $# -gt 0 ] && shift
exe=${BOWLINE_EXE:-src/Bowline.Desktop/bin/Release/net10.0/bowline}
cores=${BOWLINE_CORES:-0-7}
size=${BOWLINE_SIZE:-1280x720}
threads=${BOWLINE_THREADS:-8}
hud=$(mktemp -d) data=$(mktemp -d)
trap 'rm -rf "$hud" "$data"' EXIT
GALLIUM_HUD=fps GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR="$hud" LP_NUM_THREADS=$threads \
    taskset -c "$cores" xvfb-run -a -s "-screen 0 ${size}x24" \
    "$exe" --autoplay --peak-load --size "$size" --shot-when "Gameplay:$((to + 5))" --screenshot "$hud/last.png" \
    --data-dir "$data" "$@" >/dev/null 2>&1 &
launcher=$!
sample() {
    # threads of the game process: name and utime+stime in clock ticks; then the X server's
    local pid xpid
    pid=$(pgrep -n -x bowline || true)
    xpid=$(pgrep -n -x Xvfb || true)
    [ -n "$pid" ] || { echo "no bowline process" >&2; exit 1; }
    echo "frames $(wc -l < "$hud/fps" 2>/dev/null || echo 0)"
    echo "time $(date +%s.%N)"
    for t in /proc/"$pid"/task/*; do
        awk '{ n=$0; sub(/^[^(]*\(/, "", n); sub(/\).*/, "", n); s=$0; sub(/^.*\) /, "", s); split(s, f, " "); gsub(/ /, "_", n); print "thread", n, f[12] + f[13] }' "$t/stat"
    done
    [ -n "$xpid" ] && awk '{ s=$0; sub(/^.*\) /, "", s); split(s, f, " "); print "thread Xvfb", f[12] + f[13] }' /proc/"$xpid"/stat
}
sleep "$from"; sample > "$hud/a"
sleep "$((to - from))"; sample > "$hud/b"
wait "$launcher" || true
python3 - "$hud/a" "$hud/b" "$(getconf CLK_TCK)" <<'PY'
import sys, collections
def read(p):
    d = {"threads": collections.Counter()}
    for line in open(p):
        k, *v = line.split()
        if k == "thread":
            d["threads"][v[0]] += int(v[1])
        else:
            d[k] = float(v[0])
    return d
a, b, tck = read(sys.argv[1]), read(sys.argv[2]), float(sys.argv[3])
frames = b["frames"] - a["frames"]
secs = b["time"] - a["time"]
if frames <= 0:
    sys.exit("no frames drawn in the window (did the run reach gameplay?)")
print(f"{frames:.0f} frames in {secs:.1f} s: {frames / secs:.1f} fps, {1000 * secs / frames:.1f} ms a frame")
groups = collections.Counter()
for name, ticks in b["threads"].items():
    g = "rasteriser threads (llvmpipe-*)" if name.startswith("llvmpipe") else ("game thread" if name == "bowline" else name)
    groups[g] += (ticks - a["threads"].get(name, 0)) / tck
for g, s in groups.most_common():
    if s > 0:
        print(f"  {g:34s} {1000 * s / frames:6.1f} ms CPU a frame")
PY
