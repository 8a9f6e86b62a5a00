"""Booster effect pictures, the freeze gauge, and the bonus puzzle's box, title and stones; the half-open chest."""

import math
import random

from lib import (OUT, Doc, circle, ellipse, rect, path, group, stroke, poly, rrect_path, rounded_star,
                 smooth_closed, shade, highlight, star_points, f)
import gameplay
import monsters


def doc(w, h, scale=2):
    return Doc(w, h, w * scale, h * scale)


# effect pictures: 170x170 units, centred on the stone they sit on ------------------------

def ring_of(d, cx, cy, r, n, make, rot=0.0):
    out = []
    for k in range(n):
        a = math.radians(rot + k * 360.0 / n)
        out.extend(make(cx + r * math.cos(a), cy + r * math.sin(a), a))
    return out


def sparkle(x, y, r, fill="#ffffff"):
    return [path(rounded_star(x, y, r, r * 0.38, n=4, rot=0), fill=fill, **stroke(2.5))]


def effect(name):
    d = doc(170, 170)
    c = 85
    col = gameplay.BOOSTERS[name]
    light = shade(col, 0.6)
    glow = d.rad([(0, light, 0), (0.62, light, 0), (0.8, light, 0.65), (1, light, 0)])
    if name == "BoosterFire":
        d.add(circle(c, c, 84, fill=d.rad([(0, "#ffd56a", 0.2), (0.6, "#ff8a2a", 0.55), (1, "#ff5a1e", 0)])))
        rng = random.Random(11)
        for k in range(9):
            a = math.radians(k * 40 + rng.uniform(-8, 8))
            x, y = c + 44 * math.cos(a), c + 44 * math.sin(a) + 6
            h = rng.uniform(30, 46)
            d.add(path(monsters.flame(x, y + h * 0.4, h * 0.7, h, 2),
                       fill=d.lin([(0, "#ff3b2f"), (0.5, "#ff9b24"), (1, "#ffe45c")]), **stroke(3)))
        d.add(path(monsters.flame(c, c + 34, 46, 70, 3), fill=d.lin([(0, "#ff3b2f"), (0.45, "#ff9b24"), (1, "#ffe45c")]),
                   **stroke(4)))
        d.add(path(monsters.flame(c, c + 34, 22, 34, 1), fill="#fff6b8"))
        return d.render()
    d.add(circle(c, c, 84, fill=glow))
    if name == "BoosterFrost":
        d.add(*ring_of(d, c, c, 66, 6, lambda x, y, a: [path(
            f"M{f(x - 9)},{f(y)} L{f(x + 9)},{f(y)} M{f(x)},{f(y - 9)} L{f(x)},{f(y + 9)}",
            fill="none", **stroke(7)), path(f"M{f(x - 9)},{f(y)} L{f(x + 9)},{f(y)} M{f(x)},{f(y - 9)} L{f(x)},{f(y + 9)}",
                                            fill="none", stroke="#ffffff", stroke_width="3.5")]))
    elif name == "BoosterBlock":
        d.add(circle(c, c, 70, fill="none", stroke="#e8433d", stroke_width="8", opacity="0.85"))
        d.add(path(f"M{c - 50},{c - 50} L{c + 50},{c + 50}", fill="none", stroke="#e8433d", stroke_width="8", opacity="0.85"))
    elif name == "BoosterMagnet":
        # curved pull lines and sparks all round
        for k in range(4):
            a0 = k * 90 + 20
            a1 = a0 + 50
            x0, y0 = c + 70 * math.cos(math.radians(a0)), c + 70 * math.sin(math.radians(a0))
            x1, y1 = c + 70 * math.cos(math.radians(a1)), c + 70 * math.sin(math.radians(a1))
            arc = f"M{f(x0)},{f(y0)} A70,70 0 0 1 {f(x1)},{f(y1)}"
            d.add(path(arc, fill="none", **stroke(8)))
            d.add(path(arc, fill="none", stroke="#ef4a3f", stroke_width="4"))
        d.add(*ring_of(d, c, c, 72, 4, lambda x, y, a: sparkle(x, y, 9, "#fff3a0"), rot=0))
    elif name == "BoosterSlowMovment":
        # a slow spiral halo with little resting "z"s
        d.add(path(monsters.spiral(c, c, 72, turns=1.2, rot=0.0), fill="none", stroke=OUT, stroke_width="7",
                   stroke_linecap="round", opacity="0.8"))
        d.add(path(monsters.spiral(c, c, 72, turns=1.2, rot=0.0), fill="none", stroke="#bff0a8", stroke_width="3.5",
                   stroke_linecap="round"))
        for (x, y, s) in ((132, 40, 14), (150, 20, 10)):
            z = f"M{f(x - s / 2)},{f(y - s / 2)} L{f(x + s / 2)},{f(y - s / 2)} L{f(x - s / 2)},{f(y + s / 2)} L{f(x + s / 2)},{f(y + s / 2)}"
            d.add(path(z, fill="none", **stroke(6)))
            d.add(path(z, fill="none", stroke="#ffffff", stroke_width="2.5"))
    elif name == "BoosterShowCallout":
        d.add(*ring_of(d, c, c, 70, 6, lambda x, y, a: sparkle(x, y, 10, "#e9d6ff"), rot=-90))
    elif name == "BoosterBonus":
        d.add(*ring_of(d, c, c, 68, 5, lambda x, y, a: [path(rounded_star(x, y, 13, 6), fill="#fff3a0", **stroke(3))],
                       rot=-90))
    elif name == "BoosterShield":
        d.add(circle(c, c, 78, fill=d.rad([(0, "#bff6ee", 0.05), (0.75, "#7fd3c9", 0.25), (1, "#19a99a", 0.55)])))
        d.add(circle(c, c, 78, fill="none", stroke="#ffffff", stroke_width="4", opacity="0.85"))
        d.add(path("M40,52 A58,58 0 0 1 84,28", fill="none", stroke="#ffffff", stroke_width="7",
                   stroke_linecap="round", opacity="0.9"))
    return d.render()


