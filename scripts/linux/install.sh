#!/bin/sh
# Puts Vesk into this user's applications menu: a desktop entry that starts the game from this folder
# (by its absolute path, so the folder need not be on PATH) and the game's icon. Moved the folder? Run it
# again. uninstall.sh takes both out; the save in the data folder is never touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
case $data in
  /*) ;;
  *) echo "install.sh: XDG_DATA_HOME must be an absolute path, not \"$data\"" >&2; exit 2 ;;
esac
[ -x "$here/vesk" ] || { echo "install.sh: there is no vesk program in $here" >&2; exit 1; }
case $here in
  *'
'*) echo "install.sh: the folder's name holds a line break; a desktop entry cannot name it" >&2; exit 1 ;;
esac

# Exec: the path in double quotes with ", `, $ and \ escaped and % doubled, then every \ doubled again
# because the whole value is a desktop-entry string.
quoted=$(printf '%s' "$here/vesk" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')

apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/vesk.png" "$icons/vesk.png.tmp" && mv -f "$icons/vesk.png.tmp" "$icons/vesk.png"
entry=$apps/vesk.desktop
cat > "$entry.tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Vesk
Comment=Run, strike and dodge the dragon
Exec="$quoted"
Icon=vesk
Terminal=false
Categories=Game;ActionGame;
Keywords=game;action;dragon;
StartupWMClass=Vesk
DESKTOP
mv -f "$entry.tmp" "$entry"
# Menus pick the entry up by themselves; refresh the caches where the tools are there.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "installed: $entry"
echo "installed: $icons/vesk.png"
