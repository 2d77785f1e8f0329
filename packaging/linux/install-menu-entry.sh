#!/bin/sh
# Puts Atrium into this user's application menu, started from the folder this script is in;
# "--remove" takes it out again. Only the menu entry and the icons under ~/.local/share (or
# $XDG_DATA_HOME) are written. Run it again after moving the folder.
set -eu

here="$(cd "$(dirname "$0")" && pwd -P)"
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/atrium.desktop"
icons="$data/icons/hicolor"

refresh_menu() {
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

case "${1:-}" in
    --remove)
        rm -f "$entry"
        for picture in "$here"/icons/hicolor/*/apps/atrium.*; do
            rm -f "$icons/${picture#"$here/icons/hicolor/"}"
        done
        refresh_menu
        echo "Atrium is no longer in the application menu."
        exit 0
        ;;
    "") ;;
    *) echo "usage: $0 [--remove]" >&2; exit 2 ;;
esac

case "$here" in
    *"
"*) echo "install-menu-entry.sh: a menu entry cannot start a program whose folder name has a line break: $here" >&2; exit 1 ;;
esac

# The program's path, quoted as a menu entry's Exec wants it: within double quotes " ` $ and \
# take a backslash, which is itself escaped once more in the file; a % is doubled.
program=$(printf '%s\n' "$here/atrium" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')

mkdir -p "$data/applications" "$icons"
cp -R "$here/icons/hicolor/." "$icons/"
EXEC_LINE="Exec=\"$program\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
    "$here/atrium.desktop" > "$entry.new"
mv "$entry.new" "$entry"
refresh_menu
echo "Atrium is in the application menu now (started from $here)."
