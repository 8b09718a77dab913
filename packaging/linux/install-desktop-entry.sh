#!/bin/sh
# Adds Kirvane to the desktop's application menu for this user, pointing at the folder this script is in.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@DIR@|$dir|g" "$dir/kirvane.desktop" > "$apps/kirvane.desktop"
chmod +x "$dir/Kirvane"
echo "added $apps/kirvane.desktop"
