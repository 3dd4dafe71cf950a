#!/bin/sh
# Process CPU per frame of two builds of the game, for before/after tables:
#   Tools/framecpu.sh A/Kiv.dll B/Kiv.dll
#   SIZE=3840x2160 SCENE=level34 RUNS=7 Tools/framecpu.sh A/Kiv.dll B/Kiv.dll
# SIZE the window (default 540x960); SCENE map (the floor map, default) or level34 (level 34 opened after
# the first frame); RUNS rounds (default 5); FRAMES measured frames (default 300) after WARM frames
# (default 20).
#
# A run's user+system time holds start-up, loading and the first frames as well as the frames we want,
# so each build plays WARM frames and WARM+FRAMES frames, and the difference over FRAMES is the cost of a
# steady frame. With software GL the frames are drawn in the game's own process; the X server's share
# (the finished picture copied to the screen) is read from its own counters and printed beside it.
# A and B take turns within each round, so a machine that speeds up or slows down moves both. All runs
# share one virtual screen, started here, large enough for the window; the clock is fixed at 60 steps a
# second, so both builds draw the same frames whatever their speed.
set -e
if [ $# -ne 2 ] || [ ! -f "$1" ] || [ ! -f "$2" ]; then
    sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//' >&2
    echo "framecpu.sh: give the Kiv.dll of build A and of build B" >&2
    exit 2
fi
A=$1
B=$2
SIZE=${SIZE:-540x960}
SCENE=${SCENE:-map}
RUNS=${RUNS:-5}
FRAMES=${FRAMES:-300}
WARM=${WARM:-20}
case "$SCENE" in
    map) scene_args="" ;;
    level34) scene_args="--level 34" ;;
    *) echo "framecpu.sh: unknown scene '$SCENE' (map, level34)" >&2; exit 2 ;;
esac
case "$SIZE" in
    *[!0-9x]* | x* | *x | *x*x*) echo "framecpu.sh: SIZE is WxH, such as 1920x1080" >&2; exit 2 ;;
esac
w=${SIZE%x*}
h=${SIZE#*x}

work=$(mktemp -d)
xpid=""
cleanup() {
    if [ -n "$xpid" ]; then kill "$xpid" 2>/dev/null || true; wait "$xpid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# A window taller than the screen would be opened smaller: leave room for its frame. The server picks
# a free display itself and writes its number once it takes clients.
Xvfb -displayfd 3 -screen 0 "${w}x$((h + 48))x24" -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xpid=$!
tries=0
until [ -s "$work/display" ] && DISPLAY=":$(cat "$work/display")" xdpyinfo >/dev/null 2>&1; do
    tries=$((tries + 1))
    if [ "$tries" -gt 100 ] || ! kill -0 "$xpid" 2>/dev/null; then
        echo "framecpu.sh: the virtual screen did not start:" >&2
        cat "$work/xvfb.log" >&2
        exit 1
    fi
    sleep 0.1
done
export DISPLAY=":$(cat "$work/display")"

# Without a script the game shows its teaching cards; this one keeps them away and does nothing else.
echo "tutorial off" >"$work/script"
ticks=$(getconf CLK_TCK)
xcpu() { awk -v t="$ticks" '{ printf "%.3f", ($14 + $15) / t }' "/proc/$xpid/stat"; }

# One run of a build: prints "cpu-seconds x-server-seconds wall-ms-median".
play() {
    rm -f "$work/prefs.json"
    x0=$(xcpu)
    # shellcheck disable=SC2086
    if ! /usr/bin/time -f '%U %S' -o "$work/time" dotnet "$1" --window "$SIZE" --frames "$2" --step 0.016 \
        --script "$work/script" --prefs "$work/prefs.json" --bench $scene_args >"$work/out" 2>&1; then
        echo "framecpu.sh: $1 failed:" >&2
        tail -n 20 "$work/out" >&2
        exit 1
    fi
    x1=$(xcpu)
    if grep -q "does not fit the" "$work/out"; then
        echo "framecpu.sh: the window did not get its size:" >&2
        cat "$work/out" >&2
        exit 1
    fi
    wall=$(sed -n 's/.*wall ms per frame median \([0-9.]*\).*/\1/p' "$work/out" | tail -n 1)
    awk -v x0="$x0" -v x1="$x1" -v wall="${wall:-0}" '{ printf "%.3f %.3f %s\n", $1 + $2, x1 - x0, wall }' "$work/time"
}

# Milliseconds per frame of the difference between a long and a short run.
per_frame() { awk -v a="$1" -v b="$2" -v n="$FRAMES" 'BEGIN { printf "%.3f", (b - a) * 1000 / n }'; }

measure() {
    set -- "$1" $(play "$1" "$WARM") $(play "$1" $((WARM + FRAMES)))
    echo "$(per_frame "$2" "$5") $(per_frame "$3" "$6") $7"
}

echo "framecpu: window $SIZE, scene $SCENE, $FRAMES frames after $WARM, rounds $RUNS (A, then B)"
echo "A = $A"
echo "B = $B"
: >"$work/a"
: >"$work/b"
i=1
while [ "$i" -le "$RUNS" ]; do
    ra=$(measure "$A")
    rb=$(measure "$B")
    echo "$ra" >>"$work/a"
    echo "$rb" >>"$work/b"
    set -- $ra $rb
    echo "round $i: A cpu $1 ms (x server $2, wall $3), B cpu $4 ms (x server $5, wall $6)"
    i=$((i + 1))
done

# Median with min and max of column c of a file.
stats() {
    cut -d ' ' -f "$2" "$1" | sort -n | awk '{ v[NR] = $1 } END {
        m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
        printf "median %.3f (min %.3f, max %.3f)", m, v[1], v[NR] }'
}
for k in a b; do
    K=$(echo "$k" | tr ab AB)
    echo "$K cpu ms per frame $(stats "$work/$k" 1); x server ms per frame $(stats "$work/$k" 2); wall ms per frame $(stats "$work/$k" 3)"
done
paste -d ' ' "$work/a" "$work/b" | awk '{ print $4 / $1 }' >"$work/ratio"
ma=$(cut -d ' ' -f 1 "$work/a" | sort -n | awk '{ v[NR] = $1 } END { print NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
mb=$(cut -d ' ' -f 1 "$work/b" | sort -n | awk '{ v[NR] = $1 } END { print NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
awk -v a="$ma" -v b="$mb" 'BEGIN { printf "ratio B/A cpu %.2f", b / a }'
sort -n "$work/ratio" | awk '{ v[NR] = $1 } END { printf " (round by round %.2f to %.2f)\n", v[1], v[NR] }'
