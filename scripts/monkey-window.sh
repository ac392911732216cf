#!/usr/bin/env bash
# The monkey in the window: random clicks, drags and keys from the real X input (xdotool) on whatever the game
# shows, at random moments, under Xvfb. The game must never stop on an error (a quit the monkey confirms starts
# it again on the same data folder), log no error, and leave a store whose balances and items are not below
# zero and whose level is at least 1. The headless monkey (tests/) proves the rest: the menu is always reachable.
# Usage: scripts/monkey-window.sh [EVENTS]   (default 80, about half a minute; the long form: 2000; needs a Release build, xvfb and xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."

events=${1:-80}
dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "monkey-window: $dll is missing; build first" >&2; exit 1; }
command -v xdotool >/dev/null || { echo "monkey-window: xdotool is not installed" >&2; exit 1; }

data=${KEEP:-$(mktemp -d)}
export DATA="$data" DLL="$dll" EVENTS="$events"
status=0
timeout 600 xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
set -euo pipefail
RANDOM=4242
game=
start() {
  dotnet "$DLL" --size 1280x720 --seed $RANDOM --data-dir "$DATA" >>"$DATA/stdout.txt" 2>>"$DATA/stderr.txt" &
  game=$!
  for _ in $(seq 1 100); do
    win=$(xdotool search --onlyvisible --name "^Fletchwood$" 2>/dev/null | head -n1 || true)
    [[ -n $win ]] && return 0
    sleep 0.2
  done
  echo "monkey-window: no window appeared" >&2
  exit 1
}
trap "[[ -n \$game ]] && kill \$game 2>/dev/null || true" EXIT
start
starts=1
keys=(Escape space Return w s Up Down Shift_L Shift_R p r a d Left Right F3)
for ((e = 0; e < EVENTS; e++)); do
  if ! kill -0 "$game" 2>/dev/null; then
    code=0; wait "$game" || code=$?
    # The menu'"'"'s quit, confirmed: the program ends by itself with 0, and the next start opens the same store.
    ((code == 0)) || { echo "monkey-window: the game stopped with exit code $code at event $e" >&2; exit 1; }
    start
    starts=$((starts + 1))
  fi
  x=$((RANDOM % 1280)); y=$((RANDOM % 720))
  case $((RANDOM % 10)) in
    0|1|2|3|4) xdotool mousemove --window "$win" $x $y click 1 2>/dev/null || true ;;
    5|6|7)
      xdotool mousemove --window "$win" $x $y mousedown 1 2>/dev/null || true
      for step in 1 2 3 4; do
        xdotool mousemove --window "$win" $(((x + step * (RANDOM % 200 - 100) + 1280) % 1280)) $(((y + step * (RANDOM % 160 - 80) + 720) % 720)) 2>/dev/null || true
        sleep 0.03
      done
      xdotool mouseup 1 2>/dev/null || true ;;
    *) xdotool mousemove --window "$win" $x $y key "${keys[RANDOM % ${#keys[@]}]}" 2>/dev/null || true ;;
  esac
  sleep "0.$((RANDOM % 25))"
done
kill -0 "$game" 2>/dev/null || { echo "monkey-window: the game had stopped at the end" >&2; exit 1; }
kill -TERM "$game"
code=0; wait "$game" || code=$?
game=
((code == 143)) || { echo "monkey-window: the game answered SIGTERM with exit code $code, not 143" >&2; exit 1; }
echo "monkey-window: $EVENTS events over $starts start(s)"
' || status=$?
if ((status != 0)); then
  tail -n 30 "$data/log.txt" >&2 2>/dev/null || true
  exit 1
fi
if grep -E " ERROR |The game stopped" "$data/log.txt" >&2; then
  echo "monkey-window: the log above holds errors" >&2
  exit 1
fi
python3 - "$data/prefs.db" <<'PY'
import sqlite3, sys
rows = dict(sqlite3.connect(sys.argv[1]).execute("SELECT key, value FROM prefs WHERE type = 'int'"))
bad = [f"{k} = {rows[k]}" for k in ("Gold", "Diamond", "Heal", "Shield", "Pierce", "BuffArrow", "AmountTicketSpin") if int(rows.get(k, 0)) < 0]
if int(rows.get("Level", 1)) < 1:
    bad.append(f"Level = {rows['Level']}")
if bad:
    sys.exit("monkey-window: the store holds " + ", ".join(bad))
print(f"monkey-window: store sane: level {rows.get('Level')}, gold {rows.get('Gold', 0)}, diamonds {rows.get('Diamond', 0)}")
PY
[[ -n ${KEEP:-} ]] || rm -rf "$data"
