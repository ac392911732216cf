#!/usr/bin/env bash
# Runs the built game headless against a preference store that cannot be written and checks that
# it plays on without stalling, holds what it could not save and saves all of it afterwards:
#   locked:    another program holds the store's write lock; the game must not freeze on it, and
#              once the lock goes every held change reaches the file.
#   disk full: the data folder sits on a small tmpfs that is filled up (needs root to mount;
#              skipped otherwise); once space is freed every held change reaches the file.
# Each check prints "store-checks: ok: ...", "failed: ..." or "skipped: ..."; the exit code is
# non-zero when one failed. --short runs one round of each with shorter waits.
# Usage: scripts/store-checks.sh [--short]   (build first: scripts/setup.sh)
set -uo pipefail
cd "$(dirname "$0")/.."

short=0
case "${1:-}" in
  --short) short=1 ;;
  "") ;;
  *) echo "usage: scripts/store-checks.sh [--short]" >&2; exit 2 ;;
esac

dll=src/Fletchwood.Desktop/bin/Release/net10.0/Fletchwood.Desktop.dll
[[ -f $dll ]] || { echo "store-checks: $dll is missing; build with scripts/setup.sh first" >&2; exit 1; }
if ! python3 -c 'import sqlite3' 2>/dev/null; then
  echo "store-checks: skipped: python3 with its sqlite3 module is needed to lock and read the store"
  exit 0
fi

rounds=$((short ? 1 : 3))
hold=$((short ? 1 : 4))           # seconds the game plays on while it cannot save
stall_frames=$((short ? 1200 : 6000))

