#!/usr/bin/env bash
# The test command: set up the machine, build, run every test suite.
set -euo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh
dotnet build VortexRun.slnx -c Release -nologo -v q
dotnet test VortexRun.slnx -c Release --no-build -nologo -v q
