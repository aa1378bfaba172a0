#!/usr/bin/env bash
# The window's frame rate at the peak for each window size and core count: the table to take on a
# quiet machine (a frame rate on a busy one says little; see docs/performance.md).
# usage: bench/size-cores.sh [RUNS] [extra bowline flags...]
#   RUNS (default 3) runs of every case, the cases alternating within each round so that a
#   change in the machine's load falls on all of them alike. Cases: 1920x1080 and 1280x720 (an
#   Xvfb screen of that size and --size), each with N = 2, 4 and 8 rasteriser threads pinned to
#   N cores (LP_NUM_THREADS=N taskset -c 0-(N-1)). fps over play = frames / (wallSeconds -
#   startupMs / 1000) from the --stats summary of `--autoplay --levels 1 --peak-load`.
#   Set BOWLINE_SIZES or BOWLINE_CORE_COUNTS (space-separated) to run fewer cases.
# Needs xvfb-run and the Release build (dotnet build -c Release Bowline.sln).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
[ $# -gt 0 ] && shift
exe=${BOWLINE_EXE:-src/Bowline.Desktop/bin/Release/net10.0/bowline}
sizes=${BOWLINE_SIZES:-1920x1080 1280x720}
counts=${BOWLINE_CORE_COUNTS:-2 4 8}
[ -x "$exe" ] || { echo "size-cores.sh: no executable at $exe (build the Release configuration first)" >&2; exit 1; }
# One run's figure from its summary line.
fps_of='
import json, sys
try:
    r = json.loads(sys.argv[1])
    print("%.1f fps, draw p50 %s / p99 %s ms" % (r["frames"] / (r["wallSeconds"] - r["startupMs"] / 1000), r.get("drawMsP50"), r.get("drawMsP99")))
except Exception:
    print("no summary (the run failed)")
'
out=$(mktemp)
trap 'rm -f "$out"' EXIT
for round in $(seq "$runs"); do
    for size in $sizes; do
        for n in $counts; do
            data=$(mktemp -d)
            line=$(LP_NUM_THREADS=$n taskset -c "0-$((n - 1))" xvfb-run -a -s "-screen 0 ${size}x24" \
                "$exe" --autoplay --levels 1 --peak-load --stats --size "$size" --data-dir "$data" "$@" 2>/dev/null | tail -1 || true)
            rm -rf "$data"
            echo "$size $n $line" >> "$out"
            echo "round $round  $size  $n cores: $(python3 -c "$fps_of" "$line")" >&2
        done
    done
done
python3 - "$out" <<'PY'
import json, statistics, sys
cases = {}
for line in open(sys.argv[1]):
    size, n, rest = (line.rstrip("\n").split(" ", 2) + [""])[:3]
    try:
        r = json.loads(rest)
        fps = r["frames"] / (r["wallSeconds"] - r["startupMs"] / 1000.0)
    except (ValueError, KeyError, ZeroDivisionError):
        fps = None
    cases.setdefault((size, int(n)), []).append((fps, r.get("drawMsP50") if fps else None, r.get("drawMsP99") if fps else None))
print("| window, cores | fps over play (runs) | median fps | draw p50 / p99 medians |")
print("|---|---|---|---|")
for (size, n), rows in cases.items():
    ok = [x for x in rows if x[0] is not None]
    runs = ", ".join(f"{x[0]:.1f}" if x[0] is not None else "failed" for x in rows)
    if not ok:
        print(f"| {size}, {n} | {runs} | - | - |")
        continue
    med = statistics.median(x[0] for x in ok)
    p50 = [x[1] for x in ok if isinstance(x[1], (int, float))]
    p99 = [x[2] for x in ok if isinstance(x[2], (int, float))]
    draw = f"{statistics.median(p50):.1f} / {statistics.median(p99):.1f} ms" if p50 and p99 else "-"
    print(f"| {size}, {n} | {runs} | {med:.1f} | {draw} |")
PY
