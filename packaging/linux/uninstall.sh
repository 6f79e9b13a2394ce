#!/bin/sh
# Takes Skidline out of your menu and removes the copy install.sh made. Saves and records stay in
# ~/.local/share/skidline; delete that folder too to forget your progress.
set -eu
case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *) data=${HOME:?HOME is not set}/.local/share ;;
esac
game="$data/skidline-game"
rm -f "$data/applications/skidline.desktop"
for dir in "$data"/icons/hicolor/*/apps; do
    [ -d "$dir" ] && rm -f "$dir/skidline.png"
done
rm -rf "$game.new"
# Only the folder install.sh made goes: it holds the game's executable and its menu file.
if [ -x "$game/Skidline" ] && [ -f "$game/skidline.desktop" ]; then
    rm -rf "$game"
fi
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
echo "Skidline is removed from your menu. Your saves are still in $data/skidline."
