#!/usr/bin/env bash
# Builds the release packages into dist/, each self-contained (the .NET runtime inside, nothing to install):
#   kiteduel-VERSION-linux-x64.tar.gz          the game: one folder, a start script, menu entry, icons, metainfo
#   kiteduel-VERSION-win-x64.zip               the game for Windows: kiteduel.exe with its icon
#   kiteduel-server-VERSION-linux-x64.tar.gz   the room service, with an example systemd unit
# VERSION is the one in Directory.Build.props, as `kiteduel --version` prints it.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
. "$root/scripts/setup-common.sh"
require_dotnet
cd "$root"
dist="$root/dist"
work="$(mktemp -d /tmp/kiteduel-package.XXXXXX)"
trap 'rm -rf "$work"' EXIT

dotnet build src/KiteDuel/KiteDuel.csproj -c Release -nologo -v quiet >/dev/null
built="$root/src/KiteDuel/bin/Release/net10.0/kiteduel"
version="$("$built" --version | awk '{print $2}')"
echo "Packaging KiteDuel $version"
"$built" icon --out "$work/icons" >/dev/null

# Shared by the three: a self-contained, ahead-of-time compiled publish without debug files.
publish() { # project runtime output [extra msbuild properties...]
    local project="$1" rid="$2" out="$3"; shift 3
    dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false "$@" -o "$out" >/dev/null
}

mkdir -p "$dist"
rm -f "$dist"/kiteduel-*"$version"-*

# Linux game: kiteduel-VERSION-linux-x64/{kiteduel, lib/, share/...}
game="kiteduel-$version-linux-x64"
folder="$work/linux/$game"
publish src/KiteDuel/KiteDuel.csproj linux-x64 "$folder/lib"
install -m 755 packaging/linux/kiteduel packaging/linux/install-desktop-entry.sh "$folder/"
install -D -m 644 packaging/linux/org.kiteduel.KiteDuel.desktop "$folder/share/applications/org.kiteduel.KiteDuel.desktop"
mkdir -p "$folder/share/metainfo"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/org.kiteduel.KiteDuel.metainfo.xml \
    > "$folder/share/metainfo/org.kiteduel.KiteDuel.metainfo.xml"
for png in "$work"/icons/kiteduel-*.png; do
    size="${png##*-}"; size="${size%.png}"
    install -D -m 644 "$png" "$folder/share/icons/hicolor/${size}x${size}/apps/kiteduel.png"
done
tar -C "$work/linux" -czf "$dist/$game.tar.gz" "$game"

# Windows game: the icon goes into kiteduel.exe as its resource.
wgame="kiteduel-$version-win-x64"
publish src/KiteDuel/KiteDuel.csproj win-x64 "$work/win/$wgame" -p:ApplicationIcon="$work/icons/kiteduel.ico"
(cd "$work/win" && zip -q -r -9 "$dist/$wgame.zip" "$wgame")

# The room service: kiteduel-server-VERSION-linux-x64/{kiteduel-server and its files, kiteduel-server.service}
server="kiteduel-server-$version-linux-x64"
publish src/KiteDuel.Server/KiteDuel.Server.csproj linux-x64 "$work/server/$server"
install -m 644 packaging/server/kiteduel-server.service "$work/server/$server/"
tar -C "$work/server" -czf "$dist/$server.tar.gz" "$server"

ls -l "$dist"/*"$version"*
