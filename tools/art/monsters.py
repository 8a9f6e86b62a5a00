"""The six monsters, four growth stages each, cut into stackable layers.

Every layer of one look shares a 400x400 unit canvas; (200, 200) is the
centre the game stacks on.  The feet of every stage stand on the same line
so that the monster grows upward.
"""

import math
import random

from lib import (OUT, Doc, circle, ellipse, path, group, stroke, smooth_closed, smooth_open,
                 superellipse, poly, rrect_path, bumpy_circle, shade, highlight, rounded_star, f, pts)

SIZE = 400
FB = 388                     # y of the bottom of the feet (canvas units, y down)
HEIGHTS = [220, 265, 310, 360]

LAYERS = ["body", "eyes_open", "eyes_closed", "mouth_closed", "mouth_open", "mouth_chew",
          "mouth_sad", "mouth_happy", "brows_angry", "tear"]

MOUTH_DARK = "#4a1030"
TONGUE = "#ff7d9c"
BLUSH = "#ff8fa8"


def tube(d_path, color, w, ow, light=None):
    """A thick stroked shape with a dark outline (horns, antennae, tails)."""
    items = [path(d_path, fill="none", **stroke(w + 2 * ow)),
             path(d_path, fill="none", **stroke(w, color))]
    if light:
        items.append(path(d_path, fill="none", stroke=light, stroke_width=f(w * 0.3),
                          stroke_linecap="round", opacity="0.7", transform=f"translate({f(-w*0.18)},{f(-w*0.12)})"))
    return "".join(items)


def shape(d, d_path, base, sw, light=None, dark=None, fx=0.35, fy=0.28):
    light = light or shade(base, 0.5)
    dark = dark or shade(base, -0.3)
    g = d.rad([(0, light), (0.5, base), (1, dark)], cx=0.45, cy=0.42, r=0.68, fx=fx, fy=fy)
    return path(d_path, fill=g, **stroke(sw))


def oval(d, cx, cy, rx, ry, base, sw, rot=0, light=None, dark=None):
    light = light or shade(base, 0.45)
    dark = dark or shade(base, -0.3)
    g = d.rad([(0, light), (0.55, base), (1, dark)], cx=0.45, cy=0.4, r=0.7, fx=0.35, fy=0.3)
    return ellipse(cx, cy, rx, ry, fill=g, transform=f"rotate({f(rot)} {f(cx)} {f(cy)})" if rot else None,
                   **stroke(sw))


def feet(d, cx, spread, rx, ry, base, sw):
    out = []
    for s in (-1, 1):
        x = cx + s * spread
        out.append(oval(d, x, FB - ry, rx, ry, shade(base, -0.15), sw))
        for k in (-0.35, 0.35):
            out.append(path(f"M{f(x + k * rx)},{f(FB - ry * 0.15)} L{f(x + k * rx)},{f(FB - ry * 0.75)}",
                            fill="none", **stroke(sw * 0.55)))
    return out


def arms(d, cx, cy, rx, base, sw, length, thick, raise_right=20):
    """Two stubby arms behind the body; returns markup and the right hand point."""
    out = []
    hand = None
    for s in (-1, 1):
        ang = s * (60 if s < 0 else 60 - raise_right)
        ax = cx + s * (rx * 0.92)
        ex = ax + s * length * math.sin(math.radians(abs(ang)))
        ey = cy + length * math.cos(math.radians(abs(ang))) * (0.55 if s > 0 else 0.8)
        mx_, my_ = (ax + ex) / 2, (cy + ey) / 2
        rot = math.degrees(math.atan2(ey - cy, ex - ax))
        out.append(oval(d, mx_, my_, length * 0.62, thick, base, sw, rot=rot))
        if s > 0:
            hand = (ex, ey)
    return out, hand


def spiral(cx, cy, r, turns=2.2, steps=60, rot=0.0):
    p = []
    for i in range(steps + 1):
        t = i / steps
        a = rot + t * turns * 2 * math.pi
        rr = r * t
        p.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return smooth_open(p)


def flame(cx, by, w, h, tongues=3, lean=0.0):
    """Flame outline standing on (cx, by): rounded tongues rise to soft points."""
    n = tongues
    tw = w / n
    p = [(cx - w / 2, by)]
    for i in range(n):
        xc = cx - w / 2 + tw * (i + 0.5)
        mid = abs(i - (n - 1) / 2)
        hi = h * (1.0 - 0.22 * mid)
        li = lean + (i - (n - 1) / 2) * 0.18
        p += [(xc - tw * 0.42 + li * hi * 0.3, by - hi * 0.5), (xc + li * hi, by - hi),
              (xc + tw * 0.42 + li * hi * 0.3, by - hi * 0.5)]
        if i < n - 1:
            p.append((cx - w / 2 + tw * (i + 1), by - h * 0.42))
    p += [(cx + w / 2, by), (cx + w * 0.3, by + h * 0.12), (cx - w * 0.3, by + h * 0.12)]
    return smooth_closed(p, tension=0.9)


def flame_fill(d):
    return d.lin([(0, "#ff3b2f"), (0.45, "#ff8a1e"), (1, "#ffd93b")], 0, 0, 0, 1)


# faces --------------------------------------------------------------------

