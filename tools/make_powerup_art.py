#!/usr/bin/env python3
"""Draws the powerup and reward art: assets/sprites/powerups (the seven powerup icons, the meter's empty look,
the random-daub mark, the hint hand) and assets/sprites/rewards (the game-over counters' icons, enabled and
greyed, the XP purse, the gift box, light rays and a coin for bursts).

Standard library only: shapes are signed distances, anti-aliased over one pixel, composited in layers and
written as RGBA PNG. Deterministic, so re-running it reproduces the committed files.

    python3 tools/make_powerup_art.py
"""
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "sprites")

# The theme's palette (src/Game/App/Ui/Theme.cs), as RGB.
VIOLET = (42, 26, 94)
VIOLET_LIGHT = (84, 65, 176)
GOLD = (255, 182, 39)
GOLD_DARK = (217, 130, 10)
PINK = (255, 61, 154)
PINK_DARK = (190, 30, 110)
GREEN = (61, 220, 132)
GREEN_DARK = (31, 163, 90)
BLUE = (47, 128, 237)
BLUE_DARK = (25, 80, 170)
CYAN = (33, 199, 217)
CYAN_DARK = (18, 143, 160)
RED = (235, 87, 87)
RED_DARK = (170, 45, 55)
WHITE = (255, 255, 255)
CREAM = (255, 248, 236)
INK = (42, 26, 94)


# --- signed distances (negative inside), in pixels -------------------------------------------------------------

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def box(cx, cy, hw, hh, radius=0.0):
    def d(x, y):
        qx = abs(x - cx) - hw + radius
        qy = abs(y - cy) - hh + radius
        outside = math.hypot(max(qx, 0), max(qy, 0))
        return outside + min(max(qx, qy), 0) - radius
    return d


def segment(ax, ay, bx, by, width):
    def d(x, y):
        px, py = x - ax, y - ay
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - width / 2
    return d


def arc(cx, cy, r, start, end, width):
    """A stroke along a circle from angle start to end (degrees, y down, clockwise)."""
    a0, a1 = math.radians(start), math.radians(end)

    def d(x, y):
        ang = math.atan2(y - cy, x - cx)
        while ang < a0:
            ang += 2 * math.pi
        if ang <= a1:
            return abs(math.hypot(x - cx, y - cy) - r) - width / 2
        ends = [(cx + r * math.cos(a), cy + r * math.sin(a)) for a in (a0, a1)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width / 2
    return d


def polygon(points):
    def d(x, y):
        best = float("inf")
        inside = False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * vx / (by - ay):
                inside = not inside
        return -best if inside else best
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def subtract(shape, cut):
    return lambda x, y: max(shape(x, y), -cut(x, y))


def grown(shape, amount):
    return lambda x, y: shape(x, y) - amount


def star(cx, cy, outer, inner, points=5, turn=-90):
    pts = []
    for i in range(points * 2):
        a = math.radians(turn + i * 180 / points)
        r = outer if i % 2 == 0 else inner
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


# --- painting --------------------------------------------------------------------------------------------------

class Canvas:
    def __init__(self, size):
        self.size = size
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(size * size)]

    def fill(self, shape, color, alpha=1.0, shade=None):
        """Paints a shape over what is there; shade(x, y) -> factor darkens or lightens it (a soft vertical light)."""
        s = self.size
        for y in range(s):
            for x in range(s):
                d = shape(x + 0.5, y + 0.5)
                cover = max(0.0, min(1.0, 0.5 - d)) * alpha
                if cover <= 0:
                    continue
                r, g, b = color
                if shade is not None:
                    f = shade(x + 0.5, y + 0.5)
                    r, g, b = (min(255, max(0, c * f)) for c in (r, g, b))
                p = self.px[y * s + x]
                out_a = cover + p[3] * (1 - cover)
                for i, c in enumerate((r, g, b)):
                    p[i] = (c * cover + p[i] * p[3] * (1 - cover)) / out_a if out_a > 0 else 0
                p[3] = out_a

    def write(self, path):
        s = self.size
        rows = bytearray()
        for y in range(s):
            rows.append(0)
            for x in range(s):
                r, g, b, a = self.px[y * s + x]
                rows += bytes((int(round(r)), int(round(g)), int(round(b)), int(round(a * 255))))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", s, s, 8, 6, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(data)

    def greyed(self):
        other = Canvas(self.size)
        for i, (r, g, b, a) in enumerate(self.px):
            lum = 0.3 * r + 0.59 * g + 0.11 * b
            grey = 110 + lum * 0.35
            other.px[i] = [grey, grey, grey + 8, a]
        return other


