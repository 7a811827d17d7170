#!/usr/bin/python3
"""Generates each map's content and its popup picture for the map screen.

The content goes under assets/maps/mapN (background, puzzle-piece atlas and music); the popup picture, a small copy of
the level's landscape without the veil that calms it behind the tickets, is assets/sprites/map/popupN.png.

The pictures are drawn with Debian's python3-pil (tools/map_art: one themed landscape and one puzzle illustration per
map, supersampled for smooth edges); the music is written by hand. Deterministic, so re-running it with the same
Pillow reproduces the committed files byte for byte.

    apt-get install python3-pil
    /usr/bin/python3 tools/generate_map_assets.py [--maps 12] [--out assets/maps] [--popups assets/sprites/map]
"""
import argparse
import io
import json
import math
import os
import random
import struct
import sys

try:
    from map_art.atlas import strip
    from map_art.landscapes import background as landscape
    from map_art.pictures import picture
except ImportError as missing:
    sys.exit(f"{missing}: the map art needs Pillow (apt-get install python3-pil, then run this with /usr/bin/python3)")

BACKGROUND_SIZE = (1920, 1080)
POPUP_SIZE = (480, 270)
PIECE = 128
SAMPLE_RATE = 22050
MUSIC_SECONDS = 8


def png(image):
    out = io.BytesIO()
    image.save(out, "PNG", optimize=True)
    return out.getvalue()


def background(index):
    return png(landscape(index, random.Random(index), BACKGROUND_SIZE))


def popup(index):
    return png(landscape(index, random.Random(index), POPUP_SIZE, calm=False).convert("RGBA"))


def pieces(index):
    """The atlas: row 0 holds the unlocked pieces, row 1 the locked ones; plus its sprite list."""
    count = 6 if index <= 2 else 12
    columns = 4 if count == 12 else 3
    rows = count // columns
    atlas = strip(picture(index, (columns * PIECE, rows * PIECE)), columns, rows, PIECE)
    sprites = []
    for n in range(count):
        sprites.append({"name": f"{n + 1}_Unlocked", "x": n * PIECE, "y": 0, "width": PIECE, "height": PIECE})
        sprites.append({"name": f"{n + 1}_Locked", "x": n * PIECE, "y": PIECE, "width": PIECE, "height": PIECE})
    return png(atlas), {"texture": "Pieces.png", "sprites": sprites}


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
    parser.add_argument("--popups", default=os.path.join(os.path.dirname(__file__), "..", "assets", "sprites", "map"))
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
        os.makedirs(args.popups, exist_ok=True)
        with open(os.path.join(args.popups, f"popup{index}.png"), "wb") as f:
            f.write(popup(index))
        print("wrote", folder, "and its popup picture")


if __name__ == "__main__":
    main()
