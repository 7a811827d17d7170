"""The twelve puzzle pictures: one bright illustration per map, later cut into the atlas's 128-pixel pieces.

Maps 1 and 2 have six pieces (a 3 x 2 picture, 384 x 256), later maps twelve (4 x 3, 512 x 384); a picture is drawn in
its own pixel units, four times supersampled.
"""
import math

from .paint import Gradient, Painter, cloud, pine, ridge, round_tree, shade, spline, star_points

SUPERSAMPLE = 4


def _sun(p, x, y, r, colour=(255, 214, 70), rays=12):
    for i in range(rays):
        a = 2 * math.pi * i / rays
        p.polygon([(x + math.cos(a - 0.12) * r * 1.15, y + math.sin(a - 0.12) * r * 1.15),
                   (x + math.cos(a) * r * 1.6, y + math.sin(a) * r * 1.6),
                   (x + math.cos(a + 0.12) * r * 1.15, y + math.sin(a + 0.12) * r * 1.15)], colour)
    p.circle(x, y, r, colour)
    p.circle(x - r * 0.3, y - r * 0.3, r * 0.45, (255, 240, 170), opacity=0.7)


def farm(p, w, h):
    p.sky(Gradient((0, (96, 178, 246)), (h * 0.6, (186, 230, 255))))
    _sun(p, w * 0.84, h * 0.2, 26)
    cloud(p, 20, 62, 110, (255, 255, 255), shadow=(220, 236, 250))
    p.polygon(ridge(w, h * 0.66, [(10, 1.2, 0.5)], h + 5), Gradient((h * 0.6, (120, 210, 90)), (h, (70, 160, 60))))
    # The barn: red walls, white trim, a hay loft and a door.
    x0, x1, base = w * 0.36, w * 0.68, h * 0.8
    roof = h * 0.36
    p.polygon([(x0, base), (x0, h * 0.5), ((x0 + x1) / 2, roof), (x1, h * 0.5), (x1, base)], (214, 58, 52))
    p.polygon([(x0 - 8, h * 0.52), ((x0 + x1) / 2, roof - 10), (x1 + 8, h * 0.52), (x1 + 8, h * 0.47), ((x0 + x1) / 2, roof - 18), (x0 - 8, h * 0.47)], (120, 70, 60))
    cx = (x0 + x1) / 2
    p.rect(cx - 26, base - 52, cx + 26, base, (255, 250, 240), radius=3)
    p.rect(cx - 21, base - 47, cx + 21, base, (170, 40, 40))
    p.line([(cx - 21, base - 47), (cx + 21, base)], (255, 250, 240), 4)
    p.line([(cx + 21, base - 47), (cx - 21, base)], (255, 250, 240), 4)
    p.rect(cx - 14, roof + 26, cx + 14, roof + 50, (255, 220, 120), radius=3)
    round_tree(p, w * 0.16, h * 0.84, 110, (60, 160, 70), (120, 80, 50), (150, 220, 120))
    for i in range(9):
        x = w * 0.72 + i * 12
        p.rect(x, h * 0.74, x + 6, h * 0.88, (255, 246, 230), radius=2)
    p.rect(w * 0.71, h * 0.77, w + 4, h * 0.79, (255, 246, 230))
    for i in range(14):
        x, y = (i * 53) % w, h * 0.9 + (i * 17) % 20
        p.circle(x, y, 3.5, (255, 255, 255) if i % 2 else (255, 220, 80))


