#!/usr/bin/env bash
# The run command: set up, build and start the game. Extra arguments go to the game.
# Without a display (a server or CI box) it starts a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
VORTEXRUN_SKIP_POSTGRES=1 VORTEXRUN_SKIP_PACKAGES=1 ./scripts/setup.sh
dotnet build src/VortexRun.Desktop/VortexRun.Desktop.csproj -c Release -nologo -v q
exe=src/VortexRun.Desktop/bin/Release/net10.0/VortexRun
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  # Said before it starts: nothing else would tell the player why no window comes up.
  echo "No display (DISPLAY and WAYLAND_DISPLAY are not set): the game runs in a virtual display (Xvfb)" >&2
  echo "that nobody sees. To see it, run this from a desktop session (or over ssh -X), or save a picture:" >&2
  echo "    ./scripts/run.sh --quit-after 5 --screenshot shot.png" >&2
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
fi
exec "$exe" "$@"
