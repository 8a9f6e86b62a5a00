"""Small SVG toolkit shared by all picture generators.

Everything here is plain string building so the output is byte-stable:
numbers are always written with a fixed number of decimals and every
random choice goes through a seeded random.Random.
"""

import math

OUT = "#2e2240"        # the dark picture-book outline colour
OUT_SOFT = "#4a3a5c"


def f(v):
    """Format a number compactly and deterministically."""
    s = f"{v:.2f}"
    if "." in s:
        s = s.rstrip("0").rstrip(".")
    if s == "-0":
        s = "0"
    return s


def pts(points):
    return " ".join(f"{f(x)},{f(y)}" for x, y in points)


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        if isinstance(v, float):
            v = f(v)
        out.append(f'{k}="{v}"')
    return " ".join(out)


class Doc:
    """One SVG document: collects <defs> with unique ids and body markup."""

    def __init__(self, w, h, px_w=None, px_h=None):
        self.w, self.h = w, h
        self.px_w = px_w or w
        self.px_h = px_h or h
        self.defs = []
        self.body = []
        self.n = 0

    def uid(self, prefix):
        self.n += 1
        return f"{prefix}{self.n}"

    def add(self, *items):
        for it in items:
            if it:
                self.body.append(it)

    # gradients -----------------------------------------------------------
    def _stops(self, stops):
        out = []
        for st in stops:
            if len(st) == 2:
                o, c = st
                a = 1
            else:
                o, c, a = st
            op = "" if a == 1 else f' stop-opacity="{f(a)}"'
            out.append(f'<stop offset="{f(o)}" stop-color="{c}"{op}/>')
        return "".join(out)

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1, user=False):
        i = self.uid("g")
        units = ' gradientUnits="userSpaceOnUse"' if user else ""
        self.defs.append(
            f'<linearGradient id="{i}" x1="{f(x1)}" y1="{f(y1)}" x2="{f(x2)}" y2="{f(y2)}"{units}>'
            f"{self._stops(stops)}</linearGradient>")
        return f"url(#{i})"

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        i = self.uid("r")
        units = ' gradientUnits="userSpaceOnUse"' if user else ""
        fx = cx if fx is None else fx
        fy = cy if fy is None else fy
        self.defs.append(
            f'<radialGradient id="{i}" cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fx="{f(fx)}" fy="{f(fy)}"{units}>'
            f"{self._stops(stops)}</radialGradient>")
        return f"url(#{i})"

    def blur(self, sd):
        i = self.uid("b")
        self.defs.append(
            f'<filter id="{i}" x="-50%" y="-50%" width="200%" height="200%">'
            f'<feGaussianBlur stdDeviation="{f(sd)}"/></filter>')
        return f"url(#{i})"

    def clip(self, markup):
        i = self.uid("c")
        self.defs.append(f'<clipPath id="{i}">{markup}</clipPath>')
        return f"url(#{i})"

    def render(self):
        head = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(self.px_w)}" height="{f(self.px_h)}" '
                f'viewBox="0 0 {f(self.w)} {f(self.h)}">')
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return head + defs + "".join(self.body) + "</svg>\n"


# primitive elements -------------------------------------------------------

def el(tag, **kw):
    return f"<{tag} {attrs(**kw)}/>"


def circle(cx, cy, r, **kw):
    return el("circle", cx=f(cx), cy=f(cy), r=f(r), **kw)


def ellipse(cx, cy, rx, ry, **kw):
    return el("ellipse", cx=f(cx), cy=f(cy), rx=f(rx), ry=f(ry), **kw)


def rect(x, y, w, h, rx=0, **kw):
    return el("rect", x=f(x), y=f(y), width=f(w), height=f(h), rx=f(rx), **kw)


def path(d, **kw):
    return el("path", d=d, **kw)


def group(items, **kw):
    a = attrs(**kw)
    return f"<g {a}>" + "".join(i for i in items if i) + "</g>"


def stroke(w, color=OUT):
    return dict(stroke=color, stroke_width=f(w), stroke_linejoin="round", stroke_linecap="round")


# path builders ------------------------------------------------------------

