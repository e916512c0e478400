#!/bin/sh
# Adds Crudemont to the desktop's application menu for this user, pointing at the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/crudemont.png" "$data/icons/hicolor/256x256/apps/crudemont.png"
sed "s|^Exec=.*|Exec=\"$here/Crudemont\"|" "$here/Crudemont.desktop" > "$data/applications/crudemont.desktop"
echo "Added Crudemont to the application menu ($data/applications/crudemont.desktop)."
