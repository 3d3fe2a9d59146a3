#!/usr/bin/env bash
# Checks a built package before it is packed or shipped: the menu entry and the AppStream metadata pass their
# validators, and every library, program, runtime part, font and sound in it is named on a "Files:" line of its
# THIRD-PARTY-NOTICES.md. With --notices-only, only the last, for a folder of content against the repository's notices.
# Exits 1 naming each fault.
#   packaging/linux/check-package.sh BUILD_FOLDER
#   packaging/linux/check-package.sh --notices-only FOLDER NOTICES_FILE
set -euo pipefail

if [ "${1:-}" = --notices-only ]; then
  dir=${2:?usage: check-package.sh --notices-only FOLDER NOTICES_FILE}
  notices=${3:?usage: check-package.sh --notices-only FOLDER NOTICES_FILE}
else
  dir=${1:?usage: check-package.sh BUILD_FOLDER}
  notices=$dir/THIRD-PARTY-NOTICES.md
fi
faults=0
fault() {
  echo "check-package: $*" >&2
  faults=$((faults + 1))
}

if [ "${1:-}" != --notices-only ]; then
  for f in LICENSE THIRD-PARTY-NOTICES.md CHANGELOG.md sappers.desktop; do [ -f "$dir/$f" ] || fault "$dir/$f is missing"; done
  desktop-file-validate "$dir/sappers.desktop" || fault "$dir/sappers.desktop does not pass desktop-file-validate"
  shopt -s nullglob
  metainfo=("$dir"/*.metainfo.xml)
  [ ${#metainfo[@]} -eq 1 ] || fault "$dir should hold one AppStream metainfo file, holds ${#metainfo[@]}"
  for m in "${metainfo[@]}"; do
    appstreamcli validate --no-net "$m" >/dev/null || { appstreamcli validate --no-net "$m" >&2 || true; fault "$m does not pass appstreamcli validate"; }
  done
  shopt -u nullglob
fi

# The names and name patterns the notices' Files: lines list, each in backticks.
mapfile -t named < <(grep '^Files:' "$notices" | grep -o '`[^`]*`' | tr -d '`')
[ ${#named[@]} -gt 0 ] || fault "$notices names no files"
bundled() {
  case $1 in
    *.dll | *.so | *.so.* | *.dylib | *.ttf | *.otf | *.woff | *.woff2 | *.wav | *.ogg | *.mp3 | *.flac | *.qoa | *.xm | *.mod) return 0 ;;
  esac
  # A program or library of any name: an ELF file.
  [ "$(head -c 4 "$2" | od -An -c | tr -d ' ')" = '177ELF' ]
}
while IFS= read -r -d '' file; do
  name=${file##*/}
  bundled "$name" "$file" || continue
  found=
  for pattern in "${named[@]}"; do
    # shellcheck disable=SC2053 # the pattern is a glob on purpose
    if [[ $name == $pattern ]]; then found=1; break; fi
  done
  [ -n "$found" ] || fault "${file#"$dir"/} is not named in $notices: add its licence there with a Files: line"
done < <(find "$dir" -type f -print0)

if [ $faults -gt 0 ]; then
  echo "check-package: $faults fault(s) in $dir" >&2
  exit 1
fi
echo "check-package: $dir passes"
