#!/usr/bin/env bash
# The release packages' test (scripts/test.sh runs it): builds every package with package.sh, checks
# what the Windows and macOS zips hold, installs the game's and the server's .deb on this machine,
# runs what was installed, validates the desktop entry, the AppStream data and the systemd unit, and
# removes the packages again. It installs packages, so it needs root (or sudo). A package that was
# installed here before the test is left alone, and its install checks are skipped.
# Usage: scripts/test-packages.sh [PACKAGES-FOLDER]   (given a folder, tests the packages in it
# instead of building them, e.g. those of an earlier commit)
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/declared-libraries.sh
. scripts/release-files.sh
. scripts/linux-archive-checks.sh
SUDO=""; [ "$(id -u)" = 0 ] || SUDO="sudo"
apt_get() { DEBIAN_FRONTEND=noninteractive $SUDO apt-get -y -qq -o DPkg::Lock::Timeout=300 "$@" >/dev/null; }

tmp="$(mktemp -d "${TMPDIR:-/tmp}/vortexrun-packages.XXXXXX")"
chmod 755 "$tmp" # the server's user reads nothing here, but apt's sandbox user reads the .deb files
# Packages this run installed and has not removed yet: a failed run still takes them away.
installed=""
server_pid=""
cleanup() {
  [ -z "$server_pid" ] || kill "$server_pid" 2>/dev/null || true
  for pkg in $installed; do apt_get purge "$pkg" || true; done
  rm -rf "$tmp"
}
removed() { installed="$(tr ' ' '\n' <<<"$installed" | grep -vxF "$1" | tr '\n' ' ')"; }
trap cleanup EXIT

checks=0 failed=0
ok() { checks=$((checks + 1)); echo "ok: $1"; }
fail() { checks=$((checks + 1)); failed=$((failed + 1)); echo "FAIL: $1" >&2; }
# Runs a check quietly; what it said is shown when it fails.
check() {
  if "${@:2}" >"$tmp/said" 2>&1; then ok "$1"; else fail "$1"; sed 's/^/  /' "$tmp/said" >&2; fi
}

# ---- formats of binaries ----

u32le() { od -An -tu4 -j"$2" -N4 "$1" | tr -d ' '; }
u32be() { od -An -tx1 -j"$2" -N4 "$1" | tr -d ' \n' | { read -r h; echo $((16#$h)); }; }
hex() { od -An -tx1 -j"$2" -N"$3" "$1" | tr -d ' \n'; }
macho_cpu() { case "$1" in 16777223) echo x86_64 ;; 16777228) echo arm64 ;; *) echo "cpu$1" ;; esac; }

# What a binary is: pe-x64, pe-x86, pe-arm64, macho-x86_64, macho-arm64 (with "+signed" when it has a
# code signature, which macOS demands of arm64 code), fat:CPU,CPU for a universal Mach-O, or unknown.
binary_kind() {
  local f=$1 magic
  magic="$(hex "$f" 0 4)"
  case "$magic" in
    4d5a*)
      case "$(hex "$f" "$(u32le "$f" 60)" 6)" in
        504500006486) echo pe-x64 ;;
        504500004c01) echo pe-x86 ;;
        50450000aa64) echo pe-arm64 ;;
        *) echo unknown ;;
      esac ;;
    cffaedfe)
      local kind="macho-$(macho_cpu "$(u32le "$f" 4)")" ncmds at i
      ncmds="$(u32le "$f" 16)"; at=32
      for ((i = 0; i < ncmds; i++)); do
        [ "$(u32le "$f" "$at")" = 29 ] && kind="$kind+signed" # LC_CODE_SIGNATURE
        at=$((at + $(u32le "$f" $((at + 4)))))
      done
      echo "$kind" ;;
    cafebabe)
      local n cpus="" i
      n="$(u32be "$f" 4)"
      for ((i = 0; i < n; i++)); do cpus="$cpus,$(macho_cpu "$(u32be "$f" $((8 + 20 * i)))")"; done
      echo "fat:${cpus#,}" ;;
    *) echo unknown ;;
  esac
}

