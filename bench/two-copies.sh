#!/usr/bin/env bash
# Two copies of the game on one data folder, started together, N rounds of each pairing: Meadow races 1 and 2
# (different tracks), then race 1 twice (the same track, over a stored best of 50 s that both beat). Each round
# checks the folder both left: every best time kept with its own splits, the counters the sum of both runs
# (tracks started and finished as their first-time events say, scenes visited, the location's visits and
# time), events.jsonl whole lines only with each run's own events, and both runs in the logs (log-2.txt when
# the two ran at once). Prints one line per round and a summary; exits 1 when any round lost something.
#
#   bench/two-copies.sh [--rounds N] [--build DIR]
set -euo pipefail

rounds=20
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
build="$root/src/Propwash.Desktop/bin/Release/net10.0"
while [[ $# -gt 0 ]]; do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --build) build="$2"; shift 2 ;;
        *) echo "usage: $0 [--rounds N] [--build DIR]" >&2; exit 2 ;;
    esac
done
game="$build/propwash"
[[ -x "$game" ]] || { echo "$game is missing: dotnet build -c Release first" >&2; exit 2; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

run() { "$game" --headless --scene Meadow --race "$2" --autopilot --seconds 60 --data-dir "$1" >/dev/null; }

# What each track's run leaves when it flies alone: the figures both copies must keep.
for track in 1 2; do
    mkdir -p "$work/alone-$track"
    run "$work/alone-$track" "$track"
done
ALONE="$(python3 - "$work" <<'EOF'
import json, sys, os
out = {}
for track, tid in (("1", "meadow_loop"), ("2", "meadow_arches")):
    e = json.load(open(os.path.join(sys.argv[1], f"alone-{track}", "prefs.json")))["entries"]
    out[tid] = [next(iter(e[f"track_{tid}"].values())), next(iter(e[f"splits_{tid}"].values()))]
print(json.dumps(out))
EOF
)"
export ALONE

failed=0
for pairing in different same; do
    for ((round = 1; round <= rounds; round++)); do
        dir="$work/$pairing-$round"
        mkdir -p "$dir"
        if [[ $pairing == same ]]; then
            second=1
            printf '{"format": 1, "entries": {"track_meadow_loop": {"float": 50}, "splits_meadow_loop": {"text": "9;19;29;39;50"}}}' > "$dir/prefs.json"
        else
            second=2
        fi
        run "$dir" 1 & first_pid=$!
        run "$dir" "$second" & second_pid=$!
        wait "$first_pid"; wait "$second_pid"
        if ! python3 - "$dir" "$pairing" <<'EOF'
import json, sys, glob, os
folder, pairing = sys.argv[1], sys.argv[2]
entries = json.load(open(os.path.join(folder, "prefs.json")))["entries"]
get = lambda k: next(iter(entries[k].values())) if k in entries else None
problems = []
def want(what, got, expected):
    if got != expected: problems.append(f"{what} {got!r}, not {expected!r}")
alone = json.loads(os.environ["ALONE"])
tracks = ["meadow_loop", "meadow_arches"] if pairing == "different" else ["meadow_loop"]
for t in tracks:
    want(f"track_{t}", get(f"track_{t}"), alone[t][0])
    want(f"splits_{t}", get(f"splits_{t}"), alone[t][1])
lines = open(os.path.join(folder, "events.jsonl"), "rb").read().split(b"\n")
if lines[-1] != b"": problems.append("events.jsonl does not end a line")
names = []
for line in lines[:-1]:
    try:
        event = json.loads(line)
        if {"time", "backend", "name", "parameters"} <= event.keys(): names.append(event["name"])
        else: problems.append(f"not an event {line[:60]!r}")
    except ValueError:
        problems.append(f"torn line {line[:60]!r}")
# Each run logs these once; the once-only counters are bumped by the runs that logged their events (a copy that
# merged the other's finish before its own does not count the same track again).
count = lambda pred: sum(1 for n in names if pred(n))
want("location_visited events", count(lambda n: n == "location_visited"), 2)
want("tracks_opened events", count(lambda n: n == "tracks_opened"), 2)
want("TotalTracksStartedCount", get("TotalTracksStartedCount"), count(lambda n: n.endswith("_started")))
want("TotalTracksFinishedCount", get("TotalTracksFinishedCount"), count(lambda n: n.endswith("_finished")))
want("VisitedScenesCount", get("VisitedScenesCount"), count(lambda n: n == "scene_Meadow_first_time_0"))
want("location_visited_count Meadow", get("location_visited_count Meadow"), 2)
want("Meadow_total_time", get("Meadow_total_time"), 80)
# A copy that starts while the other holds log.txt writes log-2.txt; one that starts after it ended reuses log.txt.
logs = sorted(os.path.basename(p) for p in glob.glob(os.path.join(folder, "log*.txt")))
opened = sum(open(os.path.join(folder, name)).read().count("--- log opened") for name in logs)
want("runs logged", opened, 2)
together = "together" if "log-2.txt" in logs else "one after the other"
print(f"{pairing:9} {os.path.basename(folder):14} {together:20} " + ("ok" if not problems else "LOST: " + "; ".join(problems)))
sys.exit(1 if problems else 0)
EOF
        then failed=$((failed + 1)); fi
    done
done
echo "$((2 * rounds)) paired runs, $failed lost something"
[[ $failed -eq 0 ]]
