#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian machine: a virtual display (and a
# way to type into it) for window tests, the fonts the menus use, PostgreSQL for the leaderboard's scale-out store,
# Chromium to render the leaderboard's board page headless, and the tools that build and check the release packages (VORTEXRUN_SKIP_PACKAGES=1 leaves those out).
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
fc-list 2>/dev/null | grep -qi "wenquanyi\|wqy" || need+=(fonts-wqy-microhei)
[ -f /usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf ] || need+=(fonts-symbola)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
command -v chromium >/dev/null 2>&1 || need+=(chromium)
if [ "${VORTEXRUN_SKIP_POSTGRES:-0}" != 1 ]; then
  ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1 || need+=(postgresql)
fi
if [ "${VORTEXRUN_SKIP_PACKAGES:-0}" != 1 ]; then
  command -v zip >/dev/null 2>&1 || need+=(zip)
  command -v unzip >/dev/null 2>&1 || need+=(unzip)
  command -v curl >/dev/null 2>&1 || need+=(curl)
  command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
  command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
  command -v systemd-analyze >/dev/null 2>&1 || need+=(systemd)
  command -v strip >/dev/null 2>&1 || need+=(binutils)
  command -v lintian >/dev/null 2>&1 || need+=(lintian)
  # The Windows and macOS zips are read by their contents: PE resources, .ico, .icns, Info.plist.
  command -v wrestool >/dev/null 2>&1 || need+=(icoutils)
  command -v icns2png >/dev/null 2>&1 || need+=(icnsutils)
  command -v plistutil >/dev/null 2>&1 || need+=(libplist-utils)
fi
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  SUDO=""; [ "$(id -u)" = 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
