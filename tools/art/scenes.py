"""Full-screen scenes: play-field backgrounds, screen backgrounds and the level map pages.

Backgrounds are 1280x720 units rendered at 1x. The play-field ones keep the
stone area (canvas x -600..170, y -250..270) calm and pale and leave the right
third quiet for the monster; the detail lives along the top, the bottom and the
edges. Each background has a data file with its launcher point, the place the
stones fly in from, in canvas units (centre origin, y up).

Map pages are tall pictures (1280 wide) that scroll vertically; a winding road
carries 77 pin places, from the bottom (first level of the page) to the top.
Each page is rendered whole and exported as a column of tiles (see map_tiles).
"""

import math
import random

from lib import (OUT, Doc, circle, ellipse, rect, path, group, poly, rounded_star, shade, smooth_closed,
                 smooth_open, bumpy_circle, f)
import monsters

W, H = 1280, 720
LINE = 4          # scenery outline width: thinner than the props so the foreground leads
LINE_OP = "0.55"


def line(w=LINE, color=OUT, op=LINE_OP):
    return dict(stroke=color, stroke_width=f(w), stroke_linejoin="round", stroke_linecap="round",
                stroke_opacity=op)


def canvas_point(x, y, h=H):
    """SVG units (origin top-left, y down) to canvas units (origin centre, y up)."""
    return [round(x - W / 2, 1), round(h / 2 - y, 1)]


# scenery pieces -------------------------------------------------------------------------

def sky(d, top, bottom, h=H, mid=None):
    stops = [(0, top), (1, bottom)] if mid is None else [(0, top), (0.55, mid), (1, bottom)]
    d.add(rect(0, 0, W, h, fill=d.lin(stops)))


# where the sun of the scene drawn last stands, for its data file: canvas centre and the reach of its rays
SUN = []


def sun(d, x, y, r):
    SUN[:] = [canvas_point(x, y) + [round(r * 1.6, 1)]]
    d.add(circle(x, y, r * 2.1, fill=d.rad([(0, "#fff6c0", 0.85), (0.5, "#fff6c0", 0.3), (1, "#fff6c0", 0)])))
    rays = []
    for k in range(12):
        a = math.radians(k * 30 + 8)
        rays.append(f"M{f(x + r * 1.25 * math.cos(a))},{f(y + r * 1.25 * math.sin(a))} "
                    f"L{f(x + r * 1.6 * math.cos(a))},{f(y + r * 1.6 * math.sin(a))}")
    d.add(path(" ".join(rays), fill="none", stroke="#ffd23a", stroke_width=f(r * 0.16), stroke_linecap="round"))
    d.add(circle(x, y, r, fill=d.rad([(0, "#fffbd0"), (0.6, "#ffe04a"), (1, "#ffb52a")], fx=0.38, fy=0.32),
                 **line(5, op="0.7")))
    # a friendly face
    d.add(circle(x - r * 0.32, y - r * 0.1, r * 0.09, fill=OUT, opacity="0.75"))
    d.add(circle(x + r * 0.32, y - r * 0.1, r * 0.09, fill=OUT, opacity="0.75"))
    d.add(path(f"M{f(x - r * 0.35)},{f(y + r * 0.22)} Q{f(x)},{f(y + r * 0.5)} {f(x + r * 0.35)},{f(y + r * 0.22)}",
               fill="none", **line(r * 0.09, op="0.75")))
    d.add(ellipse(x - r * 0.55, y + r * 0.25, r * 0.16, r * 0.1, fill="#ff9a7a", opacity="0.6"))
    d.add(ellipse(x + r * 0.55, y + r * 0.25, r * 0.16, r * 0.1, fill="#ff9a7a", opacity="0.6"))


def cloud(d, x, y, s, fill="#ffffff", op="1"):
    p = []
    for cx, cy, r in ((-0.55, 0.1, 0.38), (-0.2, -0.18, 0.5), (0.25, -0.1, 0.45), (0.6, 0.12, 0.33)):
        p.append((x + cx * s, y + cy * s, r * s))
    body = smooth_closed([(x - 0.95 * s, y + 0.32 * s), (x - 0.9 * s, y - 0.05 * s), (x - 0.55 * s, y - 0.3 * s),
                          (x - 0.25 * s, y - 0.62 * s), (x + 0.2 * s, y - 0.58 * s), (x + 0.55 * s, y - 0.3 * s),
                          (x + 0.95 * s, y - 0.08 * s), (x + 0.98 * s, y + 0.32 * s)], tension=1.0)
    d.add(group([path(body, fill=fill, **line(3.5, op="0.35")),
                 ellipse(x - 0.2 * s, y - 0.3 * s, 0.35 * s, 0.12 * s, fill="#ffffff", opacity="0.8")],
                opacity=op))


def ridge(y0, amp, n, rng, x0=-40, x1=W + 40, phase=0.0):
    """Points of a soft hill line across the picture."""
    pts_ = []
    for i in range(n + 1):
        x = x0 + (x1 - x0) * i / n
        y = y0 + amp * math.sin(phase + i * 1.7) * (0.6 + 0.4 * rng.random())
        pts_.append((x, y))
    return pts_


def hill(d, top_pts, colors, bottom=H, outline=True, op=None):
    """A filled band from a smooth top line down to the bottom edge."""
    first, last = top_pts[0], top_pts[-1]
    d_top = smooth_open(top_pts)
    shape = d_top + f" L{f(last[0])},{f(bottom + 40)} L{f(first[0])},{f(bottom + 40)}Z"
    ys = [p[1] for p in top_pts]
    g = d.lin([(0, colors[0]), (1, colors[1])], x1=0, y1=min(ys), x2=0, y2=bottom, user=True)
    d.add(path(shape, fill=g, opacity=op))
    if outline:
        d.add(path(d_top, fill="none", **line(LINE, op="0.4")))