# ---- the game's own checks ----

# A service account's HOME=/nonexistent: the game must name --data-dir and leave the directory it
# was started from as it was (2.1.1 and earlier wrote .local/share/vortexrun there).
refuses_without_home() {
  local cwd="$tmp/no-home" said status=0
  mkdir -p "$cwd" && chmod 1777 "$cwd"
  said="$(cd "$cwd" && $SUDO setpriv --reuid=nobody --regid=nogroup --clear-groups \
    env -i PATH=/usr/bin:/bin HOME=/nonexistent vortexrun --headless --quit-after 1 2>&1)" || status=$?
  [ "$status" = 5 ] && grep -q -- --data-dir <<<"$said" && [ -z "$(ls -A "$cwd")" ] && return 0
  echo "  status $status, said: $said; left: $(ls -A "$cwd")"
  return 1
}

# ---- build ----

if [ -n "${1:-}" ]; then
  out="$(realpath "$1")"
  echo "test-packages: testing the packages in $out"
else
  echo "test-packages: building the packages"
  ./scripts/package.sh "$tmp/out" >"$tmp/package.log" 2>&1 || { cat "$tmp/package.log" >&2; echo "FAIL: scripts/package.sh" >&2; exit 1; }
  out="$tmp/out"
fi
game_deb="$(ls "$out"/vortexrun_*_amd64.deb)"
server_deb="$(ls "$out"/vortexrun-leaderboard_*_amd64.deb)"
version="$(dpkg-deb -f "$game_deb" Version)"
tables="$(find src -path '*/content/loc/loc_*.tsv' -printf '%f\n' | sed 's/\.tsv$/.xtxt/' | sort)"

# ---- the zips for other desktops ----

. scripts/test-packages-desktops.sh

# ---- the Linux archives by content ----

tarball="$(ls "$out"/vortexrun-*-linux-x64.tar.gz)"
check "the .tar.gz has sorted entries, one time and no owner names" canonical_tar "$tarball" "$tmp/tarball"
check "no native library in the .tar.gz keeps its symbols" no_symbol_tables "$tmp/tarball"
server_files="$tmp/server-files"; dpkg-deb -x "$server_deb" "$server_files"
check "no native library in the server's .deb keeps its symbols" no_symbol_tables "$server_files"
if command -v lintian >/dev/null 2>&1; then
  check "lintian --pedantic finds no error or warning in the .debs" lintian_clean "$game_deb" "$server_deb"
fi

# ---- the game's .deb ----

depends="$(dpkg-deb -f "$game_deb" Depends)"
for dep in libgl1 libasound2 libicu libfontconfig1 fonts-dejavu-core fonts-wqy-microhei fonts-symbola; do
  check "the game depends on $dep" grep -q "$dep" <<<"$depends"
done
png_size() { echo "$(u32be "$1" 16)x$(u32be "$1" 20)"; }
icons_fit() {
  local x="$tmp/game-files" s; rm -rf "$x"; dpkg-deb -x "$game_deb" "$x"
  for s in 16 22 24 32 48 64 128 256 512; do
    local f="$x/usr/share/icons/hicolor/${s}x$s/apps/vortexrun.png"
    [ "$(hex "$f" 1 3)" = 504e47 ] && [ "$(png_size "$f")" = "${s}x$s" ] || { echo "  icon $s: $(png_size "$f" 2>/dev/null)" >&2; return 1; }
  done
}
check "the hicolor icons are PNGs of their folders' sizes, 16 to 512" icons_fit

if dpkg -s vortexrun >/dev/null 2>&1; then
  echo "test-packages: vortexrun is installed here already; its install checks are skipped"
