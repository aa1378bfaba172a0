#!/usr/bin/env bash
# Retakes the screenshots in docs/screenshots under Xvfb with the autopilot playing.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Bowline.Desktop >/dev/null
bin="dotnet src/Bowline.Desktop/bin/Release/net10.0/bowline.dll"
out=docs/screenshots
mkdir -p "$out"
shot() {
    local name=$1; shift
    local data
    data=$(mktemp -d)
    xvfb-run -a -s "-screen 0 1280x720x24" $bin --data-dir "$data" --screenshot "$out/$name.png" "$@" >/dev/null 2>&1
    echo "$out/$name.png"
}
shot loading --shot-when Loading:1.5 &
shot menu --shot-when Menu:2 &
shot settings --shot-when Menu:3 --open settings &
shot controls --shot-when Menu:3 --open controls &
shot accessibility --shot-when Menu:3 --open accessibility &
# focus.png (the ring after an arrow key) and colourblind.png (a stored palette) are taken from a
# live window with xdotool and a settings store seeded with ColorVisionMode; they are not retaken here.
shot debug --debug --shot-when Menu:3 --open debug &
# The first gate just passed, its change floating up from the bow.
shot gameplay --autoplay --shot-when GatePassed:0.4 &
# The first money pile being collected, its reward text rising.
shot pickup --autoplay --shot-when Pickup:0 &
shot minigame --autoplay --shot-when MiniGame:4 &
shot preending --autoplay --shot-when PreEnding:2 &
shot success --autoplay --shot-when FinishSuccess:2.5 &
shot pause --autoplay --shot-when Gameplay:7 --open pause &
wait
