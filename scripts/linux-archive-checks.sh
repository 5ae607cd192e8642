# Checks of the Linux archives by their content, sourced by scripts/test-packages.sh (each returns
# non-zero and says why on the standard error).

# lintian --pedantic reports nothing above the informational tags (what the packages accept is in
# their overrides, with why).
lintian_clean() { # DEB...
  local said
  said="$(lintian --pedantic --tag-display-limit 0 "$@" 2>&1 | grep -v '^running with root privileges' || true)"
  grep -q '^[EW]: ' <<<"$said" || return 0
  # Each tag once, with how often it came, then a few lines in full.
  cut -d' ' -f1-3 <<<"$said" | sort | uniq -c | sort -rn >&2
  grep '^[EW]: ' <<<"$said" | head -20 >&2
  return 1
}

# The archive is exactly what reproducible_tar makes of its own content: sorted entries, one time,
# no owner names, no time in the gzip header.
canonical_tar() { # ARCHIVE SCRATCH
  local first epoch
  rm -rf "$2"; mkdir -p "$2"
  tar -xzf "$1" -C "$2"
  first="$(tar -tzf "$1" | head -1)"
  epoch="$(tar --full-time -tvzf "$1" | head -1 | awk '{ print $4 " " $5 }')"
  SOURCE_DATE_EPOCH="$(date -u -d "$epoch" +%s)" reproducible_tar "$2/${first%%/*}" "$2.again.tar.gz"
  cmp "$1" "$2.again.tar.gz" >&2
}

# No native library under FOLDER keeps a symbol table.
no_symbol_tables() { # FOLDER
  local f bad=0
  while IFS= read -r -d '' f; do
    readelf -S "$f" 2>/dev/null | grep -q '\.symtab' && { echo "  $f is not stripped" >&2; bad=1; }
  done < <(find "$1" -name '*.so' -type f -print0)
  return $bad
}