def beach(p, w, h):
    p.sky(Gradient((0, (60, 186, 250)), (h * 0.55, (170, 232, 255))))
    _sun(p, w * 0.18, h * 0.2, 24)
    cloud(p, w * 0.58, 54, 100, (255, 255, 255), shadow=(220, 236, 250))
    p.rect(-4, h * 0.52, w + 4, h * 0.75, Gradient((h * 0.52, (30, 150, 220)), (h * 0.75, (60, 200, 220))))
    for i in range(6):
        y = h * 0.57 + i * 10
        p.rect(20 + (i * 67) % 300, y, 60 + (i * 67) % 300, y + 3, (220, 250, 255), radius=2)
    p.polygon(ridge(w, h * 0.74, [(6, 1.5, 0.3)], h + 5), Gradient((h * 0.7, (255, 228, 160)), (h, (240, 196, 120))))
    # A striped umbrella, a beach ball and a shell.
    ux, uy = w * 0.62, h * 0.46
    p.line([(ux, uy), (ux + 8, h * 0.9)], (250, 250, 250), 5)
    p.shape((240, 70, 80), lambda d, k: d.pieslice([(ux - 80) * k, (uy - 44) * k, (ux + 80) * k, (uy + 44) * k], 180, 360, fill=255))
    for a0 in (180, 240, 300):
        p.shape((255, 255, 255), lambda d, k, a0=a0: d.pieslice([(ux - 80) * k, (uy - 44) * k, (ux + 80) * k, (uy + 44) * k], a0 + 20, a0 + 40, fill=255))
    bx, by, br = w * 0.3, h * 0.84, 22
    p.circle(bx, by, br, (255, 255, 255))
    for i, c in enumerate(((240, 70, 80), (40, 150, 240), (255, 200, 50))):
        p.shape(c, lambda d, k, i=i: d.pieslice([(bx - br) * k, (by - br) * k, (bx + br) * k, (by + br) * k], i * 120, i * 120 + 60, fill=255))
    p.circle(bx, by, 5, (255, 255, 255))
    p.ellipse(w * 0.86, h * 0.9, 14, 10, (255, 170, 150))
    for i in range(4):
        p.line([(w * 0.86, h * 0.9 + 9), (w * 0.86 - 10 + i * 7, h * 0.9 - 7)], (230, 120, 110), 2)


def night_city(p, w, h):
    p.sky(Gradient((0, (30, 30, 100)), (h * 0.7, (90, 70, 170))))
    p.glow(w * 0.72, h * 0.24, 70, (220, 220, 255), 0.4)
    p.circle(w * 0.72, h * 0.24, 44, (255, 246, 210))
    p.circle(w * 0.72 + 20, h * 0.24 - 14, 38, Gradient((0, (30, 30, 100)), (h * 0.7, (90, 70, 170))))
    for i in range(22):
        x, y = (i * 97 + 13) % w, (i * 53 + 7) % int(h * 0.5)
        p.polygon(star_points(x, y, 5 + i % 3, 2), (255, 240, 180))
    colours = [(90, 60, 180), (60, 120, 200), (200, 80, 140), (70, 170, 170), (130, 80, 200)]
    x = -10
    i = 0
    while x < w:
        bw = 56 + (i * 37) % 44
        bh = h * (0.32 + ((i * 71) % 30) / 100)
        c = colours[i % len(colours)]
        p.rect(x, h - bh, x + bw - 6, h + 5, c, radius=5)
        p.rect(x, h - bh, x + bw - 6, h - bh + 8, shade(c, 0.25), radius=4)
        for wy in range(int(h - bh + 20), h - 10, 22):
            for wx in range(int(x + 10), int(x + bw - 20), 16):
                if (wx * 7 + wy * 3) % 5 != 0:
                    p.rect(wx, wy, wx + 8, wy + 11, (255, 226, 120), radius=2)
        x += bw
        i += 1


def snowman(p, w, h):
    p.sky(Gradient((0, (90, 170, 240)), (h * 0.7, (190, 230, 255))))
    pine(p, w * 0.12, h * 0.8, 170, (40, 140, 110), (100, 70, 50), snow=(255, 255, 255))
    pine(p, w * 0.88, h * 0.78, 150, (40, 140, 110), (100, 70, 50), snow=(255, 255, 255))
    p.polygon(ridge(w, h * 0.76, [(8, 1.1, 0.2)], h + 5), Gradient((h * 0.7, (255, 255, 255)), (h, (210, 226, 246))))
    cx = w * 0.5
    for cy, r in ((h * 0.78, 72), (h * 0.52, 52), (h * 0.32, 38)):
        p.circle(cx, cy + 3, r, (200, 218, 240))
        p.circle(cx, cy, r, (255, 255, 255))
    p.rect(cx - 44, h * 0.2 - 6, cx + 44, h * 0.2 + 4, (50, 50, 70), radius=3)
    p.rect(cx - 30, h * 0.06, cx + 30, h * 0.2, (50, 50, 70), radius=4)
    p.rect(cx - 30, h * 0.16, cx + 30, h * 0.19, (220, 60, 70))
    p.circle(cx - 13, h * 0.3, 5, (40, 40, 50))
    p.circle(cx + 13, h * 0.3, 5, (40, 40, 50))
    p.polygon([(cx, h * 0.33), (cx + 36, h * 0.355), (cx, h * 0.37)], (255, 140, 40))
    for i in range(5):
        a = math.pi * (0.25 + i * 0.125)
        p.circle(cx + math.cos(a) * 22, h * 0.34 + math.sin(a) * 12, 2.6, (40, 40, 50))
    p.rect(cx - 46, h * 0.4, cx + 46, h * 0.445, (220, 60, 70), radius=10)
    p.rect(cx + 16, h * 0.42, cx + 36, h * 0.56, (220, 60, 70), radius=6)
    for cy in (h * 0.48, h * 0.55, h * 0.62):
        p.circle(cx, cy, 5, (40, 40, 50))
    p.line([(cx - 48, h * 0.5), (cx - 100, h * 0.38)], (120, 80, 50), 5)
    p.line([(cx + 48, h * 0.5), (cx + 100, h * 0.4)], (120, 80, 50), 5)
    for i in range(26):
        x, y = (i * 89 + 31) % w, (i * 47 + 11) % int(h * 0.9)
        p.circle(x, y, 3 + i % 3, (255, 255, 255), opacity=0.9)