def face(d, P):
    cx, ey, ex, er = P["cx"], P["ey"], P["ex"], P["er"]
    mx, my, mw, sw = P["mx"], P["my"], P["mw"], P["sw"]
    base = P["base"]
    ery = er * 1.12
    L = {}
    eyes = []
    closed = []
    brows = []
    for s in (-1, 1):
        x = cx + s * ex
        white = d.rad([(0, "#ffffff"), (0.75, "#f4f1fa"), (1, "#d9d2e6")], cx=0.45, cy=0.4, r=0.6)
        eyes.append(ellipse(x, ey, er, ery, fill=white, **stroke(sw * 0.8)))
        if P.get("eye") == "spiral":
            eyes.append(path(spiral(x, ey, er * 0.78, turns=2.4, rot=0 if s < 0 else math.pi),
                             fill="none", stroke=P.get("iris", "#6b2fa8"), stroke_width=f(er * 0.17),
                             stroke_linecap="round"))
            eyes.append(circle(x - er * 0.35, ey - er * 0.45, er * 0.16, fill="#ffffff"))
        else:
            ix, iy = x - s * er * 0.1, ey + er * 0.12
            iris = P.get("iris", "#3d6fd1")
            ig = d.rad([(0, shade(iris, 0.35)), (1, shade(iris, -0.25))], cx=0.5, cy=0.6, r=0.6)
            eyes.append(circle(ix, iy, er * 0.64, fill=ig))
            eyes.append(circle(ix, iy, er * 0.38, fill="#1c1426"))
            eyes.append(circle(ix - er * 0.24, iy - er * 0.26, er * 0.2, fill="#ffffff"))
            eyes.append(circle(ix + er * 0.2, iy + er * 0.22, er * 0.09, fill="#ffffff"))
        lid = d.rad([(0, shade(base, 0.35)), (1, shade(base, -0.12))], cx=0.5, cy=0.3, r=0.8)
        closed.append(ellipse(x, ey, er * 1.04, ery * 1.04, fill=lid, **stroke(sw * 0.8)))
        closed.append(path(f"M{f(x - er * 0.78)},{f(ey + er * 0.05)} Q{f(x)},{f(ey + er * 0.75)} "
                           f"{f(x + er * 0.78)},{f(ey + er * 0.05)}", fill="none", **stroke(sw * 0.75)))
        ox = x + s * er * 0.78
        closed.append(path(f"M{f(ox)},{f(ey + er * 0.05)} L{f(ox + s * er * 0.3)},{f(ey + er * 0.32)}",
                           fill="none", **stroke(sw * 0.55)))
        inner = x - s * er * 0.2
        outer = x + s * er * 1.05
        brows.append(path(f"M{f(outer)},{f(ey - ery * 1.45)} Q{f(x)},{f(ey - ery * 1.4)} "
                          f"{f(inner - s * er * 0.15)},{f(ey - ery * 0.98)}",
                          fill="none", **stroke(sw * 1.7)))
    L["eyes_open"] = eyes
    L["eyes_closed"] = closed
    L["brows_angry"] = brows

    # tear under the left eye
    tx, ty, tr = cx - ex - er * 0.2, ey + ery * 1.45, er * 0.42
    tg = d.lin([(0, "#e8fbff"), (1, "#5cc8f2")], 0, 0, 0, 1)
    L["tear"] = [path(f"M{f(tx)},{f(ty - tr * 1.9)} C{f(tx + tr * 0.4)},{f(ty - tr)} {f(tx + tr)},{f(ty - tr * 0.3)} "
                      f"{f(tx + tr)},{f(ty + tr * 0.25)} A{f(tr)},{f(tr)} 0 0 1 {f(tx - tr)},{f(ty + tr * 0.25)} "
                      f"C{f(tx - tr)},{f(ty - tr * 0.3)} {f(tx - tr * 0.4)},{f(ty - tr)} {f(tx)},{f(ty - tr * 1.9)}Z",
                      fill=tg, **stroke(sw * 0.6)),
                 ellipse(tx - tr * 0.35, ty + tr * 0.05, tr * 0.18, tr * 0.3, fill="#ffffff", opacity="0.9")]

    mdark = d.rad([(0, "#7a2040"), (1, "#2c0818")], cx=0.5, cy=0.35, r=0.7)
    # closed smile
    L["mouth_closed"] = [
        path(f"M{f(mx - mw * 0.42)},{f(my - mw * 0.1)} Q{f(mx)},{f(my + mw * 0.42)} {f(mx + mw * 0.42)},{f(my - mw * 0.1)} "
             f"Q{f(mx)},{f(my + mw * 0.14)} {f(mx - mw * 0.42)},{f(my - mw * 0.1)}Z", fill=MOUTH_DARK, **stroke(sw * 0.7)),
        path(f"M{f(mx - mw * 0.5)},{f(my - mw * 0.17)} Q{f(mx - mw * 0.47)},{f(my - mw * 0.08)} {f(mx - mw * 0.4)},{f(my - mw * 0.06)}",
             fill="none", **stroke(sw * 0.55)),
        path(f"M{f(mx + mw * 0.5)},{f(my - mw * 0.17)} Q{f(mx + mw * 0.47)},{f(my - mw * 0.08)} {f(mx + mw * 0.4)},{f(my - mw * 0.06)}",
             fill="none", **stroke(sw * 0.55)),
    ]
    # big round open mouth
    rx, ry = mw * 0.4, mw * 0.44
    cp = d.clip(ellipse(mx, my, rx, ry))
    L["mouth_open"] = [
        ellipse(mx, my, rx, ry, fill=mdark),
        group([ellipse(mx, my + ry * 0.78, rx * 0.7, ry * 0.45, fill=TONGUE),
               ellipse(mx - rx * 0.2, my + ry * 0.62, rx * 0.2, ry * 0.1, fill="#ffb3c5"),
               path(f"M{f(mx - rx * 0.62)},{f(my - ry)} L{f(mx - rx * 0.5)},{f(my - ry * 0.55)} L{f(mx - rx * 0.3)},{f(my - ry)}Z",
                    fill="#ffffff", **stroke(sw * 0.35)),
               path(f"M{f(mx + rx * 0.62)},{f(my - ry)} L{f(mx + rx * 0.5)},{f(my - ry * 0.55)} L{f(mx + rx * 0.3)},{f(my - ry)}Z",
                    fill="#ffffff", **stroke(sw * 0.35))], clip_path=cp),
        ellipse(mx, my, rx, ry, fill="none", **stroke(sw * 0.8)),
    ]
    # chewing: cheeks puffed, mouth a little open
    cheek = []
    cg = d.rad([(0, shade(base, 0.4)), (0.7, base), (1, shade(base, -0.1))], cx=0.5, cy=0.45, r=0.6)
    for s in (-1, 1):
        kx = mx + s * mw * 0.52
        kr = mw * 0.3
        cheek.append(circle(kx, my - mw * 0.02, kr, fill=cg))
        a0, a1 = (math.radians(-70), math.radians(70)) if s > 0 else (math.radians(110), math.radians(250))
        cheek.append(path(f"M{f(kx + kr * math.cos(a0))},{f(my - mw * 0.02 + kr * math.sin(a0))} "
                          f"A{f(kr)},{f(kr)} 0 0 1 {f(kx + kr * math.cos(a1))},{f(my - mw * 0.02 + kr * math.sin(a1))}",
                          fill="none", **stroke(sw * 0.7)))
        cheek.append(ellipse(kx, my + mw * 0.04, kr * 0.5, kr * 0.32, fill=BLUSH, opacity="0.75"))
    L["mouth_chew"] = cheek + [
        ellipse(mx, my + mw * 0.02, mw * 0.2, mw * 0.12, fill=mdark, **stroke(sw * 0.7)),
        ellipse(mx, my + mw * 0.08, mw * 0.1, mw * 0.04, fill=TONGUE),
    ]
    L["mouth_sad"] = [path(f"M{f(mx - mw * 0.34)},{f(my + mw * 0.16)} Q{f(mx)},{f(my - mw * 0.2)} {f(mx + mw * 0.34)},{f(my + mw * 0.16)}",
                           fill="none", **stroke(sw * 1.0))]
    gp = (f"M{f(mx - mw * 0.55)},{f(my - mw * 0.16)} Q{f(mx)},{f(my - mw * 0.02)} {f(mx + mw * 0.55)},{f(my - mw * 0.16)} "
          f"C{f(mx + mw * 0.5)},{f(my + mw * 0.4)} {f(mx + mw * 0.2)},{f(my + mw * 0.52)} {f(mx)},{f(my + mw * 0.52)} "
          f"C{f(mx - mw * 0.2)},{f(my + mw * 0.52)} {f(mx - mw * 0.5)},{f(my + mw * 0.4)} {f(mx - mw * 0.55)},{f(my - mw * 0.16)}Z")
    cp2 = d.clip(path(gp))
    L["mouth_happy"] = [
        path(gp, fill=mdark),
        group([ellipse(mx, my + mw * 0.5, mw * 0.3, mw * 0.2, fill=TONGUE),
               path(f"M{f(mx - mw * 0.6)},{f(my - mw * 0.2)} Q{f(mx)},{f(my - mw * 0.06)} {f(mx + mw * 0.6)},{f(my - mw * 0.2)} "
                    f"L{f(mx + mw * 0.6)},{f(my)} Q{f(mx)},{f(my + mw * 0.12)} {f(mx - mw * 0.6)},{f(my)}Z", fill="#ffffff")],
              clip_path=cp2),
        path(gp, fill="none", **stroke(sw * 0.8)),
        ellipse(mx - mw * 0.68, my - mw * 0.02, mw * 0.13, mw * 0.08, fill=BLUSH, opacity="0.7"),
        ellipse(mx + mw * 0.68, my - mw * 0.02, mw * 0.13, mw * 0.08, fill=BLUSH, opacity="0.7"),
    ]
    return L


