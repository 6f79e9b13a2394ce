#!/usr/bin/env bash
# Re-records the replay corpus the tests check. Run it only when a change is MEANT to alter how runs end
# (physics, handling, level content, gameplay timing), and say so in the commit.
#   bash tests/Skidline.Tests/Replays/Corpus/rerecord.sh
# Each level's run by the autopilot (levelNN-autopilot), plus the scripted runs beside this file
# (levelNN-<what>.script: a fall into the water, a time-up), each from a fresh data folder.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../../.." && pwd)"
dotnet build "$root/src/Skidline" -c Release -v q -nologo >/dev/null
game="$root/src/Skidline/bin/Release/net10.0/Skidline"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

record() { # name level-index seconds [options...]
    local name=$1 level=$2 seconds=$3; shift 3
    local dir="$work/$name"
    mkdir -p "$dir"
    printf '{"int":{"SelectedLevel":%d," UnlockedLevels":%d},"float":{},"string":{}}' "$level" $((level + 1)) > "$dir/prefs.json"
    "$game" --headless --data-dir "$dir" --scene Gameplay --fixed-dt 0.0166667 --seconds "$seconds" "$@" >/dev/null
    local nn
    nn=$(printf '%02d' $((level + 1)))
    # The first run of the level is the one wanted (the autopilot goes on to the next level).
    local file
    file=$(ls "$dir/replays/level$nn-"*.skrp | sort | head -n 1)
    cp "$file" "$here/$name.skrp"
    echo "$name: $(basename "$file")"
}

rm -f "$here"/*.skrp
for level in $(seq 0 9); do
    record "level$(printf '%02d' $((level + 1)))-autopilot" "$level" 60 --autopilot
done
for script in "$here"/*.script; do
    name=$(basename "$script" .script)
    level=$((10#${name:5:2} - 1))
    record "$name" "$level" 30 --script "$script"
done