def round_tree(d, x, ground, s, crown="#5cc24a", trunk="#a8683a", fruit=None):
    d.add(path(f"M{f(x - 0.12 * s)},{f(ground)} Q{f(x - 0.08 * s)},{f(ground - 0.5 * s)} {f(x - 0.1 * s)},"
               f"{f(ground - 0.9 * s)} L{f(x + 0.1 * s)},{f(ground - 0.9 * s)} Q{f(x + 0.08 * s)},"
               f"{f(ground - 0.5 * s)} {f(x + 0.14 * s)},{f(ground)}Z",
               fill=d.lin([(0, shade(trunk, 0.15)), (1, shade(trunk, -0.2))], x1=0, y1=0, x2=1, y2=0), **line()))
    cy = ground - 1.15 * s
    d.add(path(bumpy_circle(x, cy, 0.55 * s, 9, 0.1, rot=0.3, ry=0.5 * s),
               fill=d.rad([(0, shade(crown, 0.4)), (0.6, crown), (1, shade(crown, -0.25))], fx=0.35, fy=0.3),
               **line()))
    d.add(ellipse(x - 0.2 * s, cy - 0.22 * s, 0.2 * s, 0.1 * s, fill="#ffffff", opacity="0.35",
                  transform=f"rotate(-20 {f(x - 0.2 * s)} {f(cy - 0.22 * s)})"))
    if fruit:
        for fx_, fy_ in ((-0.25, 0.05), (0.2, -0.15), (0.28, 0.2), (-0.05, 0.28)):
            d.add(circle(x + fx_ * s, cy + fy_ * s, 0.06 * s, fill=fruit, **line(2.5)))


def pine(d, x, ground, s, color="#3f9a6a", snow=False):
    d.add(rect(x - 0.07 * s, ground - 0.3 * s, 0.14 * s, 0.32 * s, fill="#8a5a34", **line(3)))
    for k, (w, top, bot) in enumerate(((0.5, 0.85, 0.28), (0.4, 1.2, 0.62), (0.28, 1.5, 0.95))):
        p = smooth_closed([(x, ground - top * s), (x + w * s, ground - bot * s), (x, ground - (bot - 0.06) * s),
                           (x - w * s, ground - bot * s)], tension=0.25)
        d.add(path(p, fill=d.lin([(0, shade(color, 0.25)), (1, shade(color, -0.2))]), **line(3.5)))
        if snow:
            d.add(path(smooth_open([(x - w * 0.55 * s, ground - (bot + 0.12) * s), (x, ground - (top - 0.02) * s),
                                    (x + w * 0.55 * s, ground - (bot + 0.12) * s)], tension=0.6),
                       fill="none", stroke="#ffffff", stroke_width=f(0.06 * s), stroke_linecap="round"))


def flower(d, x, y, s, petal="#ff8fc0", heart="#ffd23a"):
    d.add(path(f"M{f(x)},{f(y)} Q{f(x + 0.1 * s)},{f(y + 0.5 * s)} {f(x)},{f(y + 0.9 * s)}", fill="none",
               stroke="#3f9a3a", stroke_width=f(max(2.5, 0.09 * s)), stroke_linecap="round"))
    for k in range(5):
        a = math.radians(k * 72 - 90)
        d.add(circle(x + 0.22 * s * math.cos(a), y + 0.22 * s * math.sin(a), 0.17 * s, fill=petal, **line(2.5)))
    d.add(circle(x, y, 0.13 * s, fill=heart, **line(2.5)))


def tuft(d, x, y, s, color="#4fae3e"):
    d.add(path(f"M{f(x - 0.3 * s)},{f(y)} Q{f(x - 0.25 * s)},{f(y - 0.5 * s)} {f(x - 0.45 * s)},{f(y - 0.8 * s)} "
               f"Q{f(x - 0.05 * s)},{f(y - 0.45 * s)} {f(x)},{f(y - 1.0 * s)} "
               f"Q{f(x + 0.08 * s)},{f(y - 0.45 * s)} {f(x + 0.42 * s)},{f(y - 0.75 * s)} "
               f"Q{f(x + 0.25 * s)},{f(y - 0.4 * s)} {f(x + 0.3 * s)},{f(y)}Z", fill=color, **line(2.5)))


def bush(d, x, y, s, color="#6fcf52", berries=None):
    d.add(path(bumpy_circle(x, y, s, 7, 0.14, rot=0.2, ry=0.62 * s) , fill=d.rad(
        [(0, shade(color, 0.35)), (0.7, color), (1, shade(color, -0.2))], fx=0.4, fy=0.3), **line()))
    if berries:
        for bx, by in ((-0.4, -0.1), (0.1, -0.3), (0.45, 0.05), (-0.05, 0.2)):
            d.add(circle(x + bx * s, y + by * s, 0.1 * s, fill=berries, **line(2)))


def pebbles(d, rng, x0, x1, y0, y1, n, color="#c9b89a"):
    for _ in range(n):
        x, y = rng.uniform(x0, x1), rng.uniform(y0, y1)
        r = rng.uniform(5, 11)
        d.add(ellipse(x, y, r * 1.4, r, fill=shade(color, rng.uniform(-0.1, 0.15)), **line(2.5, op="0.4")))


def hole(d, x, y, rx, ry, rim, inner="#3a2230"):
    """The dark opening stones pop out of (launcher)."""
    d.add(ellipse(x, y + ry * 0.25, rx * 1.35, ry * 1.5, fill=d.rad([(0, shade(rim, 0.3)), (1, shade(rim, -0.15))],
                                                                    cy=0.3, fy=0.2), **line(4.5, op="0.8")))
    d.add(ellipse(x, y, rx, ry, fill=d.rad([(0, inner), (0.7, inner), (1, shade(inner, 0.25))]), **line(4, op="0.8")))
    d.add(path(f"M{f(x - rx * 0.8)},{f(y - ry * 0.1)} Q{f(x)},{f(y - ry * 1.05)} {f(x + rx * 0.8)},{f(y - ry * 0.1)}",
               fill="none", stroke="#000000", stroke_opacity="0.25", stroke_width=f(ry * 0.35),
               stroke_linecap="round"))
    # sparkles say "something comes out of here"
    for sx, sy, sr in ((-1.45, -1.1, 0.34), (1.5, -1.3, 0.28), (0.2, -1.9, 0.22)):
        d.add(path(rounded_star(x + sx * rx, y + sy * ry, sr * rx, sr * rx * 0.42, n=4, rot=0), fill="#fffbe0",
                   **line(2.5, op="0.6")))


def ground_shadow(d, x, y, rx, ry):
    d.add(ellipse(x, y, rx, ry, fill=d.rad([(0, "#000000", 0.18), (1, "#000000", 0)])))