def body_common(cx, stage, top_frac=0.8, fh_frac=0.1):
    i = stage - 1
    T = HEIGHTS[i]
    fh = T * fh_frac
    bb = FB - fh * 0.45
    bt = FB - T * top_frac
    return i, T, fh, bb, bt


# the monsters ---------------------------------------------------------------

def m1(d, stage):
    """Magnet: blue-steel, horseshoe-magnet horns."""
    base = "#4f86c6"
    cx = 200
    i, T, fh, bb, bt = body_common(cx, stage, 0.8)
    ry = (bb - bt) / 2
    by = (bt + bb) / 2
    rx = ry * (0.95 + 0.03 * i)
    sw = 5.5 + 0.6 * i
    back, front = [], []
    # horseshoe horns: red U with silver tips
    top = FB - T
    hl = (bt + ry * 0.25) - top
    specs = [(0, 0.0)] if stage == 1 else [(-1, 1), (1, 1)]
    for s, _ in specs:
        uw = rx * (0.42 + 0.03 * i) if stage > 1 else rx * 0.5
        t = uw * 0.36
        uc = uw - t
        uh = uc * (0.8 + 0.12 * i)
        hx = cx + s * rx * 0.45
        rot = s * 24
        dU = (f"M{f(-uc / 2)},{f(-uh)} L{f(-uc / 2)},0 A{f(uc / 2)},{f(uc / 2)} 0 0 0 {f(uc / 2)},0 "
              f"L{f(uc / 2)},{f(-uh)}")
        tips = (f"M{f(-uc / 2)},{f(-uh - t * 0.5)} L{f(-uc / 2)},{f(-uh + t * 0.9)} "
                f"M{f(uc / 2)},{f(-uh - t * 0.5)} L{f(uc / 2)},{f(-uh + t * 0.9)}")
        bx, byy = hx, bt + ry * 0.05 - (uc / 2) * 0.2
        g = (f'<g transform="translate({f(bx)},{f(byy)}) rotate({f(rot)})">'
             + path(dU, fill="none", stroke=OUT, stroke_width=f(t + 2 * sw), stroke_linecap="butt")
             + path(dU, fill="none", stroke="#e8433d", stroke_width=f(t), stroke_linecap="butt")
             + path(dU, fill="none", stroke="#ff9a86", stroke_width=f(t * 0.22), stroke_linecap="butt",
                    transform=f"translate({f(-t * 0.2)},{f(-t * 0.05)})")
             + path(tips, fill="none", stroke="#eef3f8", stroke_width=f(t), stroke_linecap="butt")
             + path(f"M{f(-uc / 2 - t / 2)},{f(-uh + t * 0.9)} h{f(t)} M{f(uc / 2 - t / 2)},{f(-uh + t * 0.9)} h{f(t)}",
                    fill="none", stroke=OUT, stroke_width=f(sw * 0.6))
             + "</g>")
        front.append(g)
        if stage == 4:
            for k in (-1, 1):
                tipx = bx + math.cos(math.radians(rot - 90)) * uh + k * uc * 0.5
                sx, sy = tipx + s * 16 + k * 8, byy - uh - t - 8
                front.append(path(poly([(sx - 8, sy - 14), (sx + 10, sy - 3), (sx + 1, sy + 1), (sx + 11, sy + 17),
                                        (sx - 10, sy + 4), (sx - 1, sy)]), fill="#ffe14d", **stroke(3.5)))
    if stage == 4:
        for k in range(3):
            for s in (-1, 1):
                a = math.radians(200 + k * 25) if s < 0 else math.radians(-20 - k * 25)
                px, py = cx + rx * 0.9 * math.cos(a), by + ry * 0.9 * math.sin(a)
                tx, ty = cx + rx * 1.22 * math.cos(a), by + ry * 1.18 * math.sin(a)
                n = (-math.sin(a) * 16, math.cos(a) * 16)
                back.append(path(poly([(px + n[0], py + n[1]), (tx, ty), (px - n[0], py - n[1])]),
                                 fill="#9fb7d3", **stroke(sw)))
    arm, hand = arms(d, cx, by + ry * 0.2, rx, base, sw, ry * 0.55, ry * 0.17)
    body = superellipse(cx, by, rx, ry, n=2.7)
    out = back + arm + [shape(d, body, base, sw)]
    if stage >= 2:
        out.append(ellipse(cx, by + ry * 0.42, rx * 0.55, ry * 0.4, fill=shade(base, 0.55), opacity="0.9"))
    if stage >= 3:
        plate = rrect_path(cx - rx * 0.42, by + ry * 0.12, rx * 0.84, ry * 0.6, 18)
        out.append(path(plate, fill=d.lin([(0, "#eef3f8"), (1, "#a9b8c9")]), **stroke(sw * 0.7)))
        for px in (-0.32, 0.32):
            for py in (0.22, 0.62):
                out.append(circle(cx + rx * px, by + ry * py, 4.5, fill="#7f93ab", **stroke(2)))
        for s in (-1, 1):
            out.append(circle(cx + s * rx * 0.93, by - ry * 0.05, 9, fill="#c7d3df", **stroke(sw * 0.6)))
    out.append(highlight(d, cx - rx * 0.4, by - ry * 0.55, rx * 0.35, ry * 0.2))
    out += feet(d, cx, rx * 0.45, rx * 0.28, fh * 0.55, base, sw)
    out += front
    er = ry * 2 * (0.13 - 0.008 * i)
    P = dict(cx=cx, ey=bt + ry * 0.62, ex=er * 1.3, er=er, mx=cx, my=bt + ry * 2 * 0.55 - (ry * 0.05 if stage > 2 else 0),
             mw=rx * 0.7, sw=sw, base=base, iris="#e8433d")
    return out, P, hand


