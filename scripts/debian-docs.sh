# The documents Debian's policy asks of every package, sourced by scripts/package.sh: the copyright
# file (the game's own licence taken from LICENSE), the changelog, and manual pages made from the
# --help of the programs they describe, so a page never says other than its program.

# The version of the changelog's newest entry.
changelog_version() { sed -n '1s/^[^ ]* (\([^)]*\)).*/\1/p' packaging/changelog; }

# The day of the newest entry, as YYYY-MM-DD.
changelog_date() { date -u -d "$(sed -n '0,/^ -- /s/^ -- .*>  //p' packaging/changelog)" +%F; }

# The newest entry's items ("  * text", continued on lines indented further), one a line.
changelog_items() {
  awk 'NR > 1 && /^ -- / { exit } /^  \* / { if (item != "") print item; item = substr($0, 5); next }
       /^    / && item != "" { sub(/^ +/, ""); item = item " " $0 } END { if (item != "") print item }' packaging/changelog
}

debian_docs() { # STAGE PACKAGE COPYRIGHT-FILE
  local doc="$1/usr/share/doc/$2"
  install -d "$doc"
  { cat "$3"; printf '\nLicense: MIT\n'; sed -n '/^Permission/,$p' LICENSE | sed 's/^$/./; s/^/ /'; } > "$doc/copyright"
  gzip -9n < packaging/changelog > "$doc/changelog.gz"
  chmod 0644 "$doc/copyright" "$doc/changelog.gz"
}

# Writes STAGE/usr/share/man/manSECTION/NAME.SECTION.gz from what PROGRAM --help prints.
manual_page() { # STAGE NAME SECTION SUMMARY MANUAL SEE-ALSO PROGRAM...
  local page="$1/usr/share/man/man$3/$2.$3.gz"
  install -d "$(dirname "$page")"
  "${@:7}" --help | awk -f scripts/help-to-man.awk -v name="$2" -v section="$3" -v summary="$4" -v manual="$5" \
    -v see_also="$6" -v source="VortexRun $version" -v date="$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)" | gzip -9n > "$page"
  chmod 0644 "$page"
}
