"""The twelve level backgrounds: one themed landscape per map on a 1920 x 1080 design canvas.

The tickets are drawn over the right and middle of the picture, so detail sits low (the horizon and foreground)
and at the edges, the sky in the middle stays a quiet gradient, and a soft veil flattens the ticket area further.
"""
import math

from .paint import Gradient, Painter, band, cloud, pine, reflect, ridge, ridge_y, round_tree, shade, spline, waves_from

W, H = 1920, 1080
TICKETS = (520, 150, 1880, 1000)


def _hills(p, rng, base, amplitude, paint, count=3, low=0.6, high=1.6):
    waves = waves_from(rng, count, amplitude, low, high)
    p.polygon(ridge(W, base, waves, H + 20), paint)
    return waves


def _stars(p, rng, count, y_max, colour, size=2.2):
    for _ in range(count):
        x, y = rng.uniform(0, W), rng.uniform(0, y_max) ** 1.15 / y_max ** 0.15
        r = size * rng.uniform(0.6, 1.3)
        p.circle(x, y, r, colour, opacity=rng.uniform(0.5, 1.0))


def _finish(p, sky_mid, opacity):
    if p.calm_enabled:
        p.calm(TICKETS, sky_mid, opacity)


def meadow(p, rng):
    p.sky(Gradient((0, (92, 160, 226)), (620, (178, 222, 246)), (760, (214, 238, 244))))
    p.glow(1640, 200, 220, (255, 250, 215), 0.45)
    p.circle(1640, 200, 78, (255, 244, 190))
    for x, y, w in ((180, 230, 300), (760, 150, 220), (1180, 300, 260), (1460, 430, 190)):
        cloud(p, x, y, w, (255, 255, 255), 0.92, shadow=(222, 236, 248))
    _hills(p, rng, 700, 40, Gradient((640, (128, 190, 150)), (900, (110, 170, 128))))
    waves = _hills(p, rng, 780, 46, Gradient((720, (112, 196, 104)), (1080, (70, 150, 80))))
    for x in (120, 260, 1700, 1820):
        round_tree(p, x, ridge_y(W, 780, waves, x) + 30, rng.uniform(150, 200), (64, 150, 78), (110, 78, 52), (140, 210, 120))
    _hills(p, rng, 900, 34, Gradient((850, (92, 180, 90)), (1080, (56, 132, 66))))
    # A winding path and a few flowers in the near grass.
    _path(p, [(900, 1100), (1010, 990), (1120, 900), (1060, 840)], 120, 14, (232, 214, 160))
    for _ in range(46):
        x, y = rng.uniform(0, W), rng.uniform(940, 1075)
        colour = rng.choice([(255, 255, 255), (255, 214, 90), (255, 150, 180)])
        p.circle(x, y, rng.uniform(4, 7), colour)
    _finish(p, (170, 214, 232), 0.18)


def _path(p, centre, near, far, colour):
    """A road narrowing into the distance along a curve: `near` wide at its first point, `far` at its last."""
    line = spline(centre, 24)
    left, right = [], []
    for i, (x, y) in enumerate(line):
        nx, ny = line[min(i + 1, len(line) - 1)]
        px, py = line[max(i - 1, 0)]
        dx, dy = nx - px, ny - py
        length = math.hypot(dx, dy) or 1
        half = (near + (far - near) * i / (len(line) - 1)) / 2
        left.append((x - dy / length * half, y + dx / length * half))
        right.append((x + dy / length * half, y - dx / length * half))
    p.polygon(left + right[::-1], colour)


