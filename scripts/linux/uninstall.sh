#!/bin/sh
# Takes out what install.sh put in: the desktop entry and the icon. The game's folder and the save
# (in $XDG_DATA_HOME/vesk) stay; delete them by hand if you want them gone.
set -eu
data=${XDG_DATA_HOME:-${HOME:?HOME is not set}/.local/share}
case $data in
  /*) ;;
  *) echo "uninstall.sh: XDG_DATA_HOME must be an absolute path, not \"$data\"" >&2; exit 2 ;;
esac
removed=0
for f in "$data/applications/vesk.desktop" "$data/icons/hicolor/256x256/apps/vesk.png"; do
  if [ -e "$f" ]; then rm -f "$f"; echo "removed: $f"; removed=1; fi
done
[ $removed = 1 ] || echo "nothing to remove: Vesk was not installed in $data"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "kept: the save in $data/vesk"
