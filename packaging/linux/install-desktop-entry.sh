#!/bin/sh
# Adds Sniffpath to the desktop's application menu for this user: writes the desktop entry, with
# the full path of this folder's program and icon, to ~/.local/share/applications.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/Sniffpath\"|" -e "s|^Icon=.*|Icon=$here/sniffpath.png|" "$here/sniffpath.desktop" > "$apps/sniffpath.desktop"
echo "Added $apps/sniffpath.desktop"