def cupcake(p, w, h):
    p.sky(Gradient((0, (255, 170, 210)), (h, (255, 220, 236))))
    for i in range(10):
        x, y = (i * 113 + 40) % w, (i * 71 + 30) % h
        p.circle(x, y, 16 + i % 3 * 6, (255, 255, 255), opacity=0.35)
    for x, c, hgt in ((w * 0.13, (120, 200, 255), 0.5), (w * 0.87, (170, 120, 240), 0.46)):
        p.rect(x - 5, h * hgt, x + 5, h * 0.95, (255, 255, 255), radius=4)
        p.circle(x, h * hgt, 44, c)
        for ring, col in ((32, (255, 255, 255)), (22, c), (12, (255, 255, 255))):
            p.circle(x, h * hgt, ring, col, opacity=0.9)
    cx = w * 0.5
    # The wrapper, three swirls of frosting, sprinkles and a cherry.
    p.polygon([(cx - 92, h * 0.58), (cx + 92, h * 0.58), (cx + 70, h * 0.95), (cx - 70, h * 0.95)], (90, 200, 220))
    for i in range(7):
        x = cx - 78 + i * 26
        p.line([(x, h * 0.6), (x + (i - 3) * 3, h * 0.93)], (60, 170, 200), 6)
    for cy, rx in ((h * 0.56, 104), (h * 0.45, 82), (h * 0.35, 56)):
        p.ellipse(cx, cy, rx, 34, (255, 120, 170))
        p.ellipse(cx - rx * 0.25, cy - 10, rx * 0.5, 12, (255, 180, 210), opacity=0.8)
    for i in range(18):
        a, r = i * 2.4, 20 + (i * 13) % 70
        x, y = cx + math.cos(a) * r, h * 0.46 + math.sin(a) * r * 0.35
        colour = ((255, 255, 255), (255, 220, 80), (120, 210, 255), (150, 230, 140))[i % 4]
        p.line([(x - 4, y), (x + 4, y + 2)], colour, 3.5)
    p.line([(cx, h * 0.2), (cx + 14, h * 0.08)], (60, 130, 60), 4)
    p.circle(cx, h * 0.24, 19, (220, 30, 60))
    p.circle(cx - 6, h * 0.22, 6, (255, 150, 160))


