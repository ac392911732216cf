#!/usr/bin/env bash
# Plays the window as a person would, under Xvfb with the real mouse and keys (xdotool): the menu's
# play control, the pause control, the pause menu's resume control, the countdown, play going on, and
# Esc pausing again; then home to the menu, and the play and pause controls once more with quick
# clicks, a press and release sent back to back as a touchpad tap sends them, within one frame.
# Each step is judged from a screenshot the game saves on F12: the pause menu dims the whole window,
# play shows it bright. Only a match can be paused, and only Play starts one from the menu, so a dim
# window after the two quick clicks shows that both worked.
# Usage: scripts/window-check.sh   (needs a Release build, xvfb and xdotool: scripts/setup.sh xvfb xauth xdotool)
set -euo pipefail; [[ -n ${TRACE:-} ]] && set -x
cd "$(dirname "$0")/.."

dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "window-check: $dll is missing; build first" >&2; exit 1; }
command -v xdotool >/dev/null || { echo "window-check: xdotool is not installed" >&2; exit 1; }

data=${KEEP:-$(mktemp -d)}
export DATA="$data" DLL="$dll"
timeout 240 xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
set -euo pipefail; [[ -n ${TRACE:-} ]] && set -x
dotnet "$DLL" --size 1280x720 --seed 7 --data-dir "$DATA" &
game=$!
trap "kill $game 2>/dev/null || true" EXIT
for _ in $(seq 1 100); do
  win=$(xdotool search --onlyvisible --name "^Fletchwood$" 2>/dev/null | head -n1 || true)
  [[ -n $win ]] && break
  sleep 0.2
done
[[ -n ${win:-} ]] || { echo "window-check: no window appeared" >&2; exit 1; }
xdotool mousemove --window "$win" 640 360  # with no window manager, keys go to the window under the pointer
sleep 3
shots="$DATA/screenshots"
count() { shopt -s nullglob; local f=("$shots"/*.png); echo "${#f[@]}"; }
shot() {
  local before; before=$(count)
  xdotool key F12
  for _ in $(seq 1 50); do
    (( $(count) > before )) && break
    sleep 0.1
  done
  sleep 0.3
  cp "$(ls -t "$shots"/*.png | head -n1)" "$DATA/step-$1.png"
}
click() { xdotool mousemove --window "$win" "$1" "$2" mousedown 1 sleep 0.12 mouseup 1; sleep "${3:-0.6}"; }
# The pointer comes to rest, then its press and release go out back to back, within one frame.
tap() { xdotool mousemove --window "$win" "$1" "$2" sleep 0.1 click 1; sleep "${3:-0.6}"; }
shot menu
click 640 433 2          # Play, under the logo
shot playing
click 48 35 1            # the pause control, top left
shot paused
click 640 333 0.5        # Resume
sleep 4                  # the three-second countdown, then play
shot resumed
xdotool key Escape
sleep 0.6
shot paused-again
click 640 426 2          # Home, under Resume
shot home
tap 640 433 2            # Play
shot tapped-playing
tap 48 35 1              # the pause control
shot tapped-paused
kill $game
'
python3 scripts/png_look.py brightness "$data"/step-{menu,playing,paused,resumed,paused-again,home,tapped-playing,tapped-paused}.png | tee "$data/brightness.txt"
python3 - "$data/brightness.txt" <<'PY'
import sys
b = {}
for line in open(sys.argv[1]):
    name, value = line.split()
    b[name.split("step-")[1].rsplit(".", 1)[0]] = float(value)
problems = []
if not b["paused"] < 0.6 * b["playing"]: problems.append("the pause control did not dim the window")
if not b["resumed"] > 0.85 * b["playing"]: problems.append("after Resume and the countdown the match is not back on screen")
if not b["paused-again"] < 0.6 * b["resumed"]: problems.append("Esc did not pause the resumed match")
if not b["home"] > 0.85 * b["playing"]: problems.append("Home did not bring the menu back")
elif not b["tapped-paused"] < 0.6 * b["tapped-playing"]:
    # A lost click leaves the menu as it was: the same picture, the same brightness.
    if abs(b["tapped-playing"] - b["home"]) < 0.01 * b["home"]: problems.append("a quick click on Play did not start the match")
    else: problems.append("a quick click on the pause control did not pause the match")
if problems:
    sys.exit("window-check: " + "; ".join(problems))
print("window-check: ok, pause, resume and play on through the real mouse and keys, and quick clicks start and pause a match")
PY
