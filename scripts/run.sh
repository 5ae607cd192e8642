#!/usr/bin/env bash
# The run command: set up, build and start the game. Extra arguments go to the game.
# Without a display (a server or CI box) it starts a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
VORTEXRUN_SKIP_POSTGRES=1 VORTEXRUN_SKIP_PACKAGES=1 ./scripts/setup.sh
dotnet build src/VortexRun.Desktop/VortexRun.Desktop.csproj -c Release -nologo -v q
exe=src/VortexRun.Desktop/bin/Release/net10.0/VortexRun
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
fi
exec "$exe" "$@"
