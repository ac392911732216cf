"""Reads the game's screenshots (8-bit RGB or RGBA PNGs) without any library.

  python3 scripts/png_look.py brightness FILE...   each file's mean brightness (0 to 255)
  python3 scripts/png_look.py colours FILE         width, height and how many distinct colours it shows

Brightness tells a dimmed window from a bright one; the colour count tells a picture from a blank fill.
"""
import struct
import sys
import zlib


def rows(path):
    """Yields (width, height, y, row bytes, channels) for every row, unfiltered."""
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG")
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
        sys.exit(f"{path}: unexpected PNG format (depth {depth}, colour type {colour})")
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        row = bytearray(raw[start + 1:start + 1 + stride])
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
        yield width, height, y, row, channels
        previous = row


def brightness(path):
    total = count = 0
    for _, _, y, row, channels in rows(path):
        if y % 8 == 0:
            for x in range(0, len(row), channels * 8):
                total += row[x] + row[x + 1] + row[x + 2]
                count += 3
    return total / count


def colours(path):
    seen, size = set(), None
    for width, height, y, row, channels in rows(path):
        size = (width, height)
        if y % 4 == 0:  # every fourth row is plenty to tell a picture from a flat fill
            for x in range(0, len(row), channels * 2):
                seen.add(bytes(row[x:x + 3]))
    return size, len(seen)


if __name__ == "__main__":
    if len(sys.argv) < 3 or sys.argv[1] not in ("brightness", "colours"):
        sys.exit(__doc__)
    if sys.argv[1] == "brightness":
        for path in sys.argv[2:]:
            print(path, f"{brightness(path):.1f}")
    else:
        (width, height), count = colours(sys.argv[2])
        print(width, height, count)
