# The Windows and macOS zips checked by what they hold, sourced by test-packages.sh (which sets out,
# version, tmp and tables and defines check, hex, u32le, u32be and binary_kind). These builds cannot
# run here, so the checks read them: files, binary formats, the Windows executable's subsystem and
# resources (wrestool and icotool), the bundle's Info.plist (plistutil) and icon (icns2png).

zip_holds() { # ZIP DIR FILE... : the files are there, the text tables among them, and no debug symbols
  local zip=$1 dir=$2; shift 2
  local listing; listing="$(unzip -Z1 "$zip")"
  local f
  for f in "$@" $(sed 's|^|resources/loc/|' <<<"$tables"); do
    grep -qxF "$dir/$f" <<<"$listing" || { echo "  $zip lacks $dir/$f" >&2; return 1; }
  done
  ! grep -q '\.pdb$' <<<"$listing" || { echo "  $zip holds debug symbols" >&2; return 1; }
}
unpacked() { # ZIP : the folder it is unpacked into, once
  local x="$tmp/unzip-$(basename "$1" .zip)"
  [ -d "$x" ] || { mkdir -p "$x" && unzip -q "$1" -d "$x"; }
  echo "$x"
}
executable_in_zip() { zipinfo "$1" "$2" | grep -q '^-rwx'; }

# ---- Windows ----

pe_subsystem() { # EXE : 2 for a windowed program, 3 for a console one
  od -An -tu2 -j$(($(u32le "$1" 60) + 24 + 68)) -N2 "$1" | tr -d ' '
}
# The strings of the version resource, one "Name=value" a line.
version_strings() {
  wrestool -x --raw --type=16 "$1" | iconv -f UTF-16LE -t UTF-8 | tr '\0' '\n' | tr -cd '[:print:]\n' | grep -v '^$' \
    | awk 'match(prev, /(FileVersion|ProductVersion|ProductName)$/) { print substr(prev, RSTART) "=" $0 } { prev = $0 }'
}
has_version_resource() { # EXE VERSION
  local said; said="$(version_strings "$1")"
  grep -qxF "FileVersion=$2.0" <<<"$said" && grep -qxF "ProductVersion=$2" <<<"$said" && grep -qxF "ProductName=VortexRun" <<<"$said" \
    || { echo "  the version resource says: $said" >&2; return 1; }
}
has_icon_resource() { # EXE : an icon group with the sizes of Windows' views, 16 to 256
  local sizes
  wrestool -x --type=14 "$1" -o "$tmp/exe-icon.ico" && sizes="$(icotool -l "$tmp/exe-icon.ico" | grep -o 'width=[0-9]*' | tr '\n' ' ')" \
    && [ "$sizes" = "width=16 width=20 width=24 width=32 width=40 width=48 width=64 width=128 width=256 " ] \
    || { echo "  the icon group holds: ${sizes:-nothing}" >&2; return 1; }
}

z="$out/vortexrun-$version-win-x64.zip"
w="$(unpacked "$z")/vortexrun-win-x64"
check "win-x64 zip holds the executable, raylib, Skia and the text tables" zip_holds "$z" vortexrun-win-x64 VortexRun.exe raylib.dll libSkiaSharp.dll
check "win-x64: the executable, raylib.dll and libSkiaSharp.dll are x64 PE" \
  test "$(binary_kind "$w/VortexRun.exe") $(binary_kind "$w/raylib.dll") $(binary_kind "$w/libSkiaSharp.dll")" = "pe-x64 pe-x64 pe-x64"
check "win-x64: VortexRun.exe is a windowed program (no console window)" test "$(pe_subsystem "$w/VortexRun.exe")" = 2
check "win-x64: VortexRun.exe carries the version resource of $version" has_version_resource "$w/VortexRun.exe" "$version"
check "win-x64: VortexRun.exe carries the icon at 16 to 256 pixels" has_icon_resource "$w/VortexRun.exe"

# ---- macOS ----