def m2(d, stage):
    """Ice: pale cyan furry yeti."""
    base = "#8edcec"
    cx = 200
    i, T, fh, bb, bt = body_common(cx, stage, 0.84 if stage < 3 else 0.8)
    ry = (bb - bt) / 2
    by = (bt + bb) / 2
    rx = ry * (0.82 + 0.04 * i)
    sw = 5.5 + 0.6 * i
    back, front = [], []
    top = FB - T
    icy = "#dff7ff"
    if stage >= 2:
        for s in (-1, 1):
            hx = cx + s * rx * 0.55
            hy = bt + ry * 0.3
            hh = (hy - top) * (0.7 if stage == 2 else 0.95)
            dpath = (f"M{f(hx - s * 14)},{f(hy + 6)} Q{f(hx + s * hh * 0.55)},{f(hy - hh * 0.2)} {f(hx + s * hh * 0.45)},{f(hy - hh)} "
                     f"Q{f(hx + s * hh * 0.15)},{f(hy - hh * 0.35)} {f(hx - s * 4)},{f(hy - 12)}Z")
            back.append(path(dpath, fill=d.lin([(0, "#ffffff"), (1, "#9ad7ea")]), **stroke(sw)))
    if stage >= 3:
        for k, hx in enumerate((-0.22, 0, 0.22)):
            x = cx + hx * rx
            h = (0.32 if k == 1 else 0.22) * ry * (1.2 if stage == 4 else 1)
            y0 = bt + 10
            back.append(path(poly([(x - 12, y0), (x, y0 - h), (x + 12, y0)]), fill=icy, **stroke(sw * 0.8)))
    if stage == 4:
        for s in (-1, 1):
            for k in range(3):
                a = math.radians(180 + 30 + k * 22) if s < 0 else math.radians(-30 - k * 22)
                px, py = cx + rx * 0.85 * math.cos(a), by + ry * 0.85 * math.sin(a)
                tx, ty = cx + rx * 1.12 * math.cos(a), by + ry * 1.12 * math.sin(a)
                n = (-math.sin(a) * 13, math.cos(a) * 13)
                back.append(path(poly([(px + n[0], py + n[1]), (tx, ty), (px - n[0], py - n[1])]),
                                 fill="#bdeeff", **stroke(sw)))
    arm, hand = arms(d, cx, by + ry * 0.05, rx, shade(base, -0.05), sw, ry * (0.6 + 0.05 * min(i, 2)), ry * 0.2)
    body = bumpy_circle(cx, by, rx, 20 + 2 * i, 0.055, rot=0.1, ry=ry)
    out = back + arm + [shape(d, body, base, sw, light="#f4fdff")]
    belly = bumpy_circle(cx, by + ry * 0.38, rx * 0.58, 14, 0.07, ry=ry * 0.48)
    out.append(path(belly, fill=d.rad([(0, "#ffffff"), (1, "#d4f3fa")], cx=0.5, cy=0.35, r=0.7), **stroke(sw * 0.6)))
    # face mask: lighter fur patch around the eyes
    out.append(ellipse(cx, bt + ry * 0.7, rx * 0.68, ry * 0.4, fill="#e6fbff", opacity="0.85"))
    # fur tuft on top
    tuft = smooth_closed([(cx - 22, bt + 14), (cx - 14, bt - 12), (cx - 4, bt + 2), (cx + 6, bt - 16),
                          (cx + 12, bt + 2), (cx + 24, bt - 6), (cx + 20, bt + 16)], tension=0.8)
    out.append(path(tuft, fill="#cdf3fb", **stroke(sw * 0.8)))
    if stage == 4:
        cy0 = bt + 2
        for k, (dx, h) in enumerate(((-30, 26), (0, 40), (30, 26))):
            x = cx + dx
            out.append(path(poly([(x - 10, cy0), (x, cy0 - h), (x + 10, cy0), (x, cy0 + 8)]),
                            fill=d.lin([(0, "#ffffff"), (1, "#6fd0ee")]), **stroke(sw * 0.7)))
    out.append(highlight(d, cx - rx * 0.4, by - ry * 0.55, rx * 0.3, ry * 0.2))
    out += feet(d, cx, rx * 0.42, rx * 0.3, fh * 0.6, "#b9ecf6", sw)
    out += front
    er = ry * 2 * (0.115 - 0.007 * i)
    P = dict(cx=cx, ey=bt + ry * 0.66, ex=er * 1.35, er=er, mx=cx, my=bt + ry * 2 * 0.54,
             mw=rx * 0.72, sw=sw, base="#bdeef8", iris="#2a8fd6")
    return out, P, hand


