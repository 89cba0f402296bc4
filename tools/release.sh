#!/usr/bin/env bash
# The builds a player takes home: one self-contained folder per platform (Linux x64, Windows x64) that runs
# without .NET installed, each with the game's icon; the Linux one also with a desktop entry and the script that
# puts it in the menu.
#   tools/release.sh [OUT] [RID...]      OUT defaults to dist/, the platforms to linux-x64 win-x64
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-dist}")
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"
icon="$out/countersteer.png"
for rid in "${rids[@]}"; do
    dir="$out/Countersteer-$rid"
    rm -rf "$dir"
    dotnet publish src/Countersteer -c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -o "$dir" -nologo -v quiet
    # The icon is drawn by the game itself, so it is made by the first Linux build (it needs no window).
    if [ ! -f "$icon" ] && [ "$rid" = linux-x64 ] && [ "$(uname -s)" = Linux ]; then "$dir/Countersteer" --icon "$icon"; fi
    [ -f "$icon" ] && cp "$icon" "$dir/countersteer.png"
    case "$rid" in
    linux-*)
        cat > "$dir/countersteer.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Countersteer
GenericName=Drift racing
Comment=A drift racing career: cars, upgrades, rivals and a leaderboard
Exec=Countersteer
Icon=countersteer
Terminal=false
Categories=Game;ActionGame;
Keywords=drift;racing;cars;
StartupWMClass=Countersteer
DESKTOP
        cat > "$dir/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Puts Countersteer in the desktop's menu, running it from this folder (run it again after moving the folder).
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/countersteer.png" "$icons/countersteer.png"
sed "s|^Exec=.*|Exec=\"$here/Countersteer\"|" "$here/countersteer.desktop" > "$apps/countersteer.desktop"
echo "Countersteer is in the menu ($apps/countersteer.desktop)"
INSTALL
        chmod +x "$dir/install-desktop-entry.sh" "$dir/Countersteer"
        ;;
    esac
    echo "release: $dir ($(du -sh "$dir" | cut -f1))"
done