def sunset_beach(p, rng):
    p.sky(Gradient((0, (120, 92, 170)), (300, (236, 128, 120)), (600, (252, 186, 120)), (700, (255, 214, 150))))
    p.glow(960, 640, 300, (255, 226, 150), 0.55)
    p.circle(960, 640, 110, (255, 222, 140))
    for x, y, w in ((120, 260, 280), (1500, 200, 320), (560, 420, 200), (1340, 460, 180)):
        cloud(p, x, y, w, (250, 170, 150), 0.75, shadow=(214, 128, 134))
    # Sea with the sun's reflection, then the beach.
    p.rect(-10, 660, W + 10, 880, Gradient((660, (236, 136, 110)), (880, (170, 84, 100))))
    for i in range(7):
        y = 680 + i * 26
        half = 130 - i * 10
        p.rect(960 - half, y, 960 + half, y + 7, (255, 214, 150), radius=4, opacity=0.7)
    p.polygon(ridge(W, 860, [(18, 0.9, 0.5), (8, 2.3, 1.0)], H + 20), Gradient((820, (244, 184, 128)), (1080, (214, 130, 90))))
    p.polygon(ridge(W, 872, [(18, 0.9, 0.5), (8, 2.3, 1.0)], 900), (255, 236, 210), opacity=0.5)
    for x, lean, h in ((150, 0.35, 480), (330, 0.2, 380), (1800, -0.3, 460)):
        _palm(p, x, 960, h, lean, (92, 46, 70))
    _finish(p, (240, 160, 130), 0.16)


def _palm(p, x, base, h, lean, colour):
    top = (x + lean * h * 0.6, base - h)
    trunk = [(x + lean * h * 0.6 * (t * t), base - h * t) for t in [i / 12 for i in range(13)]]
    p.line(trunk, colour, 20)
    # Each frond rises from the crown and droops to a point, widest in its middle: (side, lift, droop, reach).
    for side, lift, droop, reach in ((-1, 0.55, 0.95, 0.42), (-1, 0.9, 0.8, 0.3), (-0.35, 1.1, 0.9, 0.22), (0.35, 1.1, 0.9, 0.22),
                                     (1, 0.9, 0.8, 0.3), (1, 0.55, 0.95, 0.42), (-1, 0.1, 1.1, 0.3), (1, 0.1, 1.1, 0.3)):
        length = h * reach
        upper, lower = [], []
        for i in range(25):
            t = i / 24
            x = top[0] + side * length * t
            y = top[1] - lift * length * t + droop * length * t * t
            half = length * 0.1 * math.sin(math.pi * t) ** 0.7
            upper.append((x, y - half))
            lower.append((x, y + half))
        p.polygon(upper + lower[::-1], colour)
    p.circle(top[0], top[1] + 6, 12, colour)


def night_city(p, rng):
    p.sky(Gradient((0, (22, 22, 64)), (600, (62, 52, 124)), (820, (110, 72, 150))))
    _stars(p, rng, 90, 560, (230, 230, 255))
    p.glow(300, 210, 170, (200, 210, 255), 0.35)
    p.circle(300, 210, 72, (240, 238, 220))
    p.circle(278, 196, 14, (222, 220, 206))
    p.circle(322, 238, 10, (222, 220, 206))
    for x, y, w in ((900, 260, 240), (1420, 180, 200)):
        cloud(p, x, y, w, (76, 70, 140), 0.7)
    for layer, (colour, lit, base, hmin, hmax) in enumerate((((66, 50, 120), (140, 120, 190), 820, 140, 320),
                                                               ((44, 34, 92), (255, 214, 120), 900, 110, 260))):
        x = -20
        while x < W + 20:
            w = rng.uniform(70, 140)
            h = rng.uniform(hmin, hmax)
            if layer == 1 and 620 < x < 1700:
                h *= 0.6
            p.rect(x, base - h, x + w - (8 if layer else 0), H + 10, colour, radius=6 if layer else 0)
            if layer == 1:
                for wy in range(int(base - h + 24), int(base) + 120, 34):
                    for wx in range(int(x + 14), int(x + w - 26), 26):
                        if rng.random() < 0.45:
                            p.rect(wx, wy, wx + 12, wy + 16, lit, radius=2, opacity=0.8)
            x += w
    p.rect(-10, 980, W + 10, H + 10, (30, 24, 66))
    for i in range(12):
        x = 80 + i * 160
        p.glow(x, 975, 34, (255, 210, 140), 0.35)
    _finish(p, (58, 50, 116), 0.14)