def m3(d, stage):
    """Hypnosis: purple pear, spiral belly, swirling eyes."""
    base = "#9a5fd3"
    cx = 200
    i, T, fh, bb, bt = body_common(cx, stage, 0.78)
    ry = (bb - bt) / 2
    by = (bt + bb) / 2
    rx = ry * (0.86 + 0.03 * i)
    sw = 5.5 + 0.6 * i
    back = []
    top = FB - T
    # antennae with glowing balls
    n_ant = 1 if stage == 1 else (2 if stage < 4 else 3)
    offs = {1: [0], 2: [-1, 1], 3: [-1, 0, 1]}[n_ant]
    for s in offs:
        x0 = cx + s * rx * 0.3
        y0 = bt + 14
        x1 = cx + s * rx * 0.62
        y1 = top + 16
        dp = f"M{f(x0)},{f(y0)} Q{f(x0 + s * 6)},{f((y0 + y1) / 2)} {f(x1)},{f(y1)}"
        back.append(tube(dp, shade(base, -0.1), 6, sw * 0.7))
        back.append(circle(x1, y1, 12 + 1.5 * i, fill=d.rad([(0, "#fff0fb"), (0.5, "#ff7ad9"), (1, "#c43a9f")],
                                                               fx=0.35, fy=0.3), **stroke(sw * 0.8)))
    if stage >= 3:
        for s in (-1, 1):
            wx = cx + s * rx * 0.7
            wy = by - ry * 0.35
            span = rx * (0.75 if stage == 3 else 1.0)
            p = [(wx, wy - 10), (wx + s * span * 0.6, wy - span * 0.55), (wx + s * span, wy - span * 0.35),
                 (wx + s * span * 0.9, wy + span * 0.05), (wx + s * span * 0.62, wy - span * 0.02),
                 (wx + s * span * 0.5, wy + span * 0.28), (wx + s * span * 0.25, wy + span * 0.12), (wx, wy + 30)]
            back.append(path(smooth_closed(p, tension=0.6), fill=d.lin([(0, "#d6a8ff"), (1, "#6d36b0")]),
                             **stroke(sw)))
    arm, hand = arms(d, cx, by + ry * 0.25, rx * 0.95, base, sw, ry * 0.5, ry * 0.16)
    pear = smooth_closed([(cx, bt), (cx + rx * 0.62, bt + ry * 0.22), (cx + rx * 0.92, by + ry * 0.2),
                          (cx + rx * 0.88, bb - ry * 0.25), (cx + rx * 0.45, bb), (cx - rx * 0.45, bb),
                          (cx - rx * 0.88, bb - ry * 0.25), (cx - rx * 0.92, by + ry * 0.2),
                          (cx - rx * 0.62, bt + ry * 0.22)])
    out = back + arm + [shape(d, pear, base, sw)]
    if stage == 4:
        for k in range(5):
            a = math.radians(-150 + k * 30)
            px, py = cx + rx * 0.5 * math.cos(a), bt + ry * 0.55 + ry * 0.55 * math.sin(a)
            out.append(circle(px, py, 5, fill="#e6c6ff", opacity="0.9"))
    # spiral belly
    bcy = by + ry * 0.45
    br = rx * (0.4 + 0.02 * i)
    out.append(circle(cx, bcy, br, fill=d.rad([(0, "#fff4ff"), (1, "#e2c0ff")]), **stroke(sw * 0.7)))
    out.append(path(spiral(cx, bcy, br * 0.82, turns=2.5 + 0.3 * i), fill="none", stroke="#7a3cc0",
                    stroke_width=f(br * 0.12), stroke_linecap="round"))
    out.append(highlight(d, cx - rx * 0.35, bt + ry * 0.45, rx * 0.28, ry * 0.17))
    out += feet(d, cx, rx * 0.42, rx * 0.27, fh * 0.55, base, sw)
    er = ry * 2 * (0.12 - 0.007 * i)
    P = dict(cx=cx, ey=bt + ry * 0.58, ex=er * 1.28, er=er, mx=cx, my=bt + ry * 2 * 0.47 - ry * 0.02 * i,
             mw=rx * 0.58, sw=sw, base=base, eye="spiral", iris="#8a3fd0")
    return out, P, hand


