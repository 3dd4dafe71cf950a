#!/bin/sh
# The bench scene against the same picture drawn with plain raylib calls, in the same window:
# three runs of each, alternating, then both medians and the ratio of their wall times.
set -e
cd "$(dirname "$0")/.."
SIZE=${SIZE:-540x960}
FRAMES=${FRAMES:-600}
RUNS=${RUNS:-3}

dotnet build Desktop -c Release -v q -nologo >/dev/null
dotnet build Tools/BareBench -c Release -v q -nologo >/dev/null

# No display: run each program under a virtual one.
run() {
    if [ -n "$DISPLAY" ]; then "$@"
    else xvfb-run -a -s "-screen 0 1280x2400x24" "$@"
    fi
}
wall() { sed -n 's/.*wall ms per frame median \([0-9.]*\).*/\1/p' | tail -n 1; }

game=""
bare=""
i=0
while [ "$i" -lt "$RUNS" ]; do
    b=$(run dotnet Tools/BareBench/bin/Release/net10.0/BareBench.dll --window "$SIZE" --frames "$FRAMES" | wall)
    g=$(run dotnet Desktop/bin/Release/net10.0/Kiv.dll --scene bench --window "$SIZE" --frames "$FRAMES" --no-vsync --bench | wall)
    if [ -z "$b" ] || [ -z "$g" ]; then echo "bench.sh: a run printed no wall time" >&2; exit 1; fi
    echo "run $((i + 1)): bare $b ms, game $g ms"
    bare="$bare $b"
    game="$game $g"
    i=$((i + 1))
done

median() { printf '%s\n' $1 | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
mb=$(median "$bare")
mg=$(median "$game")
echo "bare wall ms per frame median $mb"
echo "game wall ms per frame median $mg"
awk -v g="$mg" -v b="$mb" 'BEGIN { printf "ratio game/bare %.2f\n", g / b }'