def snow(p, rng):
    p.sky(Gradient((0, (112, 184, 228)), (600, (196, 232, 246)), (760, (230, 244, 250))))
    p.glow(1500, 230, 200, (255, 252, 236), 0.5)
    p.circle(1500, 230, 70, (255, 250, 230))
    p.polygon([(-40, 760), (300, 380), (520, 620), (720, 460), (1160, 920), (-40, 920)], Gradient((380, (176, 204, 230)), (760, (142, 176, 214))))
    p.polygon([(300, 380), (370, 460), (330, 450), (290, 480), (250, 440)], (250, 252, 255))
    p.polygon([(720, 460), (780, 520), (745, 515), (700, 540), (670, 505)], (250, 252, 255))
    p.polygon([(1060, 900), (1560, 420), (2100, 920)], Gradient((420, (170, 198, 226)), (760, (136, 170, 210))))
    p.polygon([(1560, 420), (1630, 488), (1590, 480), (1550, 505), (1505, 472)], (250, 252, 255))
    waves = _hills(p, rng, 780, 36, Gradient((720, (246, 244, 232)), (1080, (214, 222, 236))))
    for x in (90, 200, 310, 1640, 1760, 1870):
        pine(p, x, ridge_y(W, 780, waves, x) + 40, rng.uniform(170, 240), (48, 110, 104), (92, 64, 50), snow=(248, 250, 252))
    _hills(p, rng, 930, 26, Gradient((880, (252, 250, 242)), (1080, (222, 230, 242))))
    for _ in range(70):
        p.circle(rng.uniform(0, W), rng.uniform(0, 1000), rng.uniform(3, 6), (255, 255, 255), opacity=0.75)
    _finish(p, (200, 228, 242), 0.18)


def candy_land(p, rng):
    p.sky(Gradient((0, (232, 132, 176)), (560, (252, 196, 214)), (760, (255, 226, 232))))
    for x, y, w in ((140, 220, 300), (820, 140, 240), (1400, 260, 320)):
        cloud(p, x, y, w, (255, 244, 250), 0.9, shadow=(250, 210, 230))
    waves = _hills(p, rng, 760, 44, Gradient((700, (196, 102, 156)), (1080, (150, 62, 118))))
    # Icing drips along the far hills.
    p.polygon(band(W, 756, waves, 30), (255, 236, 244))
    for i in range(40):
        x = i * 50 + 10
        y = ridge_y(W, 756, waves, x)
        p.rect(x - 12, y + 10, x + 12, y + 40 + (i * 37 % 34), (255, 236, 244), radius=12)
    for x, h, colour in ((130, 330, (255, 120, 150)), (300, 250, (140, 200, 255)), (1650, 300, (255, 200, 90)), (1820, 360, (170, 130, 240))):
        base = ridge_y(W, 760, waves, x) + 80
        p.rect(x - 7, base - h, x + 7, base, (255, 250, 245), radius=6)
        p.circle(x, base - h, 64, colour)
        p.circle(x, base - h, 44, (255, 255, 255), opacity=0.45)
        p.circle(x, base - h, 24, colour)
    _hills(p, rng, 920, 30, Gradient((870, (246, 160, 196)), (1080, (212, 110, 160))))
    for _ in range(40):
        x, y = rng.uniform(0, W), rng.uniform(950, 1070)
        colour = rng.choice([(255, 255, 255), (255, 210, 90), (120, 210, 255), (170, 240, 160)])
        p.rect(x, y, x + 20, y + 8, colour, radius=4)
    _finish(p, (246, 190, 212), 0.18)