def m4(d, stage):
    """Fire: orange-red with a flame tuft."""
    base = "#f26a2e"
    cx = 200
    i, T, fh, bb, bt = body_common(cx, stage, 0.72 - 0.02 * (stage - 1))
    ry = (bb - bt) / 2
    by = (bt + bb) / 2
    rx = ry * (0.98 + 0.03 * i)
    sw = 5.5 + 0.6 * i
    back = []
    top = FB - T
    if stage == 4:
        for s in (-1, 1):
            g = flame(0, 0, rx * 0.75, rx * 1.05, 3)
            back.append(path(g, fill=flame_fill(d), **stroke(sw),
                             transform=f"translate({f(cx + s * rx * 0.75)},{f(by - ry * 0.05)}) rotate({f(s * 62)})"))
    if stage >= 3:
        for s in (-1, 1):
            hx, hy = cx + s * rx * 0.55, bt + ry * 0.35
            h = ry * (0.32 if stage == 3 else 0.42)
            dp = (f"M{f(hx - s * 12)},{f(hy + 8)} Q{f(hx + s * h * 0.5)},{f(hy - h * 0.3)} {f(hx + s * h * 0.5)},{f(hy - h)} "
                  f"Q{f(hx + s * h * 0.75)},{f(hy - h * 0.2)} {f(hx + s * 18)},{f(hy + 4)}Z")
            back.append(path(dp, fill=d.lin([(0, "#fff1c9"), (1, "#b8751f")]), **stroke(sw)))
    arm, hand = arms(d, cx, by + ry * 0.2, rx, shade(base, -0.05), sw, ry * 0.5, ry * 0.17)
    # the flame tuft rises from behind the head
    fw = rx * (1.0 + 0.06 * i)
    fhh = (bt + ry * 0.3) - top
    tuft = flame(cx, bt + ry * 0.35, fw, fhh, 3 + (1 if stage >= 3 else 0), lean=0.08)
    out = back + [path(tuft, fill=flame_fill(d), **stroke(sw))]
    out.append(path(flame(cx, bt + ry * 0.35, fw * 0.55, fhh * 0.6, 2, lean=0.08), fill="#ffe27a", opacity="0.9"))
    egg = smooth_closed([(cx, bt), (cx + rx * 0.72, bt + ry * 0.3), (cx + rx, by + ry * 0.25),
                         (cx + rx * 0.75, bb - ry * 0.05), (cx, bb + 2), (cx - rx * 0.75, bb - ry * 0.05),
                         (cx - rx, by + ry * 0.25), (cx - rx * 0.72, bt + ry * 0.3)])
    out += arm + [shape(d, egg, base, sw, light="#ffc27a")]
    out.append(ellipse(cx, by + ry * 0.5, rx * 0.55, ry * 0.38, fill=d.rad([(0, "#fff3c2"), (1, "#ffc95e")]),
                       **stroke(sw * 0.6)))
    if stage >= 2:
        for k, (dx, dy) in enumerate(((-0.2, 0.35), (0.18, 0.48), (-0.05, 0.66))):
            out.append(circle(cx + rx * dx, by + ry * dy, 4 + k, fill="#ff9d3a", opacity="0.7"))
    out.append(highlight(d, cx - rx * 0.4, bt + ry * 0.55, rx * 0.3, ry * 0.2))
    out += feet(d, cx, rx * 0.42, rx * 0.27, fh * 0.55, base, sw)
    er = ry * 2 * (0.14 - 0.008 * i)
    P = dict(cx=cx, ey=bt + ry * 0.72, ex=er * 1.3, er=er, mx=cx, my=bt + ry * 2 * 0.6,
             mw=rx * 0.66, sw=sw, base=base, iris="#c9781a")
    return out, P, hand


