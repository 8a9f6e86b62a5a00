"""Menus, icons, panels, profiles, map furniture, level end, bonus, discovery."""

import math
import random

from lib import (OUT, Doc, circle, ellipse, rect, path, group, stroke, poly, rrect_path, rounded_star,
                 shade, highlight, smooth_closed, smooth_open, star_points, f)
import monsters

GOLD = [(0, "#fff8b8"), (0.55, "#ffcf2e"), (1, "#e08c0c")]


def doc(w, h, scale=2):
    return Doc(w, h, w * scale, h * scale)


def portrait(mid):
    d = doc(200, 200)
    _, _, info = monsters.look(mid, 1)
    ey = 200 - info["eyes"][1]
    cy = ey + 22
    size = 200
    d.add(circle(100, 100, 96, fill=d.rad([(0, "#fffbe8"), (1, "#ffd98a")])))
    _, g, _ = monsters.composed(mid, 1, ["body", "eyes_open", "mouth_happy"], into=d)
    k = 200 / size
    cp = d.clip(circle(100, 100, 94))
    d.add(f'<g clip-path="{cp}"><g transform="scale({f(k)}) translate({f(-(200 - size / 2))},{f(-(cy - size / 2))})">'
          f'{g}</g></g>')
    d.add(circle(100, 100, 94, fill="none", **stroke(7)))
    return d.render()


# common ---------------------------------------------------------------------------

def panel():
    d = doc(600, 440)
    d.add(path(rrect_path(8, 14, 584, 420, 60), fill=OUT, opacity="0.25"))
    d.add(path(rrect_path(6, 6, 588, 420, 60), fill=d.lin([(0, "#fffaf0"), (1, "#ffe9c2")]), **stroke(8)))
    d.add(path(rrect_path(24, 24, 552, 384, 44), fill="none", stroke="#f0c987", stroke_width="4",
               stroke_dasharray="2 12", stroke_linecap="round"))
    d.add(path(rrect_path(30, 14, 540, 16, 8), fill="#ffffff", opacity="0.7"))
    return d.render()


def button_round():
    d = doc(150, 150)
    d.add(circle(75, 80, 68, fill=d.lin([(0, "#c9c9c9"), (1, "#8d8d8d")]), **stroke(6)))
    d.add(circle(75, 72, 62, fill=d.rad([(0, "#ffffff"), (0.7, "#f1f1f1"), (1, "#d2d2d2")], cy=0.35, fy=0.25)))
    d.add(highlight(d, 54, 40, 26, 12, opacity=0.9, rot=-25))
    return d.render()


def button_wide():
    d = doc(320, 110)
    d.add(path(rrect_path(5, 12, 310, 92, 46), fill=d.lin([(0, "#c9c9c9"), (1, "#8d8d8d")]), **stroke(6)))
    d.add(path(rrect_path(10, 6, 300, 84, 42), fill=d.lin([(0, "#ffffff"), (0.6, "#f1f1f1"), (1, "#d6d6d6")])))
    d.add(path(rrect_path(40, 14, 200, 16, 8), fill="#ffffff", opacity="0.9"))
    return d.render()


def circle_white():
    d = Doc(256, 256)
    d.add(circle(128, 128, 127, fill="#ffffff"))
    return d.render()


def white():
    d = Doc(8, 8)
    d.add(rect(0, 0, 8, 8, fill="#ffffff"))
    return d.render()


def glow():
    d = Doc(256, 256)
    d.add(circle(128, 128, 128, fill=d.rad([(0, "#ffffff", 1), (0.35, "#ffffff", 0.55), (0.7, "#ffffff", 0.15),
                                              (1, "#ffffff", 0)])))
    return d.render()


def particle(kind):
    d = Doc(64, 64)
    if kind == "Star":
        d.add(path(rounded_star(32, 33, 30, 13), fill="#ffffff"))
    elif kind == "Dot":
        d.add(circle(32, 32, 30, fill=d.rad([(0, "#ffffff"), (0.6, "#ffffff"), (1, "#ffffff", 0)])))
    else:
        d.add(path("M8,56 C6,30 22,8 56,8 C58,36 40,58 8,56Z", fill="#ffffff"))
        d.add(path("M10,54 Q30,34 46,18", fill="none", stroke="#d8d8d8", stroke_width="3", stroke_linecap="round"))
    return d.render()


