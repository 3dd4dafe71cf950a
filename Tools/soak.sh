#!/usr/bin/env bash
# A long run in a real window that changes size all the time, with the process's resident memory
# sampled as it goes: the curve, then its start, its level after warm-up, its end and its most.
#
#   Tools/soak.sh                      # 20000 frames of the map, a new window size every 50 frames
#   FRAMES=60000 Tools/soak.sh --level 34
#   Tools/soak.sh --bench              # and what the game holds on the device at the end
#   Tools/soak.sh --headless           # the same run with nothing drawn, to compare
#   PROGRAM=bare Tools/soak.sh         # Tools/BareBench resized the same way (--keep-target: one target)
#
# By environment: FRAMES; EVERY, the frames between resizes; SIZES, "random" (the default: sizes from
# 360x360 to 1400x2300, the same ones each run, as a dragged window corner gives) or a list of WxH
# taken in turn; SAMPLE, the seconds between samples; WARMUP, the share of the samples that is warm-up,
# in per cent; GAME, a folder holding a built Kiv.dll to run instead of building one (a build during a
# run would change the program under it). Arguments go to the program. Without a display it runs
# itself under a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
FRAMES=${FRAMES:-20000}
EVERY=${EVERY:-50}
SIZES=${SIZES:-random}
SAMPLE=${SAMPLE:-5}
WARMUP=${WARMUP:-20}

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x2400x24" "$0" "$@"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "${ALSA_CONFIG_PATH:-}" ]; then
    printf 'pcm.!default { type null }\n' > "$work/alsa.conf"
    export ALSA_CONFIG_PATH="$work/alsa.conf"
fi

# The script: every EVERY frames the next size of the list, round and round; SIZES=random draws every
# size anew (the same ones each run) from 360x360 to 1400x2300, as dragging a window's corner does.
awk -v frames="$FRAMES" -v every="$EVERY" -v sizes="$SIZES" 'BEGIN {
    n = split(sizes, s, " ")
    srand(1)
    for (f = 1; f < frames; f += every) {
        if (sizes == "random") { w = 360 + int(rand() * 1041); h = 360 + int(rand() * 1941) }
        else { split(s[(int(f / every) % n) + 1], wh, "x"); w = wh[1]; h = wh[2] }
        print "at " f " resize " w " " h
    }
}' > "$work/soak.txt"

if [ -z "${PROGRAM:-}" ]; then
    if [ -z "${GAME:-}" ]; then
        dotnet build Desktop -c Release -v q -nologo >/dev/null
        GAME=Desktop/bin/Release/net10.0
    fi
    set -- dotnet "$GAME/Kiv.dll" --window 540x960 --step 0.016 --no-vsync \
        --frames "$FRAMES" --script "$work/soak.txt" --prefs "$work/prefs.json" "$@"
elif [ "$PROGRAM" = bare ]; then
    dotnet build Tools/BareBench -c Release -v q -nologo >/dev/null
    set -- dotnet Tools/BareBench/bin/Release/net10.0/BareBench.dll --frames "$FRAMES" --soak "$work/soak.txt" "$@"
else
    # shellcheck disable=SC2086
    set -- $PROGRAM --frames "$FRAMES" --soak "$work/soak.txt" "$@"
fi

echo "soak: $FRAMES frames, a resize every $EVERY, a sample every ${SAMPLE} s: $*"
"$@" > "$work/out.txt" 2>&1 &
pid=$!
start=$SECONDS
: > "$work/rss.txt"
while sleep "$SAMPLE" && kill -0 "$pid" 2>/dev/null; do
    # VmRSS, then its parts: the process's own memory, mapped files, and shared memory (the X server's images).
    read -r kb anon file shmem < <(awk '/^(VmRSS|RssAnon|RssFile|RssShmem):/ { v[$1] = $2 }
        END { print v["VmRSS:"], v["RssAnon:"], v["RssFile:"], v["RssShmem:"] }' "/proc/$pid/status" 2>/dev/null || true) || true
    if [ -n "${kb:-}" ]; then
        t=$((SECONDS - start))
        echo "$t $kb" >> "$work/rss.txt"
        awk -v t="$t" -v k="$kb" -v a="$anon" -v f="$file" -v s="$shmem" \
            'BEGIN { printf "soak: %5d s  rss %6.1f MB (anon %6.1f, files %5.1f, shared %5.1f)\n", t, k / 1024, a / 1024, f / 1024, s / 1024 }'
    fi
done
rc=0
wait "$pid" || rc=$?
grep -v '^$' "$work/out.txt" | sed 's/^/soak: program: /' || true
if [ "$rc" -ne 0 ]; then echo "soak: the program exited with code $rc" >&2; exit 1; fi

# The level after warm-up and at the end are medians of a tenth of the samples each: from one sample to
# the next the figure follows the window's current size by some tens of megabytes.
awk -v warm="$WARMUP" '
function median(from, to,   n, i, j, v, x) {
    n = 0; for (i = from; i <= to; i++) v[++n] = k[i]
    for (i = 2; i <= n; i++) { x = v[i]; for (j = i - 1; j >= 1 && v[j] > x; j--) v[j + 1] = v[j]; v[j + 1] = x }
    return v[int((n + 1) / 2)]
}
{ t[NR] = $1; k[NR] = $2 }
END {
    if (NR < 10) { print "soak: too few samples; run longer"; exit 1 }
    w = int(NR * warm / 100) + 1
    n = int((NR - w + 1) / 10); if (n < 1) n = 1
    after = median(w, w + n - 1); end = median(NR - n + 1, NR)
    max = 0; for (i = 1; i <= NR; i++) if (k[i] > max) max = k[i]
    wmax = 0; for (i = w; i <= NR; i++) if (k[i] > wmax) wmax = k[i]
    printf "soak: rss MB start %.1f, after warm-up %.1f (%d to %d s), end %.1f (%d to %d s), max %.1f (%.1f after warm-up)\n",
        k[1] / 1024, after / 1024, t[w], t[w + n - 1], end / 1024, t[NR - n + 1], t[NR], max / 1024, wmax / 1024
    printf "soak: after warm-up: end %+.1f %%, highest %+.1f %%\n", (end - after) * 100 / after, (wmax - after) * 100 / after
}' "$work/rss.txt"
