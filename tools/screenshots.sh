#!/usr/bin/env bash
# Retakes the screenshots in docs/screenshots under Xvfb with the autopilot playing.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Bowline.Desktop >/dev/null
bin="dotnet src/Bowline.Desktop/bin/Release/net10.0/bowline.dll"
out=docs/screenshots
mkdir -p "$out"
# xvfb-run -a can hand two servers started at the same moment the same display (also with
# other programs' servers on the machine); a run that fails that way is tried again.
capture() {
    local name=$1 data=$2; shift 2
    for attempt in 1 2 3; do
        if xvfb-run -a -s "-screen 0 1280x720x24" $bin --data-dir "$data" --screenshot "$out/$name.png" "$@" >/dev/null 2>&1; then
            echo "$out/$name.png"
            return 0
        fi
        sleep $((attempt * 2))
    done
    echo "$out/$name.png: failed" >&2
    return 1
}
shot() {
    local name=$1; shift
    capture "$name" "$(mktemp -d)" "$@"
}
# As shot, on a save that has already played the first N levels headless.
shot_on_level() {
    local name=$1 played=$2; shift 2
    local data
    data=$(mktemp -d)
    $bin --headless --autoplay --levels "$played" --data-dir "$data" >/dev/null 2>&1
    capture "$name" "$data" "$@"
}
# Each run starts its own X server; the launches are spread out so that two seldom race for the same display.
shot loading --shot-when Loading:1.5 &
sleep 1.5
shot menu --shot-when Menu:2 &
sleep 1.5
shot settings --shot-when Menu:3 --open settings &
sleep 1.5
shot controls --shot-when Menu:3 --open controls &
sleep 1.5
shot accessibility --shot-when Menu:3 --open accessibility &
sleep 1.5
# The focus ring as a pad's player sees it: a scripted Xbox-style pad is touched on the menu.
shot focus --shot-when Menu:3 --open focus &
sleep 1.5
# colourblind.png (a gate under a stored palette) is taken on a settings store seeded with
# ColorVisionMode 1 and the first-time hints marked shown; it is not retaken here.
shot debug --debug --shot-when Menu:3 --open debug &
sleep 1.5
# The first-time steering hint at the top of the play screen, in the input the player uses.
shot hint --autoplay --shot-when Gameplay:1.5 &
sleep 1.5
# The first gate being passed: the camera goes through its board, which fades out of the way,
# and the change floats up from the bow.
shot gameplay --autoplay --shot-when GatePassed:0.25 &
sleep 1.5
# A perk banner close ahead, its painted icon and stars (the second level's fire banner has stars).
shot_on_level banner 1 --autoplay --shot-when Banner:0.3 &
sleep 1.5
# The first money pile being collected, its reward text rising.
shot pickup --autoplay --shot-when Pickup:0 &
sleep 1.5
shot minigame --autoplay --shot-when MiniGame:4 &
sleep 1.5
shot preending --autoplay --shot-when PreEnding:2 &
sleep 1.5
# A standing block stops the bow (on content whose bow does not shoot, so it meets the first row):
# the block flushes red, the camera jolts, and the success screen waits a second.
unarmed=$(mktemp -d)
cp -r content/. "$unarmed"
sed -i 's/"EnableProjectileThrower": true/"EnableProjectileThrower": false/' "$unarmed/game-configs.json"
shot stopped --autoplay --content "$unarmed" --shot-when Stopped:0.1 &
sleep 1.5
# The bow at the finish line under the arch, confetti flying.
shot finish --autoplay --shot-when Finish:0.6 &
sleep 1.5
# The success screen with the stars the run earned and what each is for.
shot success --autoplay --shot-when FinishSuccess:2.5 &
sleep 1.5
shot pause --autoplay --shot-when Gameplay:7 --open pause &
sleep 1.5
wait