# play-field backgrounds ----------------------------------------------------------------------

def bg_meadow():
    d = Doc(W, H)
    rng = random.Random(101)
    sky(d, "#7cc8f8", "#e4f6ff")
    # the top left is the score plaque's and the top right the pause button's: the sun stands in the gap
    # between the timer and the pause button, above the monster's thought bubble
    sun(d, 1052, 54, 30)
    cloud(d, 330, 52, 70)
    cloud(d, 720, 40, 56, op="0.9")
    cloud(d, 1236, 150, 64)
    hill(d, ridge(330, 26, 8, rng, phase=0.4), ("#cdeebc", "#b8e4a2"))
    hill(d, ridge(420, 30, 6, rng, phase=2.0), ("#b4e49a", "#9fd884"))
    hill(d, [(-40, 590), (200, 610), (480, 598), (760, 606), (980, 580), (1140, 570), (1320, 586)],
         ("#8fd46c", "#72c052"))
    # left edge: a tree and bushes that frame the field
    round_tree(d, 14, 610, 150, crown="#58bf46", fruit="#ff5a4f")
    bush(d, 1290, 690, 60, color="#66c94e", berries="#ff5aa0")
    # foreground detail below the stones
    for x in range(30, 1280, 70):
        tuft(d, x + rng.uniform(-20, 20), 722, rng.uniform(22, 34), color=rng.choice(["#4fae3e", "#5cbf46"]))
    for x, c in ((120, "#ff8fc0"), (250, "#ffd23a"), (580, "#c7a2ff"), (700, "#ff8fc0"), (860, "#ffffff"),
                 (1010, "#ffd23a"), (1190, "#c7a2ff")):
        flower(d, x + rng.uniform(-12, 12), 664 + rng.uniform(-10, 16), 34, petal=c,
               heart="#ffb52a" if c != "#ffd23a" else "#ff8a3a")
    lx, ly = 420, 664
    hole(d, lx, ly, 58, 20, "#c98a52")
    return d.render(), canvas_point(lx, ly - 12)


def bg_seaside():
    d = Doc(W, H)
    rng = random.Random(202)
    sky(d, "#6ccaf6", "#fff2dc", mid="#bfe8fb")
    sun(d, 1052, 54, 30)  # clear of the score plaque, the timer and the pause button
    cloud(d, 170, 56, 62)
    cloud(d, 560, 46, 72)
    cloud(d, 900, 78, 50, op="0.85")
    # calm sea with a few soft wave lines
    d.add(rect(0, 300, W, 200, fill=d.lin([(0, "#8fe0f2"), (1, "#b8f0f6")])))
    d.add(path("M0,300 L1280,300", fill="none", **line(LINE, op="0.35")))
    for y, x0 in ((340, 60), (380, 400), (420, 160), (360, 760), (440, 880)):
        d.add(path(f"M{x0},{y} q20,-10 40,0 t40,0 t40,0", fill="none", stroke="#ffffff", stroke_width="4",
                   stroke_linecap="round", opacity="0.6"))
    # a far island with a lighthouse at the left edge
    d.add(path("M-60,302 Q0,256 70,302Z", fill="#b8e4a2", **line(3, op="0.4")))
    d.add(path("M2,270 L9,228 L21,228 L28,270Z", fill="#fff4f4", **line(3, op="0.5")))
    d.add(path("M7,240 L23,240 M5,256 L25,256", stroke="#ff6b5a", stroke_width="6"))
    d.add(path("M5,228 L25,228 L15,215Z", fill="#ff6b5a", **line(3, op="0.5")))
    # sand
    hill(d, [(-40, 480), (240, 470), (520, 488), (820, 474), (1060, 466), (1320, 478)], ("#ffeabc", "#ffdc98"))
    d.add(path(smooth_open([(-40, 486), (240, 478), (520, 496), (820, 482), (1060, 474), (1320, 486)]),
               fill="none", stroke="#ffffff", stroke_width="7", opacity="0.7", stroke_linecap="round"))
    hill(d, [(-40, 612), (260, 624), (560, 606), (900, 618), (1320, 598)], ("#ffd88e", "#f9c873"))
    pebbles(d, rng, 40, 1240, 640, 710, 14)
    # starfish, shells, a bucket
    for x, y, c, r in ((160, 668, "#ff8a5a", 26), (900, 694, "#ff8fc0", 22), (1250, 700, "#ffb52a", 18)):
        d.add(path(rounded_star(x, y, r, r * 0.5, rot=-90 + rng.uniform(-20, 20)), fill=c, **line(3)))
        d.add(circle(x, y, r * 0.16, fill="#ffffff", opacity="0.6"))
    for x, y in ((640, 676), (800, 700), (300, 700)):
        d.add(path(f"M{x - 18},{y} Q{x},{y - 30} {x + 18},{y} Z", fill="#fff0f4", **line(3)))
        d.add(path(f"M{x},{y - 20} L{x},{y} M{x - 9},{y - 16} L{x - 5},{y} M{x + 9},{y - 16} L{x + 5},{y}",
                   fill="none", **line(2.5, op="0.45")))
    bx, by = 690, 648
    d.add(path(f"M{bx - 26},{by} L{bx + 26},{by} L{bx + 20},{by + 50} L{bx - 20},{by + 50}Z", fill="#4fb4ef",
               **line(4)))
    d.add(path(f"M{bx - 26},{by} Q{bx},{by - 34} {bx + 26},{by}", fill="none", **line(4)))
    d.add(rect(bx - 30, by - 5, 60, 11, rx=5.5, fill="#ffd23a", **line(3.5)))
    # big open clam as launcher
    lx, ly = 400, 668
    d.add(ellipse(lx, ly + 22, 86, 16, fill="#000000", opacity="0.12"))
    back = smooth_closed([(lx - 78, ly + 4), (lx - 70, ly - 40), (lx - 30, ly - 70), (lx + 30, ly - 70),
                          (lx + 70, ly - 40), (lx + 78, ly + 4)], tension=0.8)
    d.add(path(back, fill=d.lin([(0, "#ffd6e4"), (1, "#ffa8c4")]), **line(4.5, op="0.8")))
    for k in range(-3, 4):
        d.add(path(f"M{lx},{ly + 2} L{f(lx + k * 22)},{f(ly - 62 + abs(k) * 8)}", fill="none",
                   **line(3, op="0.35")))
    d.add(ellipse(lx, ly + 2, 64, 16, fill="#6a2a48", **line(4, op="0.8")))
    d.add(circle(lx + 26, ly - 2, 10, fill=d.rad([(0, "#ffffff"), (1, "#d8e4f2")]), **line(2.5, op="0.6")))
    front = smooth_closed([(lx - 80, ly + 4), (lx + 80, ly + 4), (lx + 60, ly + 26), (lx, ly + 34),
                           (lx - 60, ly + 26)], tension=0.8)
    d.add(path(front, fill=d.lin([(0, "#ffc2d6"), (1, "#ff94b6")]), **line(4.5, op="0.8")))
    for sx, sy, sr in ((-110, -50, 16), (104, -72, 13), (14, -104, 11)):
        d.add(path(rounded_star(lx + sx, ly + sy, sr, sr * 0.42, n=4, rot=0), fill="#fffbe0", **line(2.5, op="0.6")))
    return d.render(), canvas_point(lx, ly - 10)


