"""Draws the on-screen joystick's pad (a ring with four arrows) and knob (a round button) as PNG files.

Run from the repository root: python3 tools/textures/make_joystick.py. The files come out the same on every run.
"""
import math
import struct
import zlib

OUT = "src/Content/warresource/textures/"


def png(path, size, pixel):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            rows.extend(pixel(x + 0.5 - size / 2, y + 0.5 - size / 2, size / 2))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def cover(distance):
    """How much of a pixel an edge at this signed distance (negative inside) covers."""
    return max(0.0, min(1.0, 0.5 - distance))


def pad(x, y, r):
    d = math.hypot(x, y)
    fill = cover(d - (r - 1)) * 0.55
    ring = cover(abs(d - (r - 5)) - 2.5)
    arrow = 0.0
    for ax, ay in ((0, -1), (1, 0), (0, 1), (-1, 0)):
        # a triangle pointing outwards, 70 % of the way to the rim
        along = x * ax + y * ay
        across = abs(x * ay - y * ax)
        tip = r * 0.82
        base = r * 0.62
        if base <= along <= tip and across <= (tip - along) * 0.9:
            arrow = 1.0
    a = max(fill, ring, arrow)
    if a == 0:
        return (0, 0, 0, 0)
    light = max(ring, arrow)
    c = int(40 + 200 * light)
    return (c, c, min(255, c + 20), int(255 * a))


def knob(x, y, r):
    d = math.hypot(x, y)
    a = cover(d - (r - 1))
    if a == 0:
        return (0, 0, 0, 0)
    shade = 1.0 - 0.35 * max(0.0, (x + y) / (2 * r))
    rim = cover(abs(d - (r - 3)) - 1.5)
    c = (242 * shade, 208 * shade, 75 * shade)
    c = tuple(int(v * (1 - rim) + 255 * rim * 0.9) for v in c)
    return (*c, int(255 * a))


png(OUT + "joystick_pad.png", 160, pad)
png(OUT + "joystick_knob.png", 64, knob)
print("joystick textures written")
