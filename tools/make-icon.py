#!/usr/bin/env python3
"""Draws the game's icon (a gold police badge with a star under a red and blue light bar) as a
256x256 PNG: src/Game.Desktop/icon.png, which the window shows and the Linux package carries.
Plain Python, no imaging library: shapes are filled on a 4x grid and averaged down."""
import math
import os
import struct
import zlib

SIZE = 256
SS = 4  # samples per pixel along each axis
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game.Desktop", "icon.png")


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def rounded_rect(x0, y0, x1, y1, r):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def polygon(points):
    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    box = (min(xs), min(ys), max(xs), max(ys))

    def inside(x, y):
        if not (box[0] <= x <= box[2] and box[1] <= y <= box[3]):
            return False
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def shield(cx, top, half_width, shoulder, bottom):
    """A badge: a flat top with a raised middle, straight sides, a curved point at the bottom."""
    pts = [(cx - half_width, top + 10), (cx, top), (cx + half_width, top + 10), (cx + half_width, shoulder)]
    for k in range(1, 16):
        t = k / 16
        # right side curving in to the point, then the left side back up
        pts.append((cx + half_width * math.cos(t * math.pi / 2), shoulder + (bottom - shoulder) * math.sin(t * math.pi / 2)))
    pts.append((cx, bottom))
    for k in range(15, 0, -1):
        t = k / 16
        pts.append((cx - half_width * math.cos(t * math.pi / 2), shoulder + (bottom - shoulder) * math.sin(t * math.pi / 2)))
    pts.append((cx - half_width, shoulder))
    return polygon(pts)


def star(cx, cy, outer, inner):
    pts = []
    for k in range(10):
        r = outer if k % 2 == 0 else inner
        a = -math.pi / 2 + k * math.pi / 5
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def background(x, y):
    t = y / SIZE
    top, low = hex_rgb("#2457C5"), hex_rgb("#0E1F4D")
    return tuple(top[i] + (low[i] - top[i]) * t for i in range(3))


# Back to front; a colour may be a function of the point.
LAYERS = [
    (rounded_rect(8, 8, 248, 248, 52), background),
    (rounded_rect(40, 30, 124, 66, 14), hex_rgb("#E53935")),
    (rounded_rect(132, 30, 216, 66, 14), hex_rgb("#1E88E5")),
    (rounded_rect(56, 40, 104, 50, 5), hex_rgb("#FF8A80")),
    (rounded_rect(152, 40, 200, 50, 5), hex_rgb("#82B1FF")),
    (shield(128, 80, 74, 150, 234), hex_rgb("#F9A825")),
    (shield(128, 92, 62, 150, 220), hex_rgb("#FFD54F")),
    (star(128, 152, 40, 17), hex_rgb("#0E1F4D")),
]


def render():
    rows = []
    n = SS * SS
    for py in range(SIZE):
        row = bytearray([0])  # PNG filter: none
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                y = py + (sy + 0.5) / SS
                for sx in range(SS):
                    x = px + (sx + 0.5) / SS
                    colour = None
                    for inside, fill in LAYERS:
                        if inside(x, y):
                            colour = fill(x, y) if callable(fill) else fill
                    if colour is not None:
                        acc[0] += colour[0]
                        acc[1] += colour[1]
                        acc[2] += colour[2]
                        acc[3] += 1
            if acc[3] == 0:
                row += bytes(4)
            else:
                # Colour averaged over the covered samples, coverage as opacity.
                row += bytes([round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(255 * acc[3] / n)])
        rows.append(bytes(row))
    return b"".join(rows)


def png(width, height, raw):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    with open(OUT, "wb") as f:
        f.write(png(SIZE, SIZE, render()))
    print("wrote", os.path.normpath(OUT))
