#!/bin/sh
# Takes away what install.sh put under ~/.local. Saves and settings (the game's data folder)
# stay where they are.
set -eu
share=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$HOME/.local/lib/ringout"
bin="$HOME/.local/bin"

if [ -L "$bin/ringout" ] && [ "$(readlink "$bin/ringout")" = "$lib/ringout" ]; then rm -f "$bin/ringout"; fi
if [ -e "$lib/.ringout-install" ]; then rm -rf "$lib"; fi
rm -f "$share/applications/ringout.desktop"
for dir in "$share"/icons/hicolor/*x*/apps; do
  rm -f "$dir/ringout.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Ringout is uninstalled. Your saves are kept in $share/ringout"
