#!/usr/bin/env bash
# Makes a fresh Debian machine ready to play Fletchwood, then builds the whole solution (tests
# included) in Release. Installs only what is missing (apt-get update once, first); a no-op when all
# is there. Usage: setup.sh [--no-build] [PACKAGE...]: extra Debian packages can be named
# (scripts/test.sh adds what testing needs); --no-build skips the build (scripts/play.sh builds
# only what playing needs).
set -euo pipefail
cd "$(dirname "$0")/.."

build=1
if [[ ${1:-} == --no-build ]]; then
  build=0
  shift
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET SDK (dotnet, version 10) is not installed; install it first: https://dotnet.microsoft.com/download" >&2
  exit 1
fi

# The window (GLFW on X11), Mesa's OpenGL, sound (ALSA) and the font with Cyrillic and umlauts.
packages=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig fonts-dejavu-core "$@")

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }

# Debian 12 calls it libasound2; later releases renamed it libasound2t64.
if ! installed libasound2 && ! installed libasound2t64; then packages+=(libasound2); fi

missing=()
for p in "${packages[@]}"; do installed "$p" || missing+=("$p"); done

if ((${#missing[@]})); then
  if [[ $(id -u) -eq 0 ]]; then sudo=(); else sudo=(sudo); fi
  echo "setup: installing ${missing[*]}"
  "${sudo[@]}" apt-get update -qq
  if [[ " ${missing[*]} " == *" libasound2 "* ]] && ! apt-cache show libasound2 >/dev/null 2>&1; then
    missing=("${missing[@]/#libasound2/libasound2t64}")
  fi
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ((build)); then dotnet build Fletchwood.slnx -c Release -nologo -v quiet -clp:NoSummary; fi