# icons: white glyph, dark outline, 100x100 -------------------------------------------

def glyph(d, shapes, sw=7, **extra):
    """shapes: list of ('fill', path) or ('line', path, width); extra attributes (a transform) go on every path."""
    under, over = [], []
    for s in shapes:
        if s[0] == "fill":
            under.append(path(s[1], fill=OUT, **stroke(sw * 2), **extra))
            over.append(path(s[1], fill="#ffffff", **extra))
        else:
            w = s[2]
            under.append(path(s[1], fill="none", **stroke(w + sw * 2), **extra))
            over.append(path(s[1], fill="none", **stroke(w, "#ffffff"), **extra))
    d.add(*under)
    d.add(*over)


def icon(name):
    d = doc(100, 100)
    S = []
    if name == "Play":
        S = [("fill", smooth_closed([(36, 24), (80, 50), (36, 76)], tension=0.2))]
    elif name == "Pause":
        S = [("fill", rrect_path(28, 24, 16, 52, 6)), ("fill", rrect_path(56, 24, 16, 52, 6))]
    elif name == "Home":
        S = [("fill", "M50,18 L84,48 L74,48 L74,80 L58,80 L58,62 L42,62 L42,80 L26,80 L26,48 L16,48Z")]
    elif name == "Retry":
        cx, cy, r = 50, 53, 25
        a0, a1 = math.radians(-50), math.radians(215)
        ex, ey = cx + r * math.cos(a1), cy + r * math.sin(a1)
        tx, ty = -math.sin(a1), math.cos(a1)
        tx, ty = math.cos(a1 + math.pi / 2), math.sin(a1 + math.pi / 2)
        nx, ny = math.cos(a1), math.sin(a1)
        arc = (f"M{f(cx + r * math.cos(a0))},{f(cy + r * math.sin(a0))} A{r},{r} 0 1 1 {f(ex)},{f(ey)}")
        # arrow head continues the turn direction (counter-clockwise on screen)
        hx, hy = ex + tx * -2, ey + ty * -2
        S = [("line", arc, 12),
             ("fill", poly([(hx + nx * 15, hy + ny * 15), (hx - nx * 15, hy - ny * 15),
                            (hx - tx * 17, hy - ty * 17)]))]
    elif name == "Next":
        S = [("fill", "M22,42 L56,42 L56,24 L84,50 L56,76 L56,58 L22,58Z")]
    elif name == "Back":
        S = [("fill", "M78,42 L44,42 L44,24 L16,50 L44,76 L44,58 L78,58Z")]
    elif name == "Map":
        S = [("fill", "M16,28 L38,20 L62,28 L84,20 L84,74 L62,82 L38,74 L16,82Z")]
    elif name in ("Music", "MusicOff"):
        S = [("line", "M42,70 L42,26 L74,20 L74,62", 8), ("fill", "M30,70 a12,10 0 1 0 24,0 a12,10 0 1 0 -24,0Z"),
             ("fill", "M62,62 a12,10 0 1 0 24,0 a12,10 0 1 0 -24,0Z")]
    elif name in ("Sound", "SoundOff"):
        S = [("fill", "M16,40 L32,40 L52,22 L52,78 L32,60 L16,60Z")]
        if name == "Sound":
            S += [("line", "M64,38 Q72,50 64,62", 7), ("line", "M74,28 Q88,50 74,72", 7)]
    elif name == "Settings":
        p = []
        for k in range(8):
            c = math.radians(k * 45)
            for da, r in ((-13, 27), (-9, 37), (9, 37), (13, 27)):
                a = c + math.radians(da)
                p.append((50 + r * math.cos(a), 50 + r * math.sin(a)))
        S = [("fill", poly(p))]
    elif name in ("Close", "No"):
        S = [("line", "M28,28 L72,72 M72,28 L28,72", 14)]
    elif name == "Yes":
        S = [("line", "M22,52 L42,72 L78,30", 14)]
    elif name == "MiniGames":
        S = [("fill", "M22,30 L42,30 C38,14 62,14 58,30 L78,30 L78,48 C92,44 92,68 78,64 L78,82 L22,82 L22,64 "
                      "C34,68 34,44 22,48Z")]
    elif name == "Lock":
        S = [("line", "M34,46 L34,34 A16,16 0 0 1 66,34 L66,46", 10), ("fill", rrect_path(24, 44, 52, 40, 10))]
    elif name == "Profile":
        S = [("fill", "M50,16 a16,16 0 1 0 0.01,0Z"), ("fill", "M20,84 C20,58 34,52 50,52 C66,52 80,58 80,84Z")]
    if name == "MusicOff":
        # the note, a little smaller, inside a red "no" sign: a ring with a bar across
        glyph(d, S, transform="translate(50,51) scale(0.74) translate(-58,-50)")
        d.add(circle(50, 50, 40, fill="none", **stroke(18)))
        d.add(path("M22,22 L78,78", fill="none", **stroke(18)))
        d.add(circle(50, 50, 40, fill="none", **stroke(9, "#ff5a4f")))
        d.add(path("M22,22 L78,78", fill="none", **stroke(9, "#ff5a4f")))
    elif name == "SoundOff":
        # the speaker with a red cross where its sound waves would be
        glyph(d, S)
        d.add(path("M67,39 L88,60 M88,39 L67,60", fill="none", **stroke(22)))
        d.add(path("M67,39 L88,60 M88,39 L67,60", fill="none", **stroke(10, "#ff5a4f")))
    else:
        glyph(d, S)
    if name == "Settings":
        d.add(circle(50, 50, 11, fill="#c9c9c9", **stroke(6)))
    if name == "Lock":
        d.add(circle(50, 60, 5, fill=OUT))
        d.add(rect(47.5, 62, 5, 12, rx=2, fill=OUT))
    if name == "Map":
        d.add(path("M38,20 L38,74 M62,28 L62,82", fill="none", **stroke(3)))
        d.add(circle(72, 44, 5, fill="#ff5a4f", **stroke(2.5)))
    return d.render()