def bg_forest():
    d = Doc(W, H)
    rng = random.Random(303)
    sky(d, "#9fdcf6", "#f2fbe4")
    cloud(d, 420, 50, 60)
    cloud(d, 860, 66, 72)
    # pale far trees, then a soft band of woods
    for k in range(19):
        x = -30 + k * 72 + rng.uniform(-12, 12)
        r = rng.uniform(46, 66)
        d.add(circle(x, 330 - rng.uniform(0, 30), r, fill="#c4e8c4"))
    hill(d, ridge(340, 10, 10, rng), ("#c4e8c4", "#b6e0b4"), outline=False)
    for k in range(15):
        x = -20 + k * 92 + rng.uniform(-14, 14)
        r = rng.uniform(50, 70)
        d.add(circle(x, 420 - rng.uniform(0, 26), r, fill="#a8dba0"))
    hill(d, ridge(430, 12, 8, rng, phase=1.1), ("#a8dba0", "#9ad292"), outline=False)
    d.add(path(smooth_open(ridge(430, 12, 8, random.Random(1), phase=1.1)), fill="none", opacity="0"))
    hill(d, [(-40, 560), (300, 548), (640, 566), (980, 552), (1320, 560)], ("#c8e884", "#aedb6a"))
    # big trees at both edges, cropped, frame the glade
    round_tree(d, -10, 620, 210, crown="#4cb050")
    bush(d, 1296, 680, 70, color="#5cbf46", berries="#ffd23a")
    # mushrooms and ferns along the bottom
    for x, y, s, c in ((150, 690, 40, "#ff5a4f"), (610, 700, 32, "#ff8a3a"), (760, 684, 44, "#ff5a4f"),
                       (900, 696, 30, "#c77ddb")):
        d.add(path(f"M{f(x - 0.22 * s)},{f(y)} Q{f(x - 0.2 * s)},{f(y - 0.5 * s)} {f(x - 0.16 * s)},{f(y - 0.7 * s)}"
                   f" L{f(x + 0.16 * s)},{f(y - 0.7 * s)} Q{f(x + 0.2 * s)},{f(y - 0.5 * s)} {f(x + 0.22 * s)},{f(y)}Z",
                   fill="#fff4e0", **line(3)))
        d.add(path(f"M{f(x - 0.62 * s)},{f(y - 0.62 * s)} Q{f(x - 0.6 * s)},{f(y - 1.35 * s)} {f(x)},{f(y - 1.38 * s)}"
                   f" Q{f(x + 0.6 * s)},{f(y - 1.35 * s)} {f(x + 0.62 * s)},{f(y - 0.62 * s)}Z",
                   fill=d.lin([(0, shade(c, 0.2)), (1, shade(c, -0.12))]), **line(3.5)))
        for sx, sy in ((-0.3, -0.95), (0.15, -1.15), (0.36, -0.8)):
            d.add(circle(x + sx * s, y + sy * s, 0.1 * s, fill="#ffffff", opacity="0.9"))
    for x in range(10, 1280, 64):
        tuft(d, x + rng.uniform(-16, 16), 724, rng.uniform(20, 30), color=rng.choice(["#5aa83e", "#6cb84a"]))
    for x, y in ((300, 40), (520, 100), (1000, 30)):
        d.add(path(f"M{x},{y} q-14,-12 -22,2 q10,4 22,-2 q14,-12 22,2 q-10,4 -22,-2Z", fill="#ffb0d0",
                   **line(2.5, op="0.6")))
    # hollow stump as launcher
    lx, ly = 440, 656
    d.add(ellipse(lx, ly + 46, 96, 14, fill="#000000", opacity="0.12"))
    d.add(path(f"M{lx - 74},{ly + 46} Q{lx - 70},{ly} {lx - 66},{ly - 24} L{lx + 66},{ly - 24} "
               f"Q{lx + 70},{ly} {lx + 74},{ly + 46}Z",
               fill=d.lin([(0, "#c48650"), (1, "#8c5a32")], x1=0, y1=0, x2=1, y2=0), **line(4.5, op="0.8")))
    for k in (-40, -5, 30):
        d.add(path(f"M{lx + k},{ly - 10} Q{lx + k + 6},{ly + 16} {lx + k},{ly + 40}", fill="none",
                   **line(3, op="0.3")))
    d.add(ellipse(lx, ly - 24, 66, 20, fill="#f2d29a", **line(4, op="0.8")))
    d.add(ellipse(lx, ly - 24, 46, 13, fill="none", stroke="#c8955a", stroke_width="3"))
    d.add(ellipse(lx, ly - 24, 30, 8, fill="#3a2230"))
    for sx, sy, sr in ((-100, -70, 15), (96, -86, 12), (10, -110, 10)):
        d.add(path(rounded_star(lx + sx, ly + sy, sr, sr * 0.42, n=4, rot=0), fill="#fffbe0", **line(2.5, op="0.6")))
    return d.render(), canvas_point(lx, ly - 30)


