#!/bin/sh
# Installs Zephyrine for this user: the game in ~/.local/lib/zephyrine, a launcher in
# ~/.local/bin, the desktop entry (which also opens zephyrine:// invite links) and the icons.
# Run it from the unpacked folder; uninstall.sh beside it removes all of it again (saves stay).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/zephyrine"
bin="$HOME/.local/bin"

[ -x "$here/zephyrine" ] || { echo "install.sh: no zephyrine beside this script; run it from the unpacked folder" >&2; exit 1; }

# The game, copied whole; a new version replaces the old one.
rm -rf "$lib.new"
mkdir -p "$lib.new"
cp -R "$here/." "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"

mkdir -p "$bin"
cat > "$bin/zephyrine" <<LAUNCHER
#!/bin/sh
exec "$lib/zephyrine" "\$@"
LAUNCHER
chmod 755 "$bin/zephyrine"

mkdir -p "$data/applications" "$data/metainfo"
sed "s|^Exec=.*|Exec=\"$bin/zephyrine\" %u|" "$here/zephyrine.desktop" > "$data/applications/zephyrine.desktop"
cp "$here/zephyrine.metainfo.xml" "$data/metainfo/zephyrine.metainfo.xml"
for size in 48 128 256; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/zephyrine-$size.png" "$data/icons/hicolor/${size}x${size}/apps/zephyrine.png"
done

# The desktop's caches, where its tools are at hand; without them the entry shows at the next login.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
command -v xdg-mime >/dev/null 2>&1 && xdg-mime default zephyrine.desktop x-scheme-handler/zephyrine 2>/dev/null || true

echo "Zephyrine $(cat "$lib/VERSION" 2>/dev/null || echo) is installed: start it from the application menu or with $bin/zephyrine"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on PATH: the menu entry works, the bare command needs the full path)";; esac