ICONS = ["Play", "Pause", "Home", "Retry", "Next", "Map", "Music", "MusicOff", "Sound", "SoundOff", "Settings",
         "Close", "Yes", "No", "Back", "MiniGames", "Lock", "Profile"]


# moods ------------------------------------------------------------------------------

def mood(kind):
    d = doc(80, 80)
    bub = "M40,6 C60,6 74,18 74,36 C74,54 60,64 44,64 L34,76 L34,63 C18,60 6,50 6,36 C6,18 20,6 40,6Z"
    cols = {"Angry": "#ff6b5a", "Bored": "#b5b0c8", "Sad": "#7fb0f0", "Happy": "#ffd23a"}
    d.add(path(bub, fill="#ffffff", **stroke(4)))
    c = cols[kind]
    d.add(circle(40, 35, 22, fill=d.rad([(0, shade(c, 0.5)), (1, shade(c, -0.15))], fx=0.35, fy=0.3), **stroke(3)))
    if kind == "Happy":
        d.add(circle(33, 31, 3, fill=OUT), circle(47, 31, 3, fill=OUT))
        d.add(path("M30,39 Q40,50 50,39Z", fill="#4a1030", **stroke(2.5)))
    elif kind == "Sad":
        d.add(circle(33, 32, 3, fill=OUT), circle(47, 32, 3, fill=OUT))
        d.add(path("M31,46 Q40,38 49,46", fill="none", **stroke(3)))
        d.add(path("M31,36 q-3,6 0,8 q3,-2 0,-8Z", fill="#5cc8f2", **stroke(1.5)))
    elif kind == "Angry":
        d.add(path("M27,25 L37,30 M53,25 L43,30", fill="none", **stroke(3.5)))
        d.add(circle(33, 33, 3, fill=OUT), circle(47, 33, 3, fill=OUT))
        d.add(path("M31,46 Q40,40 49,46", fill="none", **stroke(3)))
    else:
        d.add(path("M28,32 L38,32 M42,32 L52,32", fill="none", **stroke(3)))
        d.add(path("M32,44 L48,44", fill="none", **stroke(3)))
        d.add(path("M58,14 l6,0 l-6,6 l6,0", fill="none", **stroke(2)))
    return d.render()


# splash logo, profiles ----------------------------------------------------------------

