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

python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"smoke: {path} is not a PNG")
pos, idat, header = 8, b"", None
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        header = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
width, height, depth, colour = header[:4]
channels = {2: 3, 6: 4}.get(colour)
if depth != 8 or channels is None:
    sys.exit(f"smoke: unexpected PNG format (depth {depth}, colour type {colour})")
if (width, height) != (1280, 720):
    sys.exit(f"smoke: {path} is {width}x{height}, expected 1280x720")

raw = zlib.decompress(idat)
stride = width * channels
previous = bytearray(stride)
colours = set()
for y in range(height):
    row_start = y * (stride + 1)
    kind = raw[row_start]
    row = bytearray(raw[row_start + 1:row_start + 1 + stride])
    for i in range(stride):
        left = row[i - channels] if i >= channels else 0
        up = previous[i]
        if kind == 1:
            row[i] = (row[i] + left) & 255
        elif kind == 2:
            row[i] = (row[i] + up) & 255
        elif kind == 3:
            row[i] = (row[i] + ((left + up) >> 1)) & 255
        elif kind == 4:
            upleft = previous[i - channels] if i >= channels else 0
            p = left + up - upleft
            pa, pb, pc = abs(p - left), abs(p - up), abs(p - upleft)
            row[i] = (row[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else upleft)) & 255
    if y % 4 == 0:  # every fourth row is plenty to tell a picture from a flat fill
        for x in range(0, stride, channels * 2):
            colours.add(bytes(row[x:x + 3]))
    previous = row
if len(colours) <= 20:
    sys.exit(f"smoke: {path} looks blank ({len(colours)} distinct colours)")
print(f"smoke: ok, {path} shows {len(colours)} distinct colours")
PY
