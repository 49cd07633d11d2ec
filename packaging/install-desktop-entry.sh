#!/bin/sh
# Lists Quorvel in the desktop's applications menu, pointing at this folder: writes
# ~/.local/share/applications/quorvel.desktop. Run it again after moving the folder; remove that
# file to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
# The folder's path goes into sed's replacement: its own special characters are escaped first.
path=$(printf '%s' "$here" | sed 's/[&|\\]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$path/Quorvel\"|" -e "s|^Icon=.*|Icon=$path/quorvel.png|" "$here/quorvel.desktop" > "$apps/quorvel.desktop"
echo "Quorvel is now in the applications menu ($apps/quorvel.desktop)."