def bg_snow():
    d = Doc(W, H)
    rng = random.Random(404)
    sky(d, "#8ab8f4", "#eef4ff", mid="#c4dafa")
    cloud(d, 260, 60, 64, op="0.95")
    cloud(d, 980, 48, 70, op="0.95")
    # pale mountains with snow caps
    mts = [(-60, 400), (80, 260), (230, 350), (380, 230), (560, 370), (720, 270), (900, 380), (1060, 250),
           (1240, 370), (1360, 300)]
    outline_ = smooth_open(mts, tension=0.55)
    shape_ = outline_ + " L1360,720 L-60,720Z"
    d.add(path(shape_, fill=d.lin([(0, "#dfe6fb"), (1, "#cdd8f4")])))
    cp = d.clip(path(shape_))
    caps = []
    for (x0, y0), (x1, y1), (x2, y2) in zip(mts, mts[1:], mts[2:]):
        if y1 < y0 and y1 < y2:
            caps.append(path(bumpy_circle(x1, y1, 70, 5, 0.18, rot=0.4, ry=46), fill="#ffffff", opacity="0.95"))
    d.add(group(caps, clip_path=cp))
    d.add(path(outline_, fill="none", **line(3, op="0.3")))
    hill(d, ridge(450, 22, 6, rng, phase=0.8), ("#eef4ff", "#dce8fb"))
    hill(d, [(-40, 590), (260, 576), (600, 596), (900, 582), (1320, 592)], ("#f8fbff", "#e4eefc"))
    pine(d, 40, 640, 170, snow=True)
    pine(d, 1300, 600, 150, color="#3a9078", snow=True)
    # a snowman at the bottom
    sx, sy = 190, 700
    d.add(circle(sx, sy - 18, 34, fill="#ffffff", **line(3.5)))
    d.add(circle(sx, sy - 68, 24, fill="#ffffff", **line(3.5)))
    d.add(circle(sx - 8, sy - 74, 3.5, fill=OUT), circle(sx + 8, sy - 74, 3.5, fill=OUT))
    d.add(path(f"M{sx},{sy - 66} L{sx + 20},{sy - 62} L{sx},{sy - 60}Z", fill="#ff8a3a", **line(2)))
    d.add(path(f"M{sx - 22},{sy - 50} Q{sx},{sy - 40} {sx + 22},{sy - 50}", fill="none", stroke="#ff5a4f",
               stroke_width="8", stroke_linecap="round"))
    # snowflakes up in the sky band only
    for _ in range(16):
        x, y = rng.uniform(20, 1260), rng.uniform(10, 86)
        r = rng.uniform(4, 8)
        d.add(path(f"M{f(x - r)},{f(y)} L{f(x + r)},{f(y)} M{f(x - r / 2)},{f(y - r * 0.86)} L{f(x + r / 2)},"
                   f"{f(y + r * 0.86)} M{f(x + r / 2)},{f(y - r * 0.86)} L{f(x - r / 2)},{f(y + r * 0.86)}",
                   fill="none", stroke="#ffffff", stroke_width="2.5", stroke_linecap="round"))
    for x, y in ((600, 702), (760, 676), (880, 704)):
        d.add(ellipse(x, y, 34, 10, fill="#d6e4f8"))
    # ice cave mouth as launcher
    lx, ly = 430, 664
    d.add(path(f"M{lx - 100},{ly + 40} Q{lx - 96},{ly - 66} {lx},{ly - 74} Q{lx + 96},{ly - 66} {lx + 100},{ly + 40}Z",
               fill=d.lin([(0, "#ffffff"), (1, "#dbe8fb")]), **line(4.5, op="0.8")))
    d.add(path(f"M{lx - 54},{ly + 36} Q{lx - 52},{ly - 30} {lx},{ly - 34} Q{lx + 52},{ly - 30} {lx + 54},{ly + 36}Z",
               fill=d.lin([(0, "#5a7fbf"), (1, "#2e3f72")]), **line(4, op="0.8")))
    for k in (-30, -6, 20):
        d.add(path(f"M{lx + k},{ly - 30} l6,16 l6,-16Z", fill="#e8f6ff", **line(2, op="0.5")))
    for sx, sy, sr in ((-124, -70, 15), (122, -86, 12), (0, -112, 10)):
        d.add(path(rounded_star(lx + sx, ly + sy, sr, sr * 0.42, n=4, rot=0), fill="#fffbe0", **line(2.5, op="0.6")))
    return d.render(), canvas_point(lx, ly)


# screen backgrounds -------------------------------------------------------------------------

def rainbow(d, cx, cy, r, width):
    cols = ["#ff6b6b", "#ffa24a", "#ffd93a", "#7ed957", "#4fb4ef", "#9b7be8"]
    band = width / len(cols)
    for i, c in enumerate(cols):
        rr = r - i * band - band / 2
        d.add(path(f"M{f(cx - rr)},{f(cy)} A{f(rr)},{f(rr)} 0 0 1 {f(cx + rr)},{f(cy)}", fill="none", stroke=c,
                   stroke_width=f(band + 0.5), opacity="0.75"))


def bg_splash():
    d = Doc(W, H)
    rng = random.Random(505)
    sky(d, "#63bdf6", "#eaf8ff")
    rainbow(d, 640, 520, 560, 120)
    sun(d, 112, 98, 46)  # the top right is the settings button's
    cloud(d, 300, 64, 64)
    cloud(d, 420, 560 - 410, 50, op="0.9")
    cloud(d, 1000, 300, 60, op="0.9")
    hill(d, ridge(470, 24, 6, rng, phase=0.3), ("#b8e8a0", "#a4de8a"))
    hill(d, [(-40, 560), (220, 520), (520, 548), (820, 530), (1080, 506), (1320, 540)], ("#8fd46c", "#74c254"))
    round_tree(d, 90, 560, 150, crown="#58bf46", fruit="#ff5a4f")
    round_tree(d, 1190, 540, 130, crown="#4cb050")
    pine(d, 1070, 560, 90)
    # a monster family peeks over the front hill
    for mid, x, k, feet in (("m4", 250, 0.5, 690), ("m2", 410, 0.44, 680), ("m5", 880, 0.46, 684),
                            ("m1", 1040, 0.52, 692)):
        _, g, _ = monsters.composed(mid, 2, ["body", "eyes_open", "mouth_happy"], into=d)
        d.add(f'<g transform="translate({f(x - 200 * k)},{f(feet - 388 * k)}) scale({f(k)})">{g}</g>')
    hill(d, [(-40, 660), (300, 646), (640, 664), (980, 648), (1320, 660)], ("#6cc24e", "#58ae40"))
    for x in range(20, 1280, 60):
        tuft(d, x + rng.uniform(-16, 16), 724, rng.uniform(20, 30), color=rng.choice(["#4fae3e", "#5cbf46"]))
    for x, c in ((60, "#ff8fc0"), (560, "#ffd23a"), (700, "#c7a2ff"), (1230, "#ffffff")):
        flower(d, x, 680 + rng.uniform(-8, 8), 30, petal=c)
    return d.render()


