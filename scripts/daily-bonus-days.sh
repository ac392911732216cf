#!/usr/bin/env bash
# Sixteen days of play on one data folder: the built-in player runs a headless session a day, the
# game's clock moved one more day each time (--clock-offset 0 to 15), and claims what the daily
# bonus calendar offers after its first finished match. At the end all 15 days are claimed and the
# day-15 skin (skin 9) is in the store's unlocked skins and at least one achievement tier is claimed,
# read back with sqlite3.
# Usage: scripts/daily-bonus-days.sh [DATA_DIR] [FRAMES]   (needs sqlite3; a built solution)
set -euo pipefail
cd "$(dirname "$0")/.."

data=${1:-$(mktemp -d)}
frames=${2:-3600}
dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "daily-bonus-days: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }
command -v sqlite3 >/dev/null || { echo "daily-bonus-days: sqlite3 is needed to read the store" >&2; exit 1; }
if [[ -e $data/prefs.db ]]; then
  echo "daily-bonus-days: $data already holds a profile; give an empty or new folder" >&2
  exit 2
fi

pref() { sqlite3 "$data/prefs.db" "select value from prefs where key = '$1'"; }

echo "daily-bonus-days: data in $data, $frames frames a day"
for day in $(seq 0 15); do
  summary=$(dotnet "$dll" --headless --autoplay --frames "$frames" --seed "$((day + 1))" --clock-offset "$day" --data-dir "$data")
  printf 'offset %2d: claimed %2s, last claim %s, level %s, gold %s, skins %s\n' \
    "$day" "$(pref Day)" "$(pref LastOpenDay)" "$(pref Level)" "$(pref Gold)" "$(pref SkinUnlocked)"
  [[ $summary == fletchwood:* ]] || { echo "daily-bonus-days: unexpected summary: $summary" >&2; exit 1; }
done

echo "claims in the log:"
grep -o 'Daily bonus: day .*' "$data/log.txt" | sed 's/^/  /'
claimed=$(pref Day)
skins=$(pref SkinUnlocked)
if [[ $claimed != 15 ]]; then
  echo "daily-bonus-days: only $claimed of 15 days claimed" >&2
  exit 1
fi
if ! [[ $skins =~ (^|[^0-9])9([^0-9]|$) ]]; then
  echo "daily-bonus-days: skin 9 is not unlocked: SkinUnlocked = $skins" >&2
  exit 1
fi
# The player also claims achievement tiers when it passes the menu: at least one must be taken.
tiers=$(pref Achievement)
if ! [[ $tiers =~ [1-9] ]]; then
  echo "daily-bonus-days: no achievement tier claimed: Achievement = $tiers" >&2
  exit 1
fi
echo "daily-bonus-days: ok, all 15 days claimed, skin 9 unlocked (SkinUnlocked = $skins), achievement tiers claimed (Achievement = $tiers)"