else
  installed="$installed vortexrun"
  check "apt-get installs the game's .deb" apt_get install --no-install-recommends "$game_deb"
  check "vortexrun is on the PATH" test "$(command -v vortexrun)" = /usr/bin/vortexrun
  check "vortexrun --version prints the version and exits 0" test "$(vortexrun --version)" = "VortexRun $version"
  data="$tmp/game-data"
  # The game runs with only the libraries of its dependencies in sight, so a library it opens that
  # no dependency brings fails here.
  declared_library_view vortexrun "$tmp/game-libs"
  check "the installed game starts headless and quits, with only its dependencies' libraries" \
    with_declared_libraries "$tmp/game-libs" vortexrun --headless --quit-after 2 --data-dir "$data"
  check "its log names its version" grep -q "VortexRun $version on headless" "$data/vortexrun.log"
  check "its log finds every font family in Debian's font packages" bash -c "! grep -q 'Font family not found' '$data/vortexrun.log'"
  check "without a home folder (as nobody) it refuses with status 5 and writes nothing where it started" refuses_without_home
  if command -v xvfb-run >/dev/null 2>&1; then
    # A window too: the libraries the window library opens at run time (X11, OpenGL) come from the Depends.
    declared_libraries_prefix "$tmp/game-libs"
    check "the installed game draws a frame in a window, with only its dependencies' libraries" bash -c 'xvfb-run -a -n $((200 + RANDOM % 60000)) -s "-screen 0 1280x720x24" \
      "${@:2}" vortexrun --quit-after 1 --size 640x360 --screenshot "$1/frame.png" --data-dir "$1/window-data" && [ -s "$1/frame.png" ]' \
      _ "$tmp" "${declared_libraries_prefix[@]}"
  fi
  missing_libs() {
    local f
    for f in /opt/vortexrun/VortexRun /opt/vortexrun/*.so; do
      # The LTTng tracing provider is loaded only where LTTng is installed.
      [ "$(basename "$f")" = libcoreclrtraceptprovider.so ] && continue
      ldd "$f" | grep 'not found' | sed "s|^|  $f: |" >&2
    done | grep -q . && return 1 || return 0
  }
  check "every shared library the installed files link is on this machine" missing_libs
  desktop="$(grep -l '^Exec=vortexrun' /usr/share/applications/*.desktop)" || true
  check "desktop-file-validate accepts the desktop entry" desktop-file-validate "$desktop"
  if command -v appstreamcli >/dev/null 2>&1; then
    check "appstreamcli accepts the AppStream data" appstreamcli validate --no-net --pedantic "/usr/share/metainfo/$(basename "$desktop" .desktop).metainfo.xml"
  fi
  check "apt-get removes the game" apt_get purge vortexrun
  removed vortexrun
  check "nothing of the game is left" bash -c '! [ -e /usr/bin/vortexrun ] && ! [ -e /usr/games/vortexrun ] && ! [ -e /opt/vortexrun ]'
fi

# ---- the server's .deb ----

free_port() { # a loopback port nothing listens on
  local p
  for _ in 1 2 3 4 5 6 7 8; do
    p=$((20000 + RANDOM % 30000))
    (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { echo "$p"; return; }
  done
}
board_answer() { # PORT : the all-time board, once the server answers (up to 30 s)
  local answer=""
  for _ in $(seq 1 60); do
    answer="$(curl -s --max-time 2 "http://127.0.0.1:$1/showuserstats.php?game=vortexrun&show=gamealltime" || true)"
    [ -n "$answer" ] && break
    sleep 0.5
  done
  echo "$answer"
}
stop_server() {
  kill "$server_pid" 2>/dev/null || true
  wait "$server_pid" 2>/dev/null || true
  server_pid=""
}
repack() { # DEB VERSION OUT : the same package under another version, as an upgrade brings it
  local x="$tmp/repack"
  rm -rf "$x"; dpkg-deb -R "$1" "$x"
  sed -i "s/^Version: .*/Version: $2/" "$x/DEBIAN/control"
  dpkg-deb --root-owner-group -Znone --build "$x" "$3" >/dev/null
  rm -rf "$x"
}