def bg_collection():
    d = Doc(W, H)
    rng = random.Random(606)
    sky(d, "#b49cf2", "#ffe4ee", mid="#f0c4f0")
    for _ in range(26):
        x, y = rng.uniform(10, 1270), rng.uniform(10, 300)
        r = rng.uniform(5, 11)
        d.add(path(rounded_star(x, y, r, r * 0.45), fill="#fff6c8", opacity=f(rng.uniform(0.5, 0.9))))
    d.add(circle(1120, 110, 90, fill=d.rad([(0, "#fffbe8", 0.5), (1, "#fffbe8", 0)])))
    d.add(path("M1150,62 A54,54 0 1 0 1168,150 A44,44 0 1 1 1150,62Z",
               fill=d.lin([(0, "#fffbe8"), (1, "#ffe29a")]), **line(4, op="0.5")))
    cloud(d, 220, 200, 70, fill="#fff4fa", op="0.8")
    cloud(d, 760, 150, 56, fill="#fff4fa", op="0.7")
    hill(d, ridge(480, 20, 6, rng, phase=1.4), ("#f4c8e4", "#e8b4da"))
    hill(d, [(-40, 590), (320, 570), (640, 586), (960, 566), (1320, 584)], ("#c8a8ee", "#b090e0"))
    # a soft stage circle in the middle where the monster stands
    d.add(ellipse(640, 650, 420, 60, fill=d.rad([(0, "#ffffff", 0.5), (1, "#ffffff", 0)])))
    # no round shiny things at the edges: a child would take them for buttons
    return d.render()


def backgrounds():
    return [("Background_1", bg_meadow, "sunny meadow, stones pop out of a burrow"),
            ("Background_2", bg_seaside, "seaside beach, stones pop out of a clam shell"),
            ("Background_3", bg_forest, "forest glade, stones pop out of a hollow stump"),
            ("Background_4", bg_snow, "snowy hills, stones pop out of an ice cave")]


# map pages ----------------------------------------------------------------------------------

PINS = 77
PIN_GAP = 118           # units between neighbouring pins along the road
MAP_MARGIN_BOTTOM = 230
MAP_MARGIN_TOP = 260
ROW_RISE = 300
# the road sweeps between these x positions; its bends bulge some 80 units further out, which leaves a column
# at each side for the map's buttons that no pin scrolls under
ROW_X = (300, 980)


def road_points(rows):
    """Waypoints of a serpentine road, bottom to top (SVG units relative to the bottom edge)."""
    pts_ = []
    for r in range(rows + 1):
        y = -r * ROW_RISE
        left, right = ROW_X
        if r % 2 == 0:
            pts_ += [(left, y), (640, y - ROW_RISE * 0.12), (right, y - ROW_RISE * 0.04)]
        else:
            pts_ += [(right, y), (640, y - ROW_RISE * 0.12), (left, y - ROW_RISE * 0.04)]
    return pts_


def sample_spline(points, steps=40):
    """Dense polyline along the Catmull-Rom curve through points (same curve smooth_open draws)."""
    out = []
    n = len(points)
    for i in range(n - 1):
        p0 = points[max(i - 1, 0)]
        p1 = points[i]
        p2 = points[i + 1]
        p3 = points[min(i + 2, n - 1)]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6, p1[1] + (p2[1] - p0[1]) / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6, p2[1] - (p3[1] - p1[1]) / 6)
        for s in range(steps):
            t = s / steps
            u = 1 - t
            x = u ** 3 * p1[0] + 3 * u * u * t * c1[0] + 3 * u * t * t * c2[0] + t ** 3 * p2[0]
            y = u ** 3 * p1[1] + 3 * u * u * t * c1[1] + 3 * u * t * t * c2[1] + t ** 3 * p2[1]
            out.append((x, y))
    out.append(points[-1])
    return out


def along(poly_, gap, count):
    """count points spaced gap apart along a polyline, starting at its first point."""
    res = [poly_[0]]
    need = gap
    for (x0, y0), (x1, y1) in zip(poly_, poly_[1:]):
        seg = math.hypot(x1 - x0, y1 - y0)
        pos = 0.0
        while seg - pos >= need and len(res) < count:
            pos += need
            k = pos / seg
            res.append((x0 + (x1 - x0) * k, y0 + (y1 - y0) * k))
            need = gap
        need -= seg - pos
        if len(res) >= count:
            break
    return res


def map_layout():
    """Road polyline and pin places, both in SVG units of a page of the returned height."""
    rows = 1
    while True:
        pts_ = road_points(rows)
        dense = sample_spline(pts_)
        length = sum(math.hypot(b[0] - a[0], b[1] - a[1]) for a, b in zip(dense, dense[1:]))
        if length >= PIN_GAP * (PINS - 1) + 40:
            break
        rows += 1
    pins = along(dense, PIN_GAP, PINS)
    top = min(p[1] for p in pins)
    height = int(math.ceil((-top + MAP_MARGIN_BOTTOM + MAP_MARGIN_TOP) / 10.0) * 10)
    shift = height - MAP_MARGIN_BOTTOM
    pts_ = [(x, y + shift) for x, y in pts_]
    pins = [(x, y + shift) for x, y in pins]
    dense = [(x, y + shift) for x, y in dense]
    # the road stops a little after the last pin, where the goal stands
    road, run = [dense[0]], 0.0
    end = PIN_GAP * (PINS - 1) + 90
    for a, b in zip(dense, dense[1:]):
        run += math.hypot(b[0] - a[0], b[1] - a[1])
        road.append(b)
        if run >= end:
            break
    return road, dense, pins, height


