#!/usr/bin/env bash
# Re-takes the expected summary line of every golden run under tests/replays/ by replaying it
# headless. Run it when a rule change moves a golden run on purpose; the diff shows in review.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Bowline.Desktop -c Release -v quiet >/dev/null
bin="$PWD/src/Bowline.Desktop/bin/Release/net10.0/bowline"
shopt -s nullglob
runs=(tests/replays/*.bowline-replay)
[ ${#runs[@]} -gt 0 ] || { echo "no golden runs in tests/replays/" >&2; exit 1; }
for run in "${runs[@]}"; do
    # --force: a run recorded before the change is played on the changed rules and content.
    line=$("$bin" --headless --replay "$run" --force 2>/dev/null | tail -n 1)
    printf '%s\n' "$line" > "${run%.bowline-replay}.summary.json"
    echo "$(basename "$run"): $line"
done
