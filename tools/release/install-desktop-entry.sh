#!/bin/sh
# Adds Spindrop, from the folder this script is in, to the desktop's application menu with its icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/spindrop.png" "$data/icons/hicolor/256x256/apps/spindrop.png"
sed -e "s|^Exec=.*|Exec=\"$here/Spindrop\"|" -e "s|^TryExec=.*|TryExec=$here/Spindrop|" -e "/^Type=/a Path=$here" \
  "$here/spindrop.desktop" >"$data/applications/spindrop.desktop"
echo "Spindrop is in the application menu ($data/applications/spindrop.desktop)."
