#!/usr/bin/env sh
# Puts Shark Reef in the desktop's menu for this user: a desktop entry and the game's icon (painted by the game
# itself) under ~/.local/share (or $XDG_DATA_HOME). Run it from the game's folder, or from anywhere:
#   ./install-desktop.sh            install (again, after moving the folder)
#   ./install-desktop.sh --remove   take the entry and the icon out again
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/shark-reef.desktop"
icon="$data/icons/hicolor/256x256/apps/shark-reef.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed $entry and $icon"
  exit 0
fi
if [ ! -x "$here/shark-reef" ]; then
  echo "install-desktop.sh: no shark-reef program in $here (run the script from the game's folder)" >&2
  exit 2
fi

mkdir -p "$data/applications" "$(dirname "$icon")"
"$here/shark-reef" --write-icon "$icon" >/dev/null
# Quoted as the desktop entry format wants (the folder may hold spaces): \ " ` $ get a backslash, itself escaped, and % doubles.
exec_path=$(printf '%s' "$here/shark-reef" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Shark Reef
GenericName=Arcade game
Comment=Swim, eat smaller fish and grow through eight shark levels
Exec="$exec_path"
Path=$here
Icon=shark-reef
Terminal=false
Categories=Game;ArcadeGame;
Keywords=shark;arcade;fish;
ENTRY
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Installed $entry"
