#!/usr/bin/env bash
# Runs the built executable N times with --stats and prints each run's figures and their medians.
# usage: bench/stats-median.sh N [bowline flags...]   (build first: dotnet build -c Release src/Bowline.Desktop)
# e.g.   bench/stats-median.sh 5 --headless --autoplay --levels 1 --peak-load
set -euo pipefail
cd "$(dirname "$0")/.."
runs=$1; shift
exe=${BOWLINE_EXE:-src/Bowline.Desktop/bin/Release/net10.0/bowline}
out=$(mktemp)
for i in $(seq "$runs"); do
    data=$(mktemp -d)
    "$exe" "$@" --stats --data-dir "$data" 2>/dev/null | tail -1 >> "$out"
    rm -rf "$data"
done
python3 - "$out" <<'PY'
import json, statistics, sys
keys = ["startupMs", "updateMsP50", "updateMsP99", "updateMsMax", "drawMsP50", "drawMsP99", "levelBuildMsMax", "allocatedBytesPerFrame", "gen0Collections"]
rows = [json.loads(line) for line in open(sys.argv[1]) if line.strip()]
for r in rows:
    print("run   " + "  ".join(f"{k}={r.get(k)}" for k in keys))
med = {}
for k in keys:
    vals = [r[k] for r in rows if isinstance(r.get(k), (int, float))]
    med[k] = round(statistics.median(vals), 4) if vals else None
print("median " + "  ".join(f"{k}={med[k]}" for k in keys))
PY
rm -f "$out"