def logo_shape():
    d = doc(700, 260)
    for s in (-1, 1):
        x0 = 350 + s * 250
        tail = poly([(x0, 120), (x0 + s * 90, 122), (x0 + s * 62, 168), (x0 + s * 92, 214), (x0, 208)])
        d.add(path(tail, fill="#d93a52", **stroke(8)))
        d.add(path(poly([(x0, 190), (x0 + s * 40, 208), (x0, 208)]), fill="#8c1f33", **stroke(5)))
    band = "M80,70 Q350,20 620,70 L620,196 Q350,146 80,196Z"
    cloud = smooth_closed([(60, 110), (90, 40), (180, 28), (270, 12), (350, 22), (430, 12), (520, 28), (610, 40),
                           (640, 110), (620, 190), (520, 222), (430, 212), (350, 236), (270, 212), (180, 222), (80, 190)],
                          tension=0.9)
    d.add(path(cloud, fill=OUT, opacity="0.2", transform="translate(0,8)"))
    d.add(path(cloud, fill=d.lin([(0, "#ffe46b"), (0.5, "#ffb23a"), (1, "#ff7a2e")]), **stroke(9)))
    d.add(path(band, fill="none", stroke="#ffffff", stroke_width="5", opacity="0.35", stroke_dasharray="4 16",
               stroke_linecap="round"))
    d.add(highlight(d, 210, 52, 120, 18, opacity=0.75, rot=-4))
    for x, y, r in ((70, 36, 18), (640, 44, 15), (628, 212, 12), (78, 222, 13)):
        d.add(path(rounded_star(x, y, r, r * 0.45), fill="#fff3a0", **stroke(4)))
    return d.render()


def animal(kind):
    d = doc(220, 220)
    bgs = {"fox": "#ffe0b8", "owl": "#d8ccf2", "frog": "#cdf0c0", "bunny": "#ffd0e0"}
    d.add(circle(110, 110, 104, fill=d.rad([(0, "#ffffff"), (1, bgs[kind])]), **stroke(7)))
    cp = d.clip(circle(110, 110, 100))
    o = []
    sw = 6
    if kind == "fox":
        c = "#f57a2a"
        for s in (-1, 1):
            o.append(path(poly([(110 + s * 30, 70), (110 + s * 70, 22), (110 + s * 78, 92)]), fill=c, **stroke(sw)))
            o.append(path(poly([(110 + s * 42, 68), (110 + s * 66, 38), (110 + s * 70, 84)]), fill="#3a2230"))
        head = smooth_closed([(110, 60), (160, 70), (180, 110), (150, 150), (110, 176), (70, 150), (40, 110), (60, 70)])
        o.append(path(head, fill=d.rad([(0, "#ffb070"), (0.6, c), (1, "#c8501a")], fx=0.35, fy=0.3), **stroke(sw)))
        o.append(path("M110,112 C90,112 70,128 66,146 C84,170 136,170 154,146 C150,128 130,112 110,112Z", fill="#fff6ea"))
        o.append(path(head, fill="none", **stroke(sw)))
        o.append(ellipse(110, 150, 11, 8, fill=OUT))
        o.append(path("M100,162 Q110,170 120,162", fill="none", **stroke(4)))
        eyes = (84, 136, 108)
    elif kind == "owl":
        c = "#8f6bd0"
        for s in (-1, 1):
            o.append(path(poly([(110 + s * 40, 62), (110 + s * 66, 30), (110 + s * 70, 80)]), fill=c, **stroke(sw)))
        o.append(ellipse(110, 122, 76, 72, fill=d.rad([(0, "#c7b0f0"), (0.6, c), (1, "#5a3f99")], fx=0.35, fy=0.3),
                         **stroke(sw)))
        o.append(ellipse(110, 172, 44, 36, fill="#efe4ff", **stroke(4)))
        for s in (-1, 1):
            o.append(circle(110 + s * 30, 108, 27, fill="#fff6d8", **stroke(sw)))
        o.append(path("M100,124 L120,124 L110,142Z", fill="#ffb21e", **stroke(4)))
        eyes = (80, 140, 108)
    elif kind == "frog":
        c = "#5cc24a"
        for s in (-1, 1):
            o.append(circle(110 + s * 40, 66, 28, fill=d.rad([(0, "#a8ec80"), (1, "#3f9a2c")], fx=0.35, fy=0.3),
                            **stroke(sw)))
        o.append(ellipse(110, 128, 84, 62, fill=d.rad([(0, "#a8ec80"), (0.6, c), (1, "#3a8f28")], fx=0.35, fy=0.3),
                         **stroke(sw)))
        o.append(path("M62,130 Q110,176 158,130", fill="none", **stroke(5)))
        o.append(ellipse(74, 140, 12, 7, fill="#ff8fa8", opacity="0.7"))
        o.append(ellipse(146, 140, 12, 7, fill="#ff8fa8", opacity="0.7"))
        eyes = (70, 150, 66)
    else:
        c = "#f4f0f6"
        for s in (-1, 1):
            o.append(ellipse(110 + s * 30, 46, 18, 46, fill=c, transform=f"rotate({s * 12} {110 + s * 30} 46)",
                             **stroke(sw)))
            o.append(ellipse(110 + s * 30, 50, 8, 32, fill="#ffb0c8", transform=f"rotate({s * 12} {110 + s * 30} 50)"))
        o.append(ellipse(110, 132, 72, 64, fill=d.rad([(0, "#ffffff"), (0.7, c), (1, "#cfc6d8")], fx=0.35, fy=0.3),
                         **stroke(sw)))
        o.append(ellipse(110, 146, 8, 6, fill="#ff7d9c", **stroke(3)))
        o.append(path("M98,160 Q110,168 110,154 Q110,168 122,160", fill="none", **stroke(4)))
        o.append(ellipse(72, 150, 12, 7, fill="#ff8fa8", opacity="0.7"))
        o.append(ellipse(148, 150, 12, 7, fill="#ff8fa8", opacity="0.7"))
        eyes = (84, 136, 122)
    for x in eyes[:2]:
        o.append(circle(x, eyes[2], 12, fill=OUT))
        o.append(circle(x - 4, eyes[2] - 4, 4.5, fill="#ffffff"))
    o.append(highlight(d, 78, 62, 30, 12, opacity=0.5))
    d.add(group(o, clip_path=cp))
    d.add(circle(110, 110, 104, fill="none", **stroke(7)))
    return d.render()