# the freeze gauge: ice over the countdown bar (620x44) -----------------------------------

def freeze_gauge():
    d = doc(620, 44)
    ice = d.lin([(0, "#ffffff", 0.9), (0.5, "#bdeeff", 0.85), (1, "#7cd0f2", 0.9)])
    d.add(path(rrect_path(8, 8, 604, 28, 14), fill=ice, stroke="#5bb6d8", stroke_width="3"))
    rng = random.Random(5)
    x = 30
    while x < 600:
        y = rng.uniform(14, 30)
        r = rng.uniform(5, 8)
        arms = ""
        for j in range(3):
            a = math.radians(j * 60 + 90)
            arms += f"M{f(x - r * math.cos(a))},{f(y - r * math.sin(a))} L{f(x + r * math.cos(a))},{f(y + r * math.sin(a))} "
        d.add(path(arms, fill="none", stroke="#ffffff", stroke_width="2.5", stroke_linecap="round"))
        x += rng.uniform(38, 60)
    d.add(path("M20,14 L600,14", fill="none", stroke="#ffffff", stroke_width="3", opacity="0.7", stroke_linecap="round"))
    return d.render()


# the bonus puzzle ------------------------------------------------------------------------

BOX = "#8f5bd6"


def bonus_box(open_):
    d = doc(260, 200)
    body = d.lin([(0, shade(BOX, 0.25)), (1, shade(BOX, -0.3))])
    ribbon = d.lin([(0, "#ffe98a"), (1, "#f0b323")])
    d.add(ellipse(130, 190, 104, 10, fill="#000000", opacity="0.2"))
    if open_:
        d.add(circle(130, 70, 80, fill=d.rad([(0, "#fff8c0", 0.95), (1, "#fff8c0", 0)])))
        d.add(path("M40,86 L20,44 L106,40 L118,86Z", fill=body, **stroke(6)))
        d.add(path("M142,86 L154,40 L240,44 L220,86Z", fill=body, **stroke(6)))
        for x, y, r in ((100, 40, 12), (150, 28, 10), (176, 58, 8), (80, 64, 8)):
            d.add(path(rounded_star(x, y, r, r * 0.45), fill="#fff3a0", **stroke(3)))
    d.add(path(rrect_path(40, 86, 180, 104, 14), fill=body, **stroke(7)))
    d.add(rect(116, 86, 28, 104, fill=ribbon, **stroke(4)))
    if not open_:
        d.add(path(rrect_path(30, 62, 200, 34, 10), fill=body, **stroke(7)))
        d.add(rect(116, 62, 28, 34, fill=ribbon, **stroke(4)))
        d.add(path("M130,62 C104,24 72,34 92,58 Z M130,62 C156,24 188,34 168,58 Z", fill=ribbon, **stroke(4)))
        d.add(highlight(d, 80, 72, 30, 6, opacity=0.45, rot=-4))
    d.add(highlight(d, 72, 110, 22, 8, opacity=0.35, rot=-10))
    return d.render()