def forest(p, rng):
    p.sky(Gradient((0, (60, 140, 140)), (600, (150, 206, 188)), (760, (196, 226, 200))))
    p.glow(1300, 300, 260, (250, 248, 210), 0.45)
    for layer, (colour, base, hmin, hmax, step) in enumerate((((96, 158, 140), 760, 150, 230, 46),
                                                              ((50, 118, 100), 840, 180, 280, 60),
                                                              ((26, 84, 72), 960, 240, 360, 84))):
        p.polygon(ridge(W, base - 16, waves_from(rng, 2, 10), H + 20), colour)
        x = -30 + layer * 20
        while x < W + 40:
            middle = 620 < x < 1760
            if layer < 2 or not middle:
                h = rng.uniform(hmin, hmax) * (0.7 if middle and layer == 1 else 1.0)
                pine(p, x, base, h, colour, trunk=shade(colour, -0.3) if layer == 2 else None)
            x += step * rng.uniform(0.8, 1.2)
    p.haze(720, 860, (220, 240, 220), 0.35)
    p.polygon(ridge(W, 990, [(12, 1.2, 0.3)], H + 20), Gradient((960, (40, 100, 70)), (1080, (24, 70, 52))))
    for x, y in ((480, 1010), (1860, 1000), (140, 1030)):
        p.rect(x - 7, y - 24, x + 7, y, (246, 236, 220), radius=5)
        p.ellipse(x, y - 26, 26, 17, (226, 70, 60))
        p.circle(x - 9, y - 31, 4.5, (255, 255, 255))
        p.circle(x + 8, y - 27, 3.5, (255, 255, 255))
    for _ in range(24):
        p.circle(rng.uniform(0, W), rng.uniform(600, 1000), 4, (255, 246, 170), opacity=0.7)
    _finish(p, (140, 196, 176), 0.16)


def desert(p, rng):
    p.sky(Gradient((0, (252, 176, 80)), (520, (255, 218, 140)), (740, (255, 236, 190))))
    p.glow(1520, 260, 260, (255, 248, 210), 0.5)
    p.circle(1520, 260, 96, (255, 246, 214))
    # Pyramids on the horizon, then rolling dunes.
    for cx, h in ((520, 230), (760, 160), (300, 120)):
        p.polygon([(cx - h * 1.25, 780), (cx, 780 - h), (cx + h * 1.25, 780), (cx + h * 1.25, 880), (cx - h * 1.25, 880)], (226, 160, 92))
        p.polygon([(cx, 780 - h), (cx + h * 1.25, 780), (cx + h * 1.25, 880), (cx + h * 0.35, 880), (cx + h * 0.35, 780)], (196, 126, 70))
    _hills(p, rng, 790, 26, Gradient((740, (236, 176, 100)), (900, (222, 156, 82))))
    waves = _hills(p, rng, 880, 44, Gradient((820, (224, 150, 74)), (1080, (190, 116, 50))))
    for x, h in ((150, 260), (1780, 300)):
        base = ridge_y(W, 880, waves, x) + 60
        colour = (70, 140, 90)
        p.rect(x - 26, base - h, x + 26, base, colour, radius=26)
        p.rect(x - 90, base - h * 0.62, x - 60, base - h * 0.3, colour, radius=15)
        p.rect(x - 90, base - h * 0.36, x - 10, base - h * 0.3 + 2, colour, radius=15)
        p.rect(x + 60, base - h * 0.78, x + 90, base - h * 0.45, colour, radius=15)
        p.rect(x + 10, base - h * 0.5, x + 90, base - h * 0.44 + 2, colour, radius=15)
        p.rect(x - 12, base - h + 14, x - 4, base - 20, (110, 176, 120), radius=4)
    _hills(p, rng, 990, 22, Gradient((950, (206, 132, 62)), (1080, (178, 104, 44))))
    _finish(p, (252, 210, 140), 0.16)


