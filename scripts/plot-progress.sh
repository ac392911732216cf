#!/usr/bin/env bash
# Three hours of game time from a fresh install, twice: the built-in player spending its gold in the
# skins shop, and never buying anything; then a plot of the level against game time into docs/.
# Usage: scripts/plot-progress.sh [FRAMES]   (a Release build; FRAMES defaults to 648000, three hours)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-648000}
dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "plot-progress: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }
work=$(mktemp -d)
dotnet "$dll" --headless --autoplay --frames "$frames" --seed 1 --data-dir "$work/spending"
dotnet "$dll" --headless --autoplay --no-spending --frames "$frames" --seed 1 --data-dir "$work/saving"
dotnet run -c Release --project scripts/plot-progress -- docs/level-vs-time.png \
  "spends on upgrades and skins=$work/spending/log.txt" "never buys anything=$work/saving/log.txt"