def owl(p, w, h):
    p.sky(Gradient((0, (40, 120, 120)), (h, (120, 200, 170))))
    p.circle(w * 0.78, h * 0.2, 40, (255, 246, 200))
    for x, hh in ((w * 0.06, 260), (w * 0.2, 200), (w * 0.94, 240)):
        pine(p, x, h + 10, hh, (24, 90, 70))
    p.polygon(ridge(w, h * 0.86, [(6, 1.2, 0.1)], h + 5), (40, 110, 70))
    for x, y, c in ((w * 0.14, h * 0.9, (230, 60, 60)), (w * 0.84, h * 0.92, (255, 150, 60))):
        p.rect(x - 6, y - 20, x + 6, y + 8, (250, 240, 220), radius=4)
        p.ellipse(x, y - 22, 22, 14, c)
        p.circle(x - 7, y - 26, 3.5, (255, 255, 255))
    # A branch and the owl sitting on it.
    p.line([(-10, h * 0.74), (w * 0.45, h * 0.7), (w * 0.75, h * 0.72)], (110, 70, 40), 16)
    p.ellipse(w * 0.72, h * 0.66, 16, 8, (80, 170, 80))
    cx, cy = w * 0.42, h * 0.47
    p.ellipse(cx, cy, 74, 96, (170, 110, 60))
    p.ellipse(cx, cy + 26, 48, 58, (240, 214, 170))
    for i in range(3):
        for j in range(3 - i % 2):
            p.polygon([(cx - 24 + j * 22 + (i % 2) * 11, cy + 10 + i * 18), (cx - 18 + j * 22 + (i % 2) * 11, cy + 20 + i * 18),
                       (cx - 30 + j * 22 + (i % 2) * 11, cy + 20 + i * 18)], (200, 160, 110))
    p.polygon([(cx - 62, cy - 70), (cx - 50, cy - 112), (cx - 26, cy - 80)], (150, 94, 50))
    p.polygon([(cx + 62, cy - 70), (cx + 50, cy - 112), (cx + 26, cy - 80)], (150, 94, 50))
    for ex in (cx - 30, cx + 30):
        p.circle(ex, cy - 42, 27, (255, 255, 255))
        p.circle(ex, cy - 42, 15, (255, 180, 40))
        p.circle(ex, cy - 42, 8, (30, 30, 40))
        p.circle(ex - 4, cy - 46, 3, (255, 255, 255))
    p.polygon([(cx - 9, cy - 22), (cx + 9, cy - 22), (cx, cy - 4)], (255, 170, 40))
    p.ellipse(cx - 66, cy + 6, 18, 50, (140, 90, 50))
    p.ellipse(cx + 66, cy + 6, 18, 50, (140, 90, 50))
    for fx in (cx - 22, cx + 22):
        for t in (-8, 0, 8):
            p.circle(fx + t, h * 0.7 - 4, 5, (255, 170, 40))


def desert(p, w, h):
    p.sky(Gradient((0, (255, 170, 60)), (h * 0.6, (255, 230, 150))))
    _sun(p, w * 0.5, h * 0.32, 54, (255, 246, 200))
    for cx, ph, c in ((w * 0.24, 150, (240, 170, 80)), (w * 0.5, 110, (230, 160, 70))):
        p.polygon([(cx - ph * 1.2, h * 0.72), (cx, h * 0.72 - ph), (cx + ph * 1.2, h * 0.72)], c)
        p.polygon([(cx, h * 0.72 - ph), (cx + ph * 1.2, h * 0.72), (cx + ph * 0.3, h * 0.72)], shade(c, -0.18))
    p.polygon(ridge(w, h * 0.72, [(10, 1.3, 0.2)], h + 5), Gradient((h * 0.65, (250, 200, 110)), (h, (226, 160, 80))))
    # A flowering cactus in front.
    x, base = w * 0.76, h * 0.95
    green = (60, 170, 90)
    p.rect(x - 30, base - 240, x + 30, base, green, radius=30)
    p.rect(x - 96, base - 170, x - 62, base - 90, green, radius=17)
    p.rect(x - 96, base - 112, x - 10, base - 84, green, radius=14)
    p.rect(x + 62, base - 200, x + 96, base - 120, green, radius=17)
    p.rect(x + 10, base - 144, x + 96, base - 116, green, radius=14)
    p.rect(x - 14, base - 226, x - 4, base - 20, (110, 206, 130), radius=5)
    for fx, fy in ((x, base - 244), (x - 79, base - 174), (x + 79, base - 204)):
        for a in range(5):
            ang = a * 2 * math.pi / 5 - math.pi / 2
            p.circle(fx + math.cos(ang) * 8, fy + math.sin(ang) * 8, 7, (255, 90, 140))
        p.circle(fx, fy, 5, (255, 220, 80))
    p.ellipse(w * 0.3, h * 0.9, 60, 14, (210, 140, 70), opacity=0.5)