def light(size):
    """Brighter at the top, darker at the bottom: the theme's chunky, lit-from-above look."""
    return lambda x, y: 1.12 - 0.24 * (y / size)


def badge(c, color, dark, s):
    """A round badge: dark lip, lit face, thin white rim."""
    m = s / 2
    c.fill(circle(m, m + s * 0.03, s * 0.46), dark)
    c.fill(circle(m, m, s * 0.45), color, shade=light(s))
    c.fill(ring(m, m, s * 0.40, s * 0.025), WHITE, alpha=0.55)


# --- glyphs (drawn on a 128 grid, scaled by k) -----------------------------------------------------------------

def glyph_two_x(k, ox=0, oy=0, w=11):
    two = union(
        arc(40 * k + ox, 50 * k + oy, 13 * k, 190, 370, w * k),
        segment(53 * k + ox, 52 * k + oy, 28 * k + ox, 80 * k + oy, w * k),
        segment(28 * k + ox, 80 * k + oy, 54 * k + ox, 80 * k + oy, w * k),
    )
    x = union(
        segment(68 * k + ox, 40 * k + oy, 98 * k + ox, 80 * k + oy, w * k),
        segment(98 * k + ox, 40 * k + oy, 68 * k + ox, 80 * k + oy, w * k),
    )
    return union(two, x)


def glyph_xp(k, ox=0, oy=0, w=10):
    x = union(
        segment(30 * k + ox, 44 * k + oy, 56 * k + ox, 84 * k + oy, w * k),
        segment(56 * k + ox, 44 * k + oy, 30 * k + ox, 84 * k + oy, w * k),
    )
    p = union(
        segment(72 * k + ox, 44 * k + oy, 72 * k + ox, 84 * k + oy, w * k),
        segment(72 * k + ox, 44 * k + oy, 84 * k + ox, 44 * k + oy, w * k),
        segment(72 * k + ox, 66 * k + oy, 84 * k + ox, 66 * k + oy, w * k),
        arc(84 * k + ox, 55 * k + oy, 11 * k, 270, 450, w * k),
    )
    return union(x, p)


def bolt(k, ox=0, oy=0):
    pts = [(70, 18), (34, 70), (60, 70), (50, 110), (92, 52), (66, 52), (80, 18)]
    return polygon([(x * k + ox, y * k + oy) for x, y in pts])


def crown(k, ox=0, oy=0):
    pts = [(28, 88), (22, 42), (46, 62), (64, 30), (82, 62), (106, 42), (100, 88)]
    return polygon([(x * k + ox, y * k + oy) for x, y in pts])


def purse_shapes(k, ox=0, oy=0):
    body = union(circle(64 * k + ox, 76 * k + oy, 34 * k), box(64 * k + ox, 90 * k + oy, 34 * k, 18 * k, 14 * k))
    neck = box(64 * k + ox, 44 * k + oy, 14 * k, 6 * k, 4 * k)
    tuft = polygon([(p[0] * k + ox, p[1] * k + oy) for p in [(44, 22), (64, 38), (84, 22), (76, 40), (52, 40)]])
    return body, neck, tuft


def gift_shapes(k, ox=0, oy=0):
    body = box(64 * k + ox, 80 * k + oy, 36 * k, 28 * k, 6 * k)
    lid = box(64 * k + ox, 50 * k + oy, 42 * k, 10 * k, 5 * k)
    ribbon_v = box(64 * k + ox, 76 * k + oy, 7 * k, 36 * k)
    ribbon_h = box(64 * k + ox, 50 * k + oy, 42 * k, 4 * k)
    bow = union(circle(52 * k + ox, 34 * k + oy, 10 * k), circle(76 * k + ox, 34 * k + oy, 10 * k), circle(64 * k + ox, 38 * k + oy, 6 * k))
    return body, lid, ribbon_v, ribbon_h, bow


# --- sprites ---------------------------------------------------------------------------------------------------