def badge():
    d = doc(70, 70)
    d.add(circle(35, 35, 31, fill=d.rad([(0, "#8fd0ff"), (1, "#3a7fd6")]), **stroke(4)))
    d.add(path(rounded_star(35, 36, 22, 10), fill=d.rad(GOLD, fy=0.3), **stroke(3.5)))
    d.add(highlight(d, 24, 20, 10, 5, opacity=0.8))
    return d.render()


# map ---------------------------------------------------------------------------------

def pin():
    d = doc(70, 70)
    d.add(ellipse(35, 58, 26, 9, fill="#000000", opacity="0.2"))
    d.add(circle(35, 36, 29, fill=d.lin([(0, "#bdbdbd"), (1, "#8a8a8a")]), **stroke(5)))
    d.add(circle(35, 32, 25, fill=d.rad([(0, "#ffffff"), (0.7, "#eeeeee"), (1, "#cfcfcf")], fy=0.3)))
    d.add(highlight(d, 26, 20, 10, 5, opacity=0.9))
    return d.render()


def pin_current():
    d = doc(70, 70)
    d.add(circle(35, 35, 31, fill="none", stroke="#fff27a", stroke_width="8", filter=d.blur(3)))
    d.add(circle(35, 35, 32, fill="none", stroke="#ffffff", stroke_width="4"))
    d.add(circle(35, 35, 32, fill="none", stroke="#ffd23a", stroke_width="3", stroke_dasharray="8 6",
                 stroke_linecap="round"))
    return d.render()


def star(size, filled, sw):
    d = doc(size, size)
    c = size / 2
    p = rounded_star(c, c * 1.04, c * 0.94, c * 0.44)
    if filled:
        d.add(path(p, fill=d.rad(GOLD, fy=0.3), **stroke(sw)))
        d.add(highlight(d, c * 0.75, c * 0.65, c * 0.25, c * 0.12, opacity=0.9))
    else:
        d.add(path(p, fill=d.lin([(0, "#5d5170"), (1, "#8a8198")]), **stroke(sw)))
        d.add(path(rounded_star(c, c * 1.08, c * 0.62, c * 0.3), fill="#000000", opacity="0.15"))
    return d.render()


