#!/bin/sh
# Puts BMX Hazard Ride into the desktop's application menu for this user: the icon into the icon
# theme and a desktop entry that starts the program from this folder. Run it again after moving the
# folder; --remove takes both out again. Nothing outside $XDG_DATA_HOME (~/.local/share) is touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/hazardride.desktop"
icon="$data/icons/hicolor/256x256/apps/hazardride.png"

case "${1:-}" in
    "") ;;
    --remove)
        rm -f "$entry" "$icon"
        echo "Removed BMX Hazard Ride from the application menu."
        exit 0 ;;
    *)
        echo "usage: $0 [--remove]" >&2
        exit 2 ;;
esac

for f in HazardRide hazardride.desktop assets/icon/hazardride.png; do
    if [ ! -e "$here/$f" ]; then
        echo "'$here/$f' is missing: run this script from the unpacked game's folder." >&2
        exit 1
    fi
done

# The program's path as one Exec argument: quoted, with \ " ` $ escaped inside the quotes, then
# every backslash doubled again because the entry's values are themselves escaped strings, and %
# doubled because Exec reserves it for field codes.
exec_arg=$(printf '%s' "$here/HazardRide" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
case "$exec_arg" in
    *"
"*) echo "The folder's path holds a line break; move the game to another folder first." >&2; exit 1 ;;
esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/assets/icon/hazardride.png" "$icon"
tmp="$entry.tmp.$$"
# Written aside and moved into place, so the menu never reads half an entry.
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_arg" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/hazardride.desktop" > "$tmp"
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "BMX Hazard Ride is in the application menu (entry: $entry)."