def powerup_icon(kind, s=128):
    k = s / 128
    c = Canvas(s)
    if kind == "random_daub":
        badge(c, PINK, PINK_DARK, s)
        c.fill(star(64 * k, 66 * k, 34 * k, 15 * k), WHITE)
        c.fill(circle(64 * k, 66 * k, 8 * k), PINK)
    elif kind == "xp_bag":
        badge(c, GREEN, GREEN_DARK, s)
        body, neck, tuft = purse_shapes(0.72 * k, 18 * k, 16 * k)
        for shape in (body, neck, tuft):
            c.fill(grown(shape, 3 * k), GOLD_DARK)
        for shape in (body, neck, tuft):
            c.fill(shape, GOLD, shade=light(s))
        c.fill(glyph_xp(0.42 * k, 37 * k, 50 * k, 12), INK)
    elif kind == "gift_box":
        badge(c, VIOLET_LIGHT, VIOLET, s)
        body, lid, rv, rh, bow = gift_shapes(0.8 * k, 13 * k, 10 * k)
        c.fill(grown(union(body, lid), 3 * k), RED_DARK)
        c.fill(body, RED, shade=light(s))
        c.fill(lid, RED, shade=light(s))
        c.fill(union(rv, rh), GOLD)
        c.fill(bow, GOLD, shade=light(s))
    elif kind == "double_daub":
        badge(c, PINK, PINK_DARK, s)
        # Two daub stars, the second in front.
        c.fill(star(48 * k, 56 * k, 26 * k, 11 * k), WHITE, alpha=0.9)
        c.fill(grown(star(80 * k, 76 * k, 26 * k, 11 * k), 4 * k), PINK)
        c.fill(star(80 * k, 76 * k, 26 * k, 11 * k), WHITE)
    elif kind == "double_xp":
        badge(c, BLUE, BLUE_DARK, s)
        c.fill(grown(glyph_two_x(k, 0, 2 * k, 13), 2 * k), BLUE_DARK)
        c.fill(glyph_two_x(k, 0, 0, 13), WHITE)
    elif kind == "instant_bingo":
        badge(c, GOLD, GOLD_DARK, s)
        c.fill(grown(bolt(k, 0, 3 * k), 3 * k), GOLD_DARK)
        c.fill(bolt(k), WHITE)
    elif kind == "double_win":
        badge(c, CYAN, CYAN_DARK, s)
        c.fill(grown(crown(k, 0, 4 * k), 3 * k), CYAN_DARK)
        c.fill(crown(k), GOLD, shade=light(s))
        for x in (22, 64, 106):
            c.fill(circle(x * k, (42 if x != 64 else 30) * k, 6 * k), WHITE)
        c.fill(box(64 * k, 97 * k, 36 * k, 5 * k, 3 * k), GOLD_DARK)
    return c


def empty_icon(s=128):
    c = Canvas(s)
    m = s / 2
    c.fill(circle(m, m, s * 0.45), VIOLET)
    for i in range(12):
        a = math.radians(i * 30)
        c.fill(circle(m + s * 0.36 * math.cos(a), m + s * 0.36 * math.sin(a), s * 0.025), VIOLET_LIGHT)
    c.fill(bolt(s / 128 * 0.7, s * 0.19, s * 0.16), VIOLET_LIGHT)
    return c


def daub_mark(s=128):
    c = Canvas(s)
    m = s / 2
    c.fill(circle(m, m, s * 0.46), WHITE, alpha=0.9)
    c.fill(circle(m, m, s * 0.30), WHITE)
    return c


def hand(s=128):
    k = s / 128
    finger = segment(64 * k, 14 * k, 64 * k, 64 * k, 20 * k)
    palm = box(70 * k, 86 * k, 28 * k, 26 * k, 14 * k)
    thumb = segment(44 * k, 92 * k, 30 * k, 70 * k, 16 * k)
    shape = union(finger, palm, thumb)
    c = Canvas(s)
    c.fill(grown(shape, 5 * k), INK)
    c.fill(shape, CREAM, shade=light(s))
    for x in (70, 82):
        c.fill(segment(x * k, 68 * k, x * k, 78 * k, 3 * k), (200, 180, 160))
    return c


def xp_icon(s=128):
    c = Canvas(s)
    k = s / 128
    c.fill(star(64 * k, 68 * k, 60 * k, 30 * k), GREEN_DARK)
    c.fill(star(64 * k, 64 * k, 58 * k, 29 * k), GREEN, shade=light(s))
    c.fill(glyph_xp(0.7 * k, 4 * k, 22 * k, 12), WHITE)
    return c


