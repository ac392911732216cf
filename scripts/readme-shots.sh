#!/usr/bin/env bash
# Makes the README's screenshots into docs/ from the --screen previews, under Xvfb: the main menu, a match,
# the win screen, the skins shop, a duel and the settings. Each preview runs on an example player in a store
# of its own and steps at a fixed 1/60 s, so the same frame number gives the same picture every time.
# Usage: scripts/readme-shots.sh   (builds nothing: run scripts/setup.sh first; needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."

dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "readme-shots: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }
command -v xvfb-run >/dev/null || { echo "readme-shots: xvfb-run is missing; run scripts/setup.sh xvfb xauth" >&2; exit 1; }

# screen, frame, file: a frame where the screen has settled (the win screen while it counts up).
shots=(
  "menu 60 main-menu.png"
  "match 150 match.png"
  "win 84 win-screen.png"
  "shop 60 shop.png"
  "duel 150 duel.png"
  "settings 60 settings.png"
)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for shot in "${shots[@]}"; do
  read -r screen frames file <<<"$shot"
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$dll" --screen "$screen" --frames "$frames" --screenshot "docs/$file" --data-dir "$data" >/dev/null
  read -r width height colours < <(python3 scripts/png_look.py colours "docs/$file")
  if ((colours <= 20)); then
    echo "readme-shots: docs/$file looks blank ($colours colours)" >&2
    exit 1
  fi
  echo "readme-shots: docs/$file (${width}x${height}, $colours colours) from --screen $screen --frames $frames"
done
