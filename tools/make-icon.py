#!/usr/bin/env python3
"""Draws the game's icon in the colours of its main menu: an orange paw on the sky, a sun and a green
hill, in a rounded square. Writes a PNG (the window icon and the desktop entry's) and, with --ico, a
Windows icon holding the same picture.

Usage: tools/make-icon.py [content/icon.png] [--ico PATH]
"""
import math
import struct
import sys
import zlib

SIZE = 256
SAMPLES = 4  # per axis, for smooth edges

SKY = (52, 132, 206)
SKY_TOP = (88, 164, 228)
HILL = (88, 190, 82)
SUN = (255, 186, 48)
PAW = (238, 132, 38)
PAW_EDGE = (46, 40, 86)  # the title panel's dusk blue


def rounded_square(x, y, r):
    """Inside a square of side 1 whose corners are rounded with radius r."""
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(x, y, cx, cy, rx, ry, turn=0.0):
    dx, dy = x - cx, y - cy
    c, s = math.cos(turn), math.sin(turn)
    u, v = dx * c + dy * s, -dx * s + dy * c
    return (u / rx) ** 2 + (v / ry) ** 2 <= 1


# The paw: a wide pad and four toes, each drawn with a dark rim.
PAD = (0.50, 0.64, 0.21, 0.17, 0.0)
TOES = [(0.27, 0.43, 0.075, 0.095, -0.5), (0.40, 0.31, 0.08, 0.105, -0.15),
        (0.60, 0.31, 0.08, 0.105, 0.15), (0.73, 0.43, 0.075, 0.095, 0.5)]
RIM = 0.022


def colour_at(x, y):
    """The colour of one point of the unit square, or None outside the icon."""
    if not rounded_square(x, y, 0.2):
        return None
    shapes = [PAD] + TOES
    if any(ellipse(x, y, cx, cy, rx, ry, t) for cx, cy, rx, ry, t in shapes):
        return PAW
    if any(ellipse(x, y, cx, cy, rx + RIM, ry + RIM, t) for cx, cy, rx, ry, t in shapes):
        return PAW_EDGE
    if (x - 0.84) ** 2 + (y - 0.16) ** 2 <= 0.11 ** 2:
        return SUN
    if y > 0.80 + 0.05 * math.cos((x - 0.5) * 3.0):
        return HILL
    k = y
    return tuple(round(a + (b - a) * k) for a, b in zip(SKY_TOP, SKY))


def draw(size):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / size, (py + (sy + 0.5) / SAMPLES) / size)
                    if c is not None:
                        r += c[0]; g += c[1]; b += c[2]; a += 1
            n = SAMPLES * SAMPLES
            # Colours are averaged over the covered samples only, so the rim does not darken.
            row += bytes((r // a, g // a, b // a, 255 * a // n)) if a else bytes(4)
        rows.append(bytes(row))
    return rows


def png(rows, size):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """A Windows icon whose entries are PNG pictures (read by Windows Vista and later)."""
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, bodies = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset + len(bodies))
        bodies += data
    return head + entries + bodies


def main(argv):
    out, ico_path, args = "content/icon.png", None, list(argv)
    while args:
        a = args.pop(0)
        if a == "--ico":
            ico_path = args.pop(0)
        else:
            out = a
    big = png(draw(SIZE), SIZE)
    with open(out, "wb") as f:
        f.write(big)
    print(f"{out}: {len(big)} bytes")
    if ico_path:
        images = [(s, png(draw(s), s)) for s in (16, 32, 48)] + [(SIZE, big)]
        with open(ico_path, "wb") as f:
            f.write(ico(images))
        print(f"{ico_path}: {len(images)} sizes")


if __name__ == "__main__":
    main(sys.argv[1:])
