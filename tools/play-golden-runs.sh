#!/usr/bin/env bash
# Plays the golden runs by hand under Xvfb with xdotool and records them into tests/replays/:
# mouse drags and keys steering, pause and resume, the debug panel opened and closed, a resize,
# and (in the second run, from the first run's save) an upgrade bought on the menu.
# The expected summaries are then taken by tools/golden-summaries.sh. Screenshots go to $SHOTS.
set -euo pipefail
cd "$(dirname "$0")/.."
# A private X server (xvfb-run's own auth cookie): nothing else draws on it or types into it.
if [ -z "${GOLDEN_IN_XVFB:-}" ]; then
    dotnet build src/Bowline.Desktop -c Release -v quiet >/dev/null
    GOLDEN_IN_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
bin="$PWD/src/Bowline.Desktop/bin/Release/net10.0/bowline"
data=$(mktemp -d)
SHOTS=${SHOTS:-$(mktemp -d)}
trap 'rm -rf "$data"' EXIT

drag() { # x0 x1 y steps: hold the button and sweep sideways
    xdotool mousemove "$1" "$3" mousedown 1
    local i
    for ((i = 1; i <= $4; i++)); do
        xdotool mousemove $(($1 + ($2 - $1) * i / $4)) "$3"
        sleep 0.03
    done
    xdotool mouseup 1
}
# Presses last a tenth of a second, as a person's do (the window samples once a frame).
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; }
key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep "${2:-0.5}"; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
shot() { import -window root "$SHOTS/$1.png"; }

play() { # name, then the flags of the run
    local name=$1
    shift
    "$bin" --data-dir "$data" --record "tests/replays/$name.bowline-replay" "$@" >"$SHOTS/$name.out" 2>"$SHOTS/$name.err" &
    game=$!
    sleep 6
}

wait_end() {
    local n=0
    while kill -0 "$game" 2>/dev/null && [ $n -lt 240 ]; do
        drag 640 $((520 + RANDOM % 240)) 400 8
        # CONTINUE on the success screen (in play this is only a touch near the bottom).
        click 640 615
        sleep 0.4
        n=$((n + 1))
    done
    wait "$game"
    echo "$1: $(tail -n 1 "$SHOTS/$1.out")"
}

# 1. A fresh save, level 1: the debug panel, steering by drag and keys, pause, a resize.
play first-level --levels 1 --debug
key F1 1; shot first-debug-open; key F1 1; shot first-debug-closed
click 640 615; sleep 1
drag 640 420 400 20; drag 420 860 400 30; hold Left 0.6; hold Right 0.9; hold a 0.4
key Escape 1.5; shot first-paused; key Escape 1
wid=$(xdotool search --name Bowline | head -n 1)
xdotool windowsize "$wid" 1024 600 || true; sleep 1.5; shot first-resized
drag 512 300 300 20; drag 300 700 300 20
xdotool windowsize "$wid" 1280 720 || true; sleep 1
wait_end first-level

# 2. The first run's save (its money), level 2: an upgrade bought on the menu, then play.
play second-level --levels 1
shot second-menu
click 932 440; sleep 1; shot second-bought
click 640 615; sleep 1
drag 640 900 400 25; hold Right 0.5; hold Left 1.0
key space 1; key Escape 1.5; shot second-paused; key Escape 1
wait_end second-level
