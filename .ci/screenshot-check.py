#!/usr/bin/env python3
"""Fails (exit 1, one line saying why) when a screenshot is missing, not a PNG, or blank.
Usage: screenshot-check.py SHOT.png [LABEL]   (LABEL starts the printed line; default "window smoke")"""
import struct, sys, zlib

path = sys.argv[1]
label = sys.argv[2] if len(sys.argv) > 2 else "window smoke"
try:
    data = open(path, "rb").read()
except OSError:
    print(f"{label}: FAILED: no screenshot was written"); sys.exit(1)
if len(data) <= 10 * 1024:
    print(f"{label}: FAILED: the screenshot is only {len(data)} bytes"); sys.exit(1)
if data[:8] != b"\x89PNG\r\n\x1a\n":
    print(f"{label}: FAILED: the screenshot is not a PNG"); sys.exit(1)

pos, idat, width, height, depth, ctype, interlace = 8, b"", 0, 0, 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        idat += body
    elif kind == b"IEND":
        break
    pos += 12 + length
channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(ctype)
if depth != 8 or channels is None or interlace != 0:
    print(f"{label}: FAILED: unexpected PNG format (depth {depth}, colour type {ctype}, interlace {interlace})"); sys.exit(1)

raw = zlib.decompress(idat)
stride = width * channels
rows, prev, i = [], bytearray(stride), 0
for _ in range(height):
    f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = prev[x]
        c = prev[x - channels] if x >= channels else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + ((a + b) >> 1)) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line)); prev = line

colours = set()
for y in range(0, height, 4):
    row = rows[y]
    for x in range(0, width, 4):
        colours.add(row[x * channels:x * channels + min(channels, 3)])
if len(colours) < 200:
    print(f"{label}: FAILED: the picture looks blank ({len(colours)} colours)"); sys.exit(1)
print(f"{label}: ok ({len(colours)} colours)")