def band_mark(kind):
    """The report bar's band told by shape: a star (good), a half-filled ring (middling), an empty ring (low).
    White where the game tints it with the band's colour, the dark outline kept."""
    d = doc(48, 48)
    if kind == "High":
        d.add(path(rounded_star(24, 25.5, 22, 10), fill="#ffffff", **stroke(3.5)))
    elif kind == "Mid":
        d.add(circle(24, 24, 19, fill="#ffffff", opacity="0.25"))
        d.add(path("M24,5 A19,19 0 0 0 24,43 Z", fill="#ffffff"))
        d.add(circle(24, 24, 19, fill="none", **stroke(3.5)))
        d.add(path("M24,5 L24,43", fill="none", **stroke(3)))
    else:
        d.add(circle(24, 24, 17, fill="none", stroke="#ffffff", stroke_width="7"))
        d.add(circle(24, 24, 20.5, fill="none", **stroke(3)))
        d.add(circle(24, 24, 13.5, fill="none", **stroke(2.5)))
    return d.render()


def lock(size):
    d = doc(size, size)
    k = size / 36
    g = [f'<g transform="scale({f(k)})">',
         path("M11,17 L11,12 A7,7 0 0 1 25,12 L25,17", fill="none", **stroke(8)),
         path("M11,17 L11,12 A7,7 0 0 1 25,12 L25,17", fill="none", **stroke(4, "#cfd8e3")),
         path(rrect_path(6, 16, 24, 17, 4), fill=d.lin([(0, "#ffe27a"), (1, "#e09a10")]), **stroke(3)),
         circle(18, 23, 2.4, fill=OUT), rect(17, 24, 2, 5, fill=OUT), "</g>"]
    d.add("".join(g))
    return d.render()


# level end, bonus, discovery ------------------------------------------------------------

def gage_back():
    d = doc(420, 56)
    d.add(path(rrect_path(3, 3, 414, 50, 25), fill=d.lin([(0, "#3c2d52"), (1, "#5b4a73")]), **stroke(5)))
    d.add(path(rrect_path(12, 9, 396, 9, 4.5), fill="#000000", opacity="0.2"))
    return d.render()


def gage_fill():
    d = doc(420, 56)
    d.add(path(rrect_path(9, 9, 402, 38, 19), fill=d.lin([(0, "#ffffff"), (0.6, "#ececec"), (1, "#c2c2c2")])))
    d.add(path(rrect_path(22, 13, 376, 9, 4.5), fill="#ffffff", opacity="0.9"))
    return d.render()


def rays():
    d = doc(700, 700)
    g = d.rad([(0, "#ffffff", 0.9), (0.4, "#ffffff", 0.45), (1, "#ffffff", 0)])
    p = []
    for k in range(18):
        a0 = math.radians(k * 20 - 5)
        a1 = math.radians(k * 20 + 5)
        p.append(poly([(350, 350), (350 + 360 * math.cos(a0), 350 + 360 * math.sin(a0)),
                       (350 + 360 * math.cos(a1), 350 + 360 * math.sin(a1))]))
    d.add(path("".join(p), fill=g))
    d.add(circle(350, 350, 120, fill=d.rad([(0, "#ffffff", 0.6), (1, "#ffffff", 0)])))
    return d.render()


def chest(open_):
    d = doc(260, 220)
    wood = d.lin([(0, "#c9813f"), (1, "#8a4f22")])
    band = d.lin([(0, "#fff0a0"), (1, "#d99a18")])
    d.add(ellipse(130, 206, 110, 12, fill="#000000", opacity="0.2"))
    if open_:
        d.add(circle(130, 96, 90, fill=d.rad([(0, "#fff8c0", 0.9), (1, "#fff8c0", 0)])))
        # lid thrown back
        d.add(path("M34,96 L50,22 Q130,2 210,22 L226,96Z", fill=wood, **stroke(7)))
        d.add(path("M48,86 L60,34 Q130,18 200,34 L212,86Z", fill="#5a2e14", opacity="0.6"))
        d.add(path("M108,20 L108,96 M152,20 L152,96", fill="none", stroke=band, stroke_width="14"))
        d.add(path("M30,104 L230,104 L222,128 L38,128Z", fill="#3a1c0c", **stroke(6)))
        for x, y in ((80, 106), (104, 98), (128, 104), (152, 96), (176, 106), (116, 112), (146, 112)):
            d.add(ellipse(x, y, 15, 9, fill=d.rad(GOLD, fy=0.3), **stroke(3.5)))
        d.add(path(rounded_star(186, 84, 16, 7), fill="#fff3a0", **stroke(3.5)))
    body_top = 110
    d.add(path(rrect_path(28, body_top, 204, 92, 14), fill=wood, **stroke(7)))
    for y in (140, 170):
        d.add(path(f"M34,{y} L226,{y}", fill="none", stroke="#7a4019", stroke_width="3", opacity="0.6"))
    d.add(path(f"M86,{body_top} L86,200 M174,{body_top} L174,200", fill="none", stroke=band, stroke_width="16"))
    d.add(path(f"M86,{body_top} L86,200 M174,{body_top} L174,200", fill="none", stroke=OUT, stroke_width="2",
               opacity="0"))
    if not open_:
        d.add(path("M28,116 L28,72 Q130,26 232,72 L232,116Z", fill=wood, **stroke(7)))
        d.add(path("M86,52 L86,116 M174,52 L174,116", fill="none", stroke=band, stroke_width="16"))
        d.add(path(rrect_path(112, 96, 36, 40, 8), fill=band, **stroke(5)))
        d.add(circle(130, 112, 5, fill=OUT))
        d.add(highlight(d, 80, 64, 40, 8, opacity=0.45, rot=-10))
    return d.render()