def sailboat(p, w, h):
    p.sky(Gradient((0, (120, 170, 240)), (h * 0.55, (230, 210, 240))))
    p.circle(w * 0.2, h * 0.2, 30, (255, 240, 190))
    peaks = [(-20, h * 0.56), (w * 0.18, h * 0.3), (w * 0.38, h * 0.5), (w * 0.58, h * 0.2), (w * 0.8, h * 0.46), (w + 20, h * 0.3), (w + 20, h * 0.56)]
    p.polygon(peaks, Gradient((h * 0.2, (130, 130, 190)), (h * 0.56, (90, 100, 160))))
    for x, y in peaks[1:-1:2]:
        p.polygon([(x, y), (x + 30, y + 28), (x + 12, y + 24), (x, y + 34), (x - 12, y + 24), (x - 30, y + 28)], (255, 255, 255))
    p.polygon(ridge(w, h * 0.56, [(4, 2.0, 0.2)], h * 0.6), (60, 130, 90))
    p.rect(-4, h * 0.58, w + 4, h + 4, Gradient((h * 0.58, (80, 170, 230)), (h, (40, 110, 190))))
    for i in range(9):
        y = h * 0.64 + i * 14
        x = (i * 131) % (w - 60)
        p.rect(x, y, x + 60, y + 3, (200, 236, 255), radius=2)
    # The boat: hull, mast and two sails.
    bx, by = w * 0.5, h * 0.8
    p.polygon([(bx - 100, by), (bx + 100, by), (bx + 74, by + 34), (bx - 74, by + 34)], (220, 70, 60))
    p.rect(bx - 100, by - 6, bx + 100, by + 4, (255, 250, 240), radius=3)
    p.rect(bx - 4, by - 190, bx + 4, by, (120, 80, 50))
    p.polygon([(bx + 8, by - 184), (bx + 8, by - 16), (bx + 100, by - 16)], (255, 255, 255))
    p.polygon([(bx - 8, by - 160), (bx - 8, by - 16), (bx - 86, by - 16)], (255, 220, 90))
    p.polygon([(bx + 4, by - 192), (bx + 36, by - 182), (bx + 4, by - 172)], (240, 70, 80))


def sunflower(p, w, h):
    p.sky(Gradient((0, (130, 210, 250)), (h, (210, 246, 220))))
    cloud(p, w * 0.06, 80, 120, (255, 255, 255), shadow=(226, 240, 246))
    p.polygon(ridge(w, h * 0.8, [(8, 1.0, 0.4)], h + 5), Gradient((h * 0.75, (110, 200, 90)), (h, (70, 160, 60))))
    for x, c in ((w * 0.14, (255, 90, 120)), (w * 0.28, (180, 110, 250)), (w * 0.86, (255, 130, 60))):
        p.line([(x, h * 0.98), (x, h * 0.72)], (60, 150, 60), 6)
        p.ellipse(x + 14, h * 0.85, 14, 6, (70, 170, 70))
        p.polygon([(x - 18, h * 0.66), (x - 10, h * 0.74), (x, h * 0.64), (x + 10, h * 0.74), (x + 18, h * 0.66), (x + 16, h * 0.74),
                   (x, h * 0.79), (x - 16, h * 0.74)], c)
    # The big sunflower.
    cx, cy = w * 0.56, h * 0.36
    p.line([(cx, cy), (cx - 8, h * 0.7), (cx, h + 4)], (60, 150, 60), 12)
    p.ellipse(cx + 40, h * 0.72, 38, 14, (70, 170, 70))
    p.ellipse(cx - 44, h * 0.84, 38, 14, (70, 170, 70))
    for i in range(16):
        a = 2 * math.pi * i / 16
        tip = (cx + math.cos(a) * 96, cy + math.sin(a) * 96)
        side = (math.cos(a + math.pi / 2) * 16, math.sin(a + math.pi / 2) * 16)
        mid = (cx + math.cos(a) * 58, cy + math.sin(a) * 58)
        p.polygon([(cx, cy), (mid[0] + side[0], mid[1] + side[1]), tip, (mid[0] - side[0], mid[1] - side[1])],
                  (255, 200, 40) if i % 2 else (255, 176, 30))
    p.circle(cx, cy, 46, (130, 80, 40))
    p.circle(cx, cy, 34, (100, 60, 30))
    for i in range(12):
        a = i * 2.4
        r = 6 + (i * 7) % 26
        p.circle(cx + math.cos(a) * r, cy + math.sin(a) * r, 3, (160, 110, 60))
    bx, by = w * 0.2, h * 0.3
    for sx in (-1, 1):
        p.ellipse(bx + sx * 24, by - 12, 24, 18, (120, 160, 255))
        p.ellipse(bx + sx * 16, by + 14, 15, 12, (160, 200, 255))
        p.circle(bx + sx * 26, by - 14, 7, (255, 255, 255), opacity=0.7)
    p.rect(bx - 4, by - 24, bx + 4, by + 22, (60, 50, 70), radius=4)
    p.line([(bx - 2, by - 22), (bx - 12, by - 38)], (60, 50, 70), 2.5)
    p.line([(bx + 2, by - 22), (bx + 12, by - 38)], (60, 50, 70), 2.5)


