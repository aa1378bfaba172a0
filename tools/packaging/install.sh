#!/bin/sh
# Adds Bowline to your desktop's application menu, for you alone: a launcher entry, its icons
# and its software-centre description under ~/.local/share. The game stays in this folder; run
# this again if you move it. Remove what it added with: ./install.sh --uninstall
# (your saves in ~/.local/share/bowline are kept either way).
set -eu
id=io.bowline.Bowline
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
apps="$data/applications"
metainfo="$data/metainfo"
icons="$data/icons/hicolor"
# Every file this script adds is listed here, so --uninstall removes exactly those.
manifest="$data/bowline/install-manifest.txt"

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true
}

uninstall() {
    if [ -f "$manifest" ]; then
        while IFS= read -r f; do
            [ -n "$f" ] && rm -f "$f"
        done < "$manifest"
        rm -f "$manifest"
    fi
    # Entries of earlier versions of this script, which kept no list.
    rm -f "$apps/bowline.desktop" "$icons/256x256/apps/bowline.png"
    refresh
    # The caches those tools keep go too when nothing else is left for them to list.
    if [ -z "$(find "$apps" -name '*.desktop' 2>/dev/null | head -n 1)" ]; then rm -f "$apps/mimeinfo.cache"; fi
    if [ -z "$(find "$icons" -type f ! -name icon-theme.cache 2>/dev/null | head -n 1)" ]; then rm -f "$icons/icon-theme.cache"; fi
    find "$icons" "$metainfo" -type d -empty -delete 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
    uninstall
    echo "Bowline's launcher entry, icons and description are removed (your saves in $data/bowline are kept)."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "usage: ./install.sh [--uninstall]" >&2
    exit 2
fi

if [ ! -x "$here/bowline" ]; then
    echo "install.sh: no bowline executable next to this script ($here)" >&2
    exit 1
fi

# A fresh install replaces what an earlier run of this script added.
uninstall
mkdir -p "$apps" "$metainfo" "$(dirname "$manifest")"
: > "$manifest"
add() {
    mkdir -p "$(dirname "$2")"
    cp "$1" "$2"
    chmod 644 "$2"
    printf '%s\n' "$2" >> "$manifest"
}

for png in "$here"/icons/hicolor/*/apps/$id.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    add "$png" "$icons/$size/apps/$id.png"
done
add "$here/$id.metainfo.xml" "$metainfo/$id.metainfo.xml"

# Exec takes a quoted argument, inside which " ` $ and \ are escaped with a backslash and %
# is doubled; the whole value is then a desktop-entry string, whose backslashes are doubled
# again. TryExec and Path are plain strings: only the backslashes are escaped.
string_escape() { printf '%s' "$1" | sed -e 's/\\/\\\\/g'; }
exec_arg=$(printf '%s' "$here/bowline" | sed -e 's/\\/\\\\/g' -e 's/"/\\"/g' -e 's/`/\\`/g' -e 's/\$/\\$/g' -e 's/%/%%/g')
entry="$apps/$id.desktop"
grep -v -e '^Exec=' -e '^TryExec=' "$here/$id.desktop" > "$entry"
{
    printf 'Exec="%s"\n' "$(string_escape "$exec_arg")"
    printf 'TryExec=%s\n' "$(string_escape "$here/bowline")"
    printf 'Path=%s\n' "$(string_escape "$here")"
} >> "$entry"
chmod 644 "$entry"
printf '%s\n' "$entry" >> "$manifest"
refresh
echo "Bowline is in your application menu (entry: $entry)."
