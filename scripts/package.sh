#!/usr/bin/env bash
# The release packages, by one command: the game for Debian and Ubuntu (vortexrun_VERSION_amd64.deb),
# the leaderboard server as a service (vortexrun-leaderboard_VERSION_amd64.deb), self-contained zips
# of the game for Windows x64 and macOS arm64 and x64 (scripts/package-desktops.sh), and the
# linux-x64 folder of publish.sh as a .tar.gz, with the screenshots the AppStream data names
# (screenshots/, for the home page). Usage: scripts/package.sh [OUTPUT-FOLDER]   (default artifacts/packages)
# Needs dpkg-deb, zip, strip and xvfb-run (scripts/setup.sh installs them); the packaging data is in packaging/.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/projects.sh
. scripts/release-files.sh
. scripts/debian-docs.sh
. scripts/appstream.sh
out="$(realpath -m "${1:-artifacts/packages}")"
arch=amd64
# The desktop entry's and the AppStream component's name: reverse DNS, as AppStream asks.
app_id=com.tubelightgames.vortexrun
# ICU's package is named by its version: those of the Debian and Ubuntu releases the .debs are for
# (Debian 13, Ubuntu 24.04, Debian 12, Ubuntu 22.04). The game and the server both need it.
icu_alternatives="libicu76 | libicu74 | libicu72 | libicu70"
# The project's home page: the store page the game itself links to.
homepage="$(grep -oP 'StorePageUrl = "\K[^"]+' src/VortexRun/core/BuildSettings.cs)"

for tool in dpkg-deb zip strip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package: $tool is missing (scripts/setup.sh installs it)" >&2; exit 1; }
done
# The game's Depends must name every font package the release folder takes its fonts from.
for pkg in $(grep -oP '^\s+/usr/share/fonts/\S+:\K[a-z0-9.+-]+' scripts/publish.sh | sort -u); do
  grep -qE "(^|[ ,])$pkg(,|$| )" packaging/game/control || { echo "package: the game's Depends lack $pkg" >&2; exit 1; }
done

work="$(mktemp -d "${TMPDIR:-/tmp}/vortexrun-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT
# File times (and so the archives) follow the last commit, so the same commit packs the same bytes.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
rm -rf "$out"
mkdir -p "$out"

publish() { # RID FOLDER [PROJECT [MSBUILD-ARGUMENTS...]]
  dotnet publish "${3:-$game_project}" -c Release -r "$1" --self-contained \
    -p:PublishReadyToRun=true -p:DebugType=none -o "$2" -nologo -v q "${@:4}"
}
. scripts/package-desktops.sh

# Fills in DEBIAN/control, lists the files' sums and builds STAGE into the output folder.
build_deb() { # STAGE CONTROL-TEMPLATE PACKAGE
  local stage=$1 size
  chmod -R u+rwX,go+rX,go-w "$stage"
  size="$(du -sk --exclude=DEBIAN "$stage" | cut -f1)"
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@ICU@/$icu_alternatives/" -e "s|@HOMEPAGE@|$homepage|" "$2" > "$stage/DEBIAN/control"
  (cd "$stage" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
  chmod 0644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zxz --build "$stage" "$out/${3}_${version}_${arch}.deb" >/dev/null
}

echo "package: linux-x64"
linux="$work/vortexrun-linux-x64"
./scripts/publish.sh "$linux" >/dev/null
version="$("$linux/VortexRun" --version)"
version="${version#VortexRun }"
[ "$(changelog_version)" = "$version" ] || { echo "package: packaging/changelog has no entry for $version at its top" >&2; exit 1; }
mv "$linux.tar.gz" "$out/vortexrun-$version-linux-x64.tar.gz"

echo "package: vortexrun_${version}_$arch.deb"
stage="$work/deb-game"
mkdir -p "$stage/DEBIAN" "$stage/opt"
cp -a "$linux" "$stage/opt/vortexrun"
# Debian's font packages (dependencies) stand in for the folder's own copies and for the start script
# that points fontconfig at them.
rm -rf "$stage/opt/vortexrun/fonts" "$stage/opt/vortexrun/vortexrun"
# A game's command is in /usr/games, as Debian's policy has it; /usr/bin/vortexrun stays for the
# shells and scripts whose PATH lacks /usr/games (root's among them).
install -D -m 0755 packaging/game/vortexrun "$stage/usr/games/vortexrun"
install -d "$stage/usr/bin"
ln -s ../games/vortexrun "$stage/usr/bin/vortexrun"
install -D -m 0644 packaging/game/vortexrun.desktop "$stage/usr/share/applications/$app_id.desktop"
debian_docs "$stage" vortexrun packaging/game/copyright
manual_page "$stage" vortexrun 6 "first-person arcade flight through an endless tube" Games \
  "vortexrun-leaderboard(8)" "$linux/VortexRun"
install -D -m 0644 packaging/game/lintian-overrides "$stage/usr/share/lintian/overrides/vortexrun"
# AppStream names screenshots by web address only: the pictures go into the package's docs and into
# the output folder, to be put on the home page at the address the metadata gives.
take_screenshots "$linux/vortexrun" "$stage/usr/share/doc/vortexrun/screenshots"
cp -a "$stage/usr/share/doc/vortexrun/screenshots" "$out/screenshots"
install -d "$stage/usr/share/metainfo"
write_metainfo packaging/game/vortexrun.metainfo.xml "$stage/usr/share/metainfo/$app_id.metainfo.xml" \
  "${homepage%/}/screenshots/$version"
# The icons are painted by the game being packed, as it paints its menus.
for s in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "$stage/usr/share/icons/hicolor/${s}x$s/apps"
  "$linux/VortexRun" --app-icon "$s" "$stage/usr/share/icons/hicolor/${s}x$s/apps/vortexrun.png"
done
build_deb "$stage" packaging/game/control vortexrun

echo "package: vortexrun-leaderboard_${version}_$arch.deb"
stage="$work/deb-leaderboard"
mkdir -p "$stage/DEBIAN"
publish linux-x64 "$stage/opt/vortexrun-leaderboard" "$server_project"
install -m 0755 packaging/leaderboard/vortexrun-leaderboard "$stage/opt/vortexrun-leaderboard/vortexrun-leaderboard"
tidy_build "$stage/opt/vortexrun-leaderboard"
install -D -m 0644 packaging/leaderboard/vortexrun-leaderboard.service "$stage/usr/lib/systemd/system/vortexrun-leaderboard.service"
install -D -m 0644 packaging/leaderboard/leaderboard.env "$stage/etc/vortexrun-leaderboard/leaderboard.env"
debian_docs "$stage" vortexrun-leaderboard packaging/leaderboard/copyright
manual_page "$stage" vortexrun-leaderboard 8 "leaderboard server of the VortexRun game" "System Administration" \
  "vortexrun(6), systemctl(1), journalctl(1)" "$stage/opt/vortexrun-leaderboard/VortexRun.Leaderboard"
install -D -m 0644 packaging/leaderboard/lintian-overrides "$stage/usr/share/lintian/overrides/vortexrun-leaderboard"
install -m 0755 packaging/leaderboard/postinst packaging/leaderboard/prerm packaging/leaderboard/postrm "$stage/DEBIAN/"
install -m 0644 packaging/leaderboard/conffiles "$stage/DEBIAN/"
build_deb "$stage" packaging/leaderboard/control vortexrun-leaderboard

echo "package: vortexrun-$version-win-x64.zip"
windows_zip
for rid in osx-arm64 osx-x64; do
  echo "package: vortexrun-$version-$rid.zip"
  macos_zip "$rid"
done

echo "package: $out"
ls -l "$out" | tail -n +2
