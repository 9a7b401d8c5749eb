#!/usr/bin/env bash
# Checks a package as a player would use it: unpacks it in a fresh folder, installs it into a
# throwaway home with no .NET on PATH, validates the menu entry, starts the installed game
# headless once, and uninstalls it, making sure the player's data is left alone.
# Usage: tools/check-package.sh dist/ringout-VERSION-linux-x64.tar.gz
set -euo pipefail
tarball=$(readlink -f "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
home="$work/home"
mkdir -p "$home" "$work/unpack"
tar -C "$work/unpack" -xzf "$tarball"
pkg=$(find "$work/unpack" -mindepth 1 -maxdepth 1 -type d | head -n 1)

for f in install.sh uninstall.sh ringout.desktop app/ringout app/content/audio/cues.json \
         icons/ringout-48.png icons/ringout-64.png icons/ringout-128.png icons/ringout-256.png icons/ringout-512.png; do
  [ -e "$pkg/$f" ] || { echo "check-package: $f is missing" >&2; exit 1; }
done

# A player's machine: no .NET on PATH. PATH holds only the few tools the scripts use.
tools="$work/bin"
mkdir -p "$tools"
for t in sh dirname basename mkdir cp rm mv ln touch sed readlink cat grep; do ln -s "$(command -v "$t")" "$tools/$t"; done
run() { env -i HOME="$home" PATH="$tools" "$@"; }
if run sh -c 'command -v dotnet' >/dev/null; then echo "check-package: dotnet is on the player's PATH" >&2; exit 1; fi

run sh "$pkg/install.sh" >/dev/null
[ -x "$home/.local/bin/ringout" ] || { echo "check-package: ~/.local/bin/ringout was not installed" >&2; exit 1; }
desktop="$home/.local/share/applications/ringout.desktop"
grep -q "^Exec=$home/.local/bin/ringout\$" "$desktop" || { echo "check-package: the menu entry does not start the installed game" >&2; exit 1; }
[ -f "$home/.local/share/icons/hicolor/256x256/apps/ringout.png" ] || { echo "check-package: icons were not installed" >&2; exit 1; }
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$desktop"; fi

out=$(run "$home/.local/bin/ringout" --headless --autoplay --seed 1 --frames 600 --report - 2>&1) || { echo "$out" >&2; echo "check-package: the installed game did not run" >&2; exit 1; }
echo "$out" | grep -q '"summary":true' || { echo "$out" >&2; echo "check-package: no summary line from the installed game" >&2; exit 1; }
[ -f "$home/.local/share/ringout/user_data" ] || { echo "check-package: the game kept no data" >&2; exit 1; }

run sh "$pkg/uninstall.sh" >/dev/null
for gone in .local/bin/ringout .local/lib/ringout .local/share/applications/ringout.desktop .local/share/icons/hicolor/256x256/apps/ringout.png; do
  [ ! -e "$home/$gone" ] || { echo "check-package: uninstall left $gone" >&2; exit 1; }
done
[ -f "$home/.local/share/ringout/user_data" ] || { echo "check-package: uninstall took the player's data" >&2; exit 1; }
echo "check-package: $(basename "$tarball") installs, runs, validates and uninstalls cleanly"