def bonus_title():
    d = doc(520, 200)
    band = d.lin([(0, "#ff8ab8"), (1, "#e0457f")])
    d.add(path("M20,96 L80,80 L80,150 L20,164 L40,128Z", fill=shade("#e0457f", -0.25), **stroke(6)))
    d.add(path("M500,96 L440,80 L440,150 L500,164 L480,128Z", fill=shade("#e0457f", -0.25), **stroke(6)))
    d.add(path("M64,70 Q260,30 456,70 L456,146 Q260,106 64,146Z", fill=band, **stroke(7)))
    d.add(path("M80,84 Q260,48 440,84", fill="none", stroke="#ffffff", stroke_width="4", opacity="0.55"))
    for x, y, r in ((180, 96, 26), (260, 84, 34), (340, 96, 26)):
        d.add(path(rounded_star(x, y, r, r * 0.45), fill=d.lin([(0, "#fff6b0"), (1, "#ffc53a")]), **stroke(5)))
    for x, y, r in ((110, 30, 10), (420, 26, 12), (60, 186, 8), (470, 182, 9)):
        d.add(path(rounded_star(x, y, r, r * 0.4, n=4, rot=0), fill="#ffffff", **stroke(3)))
    return d.render()


STONES = ("#4fb4ef", "#f25c9a", "#58b848")


def bonus_stone(k):
    d = doc(96, 96)
    col = STONES[k]
    g = d.rad([(0, shade(col, 0.65)), (0.55, col), (1, shade(col, -0.35))], cx=0.45, cy=0.4, r=0.65, fx=0.35, fy=0.28)
    d.add(circle(48, 48, 42, fill=g, **stroke(5)))
    d.add(path(rounded_star(48, 50, 22, 10), fill=d.lin([(0, "#fff9c8"), (1, "#ffd23a")]), **stroke(3.5)))
    d.add(highlight(d, 32, 26, 14, 7, opacity=0.7, rot=-30))
    return d.render()


def chest_opening():
    """The chest with its lid lifted a little and light spilling out (between Chest_Closed and Chest_Open)."""
    d = doc(260, 220)
    wood = d.lin([(0, "#c9813f"), (1, "#8a4f22")])
    band = d.lin([(0, "#fff0a0"), (1, "#d99a18")])
    d.add(ellipse(130, 206, 110, 12, fill="#000000", opacity="0.2"))
    d.add(path("M40,104 L130,30 L220,104Z", fill=d.lin([(0, "#fff8c0", 0), (1, "#fff8c0", 0.9)])))
    d.add(path(rrect_path(28, 110, 204, 92, 14), fill=wood, **stroke(7)))
    for y in (140, 170):
        d.add(path(f"M34,{y} L226,{y}", fill="none", stroke="#7a4019", stroke_width="3", opacity="0.6"))
    d.add(path("M86,110 L86,200 M174,110 L174,200", fill="none", stroke=band, stroke_width="16"))
    # the lid, tipped up at the front
    d.add(path("M24,96 L30,56 Q132,14 236,60 L236,88Z", fill=wood, **stroke(7)))
    d.add(path("M84,48 L86,92 M172,46 L176,88", fill="none", stroke=band, stroke_width="16"))
    for x, y, r in ((70, 98, 8), (196, 96, 9), (132, 100, 7)):
        d.add(path(rounded_star(x, y, r, r * 0.4, n=4, rot=0), fill="#fff6b0", **stroke(2.5)))
    return d.render()


def items(Item):
    for name in gameplay.BOOSTERS:
        yield Item(f"Gameplay/Boosters/Effects/{name}", effect(name), 340, 340, "170x170",
                   f"effect shown on the stone that {name} acts on")
    yield Item("UI/Gameplay/FreezeGauge", freeze_gauge(), 1240, 88, "620x44", "ice over the countdown bar while frozen (filled from the left)")
    yield Item("UI/Bonus/BonusBox_Closed", bonus_box(False), 520, 400, "260x200", "bonus puzzle box, closed")
    yield Item("UI/Bonus/BonusBox_Open", bonus_box(True), 520, 400, "260x200", "bonus puzzle box, open with light")
    yield Item("UI/Bonus/BonusTitle", bonus_title(), 1040, 400, "520x200", "bonus puzzle title: ribbon with three stars")
    for k in range(len(STONES)):
        yield Item(f"UI/Bonus/BonusStone_{k + 1}", bonus_stone(k), 192, 192, "96x96", f"bonus puzzle stone, look {k + 1}")
    yield Item("UI/Bonus/Chest_Opening", chest_opening(), 520, 440, "260x220", "treasure chest, lid lifting")
