#!/bin/sh
# Redraws the game's icon: assets/icon/quorvel.png (the window's icon and the Linux package's),
# packaging/quorvel.ico (Windows) and packaging/Quorvel.icns (macOS). Needs Debian's python3-numpy:
#   sudo apt-get install python3-numpy
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$root/assets/icon" "$root/packaging"
exec /usr/bin/python3 "$root/tools/icon/make_icon.py" \
    --png "$root/assets/icon/quorvel.png" --ico "$root/packaging/quorvel.ico" --icns "$root/packaging/Quorvel.icns"
