#!/usr/bin/env bash
# Windowed smoke run under Xvfb: the built-in player plays level 1 of a fresh install; frame 600
# is saved as a PNG and checked to show a picture (right size, many colours), not a blank window.
# Usage: scripts/smoke.sh [PNG_PATH]   (needs scripts/setup.sh xvfb xauth to have run)
set -euo pipefail
cd "$(dirname "$0")/.."

shot=${1:-$(mktemp -d)/fletchwood-smoke.png}
data=$(mktemp -d)
dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "smoke: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }

status=0
timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$dll" --autoplay --level 1 --seed 1 --screenshot "$shot" --frames 600 --data-dir "$data" || status=$?
if ((status != 0)); then
  echo "smoke: the windowed run failed with exit code $status; its log:" >&2
  tail -n 30 "$data/log.txt" >&2 2>/dev/null || true
  exit 1
fi

read -r width height colours < <(python3 scripts/png_look.py colours "$shot")
if [[ "$width x $height" != "1280 x 720" ]]; then
  echo "smoke: $shot is ${width}x${height}, expected 1280x720" >&2
  exit 1
fi
if ((colours <= 20)); then
  echo "smoke: $shot looks blank ($colours distinct colours)" >&2
  exit 1
fi
echo "smoke: ok, $shot shows $colours distinct colours"