def m5(d, stage):
    """Larva: green caterpillar of soft segments."""
    base = "#79c94a"
    cx = 200
    i = stage - 1
    T = HEIGHTS[i]
    sw = 5.5 + 0.6 * i
    n_seg = [1, 2, 3, 3][i]
    top = FB - T
    ant = T * 0.13
    usable = T - ant
    # segment radii from bottom to top; the head is last
    radii = [1.0] * n_seg + [1.05]
    total = sum(2 * r for r in radii) - 0.45 * sum(radii[:-1]) * 2 * 0.5
    unit = usable / total
    centres = []
    y = FB - 6
    for k, r in enumerate(radii):
        R = r * unit
        y -= R
        x = cx + (10 if k % 2 else -10) * (1 if k < len(radii) - 1 else 0)
        centres.append((x, y, R))
        y -= R * 0.55
    hx, hy, hr = centres[-1]
    back = []
    # antennae
    for s in (-1, 1):
        x0, y0 = hx + s * hr * 0.35, hy - hr * 0.8
        x1, y1 = hx + s * hr * (0.75 + 0.05 * i), top + 10
        back.append(tube(f"M{f(x0)},{f(y0)} Q{f(x0 + s * 4)},{f(y1 + 10)} {f(x1)},{f(y1)}", "#4f9a2d", 5, sw * 0.7))
        back.append(circle(x1, y1, 9 + i, fill=d.rad([(0, "#fff7b0"), (1, "#ffb21e")], fx=0.35, fy=0.3),
                           **stroke(sw * 0.7)))
    if stage == 4:
        for s in (-1, 1):
            wx, wy = cx + s * 30, centres[-2][1]
            for k, (sz, dy, rot) in enumerate(((1.0, -0.35, -35), (0.72, 0.4, 25))):
                g = d.rad([(0, "#fff4a8"), (0.5, "#ff9ed2"), (1, "#a95ee0")], cx=0.3 if s > 0 else 0.7, r=0.8)
                R = hr * 1.25 * sz
                back.append(ellipse(wx + s * R * 0.9, wy + dy * hr * 1.6, R, R * 0.62, fill=g,
                                    transform=f"rotate({f(s * rot)} {f(wx + s * R * 0.9)} {f(wy + dy * hr * 1.6)})",
                                    **stroke(sw)))
                back.append(circle(wx + s * R * 1.05, wy + dy * hr * 1.6, R * 0.22, fill="#ffffff", opacity="0.6"))
    out = back
    # little legs on the lower segments
    for k, (x, y, R) in enumerate(centres[:-1]):
        for s in (-1, 1):
            out.append(oval(d, x + s * R * 0.85, y + R * 0.55, R * 0.22, R * 0.14, "#3f8f2a", sw * 0.7))
    hand = None
    for k, (x, y, R) in enumerate(centres):
        last = k == len(centres) - 1
        col = base if k % 2 == 0 else "#8fd65a"
        if last:
            col = "#86d453"
        out.append(ellipse(x, y, R * (1.08 if not last else 1.0), R, fill=d.rad(
            [(0, shade(col, 0.5)), (0.55, col), (1, shade(col, -0.3))], cx=0.45, cy=0.4, r=0.68, fx=0.35, fy=0.28),
            **stroke(sw)))
        if not last:
            out.append(circle(x + R * 0.45, y - R * 0.15, R * 0.16, fill="#ffe066", **stroke(sw * 0.5)))
            out.append(circle(x - R * 0.5, y + R * 0.25, R * 0.11, fill="#ffe066", **stroke(sw * 0.5)))
            out.append(highlight(d, x - R * 0.45, y - R * 0.5, R * 0.35, R * 0.18))
    # arms from the segment below the head, drawn after it
    sx, sy, sR = centres[-2]
    armm, hand = arms(d, sx, sy - sR * 0.2, sR * 1.02, "#6cbc3f", sw, sR * 0.7, sR * 0.22)
    # place arms just before the head
    head = out[-1:]  # head ellipse is the last item appended in the loop
    out = out[:-1] + armm + head
    out.append(highlight(d, hx - hr * 0.42, hy - hr * 0.5, hr * 0.35, hr * 0.2))
    if stage >= 3:
        out.append(path(f"M{f(hx - hr * 0.35)},{f(hy - hr * 0.86)} Q{f(hx)},{f(hy - hr * 1.05)} {f(hx + hr * 0.35)},{f(hy - hr * 0.86)}",
                        fill="none", stroke="#ffe066", stroke_width=f(sw * 0.9), stroke_linecap="round"))
    er = hr * (0.27 - 0.01 * i)
    P = dict(cx=hx, ey=hy - hr * 0.24, ex=er * 1.3, er=er, mx=hx, my=hy + hr * 0.48,
             mw=hr * 0.7, sw=sw, base="#86d453", iris="#3a8a2c")
    return out, P, hand


def m6(d, stage):
    """Knight: golden-yellow with a little helmet."""
    base = "#f5c53a"
    cx = 200
    i, T, fh, bb, bt = body_common(cx, stage, 0.76 - 0.02 * (stage - 1))
    ry = (bb - bt) / 2
    by = (bt + bb) / 2
    rx = ry * (0.92 + 0.03 * i)
    sw = 5.5 + 0.6 * i
    top = FB - T
    back = []
    if stage >= 2:
        cape = smooth_closed([(cx - rx * 0.6, by - ry * 0.45), (cx + rx * 0.6, by - ry * 0.45),
                              (cx + rx * (1.05 + 0.08 * i), bb - 4), (cx, bb + 6), (cx - rx * (1.05 + 0.08 * i), bb - 4)],
                             tension=0.5)
        back.append(path(cape, fill=d.lin([(0, "#ff6f7d"), (1, "#b62a3f")]), **stroke(sw)))
    arm, hand = arms(d, cx, by + ry * 0.2, rx, shade(base, -0.05), sw, ry * 0.55, ry * 0.17)
    body = superellipse(cx, by, rx, ry, n=2.25)
    out = back + arm + [shape(d, body, base, sw, light="#fff4b0")]
    if stage >= 3:
        out.append(path(rrect_path(cx - rx * 0.95, by + ry * 0.35, rx * 1.9, ry * 0.16, 6),
                        fill="#8a5a2b", **stroke(sw * 0.6)))
        out.append(path(rrect_path(cx - 14, by + ry * 0.33, 28, ry * 0.2, 5), fill="#ffe27a", **stroke(sw * 0.6)))
        for s in (-1, 1):
            sp = f"M{f(cx + s * rx * 0.5)},{f(by - ry * 0.15)} Q{f(cx + s * rx * 1.15)},{f(by - ry * 0.3)} {f(cx + s * rx * 1.05)},{f(by + ry * 0.05)} Z"
            out.append(path(sp, fill=d.lin([(0, "#f2f5f9"), (1, "#8c9bb0")]), **stroke(sw * 0.8)))
    else:
        out.append(ellipse(cx, by + ry * 0.5, rx * 0.5, ry * 0.32, fill="#fff1b5", opacity="0.9"))
    out.append(highlight(d, cx - rx * 0.45, by - ry * 0.1, rx * 0.22, ry * 0.14))
    # helmet
    hy = bt + ry * 2 * 0.34
    hw = rx * 1.06
    dome = (f"M{f(cx - hw)},{f(hy)} C{f(cx - hw)},{f(bt - ry * 0.22)} {f(cx + hw)},{f(bt - ry * 0.22)} {f(cx + hw)},{f(hy)}Z")
    steel = d.rad([(0, "#ffffff"), (0.45, "#d5dde7"), (1, "#7e8ea4")], cx=0.4, cy=0.35, r=0.75, fx=0.3, fy=0.25)
    plume_h = hy - top - ry * 0.55
    px0, py0 = cx, bt - ry * 0.05
    plume = smooth_closed([(px0 - 9, py0 + 6), (px0 - 18, py0 - plume_h * 0.55), (px0 + 4, py0 - plume_h),
                           (px0 + plume_h * 0.45, py0 - plume_h * 0.7), (px0 + plume_h * 0.75, py0 - plume_h * 0.2),
                           (px0 + plume_h * 0.3, py0 - plume_h * 0.35), (px0 + 10, py0 + 6)], tension=0.8)
    out.append(path(plume, fill=d.lin([(0, "#ff8a9a"), (1, "#d93553")]), **stroke(sw)))
    out.append(path(dome, fill=steel, **stroke(sw)))
    out.append(path(f"M{f(cx)},{f(bt - ry * 0.02)} L{f(cx)},{f(hy - 4)}", fill="none", stroke="#95a4b8",
                    stroke_width=f(sw * 1.2), stroke_linecap="round"))
    out.append(path(rrect_path(cx - hw - 6, hy - 8, (hw + 6) * 2, 18, 9), fill=d.lin([(0, "#eef2f7"), (1, "#98a7bb")]),
                    **stroke(sw)))
    for s in (-1, 1):
        out.append(circle(cx + s * hw * 0.75, hy + 1, 3.5, fill="#7e8ea4"))
    if stage == 4:
        cw, ch = rx * 0.6, ry * 0.3
        cyb = bt - ry * 0.08
        crown = poly([(cx - cw / 2, cyb), (cx - cw / 2 - 4, cyb - ch), (cx - cw / 4, cyb - ch * 0.5),
                      (cx, cyb - ch * 1.2), (cx + cw / 4, cyb - ch * 0.5), (cx + cw / 2 + 4, cyb - ch), (cx + cw / 2, cyb)])
        out.append(path(crown, fill=d.lin([(0, "#fff3a0"), (1, "#e09a10")]), **stroke(sw * 0.8)))
        out.append(circle(cx, cyb - ch * 0.35, 6, fill="#e8433d", **stroke(2.5)))
    if stage == 4:
        # small round shield on the left arm
        sx, sy = cx - rx * 1.08, by + ry * 0.3
        out.append(circle(sx, sy, ry * 0.3, fill=d.rad([(0, "#7fb6ff"), (1, "#2d5fb8")]), **stroke(sw)))
        out.append(path(rounded_star(sx, sy, ry * 0.17, ry * 0.08), fill="#ffe14d", **stroke(sw * 0.5)))
    out += feet(d, cx, rx * 0.42, rx * 0.27, fh * 0.55, "#c78a2a", sw)
    er = ry * 2 * (0.12 - 0.006 * i)
    P = dict(cx=cx, ey=hy + er * 1.55, ex=er * 1.3, er=er, mx=cx, my=hy + er * 1.55 + ry * 0.5,
             mw=rx * 0.6, sw=sw, base=base, iris="#7a4a16")
    return out, P, hand


