#!/usr/bin/env bash
# Builds the installable package dist/ringout-VERSION-linux-x64.tar.gz: the game published
# self-contained (no .NET needed where it is installed) and compiled ahead of time, its content,
# the menu entry, icons drawn by the game itself, and install.sh / uninstall.sh.
# Usage: tools/package.sh        (needs a display for the icons, or xvfb-run on PATH)
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
name="ringout-$version-linux-x64"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
stage="$work/$name"
mkdir -p "$stage/icons" dist

dotnet publish src/Ringout -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$stage/app" -nologo -v quiet

# The icons come from the packaged game's own renderer; a virtual display stands in for a real one.
if [ -n "${DISPLAY:-}" ]; then
  "$stage/app/ringout" --export-icons "$stage/icons" >/dev/null
else
  xvfb-run -a -s "-screen 0 1280x1024x24" "$stage/app/ringout" --export-icons "$stage/icons" >/dev/null
fi

cp packaging/ringout.desktop packaging/install.sh packaging/uninstall.sh "$stage/"
chmod 755 "$stage/install.sh" "$stage/uninstall.sh"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$stage/ringout.desktop"; fi

tar -C "$work" -czf "dist/$name.tar.gz" "$name"
echo "dist/$name.tar.gz"
