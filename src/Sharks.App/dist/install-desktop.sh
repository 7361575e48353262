#!/usr/bin/env sh
# Puts Shark Reef in the desktop's menu for this user: a desktop entry, the game's icon at the usual sizes (painted by
# the game itself) and its AppStream description, under ~/.local/share (or $XDG_DATA_HOME).
set -eu

usage() {
  cat <<USAGE
usage: install-desktop.sh [--remove | --help]
  (no option)  put Shark Reef in the desktop's menu for this user (again, after moving the game's folder)
  --remove     take the desktop entry, the icons and the description out again
  --help       show this
Files go under \${XDG_DATA_HOME:-~/.local/share}: applications/shark-reef.desktop,
icons/hicolor/SIZE/apps/shark-reef.png (16 to 512) and metainfo/shark-reef.metainfo.xml.
USAGE
}

remove=false
for arg in "$@"; do
  case "$arg" in
    --help|-h) usage; exit 0 ;;
    --remove) remove=true ;;
    *) echo "install-desktop.sh: unknown argument '$arg'; try --help" >&2; exit 2 ;;
  esac
done

here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/shark-reef.desktop"
metainfo="$data/metainfo/shark-reef.metainfo.xml"
sizes="16 22 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
  if [ -f "$data/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
  fi
  return 0
}

if [ "$remove" = true ]; then
  removed=0
  for f in "$entry" "$metainfo"; do
    if [ -e "$f" ]; then rm -f "$f"; echo "Removed $f"; removed=$((removed + 1)); fi
  done
  for s in $sizes; do
    f="$data/icons/hicolor/${s}x${s}/apps/shark-reef.png"
    if [ -e "$f" ]; then rm -f "$f"; echo "Removed $f"; removed=$((removed + 1)); fi
  done
  refresh
  if [ "$removed" -eq 0 ]; then echo "Nothing to remove: Shark Reef was not installed under $data"; fi
  exit 0
fi

if [ ! -x "$here/shark-reef" ]; then
  echo "install-desktop.sh: no shark-reef program in $here (run the script from the game's folder)" >&2
  exit 2
fi

mkdir -p "$data/applications" "$data/metainfo"
for s in $sizes; do
  icon="$data/icons/hicolor/${s}x${s}/apps/shark-reef.png"
  mkdir -p "$(dirname "$icon")"
  "$here/shark-reef" --write-icon "$icon" --icon-size "$s" >/dev/null
done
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
StartupWMClass=Shark Reef
ENTRY
chmod 644 "$entry"
if [ -f "$here/shark-reef.metainfo.xml" ]; then
  cp "$here/shark-reef.metainfo.xml" "$metainfo"
  chmod 644 "$metainfo"
fi
refresh
echo "Installed $entry"
