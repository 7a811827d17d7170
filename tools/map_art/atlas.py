"""Cuts a puzzle picture into the atlas strip: each piece unlocked on the top row and locked below it.

A locked piece is the same part of the picture as a dim, cool-grey silhouette behind a padlock, so a player sees the
shape of what is still to be won without its colours.
"""
import math

from PIL import Image, ImageDraw, ImageOps

from .paint import Painter

SUPERSAMPLE = 4
LOCKED_DARK = (34, 36, 58)
LOCKED_LIGHT = (120, 124, 156)


def _framed(tile, piece):
    """A thin bevel round the piece so each reads as a tile on its own and the set still joins into one picture."""
    tile = tile.copy()
    draw = ImageDraw.Draw(tile, "RGBA")
    draw.rectangle([0, 0, piece - 1, piece - 1], outline=(20, 20, 40, 150), width=2)
    draw.line([(2, 2), (piece - 3, 2)], fill=(255, 255, 255, 90), width=2)
    draw.line([(2, 2), (2, piece - 3)], fill=(255, 255, 255, 90), width=2)
    return tile


def _padlock(piece):
    """A padlock drawn white on black as a mask of the piece's size (supersampled, then shrunk)."""
    p = Painter(piece, piece, SUPERSAMPLE)
    c = piece / 2
    arc = [(c - 15 * math.cos(math.pi * i / 16), c - 14 - 15 * math.sin(math.pi * i / 16)) for i in range(17)]
    p.line([(c - 15, c - 2)] + arc + [(c + 15, c - 2)], (255, 255, 255), 8)
    p.rect(c - 24, c - 6, c + 24, c + 28, (255, 255, 255), radius=7)
    p.circle(c, c + 8, 5.5, (0, 0, 0))
    p.rect(c - 2.5, c + 8, c + 2.5, c + 19, (0, 0, 0), radius=2)
    return p.result((piece, piece)).convert("L")


def silhouette(picture):
    """The whole picture in cool greys, contrast stretched over all of it so neighbouring pieces still match."""
    return ImageOps.colorize(ImageOps.autocontrast(picture.convert("L"), cutoff=1), LOCKED_DARK, LOCKED_LIGHT)


def _locked(dim, piece, lock):
    dim = dim.copy()
    # A soft dark disc behind the padlock keeps it readable on light parts of the picture.
    disc = Painter(piece, piece, SUPERSAMPLE)
    disc.circle(piece / 2, piece / 2, 38, (255, 255, 255))
    dim.paste(LOCKED_DARK, (0, 0), disc.result((piece, piece)).convert("L").point(lambda v: v * 150 // 255))
    dim.paste((214, 218, 236), (0, 0), lock)
    draw = ImageDraw.Draw(dim, "RGBA")
    draw.rectangle([0, 0, piece - 1, piece - 1], outline=(14, 14, 28, 190), width=2)
    return dim


def strip(picture, columns, rows, piece):
    """The atlas picture: piece n (row-major over the picture's grid) in column n, unlocked above, locked below."""
    count = columns * rows
    out = Image.new("RGB", (count * piece, 2 * piece))
    lock = _padlock(piece)
    dim = silhouette(picture)
    for n in range(count):
        col, row = n % columns, n // columns
        box = (col * piece, row * piece, (col + 1) * piece, (row + 1) * piece)
        out.paste(_framed(picture.crop(box), piece), (n * piece, 0))
        out.paste(_locked(dim.crop(box), piece, lock), (n * piece, piece))
    return out
