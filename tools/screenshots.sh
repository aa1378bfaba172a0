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
shot debug --debug --shot-when Menu:3 --open debug &
# The first gate being passed: the camera goes through its board, which fades out of the way,
# and the change floats up from the bow.
shot gameplay --autoplay --shot-when GatePassed:0.25 &
# A perk banner close ahead, its painted icon and stars.
shot banner --autoplay --shot-when Banner:0.3 &
# The first money pile being collected, its reward text rising.
shot pickup --autoplay --shot-when Pickup:0 &
shot minigame --autoplay --shot-when MiniGame:4 &
shot preending --autoplay --shot-when PreEnding:2 &
# The bow at the finish line under the arch, confetti flying.
shot finish --autoplay --shot-when Finish:0.6 &
# The success screen with the stars the run earned and what each is for.
shot success --autoplay --shot-when FinishSuccess:2.5 &
shot pause --autoplay --shot-when Gameplay:7 --open pause &
wait
