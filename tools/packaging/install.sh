#!/bin/sh
# Adds Bowline to your desktop's application menu, for you alone: a launcher entry and its
# icon under ~/.local/share. The game stays in this folder; run this again if you move it.
# Remove it again with: ./install.sh --uninstall
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$apps/bowline.desktop" "$icons/bowline.png"
    echo "Bowline's launcher entry is removed (your saves in $data/bowline are kept)."
    exit 0
fi

if [ ! -x "$here/bowline" ]; then
    echo "install.sh: no bowline executable next to this script ($here)" >&2
    exit 1
fi

mkdir -p "$apps" "$icons"
cp "$here/bowline.png" "$icons/bowline.png"
# The entry starts the game where it was unpacked; the path is quoted for spaces.
grep -v '^Exec=' "$here/bowline.desktop" > "$apps/bowline.desktop"
printf 'Exec="%s/bowline"\nPath=%s\n' "$here" "$here" >> "$apps/bowline.desktop"
chmod 644 "$apps/bowline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Bowline is in your application menu (entry: $apps/bowline.desktop)."