unit=/usr/lib/systemd/system/vortexrun-leaderboard.service
if dpkg -s vortexrun-leaderboard >/dev/null 2>&1; then
  echo "test-packages: vortexrun-leaderboard is installed here already; its install checks are skipped"
else
  installed="$installed vortexrun-leaderboard"
  check "apt-get installs the server's .deb" apt_get install --no-install-recommends "$server_deb"
  check "postinst made the system user" bash -c 'getent passwd vortexrun-leaderboard | grep -q ":/var/lib/vortexrun-leaderboard:/usr/sbin/nologin$"'
  check "the data folder belongs to it" test "$(stat -c '%U %a' /var/lib/vortexrun-leaderboard)" = "vortexrun-leaderboard 750"
  check "the settings are readable by its group only" \
    test "$(stat -c '%U:%G %a' /etc/vortexrun-leaderboard /etc/vortexrun-leaderboard/leaderboard.env | tr '\n' ' ')" = "root:vortexrun-leaderboard 750 root:vortexrun-leaderboard 640 "
  check "the environment file is a conffile" bash -c "dpkg-query -W -f='\${Conffiles}' vortexrun-leaderboard | grep -q /etc/vortexrun-leaderboard/leaderboard.env"
  if command -v systemd-analyze >/dev/null 2>&1; then
    check "systemd-analyze verifies the unit" systemd-analyze verify "$unit"
    # Exposure runs from 0 (locked down) to 10, the threshold in tenths; the unit rates 1.5, so a
    # sandbox option lost on the way shows here.
    if systemd-analyze security --help 2>/dev/null | grep -q -- --offline; then
      check "systemd-analyze rates the unit's exposure at most 2.0" systemd-analyze security --offline=true --threshold=20 --no-pager "$unit"
    fi
  fi
  check "the unit starts without its environment file (an administrator may delete a conffile)" \
    bash -c "grep -q '^EnvironmentFile=' '$unit' && ! grep -q '^EnvironmentFile=[^-]' '$unit'"
  # The service's command, as its user, on a free loopback port, with a salt file as an operator makes it.
  etc=/etc/vortexrun-leaderboard
  $SUDO install -m 0640 -g vortexrun-leaderboard /dev/null $etc/salt
  head -c 24 /dev/urandom | base64 | $SUDO tee $etc/salt >/dev/null
  port="$(free_port)"
  # setpriv runs the command in its own process, so the process id below is the server's.
  (cd /var/lib/vortexrun-leaderboard && exec $SUDO setpriv --reuid=vortexrun-leaderboard --regid=vortexrun-leaderboard --clear-groups \
     env HOME=/var/lib/vortexrun-leaderboard VORTEXRUN_LEADERBOARD_DATA=/var/lib/vortexrun-leaderboard \
     /opt/vortexrun-leaderboard/vortexrun-leaderboard "--urls=http://127.0.0.1:$port") >"$tmp/server.log" 2>&1 &
  server_pid=$!
  answer="$(board_answer "$port")"
  check "the installed server answers as its user" test "${answer:0:6}" = true01
  check "the salt file is handed to it by name" bash -c "tr '\\0' '\\n' </proc/$server_pid/cmdline | grep -qxF -- --PostSaltFile=$etc/salt"
  check "it keeps its scores in the data folder" test "$(stat -c %U /var/lib/vortexrun-leaderboard/leaderboard.db 2>/dev/null)" = vortexrun-leaderboard
  stop_server
  [ "${answer:0:6}" = true01 ] || cat "$tmp/server.log" >&2
  # An operator command through the same start script, as the README has operators run them.
  check "an operator command runs through the installed start script as the server's user" \
    $SUDO setpriv --reuid=vortexrun-leaderboard --regid=vortexrun-leaderboard --clear-groups \
      env HOME=/var/lib/vortexrun-leaderboard /opt/vortexrun-leaderboard/vortexrun-leaderboard runs --DataDir=/var/lib/vortexrun-leaderboard

  # The server again, now seeing only the libraries of its dependencies, on a scratch store: it
  # stores a name sent with a combining accent in NFC (which needs ICU) and lists it (a score posted
  # without a run record, so the boards are told to show those).
  declared_library_view vortexrun-leaderboard "$tmp/server-libs"
  port="$(free_port)"
  declared_libraries_prefix "$tmp/server-libs"
  "${declared_libraries_prefix[@]}" env VORTEXRUN_LEADERBOARD_DATA="$tmp/server-libs-data" \
    /opt/vortexrun-leaderboard/VortexRun.Leaderboard "--urls=http://127.0.0.1:$port" --PostSalt=package-test-salt-4f1d9c --AcceptUnverified=true >"$tmp/server-libs.log" 2>&1 &
  server_pid=$!
  answer="$(board_answer "$port")"
  device=0123456789abcdef0123456789abcdef
  hash="$(printf 'Zoe\xcc\x88%s%s%s%s' 4321 package-test-salt-4f1d9c "$version" "$device" | md5sum | cut -c1-32)"
  posted="$(curl -s --max-time 10 "http://127.0.0.1:$port/adduserstats.php?game=vortexrun&name=Zoe%CC%88&score=4321&ver=$version&device=$device&hash=$hash" || true)"
  board="$(curl -s --max-time 10 "http://127.0.0.1:$port/showuserstats.php?game=vortexrun&show=gamealltime" || true)"
  check "with only its dependencies' libraries the server stores a name in NFC and lists it" \
    bash -c '[ "${1:0:6}" = true01 ] && [ "$2" = true01 ] && grep -qF "$(printf "Zo\xc3\xab")" <<<"$3"' _ "$answer" "$posted" "$board"
  stop_server
  grep -qF "$(printf 'Zo\xc3\xab')" <<<"$board" || { printf 'post: %s\nboard: %s\n' "$posted" "$board"; cat "$tmp/server-libs.log"; } >&2

  # Upgrades and a reinstall as an administrator meets them: modes made stricter, the conffile deleted.
  repack "$server_deb" "$version+upgrade1" "$tmp/upgrade1.deb"
  repack "$server_deb" "$version+upgrade2" "$tmp/upgrade2.deb"
  $SUDO chmod 0600 $etc/leaderboard.env $etc/salt
  check "apt-get upgrades the server" apt_get install --no-install-recommends "$tmp/upgrade1.deb"
  check "the upgrade keeps the administrator's mode 600 on the environment file and the salt" \
    test "$(stat -c '%G %a' $etc/leaderboard.env $etc/salt | tr '\n' ' ')" = "vortexrun-leaderboard 600 vortexrun-leaderboard 600 "
  $SUDO rm $etc/leaderboard.env
  check "apt-get upgrades the server whose environment file the administrator deleted" apt_get install --no-install-recommends "$tmp/upgrade2.deb"
  check "apt-get reinstalls it so" apt_get install --reinstall --no-install-recommends "$tmp/upgrade2.deb"
  check "the package is configured and the deleted file stays deleted" \
    bash -c "[ \"\$(dpkg-query -W -f='\${db:Status-Status}' vortexrun-leaderboard)\" = installed ] && ! [ -e $etc/leaderboard.env ]"
  check "apt-get purges the server" apt_get purge vortexrun-leaderboard
  removed vortexrun-leaderboard
  check "nothing of the server is left" bash -c '! [ -e /opt/vortexrun-leaderboard ] && ! [ -e /etc/vortexrun-leaderboard ] && ! [ -e /var/lib/vortexrun-leaderboard ] && ! [ -e '"$unit"' ]'
fi

if [ "$failed" != 0 ]; then
  echo "test-packages: $failed of $checks checks failed" >&2
  exit 1
fi
echo "test-packages: all $checks checks passed"
