#!/bin/sh
# Installs this build of Sappers for the current user (no root needed), or removes it with --uninstall.
# The program goes to ~/.local/lib/sappers, a launcher to ~/.local/bin/sappers, the menu entry and the icon to
# ~/.local/share. Saved progress (~/.local/share/sappers) is the player's and is never touched.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/sappers"
bin="$HOME/.local/bin"
entry="$data/applications/sappers.desktop"
icon="$data/icons/hicolor/256x256/apps/sappers.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/sappers" "$entry" "$icon"
  echo "Sappers removed (saved progress in $data/sappers is kept)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$(dirname "$entry")" "$(dirname "$icon")"
cp -R "$here"/. "$lib"/
chmod +x "$lib/Sappers"
ln -sf "$lib/Sappers" "$bin/sappers"
cp "$here/sappers.png" "$icon"
sed "s|^Exec=.*|Exec=\"$lib/Sappers\"|" "$here/sappers.desktop" > "$entry"
echo "Sappers installed: run 'sappers' (from $bin) or pick it in the applications menu."
