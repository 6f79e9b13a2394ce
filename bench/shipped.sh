#!/usr/bin/env bash
# Runs the bench on code compiled ahead of time (ReadyToRun), as the downloadable packages are: code that runs for
# the first time (the first crate to burst, the first level to open) then costs what it costs a player, not the JIT.
#   bash bench/shipped.sh --gameplay-window --frames 600 --qualities 0     (any bench arguments)
# Without a display it runs under xvfb-run at 1280x720.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/bench/Skidline.Bench/bin/shipped"
rid="linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')"
dotnet publish "$root/bench/Skidline.Bench/Skidline.Bench.csproj" -c Release -r "$rid" --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -nologo -v quiet >/dev/null
if [ -n "${DISPLAY:-}" ]; then
    exec dotnet "$out/Skidline.Bench.dll" "$@"
else
    exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet "$out/Skidline.Bench.dll" "$@"
fi
