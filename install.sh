#!/usr/bin/env bash
# Installs DriveDash for the current user: the published game (self-contained, ReadyToRun) in
# ~/.local/lib/drivedash with its level files, fonts and settings beside it, the command
# ~/.local/bin/drivedash, the icon and a desktop entry. PREFIX=/somewhere installs elsewhere.
# Run it again to update; ./install.sh --uninstall removes what it installed (not the saved progress).
set -euo pipefail
cd "$(dirname "$0")"
prefix="${PREFIX:-$HOME/.local}"
dest="$prefix/lib/drivedash"
icon="$prefix/share/icons/hicolor/256x256/apps/drivedash.png"
entry="$prefix/share/applications/drivedash.desktop"

if [[ "${1:-}" == "--uninstall" ]]; then
  rm -rf "$dest" "$icon" "$entry" "$prefix/bin/drivedash"
  echo "DriveDash removed from $prefix (the saved progress in ~/.local/share/DriveDash is kept)."
  exit 0
fi

command -v dotnet >/dev/null 2>&1 || { echo "install.sh: the .NET 10 SDK is needed to build the game (dotnet was not found)." >&2; exit 2; }
staging="$(mktemp -d)"
trap 'rm -rf "$staging"' EXIT
dotnet publish src/App -p:PublishProfile=linux-x64 -o "$staging/drivedash" -nologo -v quiet
mkdir -p "$prefix/lib" "$prefix/bin" "$(dirname "$icon")" "$(dirname "$entry")"
rm -rf "$dest"
mv "$staging/drivedash" "$dest"
ln -sfn "$dest/DriveDash.App" "$prefix/bin/drivedash"
install -m 644 "$dest/drivedash.png" "$icon"
sed -e "s|@EXEC@|$dest/DriveDash.App|" -e "s|@ICON@|$icon|" packaging/drivedash.desktop > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
echo "DriveDash is installed: run 'drivedash' ($prefix/bin) or pick DriveDash from the desktop's menu."
