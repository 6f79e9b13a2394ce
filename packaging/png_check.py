#!/usr/bin/env python3
"""Says whether a PNG screenshot shows a picture: exits 1 when it is blank (one flat colour, or nearly so).
Usage: png_check.py FILE [MIN_COLOURS]. Reads 8-bit RGB/RGBA, non-interlaced PNGs (what the game writes)."""
import struct
import sys
import zlib


def read(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(path + ": not a PNG")
    at, idat, width = 8, b"", 0
    while at < len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(path + ": only 8-bit RGB or RGBA, non-interlaced PNGs are read")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


path = sys.argv[1]
need = int(sys.argv[2]) if len(sys.argv) > 2 else 64
w, h, ch, rows = read(path)
colours = set()
lum = []
for y in range(0, h, 4):
    row = rows[y]
    for x in range(0, w, 4):
        r, g, b = row[x * ch:x * ch + 3]
        colours.add((r, g, b))
        lum.append(0.2126 * r + 0.7152 * g + 0.0722 * b)
mean = sum(lum) / len(lum)
spread = (sum((v - mean) ** 2 for v in lum) / len(lum)) ** 0.5
print("%s: %dx%d, %d colours sampled, mean light %.1f, spread %.1f" % (path, w, h, len(colours), mean, spread))
if len(colours) < need or spread < 4:
    print(path + ": the picture is blank")
    sys.exit(1)
