#!/usr/bin/env bash
# A private, throw-away PostgreSQL cluster on loopback for the leaderboard tests.
#   pg-test-cluster.sh start DIR   creates and initialises DIR (a new folder, e.g. under /tmp), starts the server on a free port and prints its
#                                  connection string (the only line on stdout)
#   pg-test-cluster.sh stop DIR    stops it and removes DIR
# Root cannot own a cluster, so as root the server runs as the "postgres" account.
set -euo pipefail
action=${1:?start or stop}
dir=${2:?cluster folder}
bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
if [ -z "$bindir" ] || [ ! -x "$bindir/pg_ctl" ]; then
  echo "pg-test-cluster: PostgreSQL server binaries not found under /usr/lib/postgresql" >&2
  exit 1
fi

as_owner() {
  if [ "$(id -u)" = 0 ]; then
    runuser -u postgres -- "$@"
  else
    "$@"
  fi
}

port_free() {
  ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}

case "$action" in
  start)
    mkdir -p "$dir"
    if [ "$(id -u)" = 0 ]; then
      getent passwd postgres >/dev/null || { echo "pg-test-cluster: no postgres account to run the server as" >&2; exit 1; }
      chown postgres: "$dir"
      runuser -u postgres -- test -w "$dir" \
        || { echo "pg-test-cluster: the postgres account cannot reach $dir (pick a folder under /tmp)" >&2; exit 1; }
    fi
    chmod 700 "$dir"
    as_owner "$bindir/initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    for _ in 1 2 3 4 5 6 7 8; do
      port=$((20000 + RANDOM % 30000))
      port_free "$port" || continue
      if as_owner "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 -o \
          "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories='$dir' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300" \
          start >"$dir/pg_ctl.log" 2>&1; then
        echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true"
        exit 0
      fi
    done
    echo "pg-test-cluster: the server did not start:" >&2
    cat "$dir/pg_ctl.log" "$dir/server.log" >&2 2>/dev/null || true
    exit 1
    ;;
  stop)
    [ -d "$dir/data" ] && as_owner "$bindir/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$dir" 2>/dev/null || as_owner rm -rf "$dir" || true
    ;;
  *)
    echo "usage: $0 start|stop DIR" >&2
    exit 2
    ;;
esac