def igloo(p, w, h):
    p.sky(Gradient((0, (40, 30, 110)), (h * 0.7, (110, 80, 180))))
    for i in range(24):
        x, y = (i * 97 + 29) % w, (i * 41 + 9) % int(h * 0.6)
        p.circle(x, y, 1.6 + i % 3, (255, 250, 220))
    for colour, y, amp in (((100, 250, 180), h * 0.16, 24), ((220, 120, 250), h * 0.3, 18)):
        outline = ridge(w, y, [(amp, 1.3, y), (amp * 0.4, 3.0, 1.0)], y + 50, steps=60)
        p.soft(colour, lambda d, k, o=outline: d.polygon([(x * k, yy * k) for x, yy in o], fill=255), 14, 0.75, detail=2)
    p.polygon(ridge(w, h * 0.72, [(8, 1.0, 0.4)], h + 5), Gradient((h * 0.7, (250, 246, 255)), (h, (200, 200, 240))))
    cx, base = w * 0.36, h * 0.8
    # The igloo: a dome of blocks with a tunnel door.
    p.shape((236, 244, 255), lambda d, k: d.pieslice([(cx - 120) * k, (base - 120) * k, (cx + 120) * k, (base + 120) * k], 180, 360, fill=255))
    for row in range(1, 4):
        y = base - row * 30
        half = math.sqrt(max(0, 120 ** 2 - (row * 30) ** 2))
        p.line([(cx - half, y), (cx + half, y)], (180, 200, 236), 3)
        for j in range(-3, 4):
            x = cx + j * 30 + (row % 2) * 15
            if abs(x - cx) < half - 8:
                p.line([(x, y), (x, y + 30)], (180, 200, 236), 3)
    p.rect(cx - 38, base - 60, cx + 38, base + 4, (236, 244, 255), radius=36)
    p.rect(cx - 24, base - 44, cx + 24, base + 4, (60, 60, 110), radius=24)
    # A penguin beside it.
    px, py = w * 0.74, h * 0.74
    p.ellipse(px, py, 36, 58, (40, 44, 70))
    p.ellipse(px, py + 10, 25, 44, (255, 255, 255))
    p.circle(px, py - 46, 28, (40, 44, 70))
    p.ellipse(px, py - 42, 19, 17, (255, 255, 255))
    p.circle(px - 8, py - 46, 4, (30, 30, 40))
    p.circle(px + 8, py - 46, 4, (30, 30, 40))
    p.polygon([(px - 7, py - 38), (px + 7, py - 38), (px, py - 28)], (255, 170, 40))
    p.ellipse(px - 13, py + 58, 14, 6, (255, 170, 40))
    p.ellipse(px + 13, py + 58, 14, 6, (255, 170, 40))
    p.ellipse(px - 38, py + 4, 9, 30, (40, 44, 70))
    p.ellipse(px + 38, py + 4, 9, 30, (40, 44, 70))
    p.rect(px - 30, py - 22, px + 30, py - 12, (240, 70, 80), radius=5)