def smooth_closed(points, tension=1.0):
    """Closed Catmull-Rom spline through the points, as an SVG path."""
    n = len(points)
    d = [f"M{f(points[0][0])},{f(points[0][1])}"]
    for i in range(n):
        p0 = points[(i - 1) % n]
        p1 = points[i]
        p2 = points[(i + 1) % n]
        p3 = points[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C{f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    return "".join(d) + "Z"


def smooth_open(points, tension=1.0):
    n = len(points)
    d = [f"M{f(points[0][0])},{f(points[0][1])}"]
    for i in range(n - 1):
        p0 = points[max(i - 1, 0)]
        p1 = points[i]
        p2 = points[i + 1]
        p3 = points[min(i + 2, n - 1)]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C{f(c1[0])},{f(c1[1])} {f(c2[0])},{f(c2[1])} {f(p2[0])},{f(p2[1])}")
    return "".join(d)


def superellipse(cx, cy, rx, ry, n=2.6, steps=64, squash_top=1.0):
    """Rounded-square blob; squash_top < 1 flattens the upper half."""
    p = []
    for i in range(steps):
        t = 2 * math.pi * i / steps
        c, s = math.cos(t), math.sin(t)
        x = cx + rx * math.copysign(abs(c) ** (2 / n), c)
        yy = ry * math.copysign(abs(s) ** (2 / n), s)
        if yy < 0:
            yy *= squash_top
        p.append((x, cy + yy))
    return "M" + " L".join(f"{f(x)},{f(y)}" for x, y in p) + "Z"


def star_points(cx, cy, r_out, r_in, n=5, rot=-90):
    p = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + 180 * i / n)
        p.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return p


def rounded_star(cx, cy, r_out, r_in, n=5, rot=-90):
    """A star with soft rounded tips (picture-book style)."""
    p = star_points(cx, cy, r_out, r_in, n, rot)
    return smooth_closed(p, tension=0.35)


def poly(points):
    return "M" + " L".join(f"{f(x)},{f(y)}" for x, y in points) + "Z"


def rrect_path(x, y, w, h, r):
    r = min(r, w / 2, h / 2)
    return (f"M{f(x + r)},{f(y)}H{f(x + w - r)}A{f(r)},{f(r)} 0 0 1 {f(x + w)},{f(y + r)}"
            f"V{f(y + h - r)}A{f(r)},{f(r)} 0 0 1 {f(x + w - r)},{f(y + h)}"
            f"H{f(x + r)}A{f(r)},{f(r)} 0 0 1 {f(x)},{f(y + h - r)}V{f(y + r)}"
            f"A{f(r)},{f(r)} 0 0 1 {f(x + r)},{f(y)}Z")


def blob(cx, cy, rx, ry, n_pts, rng, wobble=0.06, start=0.0):
    p = []
    for i in range(n_pts):
        a = start + 2 * math.pi * i / n_pts
        k = 1 + rng.uniform(-wobble, wobble)
        p.append((cx + rx * k * math.cos(a), cy + ry * k * math.sin(a)))
    return smooth_closed(p)


def bumpy_circle(cx, cy, r, bumps, depth, rot=0.0, steps_per=6, ry=None):
    """A cloud / fur edge: circle whose radius swells into round bumps."""
    ry = r if ry is None else ry
    p = []
    total = bumps * steps_per
    for i in range(total):
        t = 2 * math.pi * i / total + rot
        k = 1 - depth + depth * abs(math.sin(bumps * (t - rot) / 2)) ** 0.6
        p.append((cx + r * k * math.cos(t), cy + ry * k * math.sin(t)))
    return smooth_closed(p)


def shade(hex_color, k):
    """k > 0 lightens toward white, k < 0 darkens toward black."""
    h = hex_color.lstrip("#")
    r, g, b = int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)
    if k >= 0:
        r, g, b = (round(c + (255 - c) * k) for c in (r, g, b))
    else:
        r, g, b = (round(c * (1 + k)) for c in (r, g, b))
    return f"#{r:02x}{g:02x}{b:02x}"


def highlight(d, cx, cy, rx, ry, opacity=0.55, rot=-20):
    """Soft white inner highlight blob on the upper left of a shape."""
    g = d.rad([(0, "#ffffff", opacity), (1, "#ffffff", 0)])
    return ellipse(cx, cy, rx, ry, fill=g, transform=f"rotate({f(rot)} {f(cx)} {f(cy)})")


def ball_fill(d, base, light=None, dark=None, fx=0.35, fy=0.3):
    light = light or shade(base, 0.45)
    dark = dark or shade(base, -0.28)
    return d.rad([(0, light), (0.55, base), (1, dark)], cx=0.45, cy=0.4, r=0.65, fx=fx, fy=fy)
