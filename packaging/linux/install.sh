#!/bin/sh
# Puts Skidline in your menu without root: copies this folder to ~/.local/share/skidline-game (under
# $XDG_DATA_HOME when that is set), the icons into the hicolor theme and a menu entry into applications.
# Run it again to update. Saves live apart, in ~/.local/share/skidline, and are never touched here.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *) data=${HOME:?HOME is not set}/.local/share ;;
esac
game="$data/skidline-game"
apps="$data/applications"
entry="$apps/skidline.desktop"

if [ ! -x "$here/Skidline" ] || [ ! -f "$here/skidline.desktop" ]; then
    echo "install.sh: run it from the unpacked Skidline folder (Skidline and skidline.desktop are missing here)." >&2
    exit 1
fi
case "$game" in
    *"
"*) echo "install.sh: the folder $data has a line break in its name; a menu entry cannot point into it." >&2; exit 1 ;;
esac

# The game itself: a fresh copy, so files of an older version do not linger.
if [ "$here" != "$game" ]; then
    mkdir -p "$data"
    rm -rf "$game.new"
    cp -R "$here" "$game.new"
    rm -rf "$game"
    mv "$game.new" "$game"
fi

for png in "$game"/icons/skidline-*.png; do
    size=${png##*/skidline-}
    size=${size%.png}
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data/icons/hicolor/${size}x${size}/apps/skidline.png"
done

# Exec takes the path in double quotes; the characters the entry format reserves there get a backslash,
# which the file's own string escaping doubles, and a per cent sign is written twice.
SKIDLINE_EXEC=$(printf '%s/Skidline' "$game" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
export SKIDLINE_EXEC
mkdir -p "$apps"
awk '/^Exec=/ { print "Exec=\"" ENVIRON["SKIDLINE_EXEC"] "\""; next } { print }' "$game/skidline.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

# Menus notice new entries by themselves; these caches only make it quicker, where the tools exist.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi

echo "Skidline is installed in $game and in your menu. To remove it: $game/uninstall.sh"
