#!/bin/sh
# Adds KiteDuel to this user's application menu: the menu entry and the icon at every size, pointing at this
# folder (run it again after moving the folder). Nothing outside your home folder is touched.
set -eu
here="$(dirname "$(readlink -f "$0")")"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/metainfo"
for icon in "$here"/share/icons/hicolor/*/apps/kiteduel.png; do
    size="$(basename "$(dirname "$(dirname "$icon")")")"
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/kiteduel.png"
done
sed "s|^Exec=.*|Exec=\"$here/kiteduel\"|" "$here/share/applications/org.kiteduel.KiteDuel.desktop" \
    > "$data/applications/org.kiteduel.KiteDuel.desktop"
cp "$here/share/metainfo/org.kiteduel.KiteDuel.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" || true
echo "KiteDuel is in the application menu (games). To remove it: rm $data/applications/org.kiteduel.KiteDuel.desktop"
