#!/usr/bin/env bash
# The release build: a self-contained linux-x64 folder (the .NET runtime, the game compiled ahead of
# time, its resources, the native raylib and Skia libraries and the fonts the menus use), started by
# the `vortexrun` script inside it. Usage: scripts/publish.sh [OUTPUT-FOLDER]
# (default artifacts/vortexrun-linux-x64; a .tar.gz of it is written beside it).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/projects.sh
. scripts/release-files.sh
out="$(realpath -m "${1:-artifacts/vortexrun-linux-x64}")"

# The fonts come from Debian's packages; a fresh machine gets them first.
fonts=(
  /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:fonts-dejavu-core
  /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf:fonts-dejavu-core
  /usr/share/fonts/truetype/dejavu/DejaVuSans-ExtraLight.ttf:fonts-dejavu-extra
  /usr/share/fonts/truetype/dejavu/DejaVuSansCondensed.ttf:fonts-dejavu-extra
  /usr/share/fonts/truetype/wqy/wqy-microhei.ttc:fonts-wqy-microhei
  /usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf:fonts-symbola
)
need=()
for f in "${fonts[@]}"; do
  [ -f "${f%%:*}" ] || need+=("${f##*:}")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "publish: installing ${need[*]}"
  SUDO=""; [ "$(id -u)" = 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends $(printf '%s\n' "${need[@]}" | sort -u) >/dev/null
fi

rm -rf "$out"
dotnet publish "$game_project" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -nologo -v q

mkdir -p "$out/fonts/licenses"
for f in "${fonts[@]}"; do
  cp "${f%%:*}" "$out/fonts/"
  pkg="${f##*:}"
  cp "/usr/share/doc/$pkg/copyright" "$out/fonts/licenses/$pkg.copyright"
done
# Every family the game asks for (its faces and the fallback faces of the text renderer) must be
# among the folder's own fonts, or a machine without them would draw in some default face.
if command -v fc-list >/dev/null 2>&1; then
  probe="$(mktemp -d)"
  printf '<fontconfig><dir>%s</dir><cachedir>%s</cachedir></fontconfig>\n' "$out/fonts" "$probe" > "$probe/fonts.conf"
  shipped="$(FONTCONFIG_FILE="$probe/fonts.conf" fc-list : family | tr ',' '\n')"
  rm -rf "$probe"
  missing=0
  while read -r family; do
    grep -qxF "$family" <<<"$shipped" || { echo "publish: no shipped font has the family \"$family\"" >&2; missing=1; }
  done < <({ grep -rhoP '(new FontFace\(|FontFace \w+ = new\()"\K[^"]+' src --include=*.cs
             grep -rhoP 'FallbackFamilies = \{[^}]*' src --include=*.cs | grep -o '"[^"]*"' | tr -d '"'; } | sort -u)
  [ "$missing" = 0 ] || exit 1
fi
# fontconfig reads this file when the start script names it: the system's fonts, then the folder's own.
cat > "$out/fonts/fonts.conf" <<'EOF'
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "urn:fontconfig:fonts.dtd">
<fontconfig>
  <include ignore_missing="yes">/etc/fonts/fonts.conf</include>
  <dir prefix="relative">.</dir>
  <cachedir prefix="xdg">fontconfig</cachedir>
</fontconfig>
EOF

cat > "$out/vortexrun" <<'EOF'
#!/bin/sh
# Starts the game from this folder with the fonts it ships; arguments go to the game.
here="$(cd "$(dirname "$0")" && pwd)"
export FONTCONFIG_FILE="$here/fonts/fonts.conf"
exec "$here/VortexRun" "$@"
EOF
tidy_build "$out"
# The archive follows the last commit's time, so the same commit packs the same bytes.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
reproducible_tar "$out" "$out.tar.gz"
echo "publish: $out ($(du -sh "$out" | cut -f1)), start it with $out/vortexrun"
