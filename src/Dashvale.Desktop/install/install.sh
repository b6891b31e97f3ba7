#!/bin/sh
# Installs the desktop entry and the icon of this folder's game for the current user, pointing
# at the executable where this folder is now (move the folder first, then run this).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/dashvale.png" "$data/icons/hicolor/256x256/apps/dashvale.png"
sed -e "s|^Exec=.*|Exec=\"$here/Dashvale\"|" -e "s|^TryExec=.*|TryExec=$here/Dashvale|" \
  "$here/dashvale.desktop" > "$data/applications/dashvale.desktop"
chmod 644 "$data/applications/dashvale.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "installed: $data/applications/dashvale.desktop"