def mountain_lake(p, rng):
    p.sky(Gradient((0, (86, 92, 132)), (420, (170, 156, 182)), (640, (236, 196, 180))))
    p.glow(1380, 560, 240, (255, 226, 190), 0.45)
    p.circle(1380, 560, 70, (255, 232, 200))
    peaks = [(-60, 640), (200, 330), (420, 520), (640, 260), (900, 560), (1180, 400), (1440, 540), (1700, 300), (1980, 620)]
    outline = [(x, y) for x, y in peaks] + [(1980, 640), (-60, 640)]
    p.polygon(outline, Gradient((260, (120, 116, 150)), (640, (84, 84, 112))))
    for (x0, y0), (x1, y1), (x2, y2) in zip(peaks, peaks[1:], peaks[2:]):
        if y1 < y0 and y1 < y2:
            cap = 0.28
            p.polygon([(x1, y1), (x1 + (x2 - x1) * cap, y1 + (y2 - y1) * cap), (x1 + 10, y1 + (y2 - y1) * cap * 0.7),
                       (x1 - 20, y1 + (y0 - y1) * cap * 1.1), (x1 + (x0 - x1) * cap, y1 + (y0 - y1) * cap)], (240, 236, 246))
    p.rect(-10, 640, W + 10, 660, (70, 76, 96))
    # The lake mirrors the sky, with a few ripples and the sun's streak.
    p.rect(-10, 656, W + 10, H + 10, Gradient((656, (196, 170, 186)), (1080, (80, 88, 124))))
    reflect(p, 656, 300, 0.4)
    for i in range(8):
        y = 690 + i * 32
        half = 90 - i * 7
        p.rect(1380 - half, y, 1380 + half, y + 5, (255, 232, 200), radius=3, opacity=0.6)
    for _ in range(18):
        x, y = rng.uniform(0, W), rng.uniform(700, 1040)
        p.rect(x, y, x + rng.uniform(60, 140), y + 3, (230, 220, 236), radius=2, opacity=0.4)
    shore = spline([(-20, 930), (200, 960), (400, 1010), (560, 1090)], 16)
    p.polygon(shore + [(-20, 1090)], (44, 56, 70))
    for x in (50, 140, 230, 320):
        pine(p, x, ridge_y(W, 940, [(1, 1, 0)], x) + x * 0.15, rng.uniform(280, 360), (40, 52, 66))
    _finish(p, (170, 156, 180), 0.16)


def garden(p, rng):
    p.sky(Gradient((0, (120, 196, 232)), (600, (200, 236, 220)), (760, (226, 246, 220))))
    p.glow(300, 190, 180, (255, 252, 220), 0.45)
    p.circle(300, 190, 66, (255, 244, 196))
    for x, y, w in ((700, 200, 260), (1300, 140, 300), (1620, 380, 200)):
        cloud(p, x, y, w, (255, 255, 255), 0.9, shadow=(226, 240, 240))
    _hills(p, rng, 780, 24, Gradient((740, (128, 196, 120)), (1080, (90, 160, 90))))
    # A trimmed hedge with an arch, then flower beds.
    p.rect(-10, 770, W + 10, 900, Gradient((770, (62, 140, 70)), (900, (46, 112, 58))), radius=40)
    for x in (120, 420, 780, 1100, 1820):
        p.circle(x, 760, 46, (62, 140, 70))
        p.circle(x - 14, 748, 16, (96, 172, 96), opacity=0.6)
    p.rect(1360, 640, 1600, 900, (62, 140, 70), radius=120)
    p.rect(1410, 700, 1550, 900, (180, 226, 170), radius=70)
    p.rect(-10, 890, W + 10, H + 10, Gradient((890, (110, 184, 96)), (1080, (74, 148, 70))))
    colours = [(255, 110, 140), (255, 196, 70), (190, 130, 255), (255, 255, 255), (255, 150, 90)]
    for _ in range(70):
        x, y = rng.uniform(0, W), rng.uniform(910, 1075)
        r = rng.uniform(9, 14)
        c = rng.choice(colours)
        for a in range(5):
            ang = a * 2 * math.pi / 5
            p.circle(x + math.cos(ang) * r * 0.8, y + math.sin(ang) * r * 0.8, r * 0.6, c)
        p.circle(x, y, r * 0.45, (255, 226, 90))
    for x, y, c in ((560, 560, (255, 160, 60)), (1800, 520, (140, 170, 255))):
        p.ellipse(x - 20, y - 12, 20, 16, c)
        p.ellipse(x + 20, y - 12, 20, 16, c)
        p.ellipse(x - 14, y + 12, 13, 11, c)
        p.ellipse(x + 14, y + 12, 13, 11, c)
        p.rect(x - 3, y - 18, x + 3, y + 20, (60, 50, 60), radius=3)
    _finish(p, (196, 232, 214), 0.18)