ZONES = {
    # page: list of (fraction of height from the bottom where the zone starts, ground colours, sky colours)
    1: [(0.0, ("#9fdc7c", "#84cc62")), (0.3, ("#b8e28a", "#9fd474")), (0.55, ("#ffe3a8", "#ffd88e")),
        (0.78, ("#e4eefc", "#f8fbff"))],
    2: [(0.0, ("#ffd0a0", "#ffbf84")), (0.3, ("#f4c8e4", "#e8b4da")), (0.6, ("#c8b4f0", "#b4a0e8")),
        (0.82, ("#5a6ab8", "#3e4a94"))],
}


def map_page(page):
    pts_, dense, pins, h = map_layout()
    d = Doc(W, h)
    rng = random.Random(700 + page)
    zones = ZONES[page]
    stops = []
    for i, (z, cols) in enumerate(zones):
        z_next = zones[i + 1][0] if i + 1 < len(zones) else 1.0
        stops.append((min(1.0, 1 - z), cols[0]))
        stops.append((max(0.0, 1 - z_next + 0.05), cols[1]))
    stops = sorted(stops)
    d.add(rect(0, 0, W, h, fill=d.lin(stops)))
    # soft scenery bands between the road rows
    for k in range(int(h / 260) + 1):
        y = h - k * 260 - 120
        z = next(c for zz, c in reversed(zones) if (h - y) / h >= zz)
        d.add(path(smooth_closed([(-60, y), (300, y - 60 + rng.uniform(-20, 20)), (640, y - 20),
                                  (980, y - 70 + rng.uniform(-20, 20)), (1340, y), (1340, y + 60), (-60, y + 60)],
                                 tension=0.7), fill=shade(z[0], -0.05), opacity="0.5"))
    # decorations away from the road
    # the start flag stands beside the first pin
    flag_x, flag_y = pins[0][0] - 110, pins[0][1] - 45

    def far_from_road(x, y, r):
        return (all(math.hypot(x - px, y - py) > r + 70 for px, py in dense[::4])
                and math.hypot(x - flag_x, y - flag_y) > r + 70)

    placed = 0
    tries = 0
    while placed < int(h / 55) and tries < 4000:
        tries += 1
        x, y = rng.uniform(30, W - 30), rng.uniform(60, h - 20)
        frac = (h - y) / h
        s = rng.uniform(50, 90)
        if not far_from_road(x, y - s * 0.6, s * 0.7):
            continue
        placed += 1
        zone = max(i for i, (zz, _) in enumerate(zones) if frac >= zz)
        if page == 1:
            if zone == 0:
                rng.choice([lambda: round_tree(d, x, y, s, crown="#58bf46", fruit=rng.choice([None, "#ff5a4f"])),
                            lambda: bush(d, x, y - s * 0.3, s * 0.5, berries="#ff5aa0"),
                            lambda: flower(d, x, y - s * 0.5, s * 0.5, petal=rng.choice(["#ff8fc0", "#c7a2ff"]))])()
            elif zone == 1:
                rng.choice([lambda: round_tree(d, x, y, s, crown="#43a85a"),
                            lambda: pine(d, x, y, s * 0.9),
                            lambda: bush(d, x, y - s * 0.3, s * 0.5, color="#7ccf5a")])()
            elif zone == 2:
                rng.choice([lambda: d.add(path(rounded_star(x, y - s * 0.3, s * 0.3, s * 0.15), fill="#ff8a5a",
                                               **line(3))),
                            lambda: d.add(ellipse(x, y - s * 0.2, s * 0.5, s * 0.25, fill="#8fe0f2",
                                                  **line(3, op="0.4"))),
                            lambda: bush(d, x, y - s * 0.3, s * 0.4, color="#9fd474")])()
            else:
                rng.choice([lambda: pine(d, x, y, s, snow=True),
                            lambda: d.add(ellipse(x, y - s * 0.15, s * 0.5, s * 0.18, fill="#ffffff",
                                                  **line(3, op="0.3")))])()
        else:
            if zone == 0:
                rng.choice([lambda: round_tree(d, x, y, s, crown="#ff9a4a", trunk="#8c5a32"),
                            lambda: bush(d, x, y - s * 0.3, s * 0.5, color="#ffb060", berries="#ff5a4f")])()
            elif zone == 1:
                rng.choice([lambda: round_tree(d, x, y, s, crown="#ff8fc0", trunk="#a8683a"),
                            lambda: flower(d, x, y - s * 0.5, s * 0.55, petal="#ffffff")])()
            elif zone == 2:
                rng.choice([lambda: d.add(path(rounded_star(x, y - s * 0.4, s * 0.22, s * 0.1), fill="#fff6c8",
                                               **line(2.5, op="0.4"))),
                            lambda: bush(d, x, y - s * 0.3, s * 0.45, color="#a890e8")])()
            else:
                rng.choice([lambda: d.add(path(rounded_star(x, y - s * 0.4, s * 0.2, s * 0.09), fill="#fff6c8")),
                            lambda: d.add(circle(x, y - s * 0.4, s * 0.28, fill="#ffb0d0", **line(3, op="0.5")))])()
    # the road: a soft shadow, a sandy band with a dashed middle line
    road = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts_)
    d.add(path(road, fill="none", stroke="#000000", stroke_opacity="0.12", stroke_width="96",
               stroke_linecap="round", stroke_linejoin="round", transform="translate(0,8)"))
    d.add(path(road, fill="none", stroke=OUT, stroke_opacity="0.6", stroke_width="94", stroke_linecap="round",
               stroke_linejoin="round"))
    d.add(path(road, fill="none", stroke="#fff0cc" if page == 1 else "#fff0f6", stroke_width="84",
               stroke_linecap="round", stroke_linejoin="round"))
    d.add(path(road, fill="none", stroke="#e8c890" if page == 1 else "#e8bcd8", stroke_width="8",
               stroke_dasharray="2 30", stroke_linecap="round"))
    # a start flag below the first pin and a goal castle above the last
    fx, fy = flag_x, flag_y + 55
    d.add(path(f"M{f(fx)},{f(fy)} L{f(fx)},{f(fy - 110)}", fill="none", **line(7, op="0.9")))
    d.add(path(f"M{f(fx)},{f(fy - 110)} L{f(fx + 60)},{f(fy - 92)} L{f(fx)},{f(fy - 72)}Z", fill="#ff5a4f",
               **line(4, op="0.9")))
    (ax, _), (ex, ey) = pts_[-6], pts_[-1]
    goal(d, ex + (80 if ex > ax else -80), ey - 40, page)
    return d.render(), pins, h


