#!/bin/sh
# Installs Ringout for this user under ~/.local: the game in ~/.local/lib/ringout, the command
# ~/.local/bin/ringout, the menu entry and the icons. Saves and settings are not touched.
# Usage: ./install.sh   (from the unpacked folder; run it again to update)
set -eu
here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$HOME/.local/lib/ringout"
bin="$HOME/.local/bin"
marker=.ringout-install

[ -x "$here/app/ringout" ] || { echo "install.sh: run it from the unpacked Ringout folder" >&2; exit 1; }
if [ -e "$lib" ] && [ ! -e "$lib/$marker" ]; then
  echo "install.sh: $lib exists and was not made by this installer; leaving it alone" >&2
  exit 1
fi

rm -rf "$lib.new"
mkdir -p "$lib.new" "$bin" "$share/applications"
cp -R "$here/app/." "$lib.new/"
touch "$lib.new/$marker"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/ringout" "$bin/ringout"

for icon in "$here"/icons/ringout-*.png; do
  size=$(basename "$icon" .png); size=${size#ringout-}
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$share/icons/hicolor/${size}x${size}/apps/ringout.png"
done
# The menu entry names the command by its full path: ~/.local/bin is not on every PATH.
sed "s|^Exec=ringout\$|Exec=$bin/ringout|" "$here/ringout.desktop" > "$share/applications/ringout.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Ringout is installed: start it from the menu or with $bin/ringout"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game as 'ringout')";; esac
