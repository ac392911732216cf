#!/usr/bin/env bash
# Sets the machine up when needed, builds the game only when its sources changed, and starts it.
# Arguments go to the game (see --help); paths in them are taken from the folder you run this in.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
project="$root/src/Fletchwood.Desktop"
dll="$project/bin/Release/net10.0/Fletchwood.Desktop.dll"
# Touched after each build this script makes: a change that leaves the program's own dll as it was
# (content, or a library's insides) still counts as built.
stamp="$project/obj/play.built"

bash "$root/scripts/setup.sh" --no-build

# Playing needs the program and what it references, not the tests. Nothing is shown unless the build
# fails: anything newer than the last build under src/, content/ or the build settings triggers one.
changed() {
  [[ ! -f $dll || ! -f $stamp ]] && return 0
  [[ -n $(find "$root/src" "$root/content" "$root"/Directory.*.props \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit) ]]
}
if changed; then
  output=$(mktemp)
  if ! dotnet build "$project" -c Release -nologo -v quiet -clp:NoSummary >"$output" 2>&1; then
    cat "$output" >&2
    rm -f "$output"
    echo "play: the build failed" >&2
    exit 1
  fi
  rm -f "$output"
  touch "$stamp"
fi

exec dotnet "$dll" "$@"
