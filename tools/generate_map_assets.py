#!/usr/bin/env python3
"""Generates the map content under assets/maps/mapN: background, puzzle-piece atlas and music.

Standard library only: PNG through zlib, WAV written by hand. Deterministic, so re-running it
reproduces the committed files byte for byte.

    python3 tools/generate_map_assets.py [--maps 12] [--out assets/maps]
"""
import argparse
import json
import math
import os
import random
import struct
import zlib

BACKGROUND_SIZE = (640, 360)
PIECE = 128
SAMPLE_RATE = 22050
MUSIC_SECONDS = 8

# One colour theme per map: sky and ground colours of the background, and the puzzle picture's hue.
THEMES = [
    ((70, 130, 200), (60, 160, 90)),
    ((240, 150, 90), (200, 90, 60)),
    ((40, 40, 90), (90, 60, 140)),
    ((120, 200, 230), (230, 220, 160)),
    ((200, 80, 120), (120, 40, 80)),
    ((30, 110, 100), (20, 70, 60)),
    ((250, 200, 80), (190, 120, 40)),
    ((100, 100, 120), (60, 60, 70)),
    ((150, 220, 150), (60, 140, 60)),
    ((90, 60, 160), (200, 120, 200)),
    ((230, 230, 250), (150, 170, 210)),
    ((180, 40, 40), (60, 20, 20)),
]


def png(width, height, pixel):
    """PNG bytes of an RGB picture; pixel(x, y) gives (r, g, b). Rows use the Up filter, which keeps gradients small."""
    raw = bytearray()
    previous = bytes(width * 3)
    for y in range(height):
        row = bytearray()
        for x in range(width):
            row.extend(pixel(x, y))
        raw.append(2)
        raw.extend((row[i] - previous[i]) & 0xFF for i in range(len(row)))
        previous = bytes(row)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def background(index):
    sky, ground = THEMES[(index - 1) % len(THEMES)]
    width, height = BACKGROUND_SIZE
    rng = random.Random(index)
    hills = [(rng.uniform(0, width), rng.uniform(0.55, 0.75) * height, rng.uniform(80, 220)) for _ in range(4)]
    sun = (rng.uniform(0.15, 0.85) * width, rng.uniform(0.12, 0.3) * height, 28)

    def pixel(x, y):
        if (x - sun[0]) ** 2 + (y - sun[1]) ** 2 <= sun[2] ** 2:
            return (255, 240, 190)
        for cx, top, radius in hills:
            if y >= top and (x - cx) ** 2 <= radius ** 2 and y >= top + (abs(x - cx) / radius) ** 2 * radius * 0.5:
                return mix(ground, (0, 0, 0), min(0.5, (y - top) / height))
        return mix(sky, (255, 255, 255), y / height * 0.6)

    return png(width, height, pixel)


def pieces(index):
    """The atlas: row 0 holds the unlocked pieces, row 1 the locked (greyed) ones; plus its sprite list."""
    count = 6 if index <= 2 else 12
    sky, ground = THEMES[(index - 1) % len(THEMES)]
    columns = 4 if count == 12 else 3
    rows = count // columns

    def picture(px, py):
        # One picture cut into the pieces: rings around the centre of the whole puzzle.
        w, h = columns * PIECE, rows * PIECE
        d = math.hypot(px - w / 2, py - h / 2)
        return mix(sky, ground, (math.sin(d / 18.0) + 1) / 2)

    width, height = count * PIECE, 2 * PIECE

    def pixel(x, y):
        n, lx, ly = x // PIECE, x % PIECE, y % PIECE
        col, row = n % columns, n // columns
        edge = lx < 3 or ly < 3 or lx >= PIECE - 3 or ly >= PIECE - 3
        colour = picture(col * PIECE + lx, row * PIECE + ly)
        if y >= PIECE:
            grey = sum(colour) // 3
            colour = (grey // 2 + 40, grey // 2 + 40, grey // 2 + 40)
        return (30, 30, 30) if edge else colour

    sprites = []
    for n in range(count):
        sprites.append({"name": f"{n + 1}_Unlocked", "x": n * PIECE, "y": 0, "width": PIECE, "height": PIECE})
        sprites.append({"name": f"{n + 1}_Locked", "x": n * PIECE, "y": PIECE, "width": PIECE, "height": PIECE})
    return png(width, height, pixel), {"texture": "Pieces.png", "sprites": sprites}


def music(index):
    """A short looping tune: a pentatonic arpeggio over a bass note, different per map."""
    rng = random.Random(1000 + index)
    base = 196.0 * (2 ** (rng.randrange(0, 7) / 12))
    scale = [0, 2, 4, 7, 9, 12, 14, 16]
    beat = 0.25
    notes = [base * 2 ** (rng.choice(scale) / 12) for _ in range(int(MUSIC_SECONDS / beat))]
    frames = bytearray()
    total = SAMPLE_RATE * MUSIC_SECONDS
    for i in range(total):
        t = i / SAMPLE_RATE
        k = int(t / beat)
        local = t - k * beat
        envelope = math.exp(-local * 9)
        melody = math.sin(2 * math.pi * notes[k] * t) * envelope
        bass = math.sin(2 * math.pi * base / 2 * t) * 0.35
        fade = min(1.0, t * 20, (MUSIC_SECONDS - t) * 20)
        sample = int(max(-1.0, min(1.0, (melody * 0.5 + bass * 0.5) * fade)) * 20000)
        frames.extend(struct.pack("<h", sample))
    header = b"RIFF" + struct.pack("<I", 36 + len(frames)) + b"WAVE"
    header += b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, SAMPLE_RATE, SAMPLE_RATE * 2, 2, 16)
    header += b"data" + struct.pack("<I", len(frames))
    return header + bytes(frames)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--maps", type=int, default=12)
    parser.add_argument("--out", default=os.path.join(os.path.dirname(__file__), "..", "assets", "maps"))
    args = parser.parse_args()
    for index in range(1, args.maps + 1):
        folder = os.path.join(args.out, f"map{index}")
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, "LevelBackground.png"), "wb") as f:
            f.write(background(index))
        atlas, sprites = pieces(index)
        with open(os.path.join(folder, "Pieces.png"), "wb") as f:
            f.write(atlas)
        with open(os.path.join(folder, "Pieces.atlas.json"), "w", encoding="utf-8") as f:
            json.dump(sprites, f, indent=1)
            f.write("\n")
        with open(os.path.join(folder, "Music.wav"), "wb") as f:
            f.write(music(index))
        print("wrote", folder)


if __name__ == "__main__":
    main()
