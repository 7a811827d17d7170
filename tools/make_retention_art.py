#!/usr/bin/env python3
"""Draws the art of the daily gifts, the spin wheel and the missions into assets/sprites/retention: the gem, coin
stack and chest of the calendar, the wheel with its pointer and hub,
the check and play marks, and one badge per achievement and per daily quest.

Uses the painting helpers of make_powerup_art.py (signed distances, anti-aliased, standard library only), so the
look matches the powerups. Deterministic: re-running it reproduces the committed files.

    python3 tools/make_retention_art.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_powerup_art import (  # noqa: E402
    BLUE, BLUE_DARK, CYAN, CYAN_DARK, GOLD, GOLD_DARK, GREEN, GREEN_DARK, INK, PINK, PINK_DARK, RED, RED_DARK,
    ROOT, VIOLET, VIOLET_LIGHT, WHITE, CREAM, Canvas, badge, bolt, box, circle, coin, crown, gift_shapes, grown, light,
    polygon, ring, segment, star, subtract, union,
)

OUT = os.path.join(ROOT, "retention")
ORANGE = (242, 153, 74)
ORANGE_DARK = (190, 100, 40)
BROWN = (150, 84, 48)
BROWN_DARK = (100, 52, 30)

# The wheel's segment colours, clockwise from the top.
SEGMENTS = [PINK, BLUE, GREEN, GOLD, VIOLET_LIGHT, CYAN, RED, ORANGE]


def gem(s=128):
    k = s / 128
    c = Canvas(s)
    outline = polygon([(p[0] * k, p[1] * k) for p in [(34, 30), (94, 30), (116, 54), (64, 114), (12, 54)]])
    c.fill(grown(outline, 4 * k), CYAN_DARK)
    c.fill(outline, CYAN, shade=light(s))
    c.fill(polygon([(p[0] * k, p[1] * k) for p in [(34, 30), (94, 30), (80, 54), (48, 54)]]), WHITE, alpha=0.45)
    c.fill(polygon([(p[0] * k, p[1] * k) for p in [(12, 54), (48, 54), (64, 114)]]), CYAN_DARK, alpha=0.35)
    c.fill(polygon([(p[0] * k, p[1] * k) for p in [(80, 54), (116, 54), (64, 114)]]), WHITE, alpha=0.2)
    c.fill(star(40 * k, 42 * k, 9 * k, 3 * k, 4, 0), WHITE, alpha=0.9)
    return c


def coins(s=128):
    k = s / 128
    c = Canvas(s)
    for cx, cy in ((40, 84), (88, 84), (64, 52)):
        c.fill(circle(cx * k, (cy + 4) * k, 30 * k), GOLD_DARK)
        c.fill(circle(cx * k, cy * k, 30 * k), GOLD, shade=light(s))
        c.fill(ring(cx * k, cy * k, 22 * k, 3 * k), GOLD_DARK, alpha=0.8)
        c.fill(star(cx * k, (cy + 1) * k, 13 * k, 5.5 * k), WHITE, alpha=0.9)
    return c


def chest(s=128):
    k = s / 128
    c = Canvas(s)
    body = box(64 * k, 84 * k, 50 * k, 28 * k, 8 * k)
    lid = union(box(64 * k, 48 * k, 50 * k, 12 * k, 6 * k), circle(64 * k, 48 * k, 0.1))
    dome = subtract(circle(64 * k, 58 * k, 50 * k), box(64 * k, 90 * k, 60 * k, 32 * k))
    c.fill(grown(union(body, dome), 4 * k), BROWN_DARK)
    c.fill(union(body, dome), BROWN, shade=light(s))
    c.fill(box(64 * k, 58 * k, 52 * k, 4 * k), GOLD_DARK)
    for x in (30, 98):
        c.fill(box(x * k, 74 * k, 6 * k, 38 * k), GOLD, shade=light(s))
    c.fill(box(64 * k, 66 * k, 11 * k, 13 * k, 4 * k), GOLD_DARK)
    c.fill(box(64 * k, 64 * k, 9 * k, 11 * k, 3 * k), GOLD, shade=light(s))
    c.fill(circle(64 * k, 64 * k, 3 * k), BROWN_DARK)
    c.fill(star(100 * k, 22 * k, 12 * k, 4 * k, 4, 0), WHITE, alpha=0.9)
    del lid
    return c


def check(s=96):
    k = s / 96
    c = Canvas(s)
    c.fill(union(segment(20 * k, 50 * k, 40 * k, 70 * k, 14 * k), segment(40 * k, 70 * k, 78 * k, 28 * k, 14 * k)), WHITE)
    return c


def play(s=96):
    k = s / 96
    c = Canvas(s)
    c.fill(circle(48 * k, 48 * k, 44 * k), WHITE, alpha=0.3)
    c.fill(grown(polygon([(38 * k, 28 * k), (70 * k, 48 * k), (38 * k, 68 * k)]), 3 * k), WHITE)
    return c


def wedge(cx, cy, r, start, end):
    """A slice of a disc between two angles (degrees, image space: clockwise from +x)."""
    a0, a1 = math.radians(start), math.radians(end)
    n0 = (math.sin(a0), -math.cos(a0))
    n1 = (-math.sin(a1), math.cos(a1))

    def d(x, y):
        px, py = x - cx, y - cy
        side0 = px * n0[0] + py * n0[1]
        side1 = px * n1[0] + py * n1[1]
        return max(math.hypot(px, py) - r, side0, side1)
    return d


def wheel(s=512, studs=True):
    k = s / 512
    m = s / 2
    c = Canvas(s)
    c.fill(circle(m, m, 254 * k), GOLD_DARK)
    c.fill(circle(m, m, 246 * k), GOLD, shade=light(s))
    step = 360 / len(SEGMENTS)
    for i, color in enumerate(SEGMENTS):
        centre = -90 + i * step
        c.fill(wedge(m, m, 214 * k, centre - step / 2, centre + step / 2), color, shade=lambda x, y, m=m: 1.15 - 0.3 * math.hypot(x - m, y - m) / m)
    for i in range(len(SEGMENTS)):
        a = math.radians(-90 + i * step + step / 2)
        c.fill(segment(m, m, m + 214 * k * math.cos(a), m + 214 * k * math.sin(a), 5 * k), WHITE, alpha=0.85)
    c.fill(ring(m, m, 214 * k, 6 * k), WHITE, alpha=0.9)
    if studs:
        for i in range(16):
            a = math.radians(i * 22.5)
            c.fill(circle(m + 231 * k * math.cos(a), m + 231 * k * math.sin(a), 7 * k), WHITE if i % 2 == 0 else CREAM)
    return c


def pointer(s=128):
    k = s / 128
    c = Canvas(s)
    tip = union(circle(64 * k, 40 * k, 30 * k), polygon([(36 * k, 52 * k), (92 * k, 52 * k), (64 * k, 120 * k)]))
    c.fill(grown(tip, 5 * k), INK)
    c.fill(tip, RED, shade=light(s))
    c.fill(circle(64 * k, 40 * k, 12 * k), WHITE)
    return c


def hub(s=128):
    k = s / 128
    c = Canvas(s)
    c.fill(circle(64 * k, 68 * k, 56 * k), GOLD_DARK)
    c.fill(circle(64 * k, 64 * k, 56 * k), GOLD, shade=light(s))
    c.fill(ring(64 * k, 64 * k, 44 * k, 4 * k), WHITE, alpha=0.7)
    c.fill(star(64 * k, 66 * k, 30 * k, 13 * k), WHITE)
    return c


# --- mission glyphs (white, on a 128 grid scaled by k) -----------------------------------------------------------

def glyph(name, k):
    if name == "star":
        return star(64 * k, 68 * k, 36 * k, 15 * k)
    if name == "ticket":
        return subtract(box(64 * k, 64 * k, 38 * k, 24 * k, 6 * k), union(circle(26 * k, 64 * k, 9 * k), circle(102 * k, 64 * k, 9 * k)))
    if name == "daub":
        return union(ring(64 * k, 64 * k, 30 * k, 9 * k), circle(64 * k, 64 * k, 12 * k))
    if name == "bolt":
        return bolt(k)
    if name == "gift":
        body, lid, rv, rh, bow = gift_shapes(k * 0.9, 6 * k, 4 * k)
        return union(body, lid, bow)
    if name == "calendar":
        return subtract(box(64 * k, 68 * k, 34 * k, 30 * k, 7 * k), union(box(64 * k, 76 * k, 26 * k, 14 * k, 3 * k)))
    if name == "corner":
        dots = [circle((40 + 48 * (i % 2)) * k, (40 + 48 * (i // 2)) * k, 12 * k) for i in range(4)]
        return union(ring(64 * k, 64 * k, 0.1, 0.1), *dots, box(64 * k, 64 * k, 6 * k, 6 * k, 2 * k))
    if name == "podium":
        return union(box(64 * k, 70 * k, 14 * k, 32 * k, 3 * k), box(34 * k, 82 * k, 14 * k, 20 * k, 3 * k), box(94 * k, 88 * k, 14 * k, 14 * k, 3 * k))
    if name == "crown":
        return crown(k)
    if name == "four":
        return union(*[box((46 + 36 * (i % 2)) * k, (46 + 36 * (i // 2)) * k, 14 * k, 14 * k, 4 * k) for i in range(4)])
    if name == "wheel":
        spokes = [segment(64 * k, 64 * k, 64 * k + 30 * k * math.cos(a), 64 * k + 30 * k * math.sin(a), 7 * k) for a in [i * math.pi / 4 for i in range(8)]]
        return union(ring(64 * k, 64 * k, 34 * k, 8 * k), *spokes)
    raise ValueError(name)


def mission_badge(name, color, dark, s=128):
    c = Canvas(s)
    badge(c, color, dark, s)
    k = s / 128
    shape = glyph(name, k * 0.8)
    offset = lambda f: (lambda x, y: f(x - 12.8 * k, y - 12.8 * k))  # noqa: E731  (centre the shrunken glyph)
    c.fill(grown(offset(shape), 3 * k), dark, alpha=0.6)
    c.fill(offset(shape), WHITE)
    return c


ACHIEVEMENTS = [
    ("bingos", "star", GOLD, GOLD_DARK),
    ("ticket_played", "ticket", GREEN, GREEN_DARK),
    ("daubs", "daub", PINK, PINK_DARK),
    ("powerup_used", "bolt", VIOLET_LIGHT, VIOLET),
    ("giftbox_open", "gift", RED, RED_DARK),
    ("days_played", "calendar", CYAN, CYAN_DARK),
    ("corner_bingo", "corner", BLUE, BLUE_DARK),
    ("top_3_bingo", "podium", ORANGE, ORANGE_DARK),
    ("top_7_bingo", "crown", GOLD, GOLD_DARK),
    ("play_4_tickets", "four", GREEN, GREEN_DARK),
    ("spin_wheel", "wheel", PINK, PINK_DARK),
]

QUESTS = [
    ("tickets_played", "ticket", BLUE, BLUE_DARK),
    ("daubs", "daub", GREEN, GREEN_DARK),
    ("giftbox_open", "gift", PINK, PINK_DARK),
    ("bingos", "star", ORANGE, ORANGE_DARK),
]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, canvas in (("gem", gem()), ("coins", coins()), ("chest", chest()), ("check", check()), ("play", play()),
                         ("wheel_pointer", pointer()), ("wheel_hub", hub())):
        canvas.write(os.path.join(OUT, name + ".png"))
    for name, shape, color, dark in ACHIEVEMENTS:
        mission_badge(shape, color, dark).write(os.path.join(OUT, "achievement_" + name + ".png"))
    for name, shape, color, dark in QUESTS:
        mission_badge(shape, color, dark).write(os.path.join(OUT, "quest_" + name + ".png"))
    wheel().write(os.path.join(OUT, "wheel.png"))


if __name__ == "__main__":
    main()
