#!/usr/bin/env python3
"""Regenerates the match art in assets/sprites/match: balls, daub splat, star, hint ring, header tile, 9-slice panel.

Shapes are white or grey (shading only) so the game tints them with the theme's colours when it draws them.
Plain Python, no imaging library: every pixel is supersampled 4 x 4 for smooth edges.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "assets", "sprites", "match")
SUB = 4


def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) floats 0..1 at a sample point; averaged over SUB x SUB samples."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r = g = b = a = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    pr, pg, pb, pa = pixel(x + (sx + 0.5) / SUB, y + (sy + 0.5) / SUB)
                    r += pr * pa
                    g += pg * pa
                    b += pb * pa
                    a += pa
            n = SUB * SUB
            if a > 0:
                r, g, b = r / a, g / a, b / a
            a /= n
            rows += bytes(int(round(max(0.0, min(1.0, v)) * 255)) for v in (r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(os.path.join(OUT, path), "wb") as f:
        f.write(png)


def ball(size=128):
    """A sphere lit from the top left: grey shading that the letter's colour tints."""
    c = size / 2
    r = size / 2 - 1

    def pixel(x, y):
        dx, dy = (x - c) / r, (y - c) / r
        d2 = dx * dx + dy * dy
        if d2 > 1:
            return (0, 0, 0, 0)
        z = math.sqrt(1 - d2)
        lx, ly, lz = -0.45, -0.55, 0.7
        n = math.sqrt(lx * lx + ly * ly + lz * lz)
        light = max(0.0, (dx * lx + dy * ly + z * lz) / n)
        shade = 0.55 + 0.45 * light
        rim = 1.0 - 0.25 * (d2 ** 4)
        v = shade * rim
        return (v, v, v, 1)

    write_png("ball.png", size, size, pixel)


def ball_shine(size=128):
    """The glossy highlight laid over a ball, untinted."""
    c = size / 2

    def pixel(x, y):
        # An ellipse near the top, fading downwards.
        ex, ey = (x - c * 0.82) / (size * 0.30), (y - size * 0.24) / (size * 0.14)
        d = ex * ex + ey * ey
        if d > 1:
            return (1, 1, 1, 0)
        return (1, 1, 1, 0.55 * (1 - d) ** 0.6)

    write_png("ball_shine.png", size, size, pixel)


def daub(size=128):
    """A round ink splat with a soft wobbly edge and a lighter centre, tinted translucent pink."""
    c = size / 2
    base = size * 0.44

    def pixel(x, y):
        dx, dy = x - c, y - c
        angle = math.atan2(dy, dx)
        edge = base * (1 + 0.045 * math.sin(7 * angle) + 0.03 * math.sin(11 * angle + 1.3))
        d = math.hypot(dx, dy)
        if d > edge:
            # A few droplets around the splat.
            for k in range(5):
                a = k * 2 * math.pi / 5 + 0.6
                px, py = c + math.cos(a) * base * 1.12, c + math.sin(a) * base * 1.12
                if math.hypot(x - px, y - py) < size * (0.035 + 0.01 * (k % 2)):
                    return (1, 1, 1, 1)
            return (1, 1, 1, 0)
        inner = d / edge
        v = 0.88 + 0.12 * inner
        return (v, v, v, 1)

    write_png("daub.png", size, size, pixel)


def star(size=96):
    """A five-pointed star with rounded tips."""
    c = size / 2
    outer, inner = size * 0.47, size * 0.2

    points = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rad = outer if i % 2 == 0 else inner
        points.append((c + math.cos(a) * rad, c + math.sin(a) * rad))

    def inside(x, y):
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit

    write_png("star.png", size, size, lambda x, y: (1, 1, 1, 1) if inside(x, y) else (1, 1, 1, 0))


def ring(size=128, width=9):
    """The hint ring around a called number."""
    c = size / 2
    r = size / 2 - 2

    def pixel(x, y):
        d = math.hypot(x - c, y - c)
        return (1, 1, 1, 1 if r - width <= d <= r else 0)

    write_png("ring.png", size, size, pixel)


def rounded(x, y, w, h, radius):
    """Whether (x, y) lies in a w x h rectangle with rounded corners."""
    cx = min(max(x, radius), w - radius)
    cy = min(max(y, radius), h - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius and 0 <= x <= w and 0 <= y <= h


def card_header(width=100, height=84, radius=18):
    """A letter tile of the ticket's header: rounded, with a glossy upper half."""
    def pixel(x, y):
        if not rounded(x, y, width, height, radius):
            return (1, 1, 1, 0)
        t = y / height
        v = 1.0 if t < 0.48 else 0.86 - 0.08 * (t - 0.48)
        if t < 0.48 and rounded(x - 6, y - 5, width - 12, height * 0.42, radius * 0.7):
            v = 1.0
        elif t < 0.48:
            v = 0.93
        return (v, v, v, 1)

    write_png("card_header.png", width, height, pixel)


def panel(size=128, radius=36, border=40):
    """A 9-slice panel (border 40 px): rounded, lighter rim on top, darker at the bottom edge."""
    def pixel(x, y):
        if not rounded(x, y, size, size, radius):
            return (1, 1, 1, 0)
        inset = 5
        if not rounded(x - inset, y - inset, size - 2 * inset, size - 2 * inset, radius - inset):
            # Light along the top, dark along the bottom, even down the sides (they are stretched).
            v = 1.0 if y < border else 0.72 if y > size - border else 0.86
            return (v, v, v, 1)
        return (0.86, 0.86, 0.86, 1)

    write_png("panel.png", size, size, pixel)


def main():
    os.makedirs(OUT, exist_ok=True)
    ball()
    ball_shine()
    daub()
    star()
    ring()
    card_header()
    panel()
    print("wrote", ", ".join(sorted(os.listdir(OUT))), "to", os.path.normpath(OUT))


if __name__ == "__main__":
    main()
