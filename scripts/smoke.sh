#!/usr/bin/env bash
# Windowed smoke run under Xvfb: the built-in player plays a fresh install from its first screen (a guided
# first match included, when there is one) and wins level 1. Two runs of the same seed step at a fixed
# 1/60 s: one saves frame 600, in the middle of the match, the other a frame on the win screen; both
# pictures are checked to show something (right size, many colours) and the second run's store to hold
# the win (level 2). Usage: scripts/smoke.sh [PNG_PATH]  (the second picture goes beside it, "-win.png")
# SMOKE_WIN_FRAMES (default 3300: the guided first match of a fresh install included) is the frame by which level 1 is won; raise it if the first match grows.
set -euo pipefail
cd "$(dirname "$0")/.."

shot=${1:-$(mktemp -d)/fletchwood-smoke.png}
win_shot=${shot%.png}-win.png
win_frames=${SMOKE_WIN_FRAMES:-3300}
dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "smoke: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }

# Plays a fresh install in the window to a frame and saves it: run FRAMES PNG DATA_DIR
run() {
  local status=0
  timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$dll" --autoplay --seed 1 --screenshot "$2" --frames "$1" --data-dir "$3" || status=$?
  if ((status != 0)); then
    echo "smoke: the windowed run to frame $1 failed with exit code $status; its log:" >&2
    tail -n 30 "$3/log.txt" >&2 2>/dev/null || true
    exit 1
  fi
  read -r width height colours < <(python3 scripts/png_look.py colours "$2")
  if [[ "$width x $height" != "1280 x 720" ]]; then
    echo "smoke: $2 is ${width}x${height}, expected 1280x720" >&2
    exit 1
  fi
  if ((colours <= 20)); then
    echo "smoke: $2 looks blank ($colours distinct colours)" >&2
    exit 1
  fi
  echo "smoke: frame $1 saved as $2, $colours distinct colours"
}

mid=$(mktemp -d)
won=$(mktemp -d)
trap 'rm -rf "$mid" "$won"' EXIT
run 600 "$shot" "$mid"
run "$win_frames" "$win_shot" "$won"

level=$(python3 - "$won/prefs.db" <<'PY'
import sqlite3, sys
row = sqlite3.connect(sys.argv[1]).execute("SELECT value FROM prefs WHERE key = 'Level'").fetchone()
print(row[0] if row else "none")
PY
)
if [[ $level != 2 ]]; then
  echo "smoke: level 1 was not won by frame $win_frames (the store's level is $level); if the first match got longer, raise SMOKE_WIN_FRAMES" >&2
  exit 1
fi
echo "smoke: ok, level 1 won in the window by frame $win_frames"
