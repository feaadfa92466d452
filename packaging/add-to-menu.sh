#!/bin/sh
# Adds Dashfall to the desktop's application menu: copies dashfall.desktop, pointed at this folder and its
# icon, into $XDG_DATA_HOME/applications (~/.local/share/applications). Run it again after moving the folder.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
case "${XDG_DATA_HOME:-}" in /*) apps="$XDG_DATA_HOME/applications" ;; *) apps="$HOME/.local/share/applications" ;; esac
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$dir/Dashfall\"|" -e "s|^Icon=.*|Icon=$dir/dashfall.png|" -e "/^Icon=/a Path=$dir" \
  "$dir/dashfall.desktop" > "$apps/dashfall.desktop"
chmod 644 "$apps/dashfall.desktop"
echo "added $apps/dashfall.desktop"
