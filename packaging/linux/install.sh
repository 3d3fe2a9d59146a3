#!/bin/sh
# Installs this build of Sappers for the current user (no root needed), upgrades an installed one in place, or removes
# it with --uninstall. The program goes to ~/.local/lib/sappers, a launcher to ~/.local/bin/sappers, the menu entry,
# its icons (hicolor, 16 to 512 px) and the AppStream metadata under $XDG_DATA_HOME (else ~/.local/share). Saved
# progress ($XDG_DATA_HOME/sappers) is the player's and is never touched, and nothing is written outside those folders.
# Run from the installed copy itself, it puts the launcher and the menu entry back in place and changes nothing else.
set -eu

say() { printf '%s\n' "$*"; }
fail() {
  printf 'install.sh: %s\n' "$*" >&2
  exit 1
}

usage="usage: install.sh [--uninstall]"
case ${1:-} in
  "" | --uninstall) ;;
  *) printf '%s\n' "$usage" >&2; exit 2 ;;
esac
[ $# -le 1 ] || { printf '%s\n' "$usage" >&2; exit 2; }

# Where things go: absolute folders of the user's own, checked before anything is touched.
absolute() {
  case $2 in
    /*) ;;
    *) fail "$1 ('$2') is not an absolute path: nothing was installed (a relative one would put files under the current folder)" ;;
  esac
  case $2 in
    *'
'*) fail "$1 holds a line break, which a menu entry cannot hold: nothing was installed" ;;
  esac
}
[ -n "${HOME:-}" ] || fail "HOME is empty or not set, so there is no home folder to install into: nothing was installed"
absolute HOME "$HOME"
data=${XDG_DATA_HOME:-}
# An empty XDG_DATA_HOME stands for the default, as it does for every program that reads it.
[ -n "$data" ] || data=$HOME/.local/share
absolute XDG_DATA_HOME "$data"

lib=$HOME/.local/lib/sappers
bin=$HOME/.local/bin
launcher=$bin/sappers
apps=$data/applications
entry=$apps/sappers.desktop
metainfo=$data/metainfo
icons=$data/icons/hicolor
sizes="16 32 48 64 128 256 512"
# The folders the install made, one a line, kept in the installed copy: uninstalling removes them when they are empty.
made=installed-folders

here=$(CDPATH='' cd -P -- "$(dirname -- "$0")" && pwd -P)
installed=$(CDPATH='' cd -P -- "$lib" 2>/dev/null && pwd -P) || installed=
meta=
for m in "$here"/*.metainfo.xml; do [ -f "$m" ] && meta=$(basename -- "$m"); done

version() { "$1/Sappers" --version 2>/dev/null || printf 'Sappers\n'; }

# A folder that is there, or can be made: nothing that is not a folder stands on its way.
check_folder() {
  d=$1
  while [ ! -d "$d" ]; do
    if [ -e "$d" ] || [ -L "$d" ]; then fail "'$d' is in the way: it should be a folder (nothing was installed)"; fi
    d=$(dirname -- "$d")
  done
  [ -w "$d" ] || fail "'$d' cannot be written to: nothing was installed"
}

# Makes a folder, noting each one it makes in $new_folders.
new_folders=
make_folder() {
  missing=
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname -- "$d")
  done
  [ -n "$missing" ] || return 0
  mkdir -p -- "$1"
  new_folders="$new_folders$missing"
}

# The menu entry's Exec value for a program path, quoted by the desktop entry's rules: the argument in double quotes
# with ", `, $ and \ escaped, % doubled, and then every \ doubled again as the value is a string.
exec_value() {
  printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')" | sed -e 's/\\/\\\\/g'
}

# The launcher, the menu entry, its icons and metadata, all from the installed copy.
register() {
  make_folder "$bin"
  make_folder "$apps"
  for s in $sizes; do make_folder "$icons/${s}x$s/apps"; done
  [ -z "$meta" ] || make_folder "$metainfo"
  ln -sfn -- "$lib/Sappers" "$launcher"
  SAPPERS_EXEC="Exec=$(exec_value "$lib/Sappers")" awk '/^Exec=/ { print ENVIRON["SAPPERS_EXEC"]; next } { print }' \
    "$lib/sappers.desktop" > "$entry.tmp"
  mv -f -- "$entry.tmp" "$entry"
  for s in $sizes; do cp -f -- "$lib/icons/hicolor/${s}x$s/apps/sappers.png" "$icons/${s}x$s/apps/sappers.png"; done
  [ -z "$meta" ] || cp -f -- "$lib/$meta" "$metainfo/$meta"
  if [ -n "$new_folders" ]; then printf '%s' "$new_folders" >> "$lib/$made"; fi
}

# The launcher is ours to replace only when it is ours.
check_launcher() {
  if [ -e "$launcher" ] || [ -L "$launcher" ]; then
    [ -L "$launcher" ] && [ "$(readlink -- "$launcher")" = "$lib/Sappers" ] ||
      fail "'$launcher' is there and is not Sappers' launcher: move it away first (nothing was installed)"
  fi
}

uninstall() {
  if [ ! -d "$lib" ] && [ ! -L "$launcher" ] && [ ! -e "$entry" ]; then
    say "Sappers is not installed in $lib; nothing to remove."
    exit 0
  fi
  folders=
  [ ! -f "$lib/$made" ] || folders=$(cat -- "$lib/$made")
  if [ -L "$launcher" ] && [ "$(readlink -- "$launcher")" = "$lib/Sappers" ]; then rm -f -- "$launcher"; fi
  rm -f -- "$entry"
  [ -z "$meta" ] || rm -f -- "$metainfo/$meta"
  for s in $sizes; do rm -f -- "$icons/${s}x$s/apps/sappers.png"; done
  rm -rf -- "$lib"
  # Deepest first, and only the empty ones: what else lives there is not ours.
  printf '%s\n' "$folders" | sort -r | while IFS= read -r d; do
    [ -z "$d" ] || rmdir -- "$d" 2>/dev/null || true
  done
  say "Sappers removed; saved progress in $data/sappers is kept."
}

if [ "${1:-}" = --uninstall ]; then
  uninstall
  exit 0
fi

# What this build must hold, checked before anything is copied.
for f in Sappers sappers.desktop install.sh content/ui.json; do
  [ -f "$here/$f" ] || fail "this build is not whole: '$here/$f' is missing (nothing was installed)"
done
for s in $sizes; do
  [ -f "$here/icons/hicolor/${s}x$s/apps/sappers.png" ] || fail "this build is not whole: its ${s}x$s icon is missing (nothing was installed)"
done
for d in "$(dirname -- "$lib")" "$bin" "$apps" "$metainfo" "$icons"; do check_folder "$d"; done
check_launcher
[ ! -e "$entry" ] || [ -f "$entry" ] || fail "'$entry' is in the way: it should be a file (nothing was installed)"
[ ! -e "$lib" ] || [ -d "$lib" ] || fail "'$lib' is in the way: it should be a folder (nothing was installed)"

if [ -n "$installed" ] && [ "$here" = "$installed" ]; then
  say "This is the installed copy of $(version "$lib") in $lib."
  say "It puts its launcher ($launcher), its menu entry and its icons back in place and changes nothing else."
  say "To upgrade, run the install.sh of the newer build; to remove Sappers, run '$lib/install.sh --uninstall'."
  register
  exit 0
fi

# A new copy beside the old one, moved into place once whole: an install that fails half way leaves the old one.
was=
[ ! -d "$lib" ] || was=$(version "$lib")
make_folder "$(dirname -- "$lib")"
stage=$lib.new.$$
trap 'rm -rf -- "$stage"' EXIT
rm -rf -- "$stage"
mkdir -- "$stage"
cp -R -- "$here"/. "$stage"/
chmod +x -- "$stage/Sappers" "$stage/install.sh"
rm -f -- "$stage/$made"
[ ! -f "$lib/$made" ] || cp -- "$lib/$made" "$stage/$made"
if [ -d "$lib" ]; then
  mv -- "$lib" "$lib.old.$$"
  mv -- "$stage" "$lib"
  rm -rf -- "$lib.old.$$"
else
  mv -- "$stage" "$lib"
fi
trap - EXIT
register
now=$(version "$lib")
if [ "$was" = "$now" ]; then
  say "$now installed again in $lib; saved progress in $data/sappers is kept."
elif [ -n "$was" ]; then
  say "$was upgraded to $now in $lib; saved progress in $data/sappers is kept."
else
  say "$now installed in $lib."
fi
say "Run 'sappers' (from $bin) or pick Sappers in the applications menu; remove it with '$lib/install.sh --uninstall'."
