#!/usr/bin/env python3
"""Regenerates the generic UI sprites in assets/sprites/ui (white shapes, tinted at draw time)."""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "assets", "sprites", "ui")


def write_png(path, size, alpha_at, height=None):
    width = size
    height = height or size
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            a = max(0.0, min(1.0, alpha_at(x + 0.5, y + 0.5)))
            rows += bytes((255, 255, 255, int(round(a * 255))))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def circle(size):
    r = size / 2 - 1
    c = size / 2
    return lambda x, y: r - math.hypot(x - c, y - c) + 0.5


def ring(size, width):
    r = size / 2 - 1
    c = size / 2
    def a(x, y):
        d = math.hypot(x - c, y - c)
        return min(r - d + 0.5, d - (r - width) + 0.5)
    return a


def pill(width, height):
    r = height / 2 - 1
    def a(x, y):
        cx = min(max(x, height / 2), width - height / 2)
        return r - math.hypot(x - cx, y - height / 2) + 0.5
    return a


def star(size):
    c = size / 2
    outer, inner = size / 2 - 1, size / 5
    pts = []
    for i in range(10):
        ang = -math.pi / 2 + i * math.pi / 5
        rad = outer if i % 2 == 0 else inner
        pts.append((c + rad * math.cos(ang), c + rad * math.sin(ang)))
    def inside(px, py):
        hit = False
        for i in range(len(pts)):
            (x1, y1), (x2, y2) = pts[i], pts[(i + 1) % len(pts)]
            if (y1 > py) != (y2 > py) and px < (x2 - x1) * (py - y1) / (y2 - y1) + x1:
                hit = not hit
        return hit
    def a(x, y):
        # 4x4 supersampling for smooth edges.
        n = sum(inside(x - 0.5 + (i + 0.5) / 4, y - 0.5 + (j + 0.5) / 4) for i in range(4) for j in range(4))
        return n / 16
    return a


os.makedirs(OUT, exist_ok=True)
write_png(os.path.join(OUT, "circle.png"), 128, circle(128))
write_png(os.path.join(OUT, "ring.png"), 128, ring(128, 14))
write_png(os.path.join(OUT, "star.png"), 96, star(96))
write_png(os.path.join(OUT, "pill.png"), 256, pill(256, 48), height=48)
