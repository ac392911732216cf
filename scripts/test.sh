#!/usr/bin/env bash
# Installs what testing needs when missing, builds, runs the test suite (FLETCHWOOD_LONG=1 for the long
# forms of the proof suites), a windowed smoke run and a windowed monkey under Xvfb. The last line is
# "N passed, N failed" (each script run counts as one test); the exit code is non-zero when anything failed.
set -uo pipefail
cd "$(dirname "$0")/.."

passed=0
failed=0
report() {
  echo "$passed passed, $failed failed"
  ((failed == 0)) && exit 0 || exit 1
}

extras=(xvfb xauth xdotool)
command -v python3 >/dev/null 2>&1 || extras+=(python3)
if ! bash scripts/setup.sh "${extras[@]}"; then
  echo "test: set-up or build failed" >&2
  failed=1
  # Random clicks, drags and keys from the real X input in the window: no crash, no error, a sane store.
if bash scripts/monkey-window.sh; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

report
fi

results=$(mktemp -d)
timeout 900 dotnet test Fletchwood.slnx -c Release --no-build -nologo \
  --logger "trx;LogFileName=tests.trx" --results-directory "$results"
test_status=$?

read -r unit_passed unit_failed < <(python3 - "$results" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
passed = failed = 0
for path in glob.glob(sys.argv[1] + "/**/*.trx", recursive=True):
    for counters in ET.parse(path).iter("{http://microsoft.com/schemas/VisualStudio/TeamTest/2010}Counters"):
        passed += int(counters.get("passed", 0))
        failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
print(passed, failed)
PY
)
passed=$((passed + ${unit_passed:-0}))
failed=$((failed + ${unit_failed:-0}))
if ((test_status != 0 && ${unit_failed:-0} == 0)); then
  echo "test: dotnet test exited with $test_status without reporting a failed test (crash or time-out)" >&2
  failed=$((failed + 1))
fi
if ((${unit_passed:-0} + ${unit_failed:-0} == 0)); then
  echo "test: no test ran" >&2
  failed=$((failed + 1))
fi

shot="$results/smoke.png"
if bash scripts/smoke.sh "$shot"; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi
echo "test: smoke screenshots at $shot and ${shot%.png}-win.png"

# The store on a full disk and under another program's lock, against the built game.
if bash scripts/store-checks.sh --short; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

# The pause, resume and play-on path in the window, driven by the real mouse and keys.
if bash scripts/window-check.sh; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

# Random clicks, drags and keys from the real X input in the window: no crash, no error, a sane store.
if bash scripts/monkey-window.sh; then
  passed=$((passed + 1))
else
  failed=$((failed + 1))
fi

report
