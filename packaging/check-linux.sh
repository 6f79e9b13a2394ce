#!/usr/bin/env bash
# Checks the Linux download as a player gets it: builds skidline-<version>-linux-x64.tar.gz, unpacks it in a
# temporary folder whose name has a space, and, with no .NET on PATH, runs the unpacked game headless and in a
# window under Xvfb (its screenshot must show a picture), checks that it wrote nothing beside itself and keeps
# its saves in the player's folders, then
# installs it into a temporary HOME (the menu entry must pass desktop-file-validate) and uninstalls it.
#
#   bash packaging/check-linux.sh [--package FILE]     (with --package, checks that archive instead of building)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
here="$root/packaging"
package=""
if [ "${1:-}" = "--package" ]; then package=$(realpath "${2:?--package needs a file}"); fi
for tool in xvfb-run desktop-file-validate python3 tar; do
    command -v "$tool" >/dev/null 2>&1 || { echo "check-linux.sh needs $tool" >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/skidline check.XXXXXX")
trap 'rm -rf "$work"' EXIT
fail() { echo "check-linux.sh: $*" >&2; exit 1; }

if [ -z "$package" ]; then
    bash "$here/build.sh" --out "$work/out" linux-x64
    package=$(ls "$work"/out/skidline-*-linux-x64.tar.gz)
fi
version=$(basename "$package" | sed -E 's/^skidline-(.*)-linux-x64\.tar\.gz$/\1/')
echo "== checking $(basename "$package")"

mkdir -p "$work/un packed"
tar -xzf "$package" -C "$work/un packed"
game="$work/un packed/skidline-$version-linux-x64"
for f in Skidline libraylib.so PRIVACY.md README.txt skidline.desktop install.sh uninstall.sh icons/skidline-16.png icons/skidline-512.png; do
    [ -e "$game/$f" ] || fail "the package lacks $f"
done
[ -x "$game/Skidline" ] || fail "Skidline is not executable"
# The numbered levels ship beside the executable, every one the repository has.
for f in "$root"/src/Skidline/Levels/*.json; do
    cmp -s "$f" "$game/Levels/$(basename "$f")" || fail "the package's Levels/ lacks $(basename "$f") or holds another copy"
done

# The player's machine has no .NET: PATH leads to every tool but dotnet, .NET's variables are gone and, where
# this runs as root, the SDK's folder is hidden behind an empty one for the game's process.
dotnet_home=""
if command -v dotnet >/dev/null 2>&1; then dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
mkdir -p "$work/path" "$work/empty"
python3 - "$work/path" <<'PY'
import os, sys
bin_dir = sys.argv[1]
for d in os.environ["PATH"].split(":"):
    if not d or not os.path.isdir(d):
        continue
    for name in sorted(os.listdir(d)):
        f = os.path.join(d, name)
        link = os.path.join(bin_dir, name)
        if name != "dotnet" and os.access(f, os.X_OK) and os.path.isfile(f) and not os.path.lexists(link):
            os.symlink(f, link)
PY
hide=false
if [ -n "$dotnet_home" ] && [ "$(id -u)" = 0 ] && unshare --mount true 2>/dev/null; then hide=true; fi
player() {
    if $hide; then
        unshare --mount sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$work/empty" "$dotnet_home" \
            env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBUILD_EXE_PATH PATH="$work/path" HOME="$work/home" "$@"
    else
        env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBUILD_EXE_PATH PATH="$work/path" HOME="$work/home" "$@"
    fi
}
player sh -c '! command -v dotnet' >/dev/null || fail "dotnet is still on the player's PATH"
if $hide; then
    player sh -c '[ -z "$(ls -A "$0")" ]' "$dotnet_home" || fail "the SDK's folder is still visible"
    echo "-- no dotnet on PATH; $dotnet_home hidden"
else
    echo "-- no dotnet on PATH (not root: $dotnet_home stays visible, the game must not look there)"
fi
mkdir -p "$work/home"

before=$(cd "$game" && find . -printf '%p %s %T@\n' | sort)
cd "$work"   # not the game's folder: it must find its files from where it lies

out=$(player "$game/Skidline" --version)
[ "$out" = "Skidline $version" ] || fail "--version printed '$out', not 'Skidline $version'"

echo "-- headless: the splash and menu, then a level on the autopilot"
player "$game/Skidline" --headless --data-dir "$work/data" --frames 120 > "$work/headless.log" 2>&1 \
    || { cat "$work/headless.log"; fail "the headless run failed"; }
player "$game/Skidline" --headless --data-dir "$work/data" --scene Gameplay --autopilot --frames 600 > "$work/level.log" 2>&1 \
    || { cat "$work/level.log"; fail "the headless level run failed"; }

echo "-- in a window under Xvfb"
player xvfb-run -a -s "-screen 0 1280x720x24" "$game/Skidline" --data-dir "$work/data" --frames 120 --screenshot "$work/shot.png" \
    > "$work/window.log" 2>&1 || { cat "$work/window.log"; fail "the window run failed"; }
[ -s "$work/shot.png" ] || fail "the window run saved no screenshot"
python3 "$here/png_check.py" "$work/shot.png" || fail "the screenshot is blank"
if grep -E "Exception|Unhandled" "$work/headless.log" "$work/level.log" "$work/window.log"; then fail "a run logged an exception"; fi

echo "-- headless without --data-dir: the saves go to the player's folders"
[ -z "$(ls -A "$work/home")" ] || { find "$work/home"; fail "the runs with --data-dir wrote into HOME"; }
mkdir -p "$work/own home"
player env HOME="$work/own home" XDG_DATA_HOME= XDG_STATE_HOME= "$game/Skidline" --headless --frames 120 > "$work/own.log" 2>&1 \
    || { cat "$work/own.log"; fail "the headless run without --data-dir failed"; }
[ -d "$work/own home/.local/share/skidline" ] || { find "$work/own home"; fail "no save folder in ~/.local/share/skidline"; }

after=$(cd "$game" && find . -printf '%p %s %T@\n' | sort)
[ "$before" = "$after" ] || { diff <(echo "$before") <(echo "$after") || true; fail "the game changed files in its own folder"; }

echo "-- install.sh and uninstall.sh into a temporary HOME"
home="$work/home of a player"
mkdir -p "$home"
player env HOME="$home" XDG_DATA_HOME= sh "$game/install.sh"
entry="$home/.local/share/applications/skidline.desktop"
[ -f "$entry" ] || fail "install.sh made no menu entry"
desktop-file-validate "$entry" || fail "the menu entry does not validate"
cat "$entry"
exe=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")
[ "$exe" = "$home/.local/share/skidline-game/Skidline" ] || fail "the entry starts '$exe'"
[ "$(player "$exe" --version)" = "Skidline $version" ] || fail "the installed game does not start"
for s in 16 32 48 128 256 512; do
    [ -f "$home/.local/share/icons/hicolor/${s}x${s}/apps/skidline.png" ] || fail "no ${s}px icon installed"
done
mkdir -p "$home/.local/share/skidline" && echo keep > "$home/.local/share/skidline/prefs.json"
player env HOME="$home" XDG_DATA_HOME= sh "$home/.local/share/skidline-game/uninstall.sh"
[ ! -e "$entry" ] && [ ! -e "$home/.local/share/skidline-game" ] || fail "uninstall.sh left the game behind"
[ ! -e "$home/.local/share/icons/hicolor/48x48/apps/skidline.png" ] || fail "uninstall.sh left an icon behind"
[ -f "$home/.local/share/skidline/prefs.json" ] || fail "uninstall.sh removed the player's saves"
echo "== the Linux package passed: $(basename "$package")"