def coin():
    d = doc(60, 60)
    d.add(circle(30, 30, 26, fill=d.rad(GOLD, fy=0.3), **stroke(4)))
    d.add(circle(30, 30, 18, fill="none", stroke="#c27c0a", stroke_width="2.5"))
    d.add(path(rounded_star(30, 31, 11, 5), fill="#fff3a0", **stroke(2)))
    d.add(highlight(d, 21, 18, 8, 4, opacity=0.9))
    return d.render()


def egg(cracked):
    d = doc(220, 260)
    shell = smooth_closed([(110, 12), (160, 40), (196, 130), (184, 212), (110, 250), (36, 212), (24, 130), (60, 40)])
    d.add(path(shell, fill=d.rad([(0, "#ffffff"), (0.6, "#fff3dc"), (1, "#e9c994")], cx=0.45, cy=0.45, fx=0.35, fy=0.3),
               **stroke(7)))
    cp = d.clip(path(shell))
    spots = []
    for x, y, r, c in ((74, 90, 18, "#ff9ec4"), (144, 70, 13, "#8fd0ff"), (150, 150, 22, "#a5e07a"),
                       (70, 178, 15, "#ffd23a"), (112, 216, 12, "#c7a2ff"), (110, 126, 9, "#ff9ec4"),
                       (40, 130, 10, "#8fd0ff"), (186, 110, 11, "#ffd23a")):
        spots.append(circle(x, y, r, fill=c, **stroke(4)))
    d.add(group(spots, clip_path=cp))
    d.add(path(shell, fill="none", **stroke(7)))
    d.add(highlight(d, 76, 60, 24, 40, opacity=0.7, rot=20))
    if cracked:
        d.add(path("M40,116 L62,104 L76,124 L96,100 L112,126 L130,102 L146,122 L166,100 L184,112", fill="none",
                   **stroke(6)))
        d.add(path("M96,100 L92,84 M146,122 L150,140", fill="none", **stroke(4)))
        d.add(path("M112,126 L112,150", fill="none", **stroke(3.5)))
    return d.render()


def spotlight():
    d = doc(600, 600)
    cone = "M250,0 L350,0 L560,560 Q300,620 40,560Z"
    d.add(path(cone, fill=d.lin([(0, "#fffbe0", 0.85), (0.7, "#fffbe0", 0.35), (1, "#fffbe0", 0.1)]),
               filter=d.blur(10)))
    d.add(ellipse(300, 555, 250, 40, fill=d.rad([(0, "#ffffff", 0.8), (1, "#ffffff", 0)])))
    return d.render()


def spinner():
    """A ring of eight dots that shrink and fade after the leading one; turned, it says "wait a moment"."""
    d = doc(100, 100)
    for k in range(8):
        a = math.radians(-90 - k * 45)
        r = 11 - k * 0.9
        x, y = 50 + 36 * math.cos(a), 50 + 36 * math.sin(a)
        d.add(circle(x, y, r, fill="#a879e8", opacity=f(1 - k * 0.1), **stroke(3.5)))
    return d.render()


