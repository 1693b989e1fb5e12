#!/usr/bin/env bash
# Start to first frame in a window, the default start and a location, measured in one run.
#
#   bench/startup-times.sh [--rounds N] [--scene NAME] [--build DIR] [--baseline DIR]
#
# Each round starts the Release build once with no scene (the default start) and once with --scene (default
# Meadow), each with a fresh data folder and one frame, and reads startup_ms from --stats; the log's phase line of
# the last round is printed too. --baseline DIR (another Release build's bin folder) runs the same cases in the
# same rounds, the two builds taking turns. Without a display it starts its own Xvfb.
set -euo pipefail

rounds=7
scene=Meadow
baseline=""
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
build="$root/src/Propwash.Desktop/bin/Release/net10.0"
args_given=("$@")
while [[ $# -gt 0 ]]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --scene) scene="$2"; shift 2 ;;
        --build) build="$2"; shift 2 ;;
        --baseline) baseline="$2"; shift 2 ;;
        -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "startup-times: unknown option $1 (see --help)" >&2; exit 2 ;;
    esac
done
if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "${args_given[@]}"
fi

builds=(now)
declare -A games=([now]="$build/propwash.dll")
[[ -n "$baseline" ]] && builds=(before now) && games[before]="$baseline/propwash.dll"
for b in "${builds[@]}"; do
    [[ -f "${games[$b]}" ]] || { echo "startup-times: no build at ${games[$b]}; run 'dotnet build -c Release' first" >&2; exit 1; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
results="$work/results.tsv"
: >"$results"
declare -A phases=()
for ((round = 1; round <= rounds; round++)); do
    order=("${builds[@]}")
    (( round % 2 == 0 && ${#builds[@]} == 2 )) && order=("${builds[1]}" "${builds[0]}")
    for c in default "$scene"; do
        for b in "${order[@]}"; do
            dir="$work/data"
            rm -rf "$dir"
            args=(--frames 1 --stats --data-dir "$dir")
            [[ "$c" != default ]] && args+=(--scene "$c")
            line="$(dotnet "${games[$b]}" "${args[@]}" 2>/dev/null | tail -n 1 || true)"
            ms="$(sed -n 's/.*"startup_ms":\([0-9.]*\).*/\1/p' <<<"$line")"
            [[ -n "$ms" ]] || { echo "startup-times: $c ($b) gave no start-up time" >&2; exit 1; }
            printf '%s\t%s\t%s\t%s\n' "$round" "$c" "$b" "$ms" >>"$results"
            phases[$b/$c]="$(grep -h '^Start-up' "$dir/log.txt" | tail -n 1 || true)"
        done
    done
done
echo "Start to first frame, ms (min / median / max over $rounds rounds):"
awk -F'\t' '
    function sortn(a, n,    i, j, t) { for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t } }
    function median(a, n) { return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
    { v[$3, $2, ++n[$3, $2]] = $4; if (!(($3, $2) in seen)) { seen[$3, $2] = 1; keys[++k] = $3 SUBSEP $2 } }
    END {
        for (i = 1; i <= k; i++) {
            split(keys[i], p, SUBSEP); m = n[keys[i]]
            for (j = 1; j <= m; j++) a[j] = v[keys[i], j]
            sortn(a, m)
            printf "%-7s %-12s %6d %6d %6d\n", p[1], p[2], a[1], median(a, m), a[m]
        }
    }' "$results"
for key in "${!phases[@]}"; do echo "$key: ${phases[$key]}"; done
