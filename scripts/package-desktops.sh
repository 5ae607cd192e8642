# The Windows and macOS packages, sourced by package.sh (which sets work, out, version, linux,
# app_id and game_project, defines publish and exports SOURCE_DATE_EPOCH). Both are cross-published
# here; their icons are painted by the linux-x64 build made first.

# A zip of PARENT/ENTRY with fixed times and sorted entries, so the same commit packs the same bytes.
zip_folder() { # PARENT ENTRY ZIP
  find "$1/$2" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -@ "$3")
}

# vortexrun-VERSION-win-x64.zip: the folder with VortexRun.exe, a windowed program carrying the icon
# and the version resource.
windows_zip() {
  local rid=win-x64 dir="$work/vortexrun-win-x64"
  "$linux/VortexRun" --app-icon ico "$work/VortexRun.ico"
  publish "$rid" "$dir" "$game_project" -p:VortexRunIcon="$work/VortexRun.ico"
  rm -f "$dir"/*.pdb # a native library's debug symbols (Skia's alone are 84 MB) are no use to a player
  zip_folder "$work" "vortexrun-$rid" "$out/vortexrun-$version-$rid.zip"
}

# vortexrun-VERSION-RID.zip for macOS: VortexRun.app, the published folder as Contents/MacOS (the
# executable finds its resources beside itself) with Info.plist and the icon.
macos_zip() { # RID
  local rid=$1 app="$work/$1/VortexRun.app"
  publish "$rid" "$app/Contents/MacOS"
  rm -f "$app/Contents/MacOS"/*.pdb
  mkdir -p "$app/Contents/Resources"
  "$linux/VortexRun" --app-icon icns "$app/Contents/Resources/VortexRun.icns"
  sed -e "s/@VERSION@/$version/g" -e "s/@APPID@/$app_id/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  zip_folder "$work/$rid" VortexRun.app "$out/vortexrun-$version-$rid.zip"
}
