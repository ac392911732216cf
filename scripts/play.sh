#!/usr/bin/env bash
# Sets the machine up when needed, builds, and starts the game; arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run -c Release --no-build --project src/Fletchwood.Desktop -- "$@"