def balloon(p, w, h):
    p.sky(Gradient((0, (110, 170, 250)), (h, (220, 230, 255))))
    cx, cy = w * 0.5, h * 0.5
    for i, c in enumerate(((240, 80, 80), (255, 150, 60), (255, 220, 70), (90, 200, 110), (70, 150, 240), (150, 100, 220))):
        r = w * 0.62 - i * 20
        p.shape(c, lambda d, k, r=r: d.pieslice([(cx - r) * k, (h * 1.05 - r) * k, (cx + r) * k, (h * 1.05 + r) * k], 180, 360, fill=255), 0.8)
    p.shape(Gradient((0, (110, 170, 250)), (h, (220, 230, 255))),
            lambda d, k: d.pieslice([(cx - w * 0.62 + 120) * k, (h * 1.05 - w * 0.62 + 120) * k, (cx + w * 0.62 - 120) * k, (h * 1.05 + w * 0.62 - 120) * k], 180, 360, fill=255))
    for x, y, cw in ((-50, h * 1.0, 240), (w * 0.66, h * 1.0, 200), (w * 0.7, h * 0.3, 110), (w * 0.04, h * 0.28, 90)):
        cloud(p, x, y, cw, (255, 255, 255), shadow=(224, 232, 250))
    # The balloon: striped envelope, ropes and basket.
    bx, by, r = w * 0.42, h * 0.34, 86
    p.circle(bx, by, r, (240, 80, 80))
    p.ellipse(bx, by, r * 0.62, r, (255, 220, 70))
    p.ellipse(bx, by, r * 0.26, r, (70, 150, 240))
    p.polygon([(bx - r * 0.78, by + r * 0.6), (bx + r * 0.78, by + r * 0.6), (bx + r * 0.3, by + r * 1.1), (bx - r * 0.3, by + r * 1.1)], (240, 80, 80))
    p.circle(bx - r * 0.4, by - r * 0.4, r * 0.25, (255, 255, 255), opacity=0.35)
    for sx in (-1, 1):
        p.line([(bx + sx * r * 0.3, by + r * 1.1), (bx + sx * r * 0.22, by + r * 1.45)], (120, 80, 60), 3)
    p.rect(bx - r * 0.28, by + r * 1.42, bx + r * 0.28, by + r * 1.8, (180, 120, 70), radius=6)
    p.rect(bx - r * 0.28, by + r * 1.42, bx + r * 0.28, by + r * 1.5, (140, 90, 50), radius=4)


def volcano(p, w, h):
    p.sky(Gradient((0, (250, 120, 80)), (h * 0.6, (255, 210, 130))))
    p.rect(-4, h * 0.7, w + 4, h + 4, Gradient((h * 0.7, (40, 170, 210)), (h, (30, 110, 180))))
    # Smoke, the cone, its lava and flying rocks.
    for i, (x, y, r) in enumerate(((w * 0.5, h * 0.18, 34), (w * 0.58, h * 0.1, 40), (w * 0.68, h * 0.05, 46), (w * 0.44, h * 0.1, 28))):
        p.circle(x, y, r, (130, 110, 120) if i % 2 else (160, 140, 150))
    top = h * 0.3
    p.polygon([(w * 0.1, h * 0.78), (w * 0.42, top), (w * 0.58, top), (w * 0.9, h * 0.78)], Gradient((top, (130, 80, 70)), (h * 0.78, (90, 50, 50))))
    lava = [(w * 0.42, top), (w * 0.58, top), (w * 0.6, top + 40), (w * 0.56, top + 70), (w * 0.62, top + 120), (w * 0.57, top + 150),
            (w * 0.53, top + 90), (w * 0.5, top + 120), (w * 0.46, top + 60), (w * 0.41, top + 100), (w * 0.39, top + 40)]
    p.polygon(lava, (255, 120, 40))
    p.polygon([(w * 0.44, top), (w * 0.56, top), (w * 0.55, top + 30), (w * 0.45, top + 30)], (255, 210, 80))
    p.glow(w * 0.5, top, 50, (255, 230, 120), 0.6, blur=30)
    for x, y, r in ((w * 0.3, h * 0.16, 9), (w * 0.72, h * 0.22, 8), (w * 0.38, h * 0.05, 7)):
        p.circle(x, y, r, (255, 150, 50))
        p.circle(x, y, r * 0.5, (255, 230, 120))
    p.polygon(ridge(w, h * 0.8, [(5, 1.2, 0.2)], h * 0.86), (255, 226, 150))
    for x in (w * 0.1, w * 0.9):
        p.line(spline([(x, h * 0.84), (x + 8, h * 0.7), (x + 20, h * 0.58)], 8), (140, 90, 50), 9)
        for a in (-2.8, -2.1, -1.3, -0.6, 0.1):
            p.line(spline([(x + 20, h * 0.58), (x + 20 + math.cos(a) * 30, h * 0.58 + math.sin(a) * 18 - 6), (x + 20 + math.cos(a) * 55, h * 0.58 + math.sin(a) * 18 + 14)], 6),
                   (60, 170, 80), 8)


PICTURES = [farm, beach, night_city, snowman, cupcake, owl, desert, sailboat, sunflower, igloo, balloon, volcano]


def picture(index, size):
    """Map `index`'s puzzle picture (1-based, wrapping after twelve) as a PIL image of `size`."""
    w, h = size
    p = Painter(w, h, SUPERSAMPLE)
    PICTURES[(index - 1) % len(PICTURES)](p, w, h)
    return p.result(size)
