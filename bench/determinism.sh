#!/usr/bin/env bash
# Plays the same run N times in fresh processes and compares how they end: the saves, the analytics (without
# their time and device id) and the replay files (the car's pose at every fixed step and the state checksums).
# The run boots from the splash, picks level 2 and drives it: GO!, W held, a touch of D at 26 s.
#   bash bench/determinism.sh [N] [--window]     (--window: in a window with --fixed-dt, needs a display)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
n="${1:-20}"
window="${2:-}"
dotnet build "$root/src/Skidline" -c Release -v q -nologo >/dev/null
game="$root/src/Skidline/bin/Release/net10.0/Skidline"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cat > "$work/run.script" <<'SCRIPT'
4 click PlayButton
8.5 click AdCloseButton
10 click LevelButton2
10.5 click LevelNextButton
15 click AdCloseButton
17 click ObjectiveOkButton
17.2 hold W 30
26 hold D 0.3
SCRIPT
for i in $(seq 1 "$n"); do
    d="$work/run$i"
    mkdir "$d"
    printf '{"int":{" UnlockedLevels":2},"float":{},"string":{}}' > "$d/prefs.json"
    if [ "$window" = "--window" ]; then
        "$game" --data-dir "$d" --fixed-dt 0.0166667 --script "$work/run.script" --seconds 50 >/dev/null 2>&1
    else
        "$game" --headless --data-dir "$d" --fixed-dt 0.0166667 --script "$work/run.script" --seconds 50 >/dev/null 2>&1 &
        if (( i % 5 == 0 )); then wait; fi
    fi
done
wait
echo "saves:"; md5sum "$work"/run*/prefs.json | awk '{print $1}' | sort | uniq -c
echo "analytics without time and device id:"
for i in $(seq 1 "$n"); do sed -E 's/"time":"[^"]*",//; s/"user(Id)?":"[^"]*",?//g' "$work/run$i/analytics.jsonl" | md5sum; done | sort | uniq -c
echo "replays:"; md5sum "$work"/run*/replays/*.skrp | awk '{print $1}' | sort | uniq -c
