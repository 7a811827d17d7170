#!/usr/bin/env python3
"""Generates the art of the splash and map screens: the six avatars and the map island badge. Standard library
only and deterministic, like the other art scripts. (Each map's popup picture is a small copy of its level's landscape,
drawn by tools/generate_map_assets.py.)

    python3 tools/make_boot_art.py
"""
import math
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "assets", "sprites")

# Skin and hair of the six avatars.
AVATARS = [
    ((255, 214, 170), (90, 60, 40)),
    ((241, 194, 125), (30, 30, 30)),
    ((198, 134, 66), (20, 20, 20)),
    ((255, 224, 189), (230, 170, 60)),
    ((141, 85, 36), (40, 25, 15)),
    ((255, 205, 148), (200, 60, 50)),
]


def png_rgba(width, height, pixel):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw.extend(pixel(x + 0.5, y + 0.5))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def cover(d):
    """Antialiased coverage of a signed distance (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def avatar(index, size=160):
    skin, hair = AVATARS[index]
    c = size / 2
    rng = random.Random(index)
    fringe = rng.uniform(0.05, 0.2)

    def pixel(x, y):
        dx, dy = x - c, y - c
        r = math.hypot(dx, dy)
        edge = cover(r - (c - 1))
        if edge <= 0:
            return (0, 0, 0, 0)
        colour = (0, 0, 0)
        alpha = 0.0
        # Shoulders.
        body = math.hypot(dx / 1.25, (dy - size * 0.62) / 0.9) - size * 0.36
        if body < 0.5:
            colour, alpha = mix(hair, (255, 255, 255), 0.35), cover(body)
        # Head, hair on top.
        head = math.hypot(dx, (dy + size * 0.05) * 1.08) - size * 0.26
        if head < 0.5:
            face = skin
            if dy < -size * (0.12 + fringe) or (abs(dx) > size * 0.2 and dy < size * 0.02):
                face = hair
            # Eyes and smile.
            for ex in (-0.09, 0.09):
                if math.hypot(dx - ex * size, dy + size * 0.06) < size * 0.028:
                    face = (40, 30, 50)
            smile = math.hypot(dx, dy + size * 0.02) - size * 0.11
            if abs(smile) < size * 0.012 and dy > size * 0.03:
                face = (170, 60, 70)
            colour = mix(colour, face, cover(head)) if alpha > 0 else face
            alpha = max(alpha, cover(head))
        return (*colour, int(255 * alpha * edge))

    return png_rgba(size, size, pixel)


def island(size=256):
    """The map badge: a soft round island top, white (tinted per map at draw time), with a darker rim below."""
    c = size / 2

    def pixel(x, y):
        top = math.hypot(x - c, (y - c + size * 0.04) * 1.35) - size * 0.45
        rim = math.hypot(x - c, (y - c - size * 0.04) * 1.35) - size * 0.45
        if top < 0.5:
            shade = 1.0 - 0.18 * max(0.0, (y - c) / c)
            v = int(255 * shade)
            return (v, v, v, int(255 * cover(top)))
        if rim < 0.5:
            return (150, 150, 150, int(255 * cover(rim)))
        return (0, 0, 0, 0)

    return png_rgba(size, size, pixel)


def white(alpha_at, size=96):
    """A white shape (tinted at draw time) from a coverage function of the pixel centre."""
    return png_rgba(size, size, lambda x, y: (255, 255, 255, int(255 * max(0.0, min(1.0, alpha_at(x, y))))))


def lock(size=96):
    c = size / 2

    def a(x, y):
        body = max(abs(x - c) - size * 0.3, abs(y - size * 0.64) - size * 0.24)
        shackle = abs(math.hypot(x - c, y - size * 0.38) - size * 0.2) - size * 0.06
        shackle = shackle if y < size * 0.45 else 9
        keyhole = math.hypot(x - c, y - size * 0.6) - size * 0.06
        return min(cover(body), 1.0) if keyhole > 0.5 and body < 0.5 else cover(shackle)

    return white(a, size)


def gem(size=96):
    c = size / 2

    def a(x, y):
        top = y < size * 0.38
        if top:
            d = max(abs(x - c) - size * 0.42 + (size * 0.38 - y) * 0.5, size * 0.18 - y)
        else:
            d = abs(x - c) - (size * 0.9 - y) * 0.82
            d = max(d, y - size * 0.9)
        facet = 1.0 - 0.3 * (1.0 if (top and abs(x - c) < size * 0.16) else 0.0)
        return cover(d) * facet

    return white(a, size)


def puzzle(size=96):
    def a(x, y):
        square = max(abs(x - size * 0.45) - size * 0.3, abs(y - size * 0.55) - size * 0.3)
        knob_top = math.hypot(x - size * 0.45, y - size * 0.2) - size * 0.12
        knob_right = math.hypot(x - size * 0.82, y - size * 0.55) - size * 0.12
        return cover(min(square, knob_top, knob_right))

    return white(a, size)


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def main():
    for i in range(len(AVATARS)):
        write(os.path.join(ROOT, "avatars", f"avatar{i}.png"), avatar(i))
    write(os.path.join(ROOT, "map", "island.png"), island())
    for name, art in (("lock", lock), ("gem", gem), ("puzzle", puzzle)):
        write(os.path.join(ROOT, "ui", name + ".png"), art())


if __name__ == "__main__":
    main()
