#!/bin/sh
# The bench scene against the same picture drawn with plain raylib calls, in the same window: through a
# canvas-sized target scaled into the window (bare), and straight into the window at its pixels
# (bare-direct). Three rounds of the three, alternating, then the medians and the game's ratio to each.
#   SIZE=1920x1080 Tools/bench.sh      # the window (default 540x960); FRAMES and RUNS as below
set -e
cd "$(dirname "$0")/.."
SIZE=${SIZE:-540x960}
FRAMES=${FRAMES:-600}
RUNS=${RUNS:-3}

dotnet build Desktop -c Release -v q -nologo >/dev/null
dotnet build Tools/BareBench -c Release -v q -nologo >/dev/null

# No display: run each program under a virtual one with room for the window, which would otherwise be
# opened smaller.
w=${SIZE%x*}
h=${SIZE#*x}
screen="$((w > 1280 ? w : 1280))x$((h + 48 > 2400 ? h + 48 : 2400))x24"
run() {
    if [ -n "$DISPLAY" ]; then "$@"
    else xvfb-run -a -s "-screen 0 $screen" "$@"
    fi
}
wall() { sed -n 's/.*wall ms per frame median \([0-9.]*\).*/\1/p' | tail -n 1; }

game=""
bare=""
direct=""
i=0
while [ "$i" -lt "$RUNS" ]; do
    b=$(run dotnet Tools/BareBench/bin/Release/net10.0/BareBench.dll --window "$SIZE" --frames "$FRAMES" | wall)
    d=$(run dotnet Tools/BareBench/bin/Release/net10.0/BareBench.dll --direct --window "$SIZE" --frames "$FRAMES" | wall)
    g=$(run dotnet Desktop/bin/Release/net10.0/Kiv.dll --scene bench --window "$SIZE" --frames "$FRAMES" --no-vsync --bench | wall)
    if [ -z "$b" ] || [ -z "$d" ] || [ -z "$g" ]; then echo "bench.sh: a run printed no wall time" >&2; exit 1; fi
    echo "run $((i + 1)): bare $b ms, bare-direct $d ms, game $g ms"
    bare="$bare $b"
    direct="$direct $d"
    game="$game $g"
    i=$((i + 1))
done

median() { printf '%s\n' $1 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
mb=$(median "$bare")
md=$(median "$direct")
mg=$(median "$game")
echo "bare wall ms per frame median $mb"
echo "bare-direct wall ms per frame median $md"
echo "game wall ms per frame median $mg"
awk -v g="$mg" -v b="$mb" 'BEGIN { printf "ratio game/bare %.2f\n", g / b }'
awk -v g="$mg" -v b="$md" 'BEGIN { printf "ratio game/bare-direct %.2f\n", g / b }'
