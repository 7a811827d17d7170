#!/usr/bin/env python3
"""Draws the shell's icons (HUD buttons, settings, shop) as white shapes tinted at draw time, into assets/sprites/shell."""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "assets", "sprites", "shell")
SIZE = 128


def write_png(path, alpha_at, size=SIZE):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            # Four samples a pixel for soft edges.
            a = sum(alpha_at((x + dx) / size, (y + dy) / size) for dx in (0.25, 0.75) for dy in (0.25, 0.75)) / 4
            rows += bytes((255, 255, 255, int(round(max(0.0, min(1.0, a)) * 255))))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def box(x, y, cx, cy, hw, hh, r=0.0):
    """Signed distance to a rounded box, in icon units (0..1)."""
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def ring(x, y, cx, cy, r, w):
    return abs(math.hypot(x - cx, y - cy) - r) - w


def inside(d):
    return 1.0 if d <= 0 else 0.0


def gear(x, y):
    a = math.atan2(y - 0.5, x - 0.5)
    r = math.hypot(x - 0.5, y - 0.5)
    teeth = 0.40 if math.cos(8 * a) > 0.2 else 0.32
    return inside(r - teeth) * (1 - inside(r - 0.14))


def calendar(x, y):
    body = box(x, y, 0.5, 0.56, 0.36, 0.32, 0.06)
    top = box(x, y, 0.5, 0.3, 0.36, 0.08, 0.04)
    rings = min(box(x, y, 0.34, 0.2, 0.04, 0.09, 0.03), box(x, y, 0.66, 0.2, 0.04, 0.09, 0.03))
    cells = min(box(x, y, cx, cy, 0.06, 0.05, 0.01) for cx in (0.34, 0.5, 0.66) for cy in (0.52, 0.7))
    return inside(min(rings, max(body, -cells) if y > 0.38 else top, top))


def wheel(x, y):
    r = math.hypot(x - 0.5, y - 0.52)
    a = math.atan2(y - 0.52, x - 0.5)
    rim = inside(ring(x, y, 0.5, 0.52, 0.36, 0.05))
    spokes = inside(r - 0.33) * (1.0 if (math.floor((a + math.pi) / (math.pi / 4)) % 2 == 0) else 0.0)
    hub = inside(r - 0.08)
    pointer = inside(max(abs(x - 0.5) - (0.14 - y) * 0.9, y - 0.16, 0.02 - y))
    return max(rim, spokes, hub, pointer)


def play(x, y):
    disc = inside(math.hypot(x - 0.5, y - 0.5) - 0.42)
    tri = inside(max(0.38 - x, x - 0.7 + abs(y - 0.5) * 1.7 - 0.0))
    return disc * (1 - tri)


def missions(x, y):
    board = inside(box(x, y, 0.5, 0.54, 0.32, 0.38, 0.06))
    clip = inside(box(x, y, 0.5, 0.16, 0.14, 0.06, 0.03))
    marks = 0.0
    for cy in (0.38, 0.56, 0.74):
        tick = abs((y - cy) + (x - 0.3) * 0.9) < 0.03 and 0.24 < x < 0.32 or abs((y - cy) - (x - 0.36) * 1.2) < 0.03 and 0.3 < x < 0.42
        line = abs(y - cy) < 0.03 and 0.48 < x < 0.72
        marks = max(marks, 1.0 if tick or line else 0.0)
    return max(board * (1 - marks), clip)


def question(x, y):
    hook = inside(ring(x, y, 0.5, 0.34, 0.16, 0.06)) * (1.0 if (y < 0.4 or x > 0.5) else 0.0)
    stem = inside(box(x, y, 0.5, 0.56, 0.06, 0.08, 0.03))
    dot = inside(math.hypot(x - 0.5, y - 0.8) - 0.07)
    return max(hook, stem, dot)


def plus(x, y):
    return inside(min(box(x, y, 0.5, 0.5, 0.34, 0.1, 0.05), box(x, y, 0.5, 0.5, 0.1, 0.34, 0.05)))