# a map page is exported as bands of this many rows, top to bottom (the last one shorter): the map holds on the
# card only those near the view, some 1280x400 each, rather than the whole page
MAP_TILE = 400
# each tile's picture also holds this many rows of its neighbours beyond each join, which the game's filtering reads
# there (and draws the tile half a row into them), so that the page shows no seam at any scale or scroll position
MAP_TILE_BLEED = 1


def map_tiles(rel, h):
    """(path, first row, row after the last, rows of bleed above, below) of each tile of a page `h` rows high, from
    the top: the rows the tile shows, and how many of its neighbours' rows its picture holds beyond them."""
    tiles = []
    for n, top in enumerate(range(0, h, MAP_TILE)):
        bottom = min(h, top + MAP_TILE)
        tiles.append((f"{rel}/Tile_{n}", top, bottom, min(MAP_TILE_BLEED, top), min(MAP_TILE_BLEED, h - bottom)))
    return tiles


def goal(d, x, y, page):
    """A small castle (page 1) or a rocket (page 2) at the end of the road."""
    if page == 1:
        c = "#ffd6a0"
        d.add(path(f"M{f(x - 70)},{f(y + 60)} L{f(x - 70)},{f(y - 40)} L{f(x + 70)},{f(y - 40)} "
                   f"L{f(x + 70)},{f(y + 60)}Z", fill=c, **line(4.5, op="0.9")))
        for sx in (-70, 70):
            d.add(path(f"M{f(x + sx - 24)},{f(y + 60)} L{f(x + sx - 24)},{f(y - 70)} L{f(x + sx + 24)},{f(y - 70)} "
                       f"L{f(x + sx + 24)},{f(y + 60)}Z", fill=shade(c, -0.08), **line(4.5, op="0.9")))
            d.add(path(f"M{f(x + sx - 30)},{f(y - 70)} L{f(x + sx)},{f(y - 116)} L{f(x + sx + 30)},{f(y - 70)}Z",
                       fill="#ff6b7a", **line(4.5, op="0.9")))
        d.add(path(f"M{f(x - 22)},{f(y + 60)} L{f(x - 22)},{f(y + 14)} Q{f(x)},{f(y - 10)} {f(x + 22)},{f(y + 14)} "
                   f"L{f(x + 22)},{f(y + 60)}Z", fill="#8c5a32", **line(4, op="0.9")))
        d.add(path(f"M{f(x)},{f(y - 40)} L{f(x)},{f(y - 100)}", fill="none", **line(5, op="0.9")))
        d.add(path(f"M{f(x)},{f(y - 100)} L{f(x + 44)},{f(y - 88)} L{f(x)},{f(y - 76)}Z", fill="#ffd23a",
                   **line(3.5, op="0.9")))
    else:
        d.add(path(f"M{f(x)},{f(y - 120)} Q{f(x + 50)},{f(y - 60)} {f(x + 40)},{f(y + 40)} L{f(x - 40)},{f(y + 40)} "
                   f"Q{f(x - 50)},{f(y - 60)} {f(x)},{f(y - 120)}Z", fill="#f4f0f6", **line(4.5, op="0.9")))
        d.add(circle(x, y - 40, 18, fill="#8fd0ff", **line(4, op="0.9")))
        for s in (-1, 1):
            d.add(path(f"M{f(x + s * 38)},{f(y)} L{f(x + s * 70)},{f(y + 56)} L{f(x + s * 38)},{f(y + 40)}Z",
                       fill="#ff5a4f", **line(4, op="0.9")))
        d.add(path(f"M{f(x - 22)},{f(y + 40)} Q{f(x)},{f(y + 110)} {f(x + 22)},{f(y + 40)}Z", fill="#ffb52a",
                   **line(3.5, op="0.9")))


# catalogue ------------------------------------------------------------------------------------

def sun_entry():
    """The "Sun" of a data file: [x, y, reach] in canvas units, so that screens can keep their buttons off it."""
    return {"Sun": SUN[0]} if SUN else {}


def items(Item):
    for name, fn, desc in backgrounds():
        SUN.clear()
        svg, launcher = fn()
        rel = f"Gameplay/Backgrounds/{name}"
        yield Item(rel, svg, W, H, "1280x720 (1x)", f"play-field background: {desc}")
        yield ("json", rel + ".json", {"name": name, "size": [W, H], "Launcher": launcher, **sun_entry()})
    SUN.clear()
    yield Item("Gameplay/Backgrounds/BG_Splash", bg_splash(), W, H, "1280x720 (1x)",
               "splash and parents' report background: rainbow over hills, monsters peeking; calm centre")
    yield ("json", "Gameplay/Backgrounds/BG_Splash.json",
           {"name": "BG_Splash", "size": [W, H], "Launcher": [0, 0], **sun_entry()})
    yield Item("Gameplay/Backgrounds/BG_Collection", bg_collection(), W, H, "1280x720 (1x)",
               "monster collection and mini-game background: starry dusk over soft hills")
    yield ("json", "Gameplay/Backgrounds/BG_Collection.json",
           {"name": "BG_Collection", "size": [W, H], "Launcher": [0, 0]})
    pages = []
    for page in (1, 2):
        svg, pins, h = map_page(page)
        rel = f"UI/Map/Page_{page}"
        tiles = map_tiles(rel, h)
        yield Item(rel, svg, W, h, f"1280x{h} (1x)", f"level map page {page}: winding road with {PINS} pin places",
                   tiles=[(t, top - above, bottom + below) for t, top, bottom, above, below in tiles])
        pages.append({"page": page, "picture": rel, "size": [W, h],
                      "pins": [{"slot": i, "x": round(x - W / 2, 1), "y": round(h / 2 - y, 1),
                                "fromBottom": round(h - y, 1)} for i, (x, y) in enumerate(pins)],
                      "tiles": [{"picture": t, "rect": [-W // 2, h // 2 - bottom, W, bottom - top], "bleed": [above, below]}
                                for t, top, bottom, above, below in tiles]})
    yield ("json", "UI/Map/Pins.json", {"pinsPerPage": PINS, "pages": pages})
