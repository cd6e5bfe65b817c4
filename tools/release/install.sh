#!/bin/sh
# Adds the game, as unpacked here, to this user's application menu: the desktop entry with this
# folder's path and the icon. Run it again after moving the folder; "install.sh --remove" takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/wildpaw.desktop"
icon="$data/icons/hicolor/256x256/apps/wildpaw.png"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "Removed $entry and $icon"
    exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/wildpaw.png" "$icon"
# Exec takes a quoted path: quoting escapes first, then the file's own backslash escape, then % for field codes.
exe=$(printf '%s' "$here/Game" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_value=$(printf '%s' "$icon" | sed -e 's/\\/\\\\/g')
{
    grep -v -e '^Exec=' -e '^Icon=' "$here/wildpaw.desktop"
    printf 'Exec="%s"\nIcon=%s\n' "$exe" "$icon_value"
} > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Installed $entry"