def speaker(x, y):
    body = inside(max(box(x, y, 0.3, 0.5, 0.1, 0.12, 0.02), 0.0))
    cone = inside(max(0.3 - x, x - 0.56, abs(y - 0.5) - 0.1 - (x - 0.3) * 0.9))
    waves = max(inside(ring(x, y, 0.5, 0.5, r, 0.035)) * (1.0 if x > 0.6 and abs(y - 0.5) < (x - 0.5) * 1.1 else 0.0) for r in (0.2, 0.32))
    return max(body, cone, waves)


def music(x, y):
    heads = min(math.hypot((x - 0.32) * 1.2, y - 0.74) - 0.1, math.hypot((x - 0.7) * 1.2, y - 0.66) - 0.1)
    stems = min(box(x, y, 0.4, 0.46, 0.03, 0.28), box(x, y, 0.78, 0.38, 0.03, 0.28))
    beam = max(abs((y - 0.2) + (x - 0.4) * 0.2) - 0.06, abs(x - 0.59) - 0.21)
    return inside(min(heads, stems, beam))


def voice(x, y):
    bubble = inside(box(x, y, 0.5, 0.44, 0.38, 0.28, 0.14))
    tail = inside(max(0.3 - x, x - 0.46, 0.68 - y, y - 0.88 + (x - 0.3) * 1.2))
    dots = max(inside(math.hypot(x - cx, y - 0.44) - 0.05) for cx in (0.34, 0.5, 0.66))
    return max(bubble, tail) * (1 - dots)


def door(x, y):
    frame = inside(box(x, y, 0.42, 0.5, 0.24, 0.36, 0.03)) * (1 - inside(box(x, y, 0.42, 0.5, 0.16, 0.3, 0.02)))
    arrow = inside(min(box(x, y, 0.64, 0.5, 0.18, 0.05, 0.02), max(abs(y - 0.5) - (0.9 - x) * 0.9, x - 0.9, 0.74 - x)))
    return max(frame, arrow)


def heart(x, y):
    px, py = (x - 0.5) * 1.25, (0.58 - y) * 1.25
    v = (px * px + py * py - 0.1) ** 3 - px * px * py ** 3
    return inside(v * 40)


def profile(x, y):
    head = inside(math.hypot(x - 0.5, y - 0.34) - 0.16)
    body = inside(max(math.hypot((x - 0.5) * 0.8, y - 0.86) - 0.32, y - 0.86))
    return max(head, body)


def eye(x, y):
    lid = inside(max(abs(y - 0.5) - 0.26 + ((x - 0.5) ** 2) * 1.6, abs(x - 0.5) - 0.44))
    iris = inside(math.hypot(x - 0.5, y - 0.5) - 0.14)
    pupil = inside(math.hypot(x - 0.5, y - 0.5) - 0.06)
    white = inside(max(abs(y - 0.5) - 0.19 + ((x - 0.5) ** 2) * 1.6, abs(x - 0.5) - 0.36))
    return max(lid * (1 - white), iris * (1 - pupil))


def text_size(x, y):
    def letter_a(x, y, cx, h, w):
        top, base = 0.82 - h, 0.82
        if y < top or y > base:
            return 0.0
        t = (y - top) / h
        half = w * t / 2
        legs = abs(abs(x - cx) - half) < w * 0.12
        bar = abs(y - (top + h * 0.62)) < h * 0.07 and abs(x - cx) < half
        return 1.0 if legs or bar else 0.0

    return max(letter_a(x, y, 0.3, 0.36, 0.3), letter_a(x, y, 0.66, 0.64, 0.5))


def pattern_cell(x, y):
    return inside(box(x, y, 0.5, 0.5, 0.42, 0.42, 0.12))


ICONS = {
    "settings": gear, "daily_bonus": calendar, "spin_wheel": wheel, "free_credits": play, "missions": missions,
    "help": question, "plus": plus, "sound": speaker, "music": music, "speech": voice, "exit": door,
    "rate": heart, "profile": profile, "cell": pattern_cell, "colour_blind": eye, "larger_text": text_size,
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, shape in ICONS.items():
        write_png(os.path.join(OUT, name + ".png"), shape)


if __name__ == "__main__":
    main()