# The lowest macOS a Mach-O file runs on, as its build-version (or older version-min) load command
# says, as X*65536 + Y*256 + Z; for a universal file the highest of its slices.
macho_min_os() { # FILE [SLICE-OFFSET]
  local f=$1 base=${2:-0} magic
  magic="$(hex "$f" "$base" 4)"
  if [ "$magic" = cafebabe ]; then
    local n i m best=0
    n="$(u32be "$f" 4)"
    for ((i = 0; i < n; i++)); do
      m="$(macho_min_os "$f" "$(u32be "$f" $((8 + 20 * i + 8)))")"
      [ "$m" -gt "$best" ] && best=$m
    done
    echo "$best"; return
  fi
  local ncmds at i cmd
  ncmds="$(u32le "$f" $((base + 16)))"; at=$((base + 32))
  for ((i = 0; i < ncmds; i++)); do
    cmd="$(u32le "$f" "$at")"
    [ "$cmd" = 50 ] && { u32le "$f" $((at + 12)); return; } # LC_BUILD_VERSION: platform, then minos
    [ "$cmd" = 36 ] && { u32le "$f" $((at + 8)); return; }  # LC_VERSION_MIN_MACOSX
    at=$((at + $(u32le "$f" $((at + 4)))))
  done
  echo 0
}
os_number() { local IFS=.; set -- $1; echo $(( ${1:-0} * 65536 + ${2:-0} * 256 + ${3:-0} )); }
os_name() { echo "$(($1 / 65536)).$(($1 / 256 % 256))"; }
plist_string() { # PLIST KEY
  sed -n "/<key>$2<\/key>/{n;s/.*<string>\(.*\)<\/string>.*/\1/p;q}" "$1"
}
# Every field a Finder and Launch Services read, and a minimum system no lower than any binary's.
bundle_fits() { # APP
  local app=$1 plist=$1/Contents/Info.plist bad="" highest=0 f m
  plistutil -i "$plist" -o "$tmp/plist.bin" -f bin >/dev/null || { echo "  Info.plist does not parse" >&2; return 1; }
  [ "$(plist_string "$plist" CFBundlePackageType)" = APPL ] || bad="$bad CFBundlePackageType"
  [ "$(plist_string "$plist" CFBundleIdentifier)" = com.tubelightgames.vortexrun ] || bad="$bad CFBundleIdentifier"
  [ "$(plist_string "$plist" CFBundleShortVersionString)" = "$version" ] || bad="$bad CFBundleShortVersionString"
  [ "$(plist_string "$plist" CFBundleVersion)" = "$version" ] || bad="$bad CFBundleVersion"
  [ -x "$app/Contents/MacOS/$(plist_string "$plist" CFBundleExecutable)" ] || bad="$bad CFBundleExecutable"
  [ -f "$app/Contents/Resources/$(plist_string "$plist" CFBundleIconFile)" ] || bad="$bad CFBundleIconFile"
  [ "$(cat "$app/Contents/PkgInfo")" = 'APPL????' ] || bad="$bad PkgInfo"
  for f in "$app"/Contents/MacOS/*; do
    [ -f "$f" ] || continue
    case "$(hex "$f" 0 4)" in cffaedfe|cafebabe) ;; *) continue ;; esac
    m="$(macho_min_os "$f")"
    [ "$m" -gt "$highest" ] && highest=$m
  done
  [ "$(os_number "$(plist_string "$plist" LSMinimumSystemVersion)")" -ge "$highest" ] \
    || bad="$bad LSMinimumSystemVersion($(plist_string "$plist" LSMinimumSystemVersion)<$(os_name "$highest"))"
  [ -z "$bad" ] || { echo "  wrong:$bad" >&2; return 1; }
}
icns_fits() { # ICNS : the sizes icns2png knows, up to 1024 (it lists the newer types without sizes)
  local said; said="$(icns2png -l "$1" 2>/dev/null)"
  grep -q "'ic08' 256x256" <<<"$said" && grep -q "'ic09' 512x512" <<<"$said" && grep -q "'ic10' 1024x1024" <<<"$said" \
    && grep -q '10 elements' <<<"$said" || { echo "$said" >&2; return 1; }
}

for cpu in arm64 x86_64; do
  rid=osx-${cpu/x86_64/x64}
  z="$out/vortexrun-$version-$rid.zip"
  d=VortexRun.app/Contents/MacOS
  app="$(unpacked "$z")/VortexRun.app"
  check "$rid zip holds the bundle: executable, raylib, Skia and the text tables" zip_holds "$z" "$d" VortexRun libraylib.dylib libSkiaSharp.dylib
  # macOS runs arm64 code only when it is signed (an ad-hoc signature will do).
  kinds="$(binary_kind "$app/Contents/MacOS/VortexRun") $(binary_kind "$app/Contents/MacOS/libraylib.dylib")" || true
  [ "$cpu" = arm64 ] || kinds="${kinds//+signed/}"
  want="macho-$cpu"; [ "$cpu" = arm64 ] && want="$want+signed"
  check "$rid: the executable and libraylib.dylib are $want Mach-O" test "$kinds" = "$want $want"
  check "$rid: libSkiaSharp.dylib has $cpu code" grep -q "$cpu" <<<"$(binary_kind "$app/Contents/MacOS/libSkiaSharp.dylib")"
  check "$rid: the executable keeps its exec bit in the zip" executable_in_zip "$z" "$d/VortexRun"
  check "$rid: Info.plist names the executable, icon, bundle id, version and a minimum macOS the binaries allow" bundle_fits "$app"
  check "$rid: the bundle's icon is an .icns of 16 to 1024 pixels" icns_fits "$app/Contents/Resources/VortexRun.icns"
done
