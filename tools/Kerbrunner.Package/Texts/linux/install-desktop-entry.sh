#!/bin/sh
# Puts Kerbrunner in this user's desktop menu, with its icon, pointing at the game in this
# folder; --remove takes it out again. Nothing outside the user's own data folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id={id}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for icon in "$data"/icons/hicolor/*/apps/"$id".png; do
    rm -f "$icon"
  done
  echo "Kerbrunner is out of the desktop menu."
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

for folder in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$folder")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$folder/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done
mkdir -p "$data/applications" "$data/metainfo"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"

# The entry's Exec names the game by its full path: quoted, with the characters a quoted
# argument escapes (" ` $ \) and the field-code sign (%) written as a desktop entry wants them.
game="$here/kerbrunner"
quoted=$(printf '%s' "$game" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
EXEC="\"$quoted\"" TRY="$game" awk '
  /^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next }
  /^TryExec=/ { print "TryExec=" ENVIRON["TRY"]; next }
  { print }
' "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"

# Desktops that cache their menus and icons are told; where the tools are missing nothing is lost.
update-desktop-database "$data/applications" >/dev/null 2>&1 || true
gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Kerbrunner is in the desktop menu (its entry: $data/applications/$id.desktop)."
