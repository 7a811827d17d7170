"""Drawing helpers for the map art: a supersampled canvas in design units, gradients, soft glows and shapes.

Everything is drawn at a multiple of the output size and shrunk with a Lanczos filter at the end, so edges come out
antialiased; soft light (glows, haze, aurora) is drawn small, blurred and scaled up, which keeps it smooth and cheap.
No randomness lives here: callers pass seeded generators, so the pictures are reproducible.
"""
import math

from PIL import Image, ImageChops, ImageDraw, ImageFilter


def mix(a, b, t):
    """Colour a..b at t (0..1), as an RGB tuple of ints."""
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(3))


def shade(colour, amount):
    """Lighter (amount > 0, towards white) or darker (amount < 0, towards black)."""
    return mix(colour, (255, 255, 255), amount) if amount >= 0 else mix(colour, (0, 0, 0), -amount)


def smooth_step(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


class Gradient:
    """A vertical colour ramp between design rows: stops are (y, colour) pairs, clamped outside them."""

    def __init__(self, *stops):
        self.stops = sorted(stops)

    def at(self, y):
        stops = self.stops
        if y <= stops[0][0]:
            return stops[0][1]
        for (y0, c0), (y1, c1) in zip(stops, stops[1:]):
            if y <= y1:
                return mix(c0, c1, smooth_step((y - y0) / max(1e-6, y1 - y0)))
        return stops[-1][1]


class Painter:
    """An RGB picture of width x height design units, stored at `scale` pixels per unit."""

    def __init__(self, width, height, scale, colour=(0, 0, 0)):
        self.width, self.height, self.k = width, height, scale
        self.size = (int(round(width * scale)), int(round(height * scale)))
        self.image = Image.new("RGB", self.size, colour)
        self.draw = ImageDraw.Draw(self.image)

    # -- filling ---------------------------------------------------------------------------------------------

    def _ramp(self, gradient, box):
        """An image of the box's size filled with a vertical gradient (design rows)."""
        x0, y0, x1, y1 = box
        column = Image.new("RGB", (1, y1 - y0))
        column.putdata([gradient.at((y0 + row + 0.5) / self.k) for row in range(y1 - y0)])
        return column.resize((x1 - x0, y1 - y0), Image.NEAREST)

    def _fill(self, paint, opacity, mask):
        """Lays paint (a colour or a Gradient) over the picture through an L mask of the picture's size."""
        if opacity < 1:
            mask = mask.point(lambda v: int(v * opacity))
        box = mask.getbbox()
        if box is None:
            return
        crop = mask.crop(box)
        if isinstance(paint, Gradient):
            self.image.paste(self._ramp(paint, box), box, crop)
        else:
            self.image.paste(paint, box, crop)

    def shape(self, paint, painter, opacity=1.0):
        """Runs painter(draw, k) on a fresh mask (draw in pixels: multiply design units by k) and fills it."""
        mask = Image.new("L", self.size, 0)
        painter(ImageDraw.Draw(mask), self.k)
        self._fill(paint, opacity, mask)

    def sky(self, gradient):
        self.image.paste(self._ramp(gradient, (0, 0) + self.size), (0, 0))

    # -- shapes in design units ------------------------------------------------------------------------------

    def _scaled(self, points):
        return [(x * self.k, y * self.k) for x, y in points]

    def polygon(self, points, paint, opacity=1.0):
        pts = self._scaled(points)
        if isinstance(paint, Gradient) or opacity < 1:
            self.shape(paint, lambda d, k: d.polygon(pts, fill=255), opacity)
        else:
            self.draw.polygon(pts, fill=paint)

    def ellipse(self, cx, cy, rx, ry, paint, opacity=1.0):
        k = self.k
        box = [(cx - rx) * k, (cy - ry) * k, (cx + rx) * k, (cy + ry) * k]
        if isinstance(paint, Gradient) or opacity < 1:
            self.shape(paint, lambda d, _: d.ellipse(box, fill=255), opacity)
        else:
            self.draw.ellipse(box, fill=paint)

    def circle(self, cx, cy, r, paint, opacity=1.0):
        self.ellipse(cx, cy, r, r, paint, opacity)

    def rect(self, x0, y0, x1, y1, paint, radius=0.0, opacity=1.0):
        k = self.k
        box = [x0 * k, y0 * k, x1 * k, y1 * k]
        r = radius * k

        def painter(d, _):
            if r > 0:
                d.rounded_rectangle(box, r, fill=255)
            else:
                d.rectangle(box, fill=255)

        if isinstance(paint, Gradient) or opacity < 1:
            self.shape(paint, painter, opacity)
        elif r > 0:
            self.draw.rounded_rectangle(box, r, fill=paint)
        else:
            self.draw.rectangle(box, fill=paint)

    def line(self, points, paint, width, opacity=1.0):
        pts = self._scaled(points)
        w = max(1, int(round(width * self.k)))
        r = w / 2

        def painter(d, _):
            d.line(pts, fill=255, width=w, joint="curve")
            for x, y in (pts[0], pts[-1]):
                d.ellipse([x - r, y - r, x + r, y + r], fill=255)

        self.shape(paint, painter, opacity)

    # -- soft light ------------------------------------------------------------------------------------------

    def soft(self, paint, painter, blur, opacity=1.0, detail=8):
        """A blurred shape: painter(draw, k) draws at 1/detail of a design unit, blurred by `blur` design units."""
        small_size = (max(1, self.width // detail), max(1, self.height // detail))
        small = Image.new("L", small_size, 0)
        painter(ImageDraw.Draw(small), 1.0 / detail)
        if blur > 0:
            small = small.filter(ImageFilter.GaussianBlur(blur / detail))
        # Coarser mask steps than 1/255 cannot be seen through the blur but compress far better.
        mask = small.resize(self.size, Image.BICUBIC).point(lambda v: min(255, (v + 2) // 4 * 4))
        self._fill(paint, opacity, mask)

    def glow(self, cx, cy, r, colour, opacity=0.5, blur=None):
        blur = r * 0.6 if blur is None else blur
        self.soft(colour, lambda d, k: d.ellipse([(cx - r) * k, (cy - r) * k, (cx + r) * k, (cy + r) * k], fill=255), blur, opacity)

    def haze(self, y0, y1, colour, opacity):
        """A soft band of colour across the picture between two rows, strongest in its middle."""
        self.soft(colour, lambda d, k: d.rectangle([-50, y0 * k, self.width * k + 50, y1 * k], fill=255), (y1 - y0) * 0.35, opacity)

    def calm(self, box, colour, opacity, blur=120):
        """Flattens a region towards one colour, so what is drawn over it (the tickets) reads clearly."""
        x0, y0, x1, y1 = box
        self.soft(colour, lambda d, k: d.rounded_rectangle([x0 * k, y0 * k, x1 * k, y1 * k], 60 * k, fill=255), blur, opacity)

    # -- output ----------------------------------------------------------------------------------------------

    def result(self, size):
        return self.image.resize(size, Image.LANCZOS)


# -- curves and scenery pieces (design units) -----------------------------------------------------------------

def ridge(width, base, waves, bottom, steps=320, x0=0.0, x1=None):
    """A closed polygon under a smooth skyline: base + sum(a * sin(2 pi f x / width + phase)) for waves (a, f, phase)."""
    x1 = width if x1 is None else x1
    points = []
    for i in range(steps + 1):
        x = x0 + (x1 - x0) * i / steps
        y = base + sum(a * math.sin(2 * math.pi * f * x / width + p) for a, f, p in waves)
        points.append((x, y))
    return [(x0 - 10, points[0][1])] + points + [(x1 + 10, points[-1][1]), (x1 + 10, bottom), (x0 - 10, bottom)]


def ridge_y(width, base, waves, x):
    return base + sum(a * math.sin(2 * math.pi * f * x / width + p) for a, f, p in waves)


def waves_from(rng, count, amplitude, low=1.0, high=4.0):
    """Seeded wave list for ridge(): falling amplitude with rising frequency, so skylines stay gentle."""
    result = []
    for i in range(count):
        f = rng.uniform(low, high) * (1 + i)
        result.append((amplitude / (1 + i * 0.8), f, rng.uniform(0, 2 * math.pi)))
    return result


def cloud(p, x, y, w, colour, opacity=1.0, shadow=None):
    """A cartoon cloud: a flat-bottomed heap of circles, w design units wide, its base at y."""
    h = w * 0.2
    bumps = [(0.2, 0.5, 0.55), (0.4, 0.95, 0.9), (0.62, 0.8, 0.75), (0.8, 0.5, 0.5)]

    def painter(d, k):
        d.rounded_rectangle([x * k, (y - h) * k, (x + w) * k, y * k], h * k * 0.5, fill=255)
        for fx, fr, fy in bumps:
            r = w * 0.2 * fr
            cx, cy = x + w * fx, y - h * 0.5 - r * fy
            d.ellipse([(cx - r) * k, (cy - r) * k, (cx + r) * k, (cy + r) * k], fill=255)

    mask = Image.new("L", p.size, 0)
    painter(ImageDraw.Draw(mask), p.k)
    if shadow is not None:
        # The shaded underside: the cloud in its shadow colour, then its upper part lifted over it.
        p._fill(shadow, opacity, mask)
        lifted = ImageChops.offset(mask, 0, int(-h * 0.3 * p.k))
        mask = ImageChops.multiply(mask, lifted)
    p._fill(colour, opacity, mask)


def pine(p, x, base, h, colour, trunk=None, snow=None):
    """A layered fir tree standing on (x, base), h tall."""
    w = h * 0.42
    if trunk is not None:
        p.rect(x - h * 0.04, base - h * 0.14, x + h * 0.04, base, trunk)
    for i in range(3):
        top = base - h + i * h * 0.22
        bottom = base - h * 0.1 - (2 - i) * h * 0.22 + h * 0.12
        half = w * (0.55 + i * 0.22)
        p.polygon([(x, top), (x + half, bottom), (x - half, bottom)], colour)
        if snow is not None:
            p.polygon([(x, top), (x + half * 0.35, top + (bottom - top) * 0.35), (x, top + (bottom - top) * 0.28),
                       (x - half * 0.35, top + (bottom - top) * 0.35)], snow)


def round_tree(p, x, base, h, leaves, trunk, light=None):
    """A lollipop-shaped broadleaf tree standing on (x, base)."""
    r = h * 0.32
    p.rect(x - h * 0.05, base - h * 0.5, x + h * 0.05, base, trunk, radius=h * 0.03)
    p.circle(x, base - h + r, r, leaves)
    p.circle(x - r * 0.55, base - h + r * 1.5, r * 0.7, leaves)
    p.circle(x + r * 0.55, base - h + r * 1.45, r * 0.72, leaves)
    if light is not None:
        p.circle(x - r * 0.3, base - h + r * 0.75, r * 0.38, light, opacity=0.55)


def star_points(cx, cy, outer, inner, count=5, turn=-math.pi / 2):
    pts = []
    for i in range(count * 2):
        r = outer if i % 2 == 0 else inner
        a = turn + math.pi * i / count
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def spline(points, steps=16):
    """A Catmull-Rom curve through the points, as a dense point list (for rivers, paths and trunks)."""
    pts = [points[0]] + list(points) + [points[-1]]
    out = []
    for i in range(1, len(pts) - 2):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[i + 1], pts[i + 2]
        for s in range(steps):
            t = s / steps
            out.append(tuple(0.5 * ((2 * p1[j]) + (-p0[j] + p2[j]) * t + (2 * p0[j] - 5 * p1[j] + 4 * p2[j] - p3[j]) * t * t
                                    + (-p0[j] + 3 * p1[j] - 3 * p2[j] + p3[j]) * t * t * t) for j in range(2)))
    out.append(points[-1])
    return out


def band(width, base, waves, thickness, steps=320):
    """A closed strip following a ridge's skyline, `thickness` deep (icing, shorelines, snow edges)."""
    top = [(width * i / steps, ridge_y(width, base, waves, width * i / steps)) for i in range(steps + 1)]
    return [(-10, top[0][1])] + top + [(width + 10, top[-1][1]), (width + 10, top[-1][1] + thickness)] + \
        [(x, y + thickness) for x, y in reversed(top)] + [(-10, top[0][1] + thickness)]


def reflect(p, horizon, depth, opacity):
    """Mirrors the picture above a horizon row into the `depth` rows below it, faded in (a still lake)."""
    k = p.k
    top, line = int((horizon - depth) * k), int(horizon * k)
    mirrored = p.image.crop((0, top, p.size[0], line)).transpose(Image.FLIP_TOP_BOTTOM)
    fade = Image.new("L", (1, mirrored.size[1]))
    fade.putdata([int(255 * opacity * (1 - row / mirrored.size[1]) ** 1.5) for row in range(mirrored.size[1])])
    p.image.paste(mirrored, (0, line), fade.resize(mirrored.size))
