# Runs an installed program seeing only the shared libraries its package declares: those of the
# installed packages it depends on, directly or through them. Every other file of the multiarch
# library folder (/usr/lib/x86_64-linux-gnu, where Debian keeps its libraries; /lib is the same
# folder on a merged /usr) is hidden, so a library the program opens without a dependency naming it
# (ICU, OpenGL's driver) makes the run fail here instead of on a minimal machine. Needs root (a mount
# namespace). Sourced by scripts/test-packages.sh.

multiarch_libs=/usr/lib/x86_64-linux-gnu

# The installed packages PACKAGE needs (itself among them): its Depends and Pre-Depends and theirs,
# of alternatives the installed ones.
dependency_closure() { # PACKAGE
  local todo=("$1") seen=" " p name
  while [ ${#todo[@]} -gt 0 ]; do
    p=${todo[0]}; todo=("${todo[@]:1}")
    case "$seen" in *" $p "*) continue ;; esac
    seen="$seen$p "
    for name in $(dpkg-query -W -f='${Depends}, ${Pre-Depends}' "$p" 2>/dev/null | tr ',|' '\n\n' | sed 's/([^)]*)//; s/:any//; s/ //g'); do
      [ "$(dpkg-query -W -f='${db:Status-Status}' "$name" 2>/dev/null)" = installed ] && todo+=("$name")
    done
  done
  echo $seen
}

# Makes VIEW/libs, the multiarch folder as PACKAGE's closure sees it: links into VIEW/all, where the
# whole folder is mounted while the program runs.
declared_library_view() { # PACKAGE VIEW
  local view rel
  view="$(realpath -m "$2")"
  rm -rf "$view"; mkdir -p "$view/libs" "$view/all"
  for p in $(dependency_closure "$1"); do dpkg-query -L "$p"; done |
    sed -nE "s#^(/usr)?/lib/x86_64-linux-gnu/##p" | LC_ALL=C sort -u |
    while read -r rel; do
      if [ -d "$multiarch_libs/$rel" ] && ! [ -L "$multiarch_libs/$rel" ]; then
        mkdir -p "$view/libs/$rel"
      elif [ -e "$multiarch_libs/$rel" ] || [ -L "$multiarch_libs/$rel" ]; then
        mkdir -p "$view/libs/$(dirname "$rel")"
        ln -sfn "$view/all/$rel" "$view/libs/$rel"
      fi
    done
}

# The command prefix that runs a program in a mount namespace where the multiarch folder is
# VIEW/libs, as the array declared_libraries_prefix (to put before a command, also under xvfb-run).
# The two mounts are the last programs that see every library: the shell then starts the command in
# the narrowed view.
declared_libraries_prefix() { # VIEW
  declared_libraries_prefix=($SUDO unshare --mount --propagation private sh -c
    'mount --bind "$1" "$2/all" && mount --bind "$2/libs" "$1" && shift 2 && exec "$@"' _ "$multiarch_libs" "$(realpath "$1")")
}

with_declared_libraries() { # VIEW COMMAND...
  declared_libraries_prefix "$1"; shift
  "${declared_libraries_prefix[@]}" "$@"
}
