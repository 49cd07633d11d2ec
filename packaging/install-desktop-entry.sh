#!/bin/sh
# Lists Quorvel in the desktop's applications menu, pointing at this folder: writes
# ~/.local/share/applications/quorvel.desktop. Run it again after moving the folder; remove that
# file to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Quorvel\"|" -e "s|^Icon=.*|Icon=$here/quorvel.png|" "$here/quorvel.desktop" > "$apps/quorvel.desktop"
echo "Quorvel is now in the applications menu ($apps/quorvel.desktop)."
