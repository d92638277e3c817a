#!/usr/bin/env bash
# Window figures in one run: the bare raylib yardstick and the game, one process after another on
# one Xvfb screen (1280x720x24, Mesa's software GL), Release builds. For each program it takes the
# mean frame after the first 60 frames and the first frame's time from process start (as each one
# prints them) and shows them beside the matching bare window: MainMenu against the empty window,
# GamePlay (the autopilot driving level 1) against 500 cube meshes, each with the same
# anti-aliasing (off, then 4x multisampling).
#
#   bench/window-figures.sh                  build, then one round of 660 frames each
#   bench/window-figures.sh --frames 400 --rounds 2 --no-build
#   bench/window-figures.sh --app OTHER/src/App/bin/Release/net10.0   another build of the game
#
# Game runs are repeatable (game time moves 1/60 s a frame, seed 1), each on a fresh data folder,
# so every run draws the same frames however loaded the machine is. The machine may be shared:
# compare the ratios within one round, not figures across runs.
set -euo pipefail

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
frames=660
rounds=1
build=1
app_dir="$root/src/App/bin/Release/net10.0"
yard_dir="$root/bench/Yardstick/bin/Release/net10.0"
inside=0
results=""

usage() {
    echo "usage: bench/window-figures.sh [--frames N (61 or more)] [--rounds N] [--no-build] [--app DIR]" >&2
    exit 2
}

while [[ $# -gt 0 ]]; do
    case "$1" in
        --frames) [[ $# -ge 2 && "$2" =~ ^[0-9]+$ && "$2" -gt 60 ]] || usage; frames=$2; shift 2 ;;
        --rounds) [[ $# -ge 2 && "$2" =~ ^[0-9]+$ && "$2" -gt 0 ]] || usage; rounds=$2; shift 2 ;;
        --no-build) build=0; shift ;;
        --app) [[ $# -ge 2 ]] || usage; app_dir=$(cd "$2" && pwd); shift 2 ;;
        --inside) inside=1; results=$2; shift 2 ;;
        *) usage ;;
    esac
done

# One measured program: its label and command; appends "round what aa frame_ms first_s" to the results.
measure() {
    local round=$1 what=$2 aa=$3
    shift 3
    local out line first frame
    out=$("$@" 2>&1) || { echo "window-figures: '$what' ($aa) failed:" >&2; echo "$out" | tail -5 >&2; return 1; }
    line=$(grep -E 'shown [0-9.]+ s after the process started; after the first [0-9]+, [0-9.]+ ms a frame' <<<"$out" | tail -1)
    [[ -n "$line" ]] || { echo "window-figures: '$what' ($aa) printed no frame figures:" >&2; echo "$out" | tail -5 >&2; return 1; }
    first=$(sed -E 's/.*shown ([0-9.]+) s after.*/\1/' <<<"$line")
    frame=$(sed -E 's/.*after the first [0-9]+, ([0-9.]+) ms a frame.*/\1/' <<<"$line")
    if [[ $round == 1 && $what == GamePlay && $aa == off ]]; then
        grep -m1 'Anti-aliasing:.*renderer' <<<"$out" | sed -E 's/.*renderer (.*)\)\.$/\1/' >"$results.renderer" || true
    fi
    printf '%s\t%s\t%s\t%s\t%s\n' "$round" "$what" "$aa" "$frame" "$first" >>"$results"
    printf '  round %s: %-16s %-3s %8s ms a frame, first frame %s s\n' "$round" "$what" "$aa" "$frame" "$first" >&2
}

game() {
    local round=$1 scene=$2 aa=$3 data
    shift 3
    data=$(mktemp -d)
    measure "$round" "$scene" "$aa" "$app_dir/DriveDash.App" --scene "$scene" --anti-aliasing "$aa" \
        --frames "$frames" --repeatable --seed 1 --data-dir "$data" "$@"
    rm -rf "$data"
}

bare() {
    local round=$1 meshes=$2 aa=$3 what
    what=$([[ $meshes == 0 ]] && echo "bare, empty" || echo "bare, $meshes meshes")
    measure "$round" "$what" "$aa" "$yard_dir/Yardstick" --meshes "$meshes" --frames "$frames" \
        $([[ $aa == 4x ]] && echo --msaa)
}

if [[ $inside == 1 ]]; then
    for ((r = 1; r <= rounds; r++)); do
        for aa in off 4x; do
            # A run that fails says so and leaves its row out; the others still run.
            bare "$r" 0 "$aa" || true
            game "$r" MainMenu "$aa" || true
            bare "$r" 500 "$aa" || true
            game "$r" GamePlay "$aa" --autoplay || true
        done
    done
    exit 0
fi

command -v xvfb-run >/dev/null || { echo "window-figures: needs xvfb-run (apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 2; }
if [[ $build == 1 ]]; then
    echo "Building Release: the game and bench/Yardstick ..." >&2
    dotnet build -c Release "$root/src/App" -v quiet -nologo >/dev/null
    dotnet build -c Release "$root/bench/Yardstick" -v quiet -nologo >/dev/null
fi
[[ -x "$app_dir/DriveDash.App" ]] || { echo "window-figures: no game build in $app_dir (drop --no-build)" >&2; exit 2; }
[[ -x "$yard_dir/Yardstick" ]] || { echo "window-figures: no yardstick build in $yard_dir (drop --no-build)" >&2; exit 2; }

results=$(mktemp)
trap 'rm -f "$results" "$results.renderer"' EXIT
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
echo "Running $rounds round(s) of $frames frames each on one Xvfb screen ..." >&2
# -noreset: the server stays up between programs; otherwise it resets as each one leaves, and the
# next one's connection waits for it (60-100 ms of noise in every first-frame figure).
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${BASH_SOURCE[0]}" --inside "$results" \
    --frames "$frames" --rounds "$rounds" --app "$app_dir"
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

echo
echo "Window figures: 1280x720, $(cat "$results.renderer" 2>/dev/null || echo 'renderer unknown'), $frames frames each, mean after the first 60;"
if [[ "$app_dir" == "$root/src/App/bin/Release/net10.0" ]]; then
    game="game at commit $(git -C "$root" rev-parse --short HEAD 2>/dev/null || echo unknown)"
else
    game="game build in $app_dir"
fi
echo "$game, $(date '+%Y-%m-%d %H:%M'), load average $load_before before, $load_after after."
echo
awk -F'\t' '
    { key = $1 SUBSEP $2 SUBSEP $3; frame[key] = $4; first[key] = $5; order[++n] = key }
    function ratio(a, b) { return (b > 0) ? sprintf("%.2fx", a / b) : "-" }
    END {
        printf "| Round | What | Anti-aliasing | Frame | fps | Frame / bare | First frame | First / bare |\n"
        printf "|---|---|---|---|---|---|---|---|\n"
        for (i = 1; i <= n; i++) {
            split(order[i], k, SUBSEP)
            base = ""
            if (k[2] == "MainMenu") base = k[1] SUBSEP "bare, empty" SUBSEP k[3]
            if (k[2] == "GamePlay") base = k[1] SUBSEP "bare, 500 meshes" SUBSEP k[3]
            fr = (base != "" && base in frame) ? ratio(frame[order[i]], frame[base]) " (" (k[2] == "MainMenu" ? "empty" : "500 meshes") ")" : "-"
            ff = (base != "" && base in first) ? ratio(first[order[i]], first[base]) : "-"
            printf "| %s | %s | %s | %.2f ms | %.0f | %s | %.3f s | %s |\n", k[1], k[2], k[3], frame[order[i]], 1000 / frame[order[i]], fr, first[order[i]], ff
        }
    }' "$results"
