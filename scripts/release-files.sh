# How the release folders' files are laid down, sourced by publish.sh and package.sh: the modes and
# symbols of a self-contained build's files, and archives that the same commit packs byte for byte.

# Regular files 0644, programs (ELF executables, scripts) 0755: a shared library or an assembly
# needs no execute bit. Native libraries lose the symbols only a debugger wants (Skia's and raylib's
# come with theirs), as Debian's own packages are stripped.
tidy_build() { # DIR
  local f magic
  find "$1" -type f -exec chmod 0644 {} +
  find "$1" -type f -name '*.so' -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} +
  while IFS= read -r -d '' f; do
    magic="$(head -c 4 "$f" | od -An -tx1 | tr -d ' \n')"
    case "$magic" in
      7f454c46) case "$f" in *.so) ;; *) chmod 0755 "$f" ;; esac ;;
      2321*) chmod 0755 "$f" ;; # "#!"
    esac
  done < <(find "$1" -type f -print0)
}

# A .tar.gz of FOLDER (the archive's one top folder) with sorted entries, the files' times set to
# SOURCE_DATE_EPOCH, no owner names and no time in the gzip header.
reproducible_tar() { # FOLDER ARCHIVE
  tar --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner --format=gnu \
    -C "$(dirname "$1")" -cf - "$(basename "$1")" | gzip -9n > "$2"
}
