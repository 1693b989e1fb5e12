#!/usr/bin/env bash
# Windowed frame rate of each location in each camera against the empty window, measured in one run.
# Cases are interleaved round by round, so a machine that slows down part-way slows every case alike;
# each round's ratios are taken against that round's empty window.
#
#   bench/frame-ratios.sh [--rounds N] [--seconds S] [--size WxH] [--locations "Meadow Warehouse Quarry"]
#                         [--quality low|medium|high] [--build DIR] [--baseline DIR] [--shots DIR]
#   bench/frame-ratios.sh --peer [--game-antialias multisample|filter|off] [--tool DIR] [--rounds N] ...
#
# Each case runs the Release build for S seconds (the first second is left out by --stats) with the race's
# gates, guide line and HUD showing: `--race 1`, the drone waiting on its start pad, at --quality (default high,
# the full picture; a build without the option is given none). Without a display it
# starts its own Xvfb. --shots DIR also saves one screenshot per case from the first round. --baseline DIR (another
# Release build's bin folder) runs every case with that build too, in the same rounds, and prints the speed-up.
# --peer instead sets the game against the plainest raylib program drawing the same triangles: every location and
# camera is exported as glTF at High and at Low (bench tool export-scene, the game's own culling and detail levels)
# and drawn by flat-peer (LoadModel + DrawModel, default shader) with 4x MSAA at High and none at Low, the game at
# High smoothed the same way (--game-antialias, default multisample); it prints game / peer frame time per case,
# the last line `game/peer high=H low=L` (medians over every location and camera); with --baseline both builds
# are set against the same peer runs. --tool is the bench tool's bin folder (default
# bench/Propwash.Benchmarks/bin/Release/net10.0).
set -euo pipefail
args_given=("$@")

rounds=5
seconds=5
size=1280x720
locations="Meadow Warehouse Quarry"
shots=""
baseline=""
quality=high
peer=""
game_antialias=multisample
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
build="$root/src/Propwash.Desktop/bin/Release/net10.0"
tool="$root/bench/Propwash.Benchmarks/bin/Release/net10.0"

while [[ $# -gt 0 ]]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --seconds) seconds="$2"; shift 2 ;;
        --size) size="$2"; shift 2 ;;
        --locations) locations="$2"; shift 2 ;;
        --build) build="$2"; shift 2 ;;
        --shots) shots="$2"; shift 2 ;;
        --baseline) baseline="$2"; shift 2 ;;
        --quality) quality="$2"; shift 2 ;;
        --peer) peer=1; shift ;;
        --game-antialias) game_antialias="$2"; shift 2 ;;
        --tool) tool="$2"; shift 2 ;;
        -h|--help) sed -n '2,22p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "frame-ratios: unknown option $1 (see --help)" >&2; exit 2 ;;
    esac
done

if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 ${size}x24" "$0" "${args_given[@]}"
fi