def items(Item):
    C = "UI/Common"
    yield Item(f"{C}/Spinner", spinner(), 200, 200, "100x100",
               "loading ring of dots, the leading one at the top, largest; turned clockwise it leads")
    yield Item(f"{C}/Panel", panel(), 1200, 880, "600x440",
               "9-slice popup panel: corners 60, slice border 72 units on every side (144 px)")
    yield Item(f"{C}/Button_Round", button_round(), 300, 300, "150x150", "raised round button, light grey to tint")
    yield Item(f"{C}/Button_Wide", button_wide(), 640, 220, "320x110", "raised wide button, light grey to tint")
    yield Item(f"{C}/Circle", circle_white(), 256, 256, "256x256 px", "white disc")
    yield Item(f"{C}/White", white(), 8, 8, "8x8 px", "white square")
    yield Item(f"{C}/Glow", glow(), 256, 256, "256x256 px", "soft radial white glow")
    for k in ("Star", "Dot", "Leaf"):
        yield Item(f"{C}/Particle_{k}", particle(k), 64, 64, "64x64 px", f"white particle: {k.lower()}")
    for n in ICONS:
        yield Item(f"UI/Icons/{n}", icon(n), 200, 200, "100x100", f"icon {n}: white glyph, dark outline")
    for k in ("Angry", "Bored", "Sad", "Happy"):
        yield Item(f"UI/Monsters/Icon_{k}", mood(k), 160, 160, "80x80", f"mood bubble: {k.lower()}")
    yield Item("UI/Splash/Logo_Shape", logo_shape(), 1400, 520, "700x260",
               "banner behind the title; calm text area x 110..590, y 60..200")
    for i, k in enumerate(("fox", "owl", "frog", "bunny")):
        yield Item(f"UI/Profiles/Profile_{i}", animal(k), 440, 440, "220x220", f"profile avatar: {k}")
    yield Item("UI/AppIcon", portrait("m1"), 256, 256, "256x256 px",
               "the program's icon on desktops (the launcher's .desktop entry): the first monster's portrait")
    yield Item("UI/Profiles/Badge", badge(), 140, 140, "70x70", "star badge for progress")
    yield Item("UI/Map/Pin", pin(), 140, 140, "70x70", "level pin stone, light to tint (face centre 35,32)")
    yield Item("UI/Map/Pin_Current", pin_current(), 140, 140, "70x70", "glowing ring around the current pin")
    yield Item("UI/Map/Star", star(30, True, 3), 60, 60, "30x30", "gold star")
    yield Item("UI/Map/Star_Empty", star(30, False, 3), 60, 60, "30x30", "grey star socket")
    yield Item("UI/Map/Lock", lock(36), 72, 72, "36x36", "padlock")
    for k, what in (("High", "a star: good"), ("Mid", "a half-filled ring: middling"), ("Low", "an empty ring: low")):
        yield Item(f"UI/Parents/Band_{k}", band_mark(k), 96, 96, "48x48",
                   f"parents' report bar mark, white to tint with the bar's colour, {what}")
    yield Item("UI/LevelEnd/Star_Big", star(160, True, 8), 320, 320, "160x160", "big gold star")
    yield Item("UI/LevelEnd/Star_Big_Empty", star(160, False, 8), 320, 320, "160x160", "big empty star socket")
    yield Item("UI/LevelEnd/Gage_Back", gage_back(), 840, 112, "420x56", "gage track")
    yield Item("UI/LevelEnd/Gage_Fill", gage_fill(), 840, 112, "420x56", "gage fill, light to tint (inset 9 units)")
    yield Item("UI/LevelEnd/Rays", rays(), 1400, 1400, "700x700", "soft light rays to rotate behind stars")
    yield Item("UI/Bonus/Chest_Closed", chest(False), 520, 440, "260x220", "treasure chest, closed")
    yield Item("UI/Bonus/Chest_Open", chest(True), 520, 440, "260x220", "treasure chest, open with coins")
    yield Item("UI/Bonus/Coin", coin(), 120, 120, "60x60", "gold coin")
    yield Item("UI/Monsters/Egg", egg(False), 440, 520, "220x260", "spotted monster egg")
    yield Item("UI/Monsters/Egg_Cracked", egg(True), 440, 520, "220x260", "the egg with a crack across")
    yield Item("UI/Monsters/Spotlight", spotlight(), 1200, 1200, "600x600", "soft light cone from the top")