def aurora(p, rng):
    p.sky(Gradient((0, (34, 24, 86)), (520, (86, 60, 150)), (760, (150, 110, 180))))
    _stars(p, rng, 110, 700, (240, 236, 255))
    for i, (colour, y, amp) in enumerate((((110, 240, 190), 250, 44), ((190, 130, 240), 340, 30))):
        waves = [(amp, 1.2 + i * 0.4, i * 1.7), (amp * 0.4, 3.1, i)]
        _curtain(p, y, waves, colour)
    waves = _hills(p, rng, 800, 40, Gradient((740, (214, 150, 210)), (1080, (160, 110, 180))))
    for x in (100, 210, 1700, 1810):
        pine(p, x, ridge_y(W, 800, waves, x) + 50, rng.uniform(200, 260), (48, 36, 90), snow=(230, 210, 240))
    _hills(p, rng, 930, 28, Gradient((880, (236, 200, 236)), (1080, (196, 160, 214))))
    # A small lit cabin.
    x, base = 330, 930
    p.rect(x - 70, base - 90, x + 70, base, (90, 56, 90))
    p.polygon([(x - 92, base - 86), (x, base - 160), (x + 92, base - 86)], (246, 234, 250))
    p.rect(x - 20, base - 64, x + 20, base - 28, (255, 212, 120), radius=4)
    p.glow(x, base - 46, 60, (255, 210, 130), 0.35)
    _finish(p, (80, 60, 140), 0.14)


def _curtain(p, y, waves, colour, steps=120):
    """One aurora band along a wavy line: nested translucent sheets, brightest at the top, over a faint halo."""
    p.soft(colour, lambda d, k: d.polygon([(x * k, yy * k) for x, yy in band(W, y - 20, waves, 160, steps)], fill=255), 40, 0.2)
    for thickness, opacity in ((120, 0.22), (70, 0.26), (30, 0.32)):
        p.polygon(band(W, y, waves, thickness, steps), colour, opacity)
    p.polygon(band(W, y - 3, waves, 7, steps), shade(colour, 0.5), 0.6)


def clouds(p, rng):
    p.sky(Gradient((0, (150, 176, 236)), (520, (214, 222, 250)), (900, (240, 238, 252))))
    p.glow(1560, 230, 260, (255, 250, 230), 0.55)
    for x, y, w in ((90, 300, 300), (1500, 420, 260), (1120, 180, 220), (640, 120, 180)):
        cloud(p, x, y, w, (255, 255, 255), 0.85, shadow=(226, 230, 248))
    # A sea of clouds below, in three soft layers.
    for base, colour, shadow, amp in ((780, (226, 230, 250), (196, 204, 236), 40), (880, (240, 242, 255), (206, 214, 240), 46),
                                      (990, (255, 255, 255), (220, 226, 246), 36)):
        _cloud_bank(p, rng, base + 16, amp, shadow)
        _cloud_bank(p, rng, base, amp, colour)
    for x, y, h in ((250, 620, 130), (1750, 560, 110)):
        _balloon(p, x, y, h, rng)
    _finish(p, (226, 230, 250), 0.14)


def _cloud_bank(p, rng, base, size, colour):
    """A row of overlapping puffs over a solid floor: the top of a sea of clouds."""
    state = rng.getstate()
    x = -40
    while x < W + 80:
        r = size * rng.uniform(1.2, 2.2)
        p.circle(x, base - r * 0.3, r, colour)
        x += r * 1.3
    rng.setstate(state)
    p.rect(-10, base, W + 10, H + 10, colour)


