#!/usr/bin/env bash
# Builds the game and takes every screenshot into the folder given as argument:
#
#   docs/scripts/shoot.sh OUT
#
# Each shot is a script of input (540x960/NAME.txt, 1080x2400/NAME.txt, and for the landscape ones
# 1920x1080/NAME.txt, 1280x720/NAME.txt) played in a real window on a virtual display at a fixed step
# of 0.02 s, so every run gives the same pictures. One more opens the window at its first-start size on
# a 1366 x 768 screen (1366x768-screen/window.txt). The shots start from
# a fresh game or from one of the saved-progress files beside this script; the game writes only a copy.
# Needs xvfb-run and Mesa (xvfb xauth libgl1-mesa-dri libglx-mesa0 on Debian); sound goes nowhere.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
if [ $# -ne 1 ]; then
    echo "usage: $0 OUT" >&2
    exit 2
fi
mkdir -p "$1"
out=$(cd "$1" && pwd)

dotnet build "$repo/Kiv.slnx" -c Release -nologo -v quiet

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\n' > "$work/alsa.conf"

failed=0
# take FILE SCREEN SCRIPT PREFS [game options]: one run of the game on a virtual screen of that size.
take() {
    local file=$1 screen=$2 script=$3 prefs=$4
    shift 4
    rm -f "$work/prefs.json" "$out/$file"
    [ "$prefs" = new ] || cp "$here/$prefs" "$work/prefs.json"
    (cd "$out" && ALSA_CONFIG_PATH="$work/alsa.conf" \
        xvfb-run -a -s "-screen 0 ${screen}x24" \
        dotnet run --project "$repo/Desktop" -c Release --no-build -- \
            --step 0.02 --prefs "$work/prefs.json" --script "$script" "$@")
    if [ -s "$out/$file" ]; then
        echo "$file"
    else
        echo "$file: not taken" >&2
        failed=1
    fi
}

# shot NAME PREFS [game options]: PREFS is "new" for a first start or a file beside this script.
shot() {
    local name=$1 prefs=$2
    shift 2
    local size
    # The screen is taller than the tallest window by the room the program keeps for the system's panels.
    for size in 540x960 1080x2400; do
        take "$name-$size.png" 1280x2448 "$here/$size/$name.txt" "$prefs" --window "$size" "$@"
    done
}

# wide NAME PREFS [game options]: the same in landscape windows as wide as their screen.
wide() {
    local name=$1 prefs=$2
    shift 2
    local size
    # As wide as the window, and taller by the room the program keeps for the system's panels.
    for size in 1920x1080 1280x720; do
        take "$name-$size.png" "${size%x*}x$((${size#*x} + 48))" "$here/$size/$name.txt" "$prefs" --window "$size" "$@"
    done
}

# one NAME PREFS [game options]: a single shot in a 540 x 960 window, NAME.png from 540x960/NAME.txt.
one() {
    local name=$1 prefs=$2
    shift 2
    take "$name.png" 1280x2448 "$here/540x960/$name.txt" "$prefs" --window 540x960 "$@"
}

shot map-top     progress.json
shot map-middle  far.json
shot map-last    far.json
shot level       new --level 34
shot hud-star    new --level 34
shot guard-step  new --level 13
shot fail-zoom   new --level 19
shot fail        new --level 19
shot door-zoom   new --level 10
shot door-fail   new --level 10
shot pause       new --level 34
shot hint        progress.json --level 58
shot success     new --level 1
shot first-steps new --level 1
shot chest       new --level 1
shot card        progress.json --level 13
shot settings    progress.json
shot daily-map   daily.json --date 2026-12-24
shot daily-level daily.json --date 2026-12-24
shot life-shop   progress.json
shot floor-shop  progress.json
shot message     progress.json
shot focus-map   progress.json
shot focus-quit  progress.json
# The motions, in the portrait window only: a star's pop and flight (and a strip of its frames), the
# win's diamonds on their way to the counter, a bought floor's lock opening.
take star-pop.png 1280x2448 "$here/540x960/star-pop.txt" new --window 540x960 --level 1
python3 "$here/strip.py" "$out/star-pop-strip.png" 100 0 280 380 "$out"/star-pop-f?.png
rm -f "$out"/star-pop-f?.png
take diamonds-fly.png 1280x2448 "$here/540x960/diamonds-fly.txt" new --window 540x960 --level 1
take lock-open.png 1280x2448 "$here/540x960/lock-open.txt" rich.json --window 540x960
wide map-top     progress.json
wide level       new --level 34
wide pause       new --level 34
wide fail-zoom   new --level 10
wide pad-steps  new --level 1
take hero-climbing.png 1280x2448 "$here/540x960/hero-climbing.txt" new --window 540x960 --level 13
take monster-alert.png 1280x2448 "$here/540x960/monster-alert.txt" new --window 540x960 --level 8
one look-group1        progress.json --level 1
one look-group2        progress.json --level 13
one look-group3        progress.json --level 25
one look-group4        progress.json --level 37
one look-group5        progress.json --level 49
one look-daily         daily.json --date 2026-12-24
one map-group-boundary far.json
one chest-room         progress.json --level 1
one tower-base         far.json
# In other languages: lang NAME LANG PREFS [game options] plays 540x960/NAME.txt and saves NAME-LANG.png.
lang() {
    local name=$1 code=$2 prefs=$3
    shift 3
    sed "s/screenshot $name-540x960.png/screenshot $name-$code.png/" "$here/540x960/$name.txt" > "$work/$name-$code.txt"
    take "$name-$code.png" 1280x2448 "$work/$name-$code.txt" "$prefs" --window 540x960 --lang "$code" "$@"
}
for code in de ru ja; do
    lang map-top       "$code" progress.json
    lang level         "$code" new --level 34
    lang pause         "$code" new --level 34
    lang settings-open "$code" progress.json
done
take window-1366x768-screen.png 1366x768 "$here/1366x768-screen/window.txt" progress.json

exit $failed