builds=(now)
declare -A games=([now]="$build/propwash.dll")
[[ -n "$baseline" ]] && builds=(before now) && games[before]="$baseline/propwash.dll"
for b in "${builds[@]}"; do
    if [[ ! -f "${games[$b]}" ]]; then
        echo "frame-ratios: no build at ${games[$b]}; run 'dotnet build -c Release' first" >&2
        exit 1
    fi
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# Insertion sort and median for the summaries' awk programs.
sorting='
    function sortn(a, n,    i, j, t) { for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t } }
    function median(a, n) { return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
'
field() { sed -n "s/.*\"$1\":\([0-9.]*\).*/\1/p" <<<"$2"; }

# The game against the flat raylib peer: its own block, then done.
if [[ -n "$peer" ]]; then
    peer_tool="$tool/Propwash.Benchmarks.dll"
    if [[ ! -f "$peer_tool" ]]; then
        echo "frame-ratios: no bench tool at $peer_tool; run 'dotnet build -c Release' first" >&2
        exit 1
    fi
    cameras=(follow fpv look-at)
    peer_cases=()
    for loc in $locations; do
        for cam in "${cameras[@]}"; do
            for q in high low; do
                name="$(tr '[:upper:]' '[:lower:]' <<<"$loc")-$cam-$q"
                if ! dotnet "$peer_tool" export-scene --scene "$loc" --camera "$cam" --quality "$q" --size "$size" \
                        --out "$work/$name.gltf" >"$work/export.json" 2>"$work/stderr"; then
                    echo "frame-ratios: exporting $loc/$cam at $q failed: $(head -c 400 "$work/stderr")" >&2
                    exit 1
                fi
                peer_cases+=("$loc/$cam/$q")
                printf 'exported %-24s %s\n' "$loc/$cam/$q" "$(cat "$work/export.json")" >&2
            done
        done
    done
    results="$work/peer.tsv"
    : >"$results"
    runners=("${builds[@]}" flat)
    for ((round = 1; round <= rounds; round++)); do
        for c in "${peer_cases[@]}"; do
            loc="${c%%/*}" rest="${c#*/}" cam="${rest%/*}" q="${c##*/}"
            for i in "${!cameras[@]}"; do [[ "${cameras[$i]}" == "$cam" ]] && mode=$i; done
            # The runners take turns: each round starts with the next one.
            order=()
            for ((k = 0; k < ${#runners[@]}; k++)); do order+=("${runners[$(((k + round) % ${#runners[@]}))]}"); done
            for who in "${order[@]}"; do
                if [[ "$who" == flat ]]; then
                    run=(dotnet "$peer_tool" flat-peer "$work/$(tr '[:upper:]' '[:lower:]' <<<"$loc")-$cam-$q.gltf" --size "$size" --seconds "$seconds")
                    [[ "$q" == high ]] && run+=(--msaa)
                else
                    dir="$work/data-$cam"
                    rm -rf "$dir" && mkdir -p "$dir"
                    printf '{"format":1,"entries":{"Camera":{"int":%d}}}\n' "$mode" >"$dir/prefs.json"
                    run=(dotnet "${games[$who]}" --size "$size" --seconds "$seconds" --stats --no-vsync --scene "$loc" --race 1
                        --data-dir "$dir" --quality "$q")
                    # A build without --antialias smooths High with the window's own 4x multisampling.
                    if [[ "$q" == high ]] && dotnet "${games[$who]}" --help 2>/dev/null | grep -q -- --antialias; then
                        run+=(--antialias "$game_antialias")
                    fi
                fi
                line="$("${run[@]}" 2>"$work/stderr" | tail -n 1 || true)"
                ms="$(field avg_frame_ms "$line")"
                if [[ -z "$ms" ]]; then
                    echo "frame-ratios: $c ($who) gave no figures: $(head -c 400 "$work/stderr")" >&2
                    exit 1
                fi
                printf '%d\t%s\t%s\t%s\t%s\t%s\n' "$round" "$c" "$who" "$ms" "$(field triangles "$line")" "$(field cpu_ms_per_frame "$line")" >>"$results"
                printf 'round %d  %-24s %-6s %8.3f ms\n' "$round" "$c" "$who" "$ms" >&2
            done
        done
    done
    echo
    echo "Frame time of the game over the flat raylib peer drawing the same triangles in the same round (min / median / max"
    echo "over $rounds rounds), $size, ${seconds} s a case; High: game --antialias $game_antialias, peer 4x MSAA; Low: neither smoothed;"
    echo "CPU g/p: the same for processor time a frame (median; steadier on a shared machine)."
    awk -F'\t' -v order="${peer_cases[*]}" -v builds="${builds[*]}" "$sorting"'
        { ms[$3, $2, $1] = $4; cpu[$3, $2, $1] = $6; rounds[$1] = 1; if ($3 == "flat") tris[$2] = $5 }
        END {
            n = split(order, names, " "); nb = split(builds, bs, " ")
            for (x = 1; x <= nb; x++) {
                b = bs[x]; delete count
                if (nb > 1) printf "\n[%s]\n", b == "now" ? "after (this build)" : "before (baseline build)"
                printf "%-24s %10s %10s %22s %10s %10s\n", "case", "game ms", "peer ms", "game/peer min/med/max", "CPU g/p", "triangles"
                for (k = 1; k <= n; k++) {
                    c = names[k]; m = 0
                    for (r in rounds) { m++; g[m] = ms[b, c, r]; f[m] = ms["flat", c, r]; q[m] = ms[b, c, r] / ms["flat", c, r]; u[m] = cpu[b, c, r] / cpu["flat", c, r] }
                    sortn(g, m); sortn(f, m); sortn(q, m); sortn(u, m)
                    printf "%-24s %10.2f %10.2f %7.2f %6.2f %6.2f %10.2f %9.1fk\n", c, median(g, m), median(f, m), q[1], median(q, m), q[m], median(u, m), tris[c] / 1000
                    split(c, parts, "/"); qual = parts[3]
                    per[b, qual, ++count[qual]] = median(q, m)
                }
                for (y = 1; y <= count["high"]; y++) hi[y] = per[b, "high", y]
                for (y = 1; y <= count["low"]; y++) lo[y] = per[b, "low", y]
                sortn(hi, count["high"]); sortn(lo, count["low"])
                line[b] = sprintf("game/peer high=%.2f low=%.2f", median(hi, count["high"]), median(lo, count["low"]))
            }
            if (nb > 1) printf "\nbefore (baseline build): %s\n", line["before"]
            print line["now"]
        }' "$results"
    exit 0
fi
cameras=(follow fpv look-at)
cases=(empty)
for loc in $locations; do
    for cam in "${cameras[@]}"; do cases+=("$loc/$cam"); done
done

# One data folder per camera, seeded with the camera choice, so every run starts alike.
for i in "${!cameras[@]}"; do
    mkdir -p "$work/${cameras[$i]}"
done

results="$work/results.tsv"
: >"$results"
[[ -n "$shots" ]] && mkdir -p "$shots"


for ((round = 1; round <= rounds; round++)); do
  # The builds swap turns each round, so neither always runs first.
  order=("${builds[@]}")
  (( round % 2 == 0 && ${#builds[@]} == 2 )) && order=("${builds[1]}" "${builds[0]}")
  for c in "${cases[@]}"; do
    for b in "${order[@]}"; do
        args=(--size "$size" --seconds "$seconds" --stats --no-vsync)
        shot=""
        if [[ "$c" == empty ]]; then
            args+=(--empty-window --data-dir "$work/follow")
        else
            loc="${c%/*}" cam="${c#*/}"
            for i in "${!cameras[@]}"; do [[ "${cameras[$i]}" == "$cam" ]] && mode=$i; done
            dir="$work/$cam"
            # Fresh settings each run: the race and the camera choice write to them.
            rm -rf "$dir" && mkdir -p "$dir"
            printf '{"format":1,"entries":{"Camera":{"int":%d}}}\n' "$mode" >"$dir/prefs.json"
            args+=(--scene "$loc" --race 1 --data-dir "$dir")
            # Older builds know no --quality: they always draw the full picture.
            dotnet "${games[$b]}" --help 2>/dev/null | grep -q -- --quality && args+=(--quality "$quality")
            if [[ -n "$shots" && $round -eq 1 ]]; then
                shot="$shots/$b-$(tr '[:upper:]' '[:lower:]' <<<"$loc")-$cam.png"
                args+=(--screenshot "$shot")
            fi
        fi
        line="$(dotnet "${games[$b]}" "${args[@]}" 2>"$work/stderr" | tail -n 1 || true)"
        ms="$(field avg_frame_ms "$line")"
        if [[ -z "$ms" ]]; then
            echo "frame-ratios: $c ($b) gave no figures: $(head -c 400 "$work/stderr")" >&2
            exit 1
        fi
        printf '%d\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$round" "$c" "$ms" "$(field draw_calls "$line")" "$(field triangles "$line")" \
            "$(field shadow_draw_calls "$line")" "$(field shadow_triangles "$line")" "$b" "$(field cpu_ms_per_frame "$line")" \
            "$(field p95_frame_ms "$line")" >>"$results"
        printf 'round %d  %-6s %-20s %8.3f ms\n' "$round" "$b" "$c" "$ms" >&2
    done
  done
done

echo
echo "Frames per second (min / median / max over $rounds rounds) and the ratio to the empty window of the same round,"
echo "$size, quality $quality, ${seconds} s a case; CPU ms: processor time of the whole process a frame (median; every rasteriser thread"
echo "counted, so other load on the machine sways it less); p95 ms: the 95th-percentile frame (median; - where the build"
echo "does not give it); draw calls and triangles a frame (shadow pass in brackets)."
awk -F'\t' -v order="${cases[*]}" -v builds="${builds[*]}" "$sorting"'
    { b = $8; fps[b, $2, $1] = 1000 / $3; cpu[b, $2, $1] = $9; p95[b, $2, $1] = $10; rounds[$1] = 1; calls[b, $2] = $4; tris[b, $2] = $5; scalls[b, $2] = $6; stris[b, $2] = $7 }
    END {
        n = split(order, names, " "); nb = split(builds, bs, " ")
        for (x = 1; x <= nb; x++) {
            b = bs[x]
            if (nb > 1) printf "\n[%s]\n", b == "now" ? "after (this build)" : "before (baseline build)"
            printf "%-20s %23s %20s %8s %7s %16s\n", "case", "FPS min/med/max", "ratio min/med/max", "CPU ms", "p95 ms", "calls (shadow)"
            for (k = 1; k <= n; k++) {
                c = names[k]; m = 0
                for (r in rounds) { m++; f[m] = fps[b, c, r]; q[m] = fps[b, c, r] / fps[b, "empty", r]; u[m] = cpu[b, c, r]; p[m] = p95[b, c, r] }
                sortn(f, m); sortn(q, m); sortn(u, m); sortn(p, m)
                printf "%-20s %7.1f %7.1f %7.1f  %6.3f %6.3f %6.3f %8.2f %7s", c, f[1], median(f, m), f[m], q[1], median(q, m), q[m], median(u, m),
                    p[1] == "" ? "-" : sprintf("%.2f", median(p, m))
                if (c != "empty") printf "   %4d (%3d)  %6.1fk (%4.1fk) tris", calls[b, c], scalls[b, c], tris[b, c] / 1000, stris[b, c] / 1000
                printf "\n"
            }
        }
        if (nb > 1) {
            printf "\nSpeed-up of the same round (min / median / max): after FPS / before FPS, and before CPU / after CPU a frame\n"
            for (k = 2; k <= n; k++) {
                c = names[k]; m = 0
                for (r in rounds) { m++; q[m] = fps["now", c, r] / fps["before", c, r]; u[m] = cpu["before", c, r] / cpu["now", c, r] }
                sortn(q, m); sortn(u, m)
                printf "%-20s %6.2f %6.2f %6.2f    CPU %6.2f %6.2f %6.2f\n", c, q[1], median(q, m), q[m], u[1], median(u, m), u[m]
            }
        }
    }' "$results"
