#!/usr/bin/env bash
# Builds the installable Linux package: artifacts/sappers-VERSION-linux-x64.tar.gz, its SHA-256 sum beside it
# (sappers-VERSION-linux-x64.tar.gz.sha256, for `sha256sum -c`), and prints its size and file count. The build is
# checked (packaging/linux/check-package.sh) before it is packed. Extra arguments go to dotnet publish, such as
# -p:Version=1.0.1 for a test build of a newer version.
set -euo pipefail
cd "$(dirname "$0")/../.."

version=$(dotnet msbuild src/Sappers.Desktop -nologo -getProperty:Version -p:PublishProfile=linux-x64 "$@")
name=sappers-$version-linux-x64
build=artifacts/sappers-linux-x64
rm -rf "$build"
dotnet publish src/Sappers.Desktop -p:PublishProfile=linux-x64 -nologo -v q "$@"
bash packaging/linux/check-package.sh "$build"

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
cp -R "$build" "$stage/$name"
# As a player unpacks it: every file readable, the program and the installer runnable, nothing else.
find "$stage/$name" -type d -exec chmod 755 {} +
find "$stage/$name" -type f -exec chmod 644 {} +
chmod 755 "$stage/$name/Sappers" "$stage/$name/install.sh"
# The same build packs to the same bytes: names in order, no owner, the time of the last commit.
stamp=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$stage" -cf - "$name" | gzip -n -9 > "artifacts/$name.tar.gz"
(cd artifacts && sha256sum "$name.tar.gz" > "$name.tar.gz.sha256")

files=$(find "$stage/$name" -type f | wc -l)
unpacked=$(find "$stage/$name" -type f -printf '%s\n' | awk '{ s += $1 } END { printf "%.1f", s / 1e6 }')
packed=$(stat -c %s "artifacts/$name.tar.gz" | awk '{ printf "%.1f", $1 / 1e6 }')
echo "artifacts/$name.tar.gz: $packed MB, $files files ($unpacked MB unpacked)"
cat "artifacts/$name.tar.gz.sha256"