def coin(s=128):
    c = Canvas(s)
    k = s / 128
    c.fill(circle(64 * k, 68 * k, 56 * k), GOLD_DARK)
    c.fill(circle(64 * k, 64 * k, 56 * k), GOLD, shade=light(s))
    c.fill(ring(64 * k, 64 * k, 42 * k, 5 * k), GOLD_DARK, alpha=0.8)
    c.fill(star(64 * k, 66 * k, 26 * k, 11 * k), WHITE, alpha=0.9)
    return c


def powerup_counter(s=128):
    c = Canvas(s)
    k = s / 128
    badge(c, VIOLET_LIGHT, VIOLET, s)
    c.fill(grown(bolt(k, 0, 3 * k), 3 * k), GOLD_DARK)
    c.fill(bolt(k), GOLD)
    return c


def purse(s=256):
    k = s / 128
    c = Canvas(s)
    body, neck, tuft = purse_shapes(k)
    for shape in (body, neck, tuft):
        c.fill(grown(shape, 4 * k), GOLD_DARK)
    for shape in (body, neck, tuft):
        c.fill(shape, GOLD, shade=light(s))
    c.fill(segment(46 * k, 46 * k, 82 * k, 46 * k, 5 * k), RED)
    c.fill(glyph_xp(0.55 * k, 29 * k, 50 * k, 12), INK)
    return c


def gift(s=256):
    k = s / 128
    c = Canvas(s)
    body, lid, rv, rh, bow = gift_shapes(k)
    c.fill(grown(union(body, lid), 4 * k), RED_DARK)
    c.fill(body, RED, shade=light(s))
    c.fill(lid, RED, shade=light(s))
    c.fill(union(rv, rh), GOLD)
    c.fill(grown(bow, 2 * k), GOLD_DARK)
    c.fill(bow, GOLD, shade=light(s))
    return c


def powerup_box(color, dark, s=128):
    """A tier's powerup box: a lidded box in the tier's colour with a gold bolt on its front."""
    k = s / 128
    c = Canvas(s)
    body = box(64 * k, 80 * k, 44 * k, 34 * k, 8 * k)
    lid = box(64 * k, 42 * k, 50 * k, 12 * k, 6 * k)
    c.fill(grown(union(body, lid), 3 * k), dark)
    c.fill(body, color, shade=light(s))
    c.fill(lid, color, shade=light(s))
    c.fill(box(64 * k, 56 * k, 44 * k, 2 * k), dark, alpha=0.6)
    c.fill(grown(bolt(0.55 * k, 29 * k, 42 * k), 3 * k), GOLD_DARK)
    c.fill(bolt(0.55 * k, 29 * k, 42 * k), GOLD)
    return c


def rays(s=256):
    c = Canvas(s)
    m = s / 2
    for i in range(12):
        a = math.radians(i * 30)
        b = math.radians(i * 30 + 12)
        pts = [(m, m), (m + m * math.cos(a), m + m * math.sin(a)), (m + m * math.cos(b), m + m * math.sin(b))]
        c.fill(polygon(pts), WHITE, alpha=0.35)
    c.fill(circle(m, m, s * 0.18), WHITE, alpha=0.35)
    return c


def main():
    icons = ["random_daub", "xp_bag", "gift_box", "double_daub", "double_xp", "instant_bingo", "double_win"]
    out = os.path.join(ROOT, "powerups")
    for kind in icons:
        powerup_icon(kind).write(os.path.join(out, kind + ".png"))
    empty_icon().write(os.path.join(out, "empty.png"))
    daub_mark().write(os.path.join(out, "daub_mark.png"))
    hand().write(os.path.join(out, "hand.png"))

    out = os.path.join(ROOT, "rewards")
    for name, canvas in (("xp", xp_icon()), ("credit", coin()), ("powerup", powerup_counter())):
        canvas.write(os.path.join(out, name + ".png"))
        canvas.greyed().write(os.path.join(out, name + "_disabled.png"))
    purse().write(os.path.join(out, "purse.png"))
    gift().write(os.path.join(out, "gift_box.png"))
    rays().write(os.path.join(out, "rays.png"))
    coin(48).write(os.path.join(out, "coin.png"))
    for tier, color, dark in (("common", GREEN, GREEN_DARK), ("medium", BLUE, BLUE_DARK), ("rare", PINK, PINK_DARK)):
        powerup_box(color, dark).write(os.path.join(out, "box_" + tier + ".png"))


if __name__ == "__main__":
    main()