def _balloon(p, x, y, h, rng):
    colours = [(255, 120, 120), (255, 210, 90), (110, 190, 255)]
    r = h * 0.5
    p.circle(x, y, r, colours[0])
    p.ellipse(x, y, r * 0.55, r, colours[1])
    p.ellipse(x, y, r * 0.2, r, colours[2])
    p.polygon([(x - r * 0.75, y + r * 0.6), (x + r * 0.75, y + r * 0.6), (x + r * 0.3, y + r * 1.05), (x - r * 0.3, y + r * 1.05)], colours[0])
    p.line([(x - r * 0.28, y + r * 1.05), (x - r * 0.2, y + r * 1.35)], (120, 90, 80), 3)
    p.line([(x + r * 0.28, y + r * 1.05), (x + r * 0.2, y + r * 1.35)], (120, 90, 80), 3)
    p.rect(x - r * 0.24, y + r * 1.33, x + r * 0.24, y + r * 1.6, (160, 110, 80), radius=4)


def volcano(p, rng):
    p.sky(Gradient((0, (80, 22, 40)), (480, (190, 60, 56)), (760, (246, 130, 80))))
    p.glow(1260, 380, 300, (255, 150, 80), 0.4)
    # The smoke plume, soft and drifting right.
    for i in range(6):
        cx, cy, r = 1230 + i * 66, 360 - i * 50, 50 + i * 20
        p.soft((120, 60, 70), lambda d, k, cx=cx, cy=cy, r=r: d.ellipse([(cx - r) * k, (cy - r) * k, (cx + r) * k, (cy + r) * k], fill=255), 24, 0.6)
    p.polygon([(640, 930), (1110, 420), (1200, 440), (1300, 410), (1770, 930)], Gradient((410, (96, 40, 44)), (800, (60, 22, 30))))
    # Lava brims over the crater and runs down in rounded tongues.
    p.polygon([(1110, 420), (1200, 440), (1300, 410), (1290, 470), (1120, 470)], (255, 130, 50))
    for x, length, width in ((1140, 90, 34), (1180, 170, 30), (1222, 120, 36), (1262, 200, 30)):
        p.rect(x - width / 2, 440, x + width / 2, 440 + length, (255, 130, 50), radius=width / 2)
    p.polygon([(1130, 424), (1200, 442), (1290, 416), (1285, 436), (1200, 456), (1135, 440)], (255, 196, 90))
    p.glow(1205, 430, 80, (255, 200, 90), 0.5)
    waves = _hills(p, rng, 820, 34, Gradient((760, (84, 30, 38)), (1080, (50, 18, 24))))
    # A lava river winding across the foreground.
    river = spline([(1230, 800), (1120, 870), (1240, 950), (1080, 1100)], 20)
    for x, w in ((140, 200), (330, 120), (1780, 240)):
        base = ridge_y(W, 820, waves, x) + 70
        p.polygon([(x - w / 2, base), (x - w * 0.3, base - w * 0.45), (x, base - w * 0.55), (x + w * 0.35, base - w * 0.35), (x + w / 2, base)], (44, 16, 22))
        p.polygon([(x - w * 0.3, base - w * 0.45), (x, base - w * 0.55), (x + w * 0.1, base - w * 0.3)], (74, 30, 36))
    _hills(p, rng, 980, 20, Gradient((940, (60, 22, 28)), (1080, (36, 12, 18))))
    p.glow(1180, 940, 120, (255, 120, 50), 0.3)
    p.line(river, (255, 122, 40), 34)
    p.line(river, (255, 200, 90), 12)
    for _ in range(30):
        p.circle(rng.uniform(800, 1700), rng.uniform(200, 700), rng.uniform(2, 4), (255, 190, 100), opacity=0.8)
    _finish(p, (150, 50, 54), 0.14)


LANDSCAPES = [meadow, sunset_beach, night_city, snow, candy_land, forest, desert, mountain_lake, garden, aurora, clouds, volcano]


def background(index, rng, size, calm=True):
    """Map `index`'s landscape (1-based, wrapping after twelve) as a PIL image of `size`; `calm` veils the ticket area."""
    p = Painter(W, H, 2 * size[0] / W)
    p.calm_enabled = calm
    LANDSCAPES[(index - 1) % len(LANDSCAPES)](p, rng)
    return p.result(size)
