#!/bin/sh
# Removes what install.sh put in ~/.local. The saves stay in ~/.local/share/zephyrine (or
# $XDG_DATA_HOME/zephyrine): delete that folder too to forget the game's progress.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -rf "$HOME/.local/lib/zephyrine"
rm -f "$HOME/.local/bin/zephyrine" "$data/applications/zephyrine.desktop" "$data/metainfo/zephyrine.metainfo.xml"
for size in 48 128 256; do rm -f "$data/icons/hicolor/${size}x${size}/apps/zephyrine.png"; done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Zephyrine is removed. Your saves are still in $data/zephyrine"