MONSTERS = {"m1": m1, "m2": m2, "m3": m3, "m4": m4, "m5": m5, "m6": m6}


# Looks whose wings, spikes or flames would run past the 400-unit square are
# drawn a little smaller, scaled about the middle of the feet line.
FIT = {("m1", 4): 0.92, ("m2", 4): 0.9, ("m3", 4): 0.89, ("m4", 4): 0.95}


def look(mid, stage):
    """Returns (defs, layers, look_json) for one monster look."""
    d = Doc(SIZE, SIZE, SIZE * 2, SIZE * 2)
    body, P, hand = MONSTERS[mid](d, stage)
    layers = {"body": body}
    layers.update(face(d, P))
    k = FIT.get((mid, stage), 1.0)
    if k != 1.0:
        tr = f"translate(200,{FB}) scale({f(k)}) translate(-200,{-FB})"
        layers = {n: [group(items, transform=tr)] for n, items in layers.items()}

    def u(x, y):
        x, y = 200 + (x - 200) * k, FB + (y - FB) * k
        return [round(x - 200, 1), round(200 - y, 1)]
    info = {"size": SIZE, "mouth": u(P["mx"], P["my"]), "eyes": u(P["cx"], P["ey"]),
            "hand": u(hand[0], hand[1]), "feet": round(200 - FB, 1),
            "zones": petting_zones(P, hand, u, k)}
    return d, layers, info


def petting_zones(P, hand, u, k):
    """The petting game's touch zones of a look, [centre x, centre y, width, height] in look units (y up),
    worked out from the face and the hand so that they follow every stage: the top of the head above the
    eyes, a cheek on either side of the face, the right hand and the feet."""
    cx, ey, ex, er, my, mw = P["cx"], P["ey"], P["ex"], P["er"], P["my"], P["mw"]

    def zone(x, y, w, h):
        c = u(x, y)
        return [c[0], c[1], round(w * k, 1), round(h * k, 1)]
    head_h = max(3 * er, 44)
    cheek_h = max(my - ey, er) * 1.6
    cheek_w = max(er * 1.8, 34)
    cheek_x = ex + er * 1.6
    feet_w = max(2.4 * mw, 80)
    return {
        "head": zone(cx, ey - er * 1.1 - head_h / 2, 2 * ex + 2.6 * er, head_h),
        "cheekLeft": zone(cx - cheek_x, (ey + my) / 2, cheek_w, cheek_h),
        "cheekRight": zone(cx + cheek_x, (ey + my) / 2, cheek_w, cheek_h),
        "hand": zone(hand[0], hand[1], 64, 64),
        "feet": zone(cx, FB - 18, feet_w, 36),
    }


def layer_svg(d, items):
    doc = Doc(SIZE, SIZE, SIZE * 2, SIZE * 2)
    doc.defs = d.defs
    doc.add(*items)
    return doc.render()


def composed(mid, stage, names, into=None, transform=None):
    """Markup of several layers stacked, for previews, portraits and scenes."""
    d, layers, info = look(mid, stage)
    items = []
    for n in names:
        items += layers[n]
    g = group(items, transform=transform) if transform else "".join(items)
    if into is not None:
        # re-home the defs into another document with a unique prefix
        pre = into.uid("k") + "_"
        defs = "".join(d.defs).replace('id="', f'id="{pre}').replace("url(#", f"url(#{pre}")
        into.defs.append(defs)
        g = g.replace("url(#", f"url(#{pre}")
    return d, g, info
