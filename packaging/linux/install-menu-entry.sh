#!/bin/sh
# Adds Bombard to this user's application menu, with its icon, pointing at the game in this folder.
# Run it again after moving the folder; run with --remove to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/bombard.desktop"
  for f in "$icons"/*/apps/bombard.png; do rm -f "$f"; done
  echo "Bombard's menu entry removed."
  exit 0
fi
mkdir -p "$apps"
for png in "$here"/icons/bombard-*.png; do
  size=$(basename "$png" .png); size=${size#bombard-}
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/bombard.png"
done
# The path is quoted for the desktop entry's Exec key (spaces in folder names).
sed "s|@EXEC@|\"$here/Bombard\"|" "$here/bombard.desktop" > "$apps/bombard.desktop"
chmod 644 "$apps/bombard.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true
echo "Bombard added to the application menu ($apps/bombard.desktop)."