work=$(mktemp -d)
mounted=""
children=()
cleanup() {
  for pid in "${children[@]}"; do kill "$pid" 2>/dev/null; done
  wait 2>/dev/null
  [[ -n $mounted ]] && umount "$mounted" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

passed=0 failed=0 skipped=0
ok() { echo "store-checks: ok: $*"; passed=$((passed + 1)); }
fail() { echo "store-checks: failed: $*" >&2; failed=$((failed + 1)); }
skip() { echo "store-checks: skipped: $*"; skipped=$((skipped + 1)); }

# wait_for SECONDS PATTERN FILE...: true once a line matching PATTERN shows in any FILE.
wait_for() {
  local seconds=$1 pattern=$2
  shift 2
  local end=$((SECONDS + seconds))
  while ((SECONDS < end)); do
    cat "$@" 2>/dev/null | grep -qE -- "$pattern" && return 0
    sleep 0.1
  done
  return 1
}

# A store with some progress in it, made by a short autoplayed run.
seed_store() {
  dotnet "$dll" --headless --autoplay --seed 1 --frames 1200 --data-dir "$1" >"$work/seed.out" 2>"$work/seed.err" \
    && [[ -f $1/prefs.db ]]
}

# Starts a long autoplayed run in the background; sets $game.
start_game() {
  local data=$1 name=$2
  dotnet "$dll" --headless --autoplay --seed 2 --frames 100000000 --data-dir "$data" >"$work/$name.out" 2>"$work/$name.err" &
  game=$!
  children+=("$game")
}

# Stops the run with SIGTERM, the way a closing desktop session ends it; true when it closed cleanly.
stop_game() {
  kill -TERM "$game" 2>/dev/null
  local status=0
  wait "$game" || status=$?
  ((status == 143))
}

# Compares the run's own summary with what its store holds on disk; prints what differs.
store_matches_summary() {
  python3 - "$1/prefs.db" "$2" <<'PY'
import re, sqlite3, sys
db, summary = sys.argv[1], open(sys.argv[2]).read()
wanted = dict(re.findall(r"\b(level|gold)=(-?\d+)", summary))
if set(wanted) != {"level", "gold"}:
    sys.exit(f"no summary line in {sys.argv[2]}")
c = sqlite3.connect(f"file:{db}?mode=ro", uri=True)
check = c.execute("PRAGMA integrity_check").fetchone()[0]
if check != "ok":
    sys.exit(f"integrity_check: {check}")
stored = {k.lower(): v for k, v in c.execute("SELECT key, value FROM prefs WHERE key IN ('Level', 'Gold')")}
if stored != wanted:
    sys.exit(f"the game ended with {wanted} but the store holds {stored}")
PY
}

# Holds a write lock on a store until the file $2 appears.
hold_lock() {
  python3 - "$1" "$2" <<'PY' &
import os, sqlite3, sys, time
c = sqlite3.connect(sys.argv[1], isolation_level=None)
c.execute("BEGIN IMMEDIATE")
open(sys.argv[2] + ".held", "w").close()
while not os.path.exists(sys.argv[2]):
    time.sleep(0.05)
c.execute("ROLLBACK")
c.close()
PY
  locker=$!
  children+=("$locker")
  local end=$((SECONDS + 10))
  until [[ -e $2.held ]] || ((SECONDS >= end)); do sleep 0.05; done
  [[ -e $2.held ]]
}

# Notes the WAL's size while the game runs, into $work/$2.wal; the largest is read by largest_wal.
watch_wal() {
  (while kill -0 "$game" 2>/dev/null; do
    stat -c %s "$1/prefs.db-wal" 2>/dev/null
    sleep 0.05
  done) >"$work/$2.wal" &
  children+=("$!")
}

largest_wal() { sort -n "$work/$1.wal" 2>/dev/null | tail -n 1 | grep . || echo 0; }

check_locked() {
  local data=$work/locked why=""
  seed_store "$data" || { fail "locked store: the seeding run failed: $(tail -n 3 "$work/seed.err")"; return; }

  # A whole run under the lock: with the library's 30 s wait per write it would time out.
  hold_lock "$data/prefs.db" "$work/release-stall" || { fail "locked store: could not take the lock"; return; }
  local started=$SECONDS status=0
  timeout 25 dotnet "$dll" --headless --autoplay --seed 3 --frames "$stall_frames" --data-dir "$data" \
    >"$work/stall.out" 2>"$work/stall.err" || status=$?
  touch "$work/release-stall"
  wait "$locker" 2>/dev/null
  if ((status != 0)); then
    fail "locked store: a run of $stall_frames frames under the lock ended with $status after $((SECONDS - started)) s (stalled on the lock?)"
    return
  fi
  local stalled=$((SECONDS - started))
  grep -q "cannot save .*locked" "$work/stall.err" || why="no 'cannot save' line in a run under the lock"

  # Lock, play on, release, repeatedly within one run: every held change must reach the file.
  rm -f "$data/log.txt"
  start_game "$data" locked
  watch_wal "$data" locked
  wait_for 20 "overlay advertising started" "$data/log.txt" || why=${why:-"the game did not start"}
  local round
  for ((round = 1; round <= rounds; round++)); do
    [[ -n $why ]] && break
    hold_lock "$data/prefs.db" "$work/release-$round" || { why="round $round: could not take the lock"; break; }
    wait_for 30 "cannot save .*locked" "$work/locked.err" || why="round $round: no 'cannot save' line while locked"
    sleep "$hold"
    kill -0 "$game" 2>/dev/null || why=${why:-"round $round: the game stopped while the store was locked"}
    touch "$work/release-$round"
    wait "$locker" 2>/dev/null
    wait_for 30 "works again" "$data/log.txt" "$work/locked.err" || why=${why:-"round $round: saving did not resume after the lock went"}
    local resumed
    resumed=$(cat "$data/log.txt" "$work/locked.err" | grep -c "works again")
    ((resumed >= round)) || why=${why:-"round $round: saving did not resume after the lock went"}
  done
  stop_game || why=${why:-"the run did not close cleanly on SIGTERM"}
  [[ -z $why ]] && why=$(store_matches_summary "$data" "$work/locked.out" 2>&1)
  [[ -z $why ]] && grep -q "are lost" "$work/locked.err" && why="closing reported lost changes"
  local wal
  wal=$(largest_wal locked)
  ((wal > 256 * 1024)) && why=${why:-"the WAL grew to $wal bytes"}
  if [[ -n $why ]]; then
    fail "locked store: $why"
  else
    ok "locked store: $stall_frames frames under a lock in ${stalled} s, $rounds lock(s) ridden out, everything saved (WAL at most $wal bytes)"
  fi
}

check_disk_full() {
  if ((EUID != 0)); then
    skip "disk full: mounting a small tmpfs needs root"
    return
  fi
  local mnt=$work/tmpfs
  mkdir -p "$mnt"
  if ! mount -t tmpfs -o size=4m tmpfs "$mnt" 2>"$work/mount.err"; then
    skip "disk full: cannot mount a tmpfs here ($(head -n 1 "$work/mount.err"))"
    return
  fi
  mounted=$mnt
  local data=$mnt/data why=""
  seed_store "$data" || { fail "disk full: the seeding run failed: $(tail -n 3 "$work/seed.err")"; return; }

  # Full from the start: the store cannot even make its WAL index, yet the game plays on its progress.
  rm -f "$data/log.txt"
  dd if=/dev/zero of="$mnt/filler" bs=4096 status=none 2>/dev/null
  start_game "$data" full
  watch_wal "$data" full
  wait_for 30 "Preferences: could not open .*held in memory|cannot save" "$work/full.err" \
    || why="no line saying the store cannot be written"
  sleep "$hold"
  kill -0 "$game" 2>/dev/null || why=${why:-"the game stopped on the full disk"}
  rm -f "$mnt/filler"
  wait_for 30 "works again" "$data/log.txt" "$work/full.err" || why=${why:-"saving did not resume after space was freed"}

  # Then full again in the middle of the run, with something grabbing every block that comes free.
  local round
  for ((round = 2; round <= rounds; round++)); do
    [[ -n $why ]] && break
    (while [[ ! -e $work/stop-filling ]]; do
      dd if=/dev/zero bs=4096 count=64 status=none >>"$mnt/filler" 2>/dev/null
      sleep 0.02
    done) &
    local filler=$!
    children+=("$filler")
    sleep "$hold"
    kill -0 "$game" 2>/dev/null || why="round $round: the game stopped when the disk filled up"
    touch "$work/stop-filling"
    wait "$filler" 2>/dev/null
    rm -f "$mnt/filler" "$work/stop-filling"
    sleep 1 # a few more wins, so the held changes go out with them
  done
  stop_game || why=${why:-"the run did not close cleanly on SIGTERM"}
  [[ -z $why ]] && why=$(store_matches_summary "$data" "$work/full.out" 2>&1)
  [[ -z $why ]] && grep -q "are lost" "$work/full.err" && why="closing reported lost changes"
  local wal failures
  wal=$(largest_wal full)
  ((wal > 256 * 1024)) && why=${why:-"the WAL grew to $wal bytes"}
  failures=$(grep -cE "cannot save|could not open" "$work/full.err")
  if [[ -n $why ]]; then
    fail "disk full: $why"
  else
    ok "disk full: played on while the disk was full ($failures failing stretch(es)), saved everything once space was freed (WAL at most $wal bytes)"
  fi
}

check_locked
check_disk_full
echo "store-checks: $passed passed, $failed failed, $skipped skipped"
((failed == 0))
