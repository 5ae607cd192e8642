#!/usr/bin/env bash
# The test command: set up the machine, build, run every test suite.
set -euo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh
dotnet build VortexRun.slnx -c Release -nologo -v q
# The leaderboard's store tests also run against a private PostgreSQL on loopback. If it cannot be
# started here the tests try once more themselves and fail loudly; VORTEXRUN_SKIP_POSTGRES=1 skips them.
if [ "${VORTEXRUN_SKIP_POSTGRES:-0}" != 1 ] && [ -z "${VORTEXRUN_TEST_POSTGRES:-}" ]; then
  pgdir="$(mktemp -u /tmp/vortexrun-pg.XXXXXX)"
  if pgconn="$(./scripts/pg-test-cluster.sh start "$pgdir")"; then
    export VORTEXRUN_TEST_POSTGRES="$pgconn"
    trap './scripts/pg-test-cluster.sh stop "$pgdir"' EXIT
  else
    echo "test: PostgreSQL did not start" >&2
  fi
fi
dotnet test VortexRun.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
# The release packages: built, installed on this machine, run and removed again (about two minutes;
# it installs packages, so it needs root or sudo). VORTEXRUN_SKIP_PACKAGES=1 skips it.
if [ "${VORTEXRUN_SKIP_PACKAGES:-0}" != 1 ]; then
  ./scripts/test-packages.sh
fi
