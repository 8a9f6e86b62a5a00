"""Play-field pictures: stones, boosters and the gameplay HUD."""

import math
import random

from lib import (OUT, Doc, circle, ellipse, rect, path, group, stroke, poly, rrect_path, rounded_star,
                 superellipse, smooth_closed, smooth_open, bumpy_circle, shade, highlight, star_points, f, pts)
import monsters


def doc(w, h, scale=2):
    return Doc(w, h, w * scale, h * scale)


# letter stones ----------------------------------------------------------------

def pebble_path():
    return smooth_closed([(60, 8), (92, 16), (111, 44), (110, 78), (90, 106), (58, 112),
                          (27, 104), (9, 78), (10, 42), (28, 16)])


def gem_path():
    return superellipse(60, 60, 52, 52, n=3.4, steps=80)


def stone_body(kind):
    d = doc(120, 120)
    if kind == 1:
        p = pebble_path()
        g = d.rad([(0, "#ffffff"), (0.55, "#ececec"), (0.85, "#c9c9c9"), (1, "#a8a8a8")],
                  cx=0.45, cy=0.4, r=0.62, fx=0.36, fy=0.3)
        d.add(path(p, fill=g))
        rng = random.Random(11)
        for _ in range(9):
            x, y = rng.uniform(30, 92), rng.uniform(40, 96)
            d.add(circle(x, y, rng.uniform(1.5, 3.2), fill="#9a9a9a", opacity="0.25"))
        d.add(highlight(d, 42, 34, 24, 13, opacity=0.85, rot=-25))
        d.add(path("M26,86 Q44,104 74,102", fill="none", stroke="#8c8c8c", stroke_width="3",
                   stroke_linecap="round", opacity="0.18"))
    else:
        p = gem_path()
        g = d.rad([(0, "#ffffff"), (0.6, "#e6e6e6"), (1, "#a3a3a3")], cx=0.45, cy=0.4, r=0.7, fx=0.35, fy=0.3)
        d.add(path(p, fill=g))
        # bevel facets
        inner = superellipse(60, 60, 34, 34, n=3.4, steps=80)
        cp = d.clip(path(p))
        d.add(group([path(poly([(0, 0), (30, 30), (30, 90), (0, 120)]), fill="#ffffff", opacity="0.3"),
                     path(poly([(120, 0), (90, 30), (90, 90), (120, 120)]), fill="#7a7a7a", opacity="0.18"),
                     path(poly([(0, 120), (30, 90), (90, 90), (120, 120)]), fill="#6a6a6a", opacity="0.22")],
                    clip_path=cp))
        d.add(path(inner, fill=d.lin([(0, "#ffffff"), (1, "#dadada")]), stroke="#ffffff",
                   stroke_width="2", opacity="0.95"))
        d.add(highlight(d, 44, 38, 18, 9, opacity=0.9, rot=-30))
        d.add(path("M20,22 L34,32", fill="none", stroke="#ffffff", stroke_width="4", stroke_linecap="round",
                   opacity="0.8"))
    return d.render()


def stone_outline(kind):
    d = doc(120, 120)
    p = pebble_path() if kind == 1 else gem_path()
    d.add(path(p, fill="none", stroke="#ffffff", stroke_width="7", stroke_linejoin="round"))
    return d.render()


def stone_shadow():
    d = doc(120, 60)
    g = d.rad([(0, "#000000", 0.45), (0.6, "#000000", 0.22), (1, "#000000", 0)])
    d.add(ellipse(60, 30, 58, 28, fill=g))
    return d.render()


# boosters -----------------------------------------------------------------------

BOOSTERS = {
    "BoosterFrost": "#4fb4ef",
    "BoosterFire": "#f0542e",
    "BoosterBlock": "#b7683a",
    "BoosterMagnet": "#4169c9",
    "BoosterSlowMovment": "#58b848",
    "BoosterShowCallout": "#9a5fd3",
    "BoosterBonus": "#f25c9a",
    "BoosterShield": "#19a99a",
}


def booster_icon(d, name):
    W = "#ffffff"
    sw = 4
    o = []
    if name == "BoosterFrost":
        for k in range(6):
            a = math.radians(90 + k * 60)
            x2, y2 = 60 + 30 * math.cos(a), 60 - 30 * math.sin(a)
            arm = f"M60,60 L{f(x2)},{f(y2)}"
            for t in (0.55,):
                bx, by = 60 + 30 * t * math.cos(a), 60 - 30 * t * math.sin(a)
                for s in (-1, 1):
                    b = a + s * math.radians(40)
                    arm += f" M{f(bx)},{f(by)} L{f(bx + 11 * math.cos(b))},{f(by - 11 * math.sin(b))}"
            o.append(path(arm, fill="none", **stroke(10)))
            o.append(path(arm, fill="none", **stroke(5, W)))
        o.append(circle(60, 60, 7, fill=W, **stroke(3)))
    elif name == "BoosterFire":
        fl = monsters.flame(60, 84, 44, 56, 3)
        o.append(path(fl, fill=d.lin([(0, "#ff3b2f"), (0.4, "#ff9b24"), (1, "#ffe45c")]), **stroke(sw)))
        o.append(path(monsters.flame(60, 86, 22, 28, 1), fill="#fff6b8"))
    elif name == "BoosterBlock":
        for r in range(3):
            y = 34 + r * 18
            off = 0 if r % 2 == 0 else 11
            xs = [30 - off + 22 * k for k in range(4)]
            for x in xs:
                x0, x1 = max(x, 28), min(x + 21, 92)
                if x1 - x0 > 6:
                    o.append(path(rrect_path(x0, y, x1 - x0, 16, 3), fill="#ffd9b8", **stroke(3)))
    elif name == "BoosterMagnet":
        u = "M42,34 L42,60 A18,18 0 0 0 78,60 L78,34"
        o.append(path(u, fill="none", stroke=OUT, stroke_width="24"))
        o.append(path(u, fill="none", stroke="#ef4a3f", stroke_width="16"))
        o.append(path("M42,33 L42,45 M78,33 L78,45", fill="none", stroke="#f1f5fa", stroke_width="16"))
        o.append(path("M34,45 h16 M70,45 h16", fill="none", stroke=OUT, stroke_width="3"))
    elif name == "BoosterSlowMovment":
        o.append(path("M26,86 Q30,74 44,74 L86,74 Q98,74 98,84 Q98,90 90,90 L34,90 Q26,90 26,86Z",
                      fill="#ffe3a3", **stroke(sw)))
        o.append(path("M88,76 L92,58 M94,78 L102,62", fill="none", **stroke(4)))
        o.append(circle(92, 57, 4, fill=W, **stroke(2.5)))
        o.append(circle(102, 61, 4, fill=W, **stroke(2.5)))
        o.append(circle(54, 60, 22, fill=d.rad([(0, "#fff1d6"), (1, "#f0a850")]), **stroke(sw)))
        o.append(path(monsters.spiral(54, 60, 16, turns=2.0, rot=math.pi), fill="none", **stroke(3.5)))
    elif name == "BoosterShowCallout":
        bub = "M24,56 C24,34 42,26 60,26 C80,26 98,34 98,56 C98,76 80,84 60,84 L44,84 L32,96 L34,80 C28,76 24,68 24,56Z"
        o.append(path(bub, fill=W, **stroke(sw)))
        o.append(ellipse(61, 55, 22, 14, fill="#ffffff", **stroke(3.5)))
        o.append(circle(61, 55, 9, fill="#5a2aa0"))
        o.append(circle(58, 52, 3, fill=W))
    elif name == "BoosterBonus":
        o.append(path(rrect_path(32, 52, 56, 40, 6), fill="#fff3a0", **stroke(sw)))
        o.append(path(rrect_path(28, 42, 64, 14, 5), fill="#ffe066", **stroke(sw)))
        o.append(rect(54, 42, 12, 50, fill="#e8433d", **stroke(3)))
        o.append(path("M60,42 C50,24 34,30 44,40 Z M60,42 C70,24 86,30 76,40 Z", fill="#e8433d", **stroke(3)))
    elif name == "BoosterShield":
        sh = "M60,24 L92,34 C92,66 82,86 60,98 C38,86 28,66 28,34 Z"
        o.append(path(sh, fill=d.lin([(0, "#ffffff"), (1, "#d6e6ee")]), **stroke(sw)))
        o.append(path("M60,34 L82,41 C82,64 74,78 60,87 Z", fill="#7fd3c9", opacity="0.8"))
        o.append(path(rounded_star(60, 60, 14, 6), fill="#ffd23a", **stroke(3)))
    return o


def booster(name):
    d = doc(120, 120)
    col = BOOSTERS[name]
    g = d.rad([(0, shade(col, 0.55)), (0.55, col), (1, shade(col, -0.35))], cx=0.45, cy=0.4, r=0.65, fx=0.35, fy=0.28)
    d.add(circle(60, 60, 53, fill=g, **stroke(6)))
    d.add(circle(60, 60, 45, fill="none", stroke="#ffffff", stroke_width="2.5", opacity="0.45"))
    d.add(*booster_icon(d, name))
    d.add(highlight(d, 40, 30, 20, 10, opacity=0.7, rot=-30))
    return d.render()


def booster_selected(name):
    d = doc(120, 120)
    col = shade(BOOSTERS[name], 0.6)
    d.add(circle(60, 60, 55, fill="none", stroke=col, stroke_width="9", filter=d.blur(3.5)))
    d.add(circle(60, 60, 56, fill="none", stroke="#ffffff", stroke_width="4"))
    d.add(circle(60, 60, 56, fill="none", stroke="#fff6a8", stroke_width="2", opacity="0.8"))
    return d.render()


# HUD ------------------------------------------------------------------------------

def thought_bubble():
    d = doc(460, 260)
    cloud = bumpy_circle(205, 112, 192, 11, 0.12, rot=0.2, ry=100)
    fill = d.lin([(0, "#ffffff"), (0.7, "#f6f9ff"), (1, "#dfe8fb")])
    d.add(ellipse(212, 122, 190, 100, fill="#2e2240", opacity="0.12", filter=d.blur(6)))
    d.add(path(cloud, fill=fill, **stroke(7)))
    d.add(highlight(d, 120, 52, 70, 18, opacity=0.9, rot=-8))
    d.add(circle(392, 222, 18, fill=fill, **stroke(6)))
    d.add(circle(434, 246, 10, fill=fill, **stroke(5)))
    return d.render()


def start_button(lit, play=False):
    d = doc(160, 160)
    cols = {4: "#56d64a", 3: "#9be03a", 2: "#d7e636", 1: "#ffd23a"}
    col = cols[lit] if not play else "#56d64a"
    d.add(circle(80, 84, 74, fill=OUT, opacity="0.2", filter=d.blur(3)))
    d.add(circle(80, 80, 74, fill=d.rad([(0, "#fff8e0"), (1, "#d7c9a8")]), **stroke(6)))
    # four ring segments, lit from the top clockwise
    for k in range(4):
        a0 = math.radians(-90 + k * 90 + 7)
        a1 = math.radians(-90 + (k + 1) * 90 - 7)
        r = 62
        on = play or k < lit
        dp = (f"M{f(80 + r * math.cos(a0))},{f(80 + r * math.sin(a0))} "
              f"A{f(r)},{f(r)} 0 0 1 {f(80 + r * math.cos(a1))},{f(80 + r * math.sin(a1))}")
        d.add(path(dp, fill="none", stroke=OUT, stroke_width="17", stroke_linecap="round"))
        d.add(path(dp, fill="none", stroke=col if on else "#8f8598", stroke_width="11", stroke_linecap="round"))
        if on:
            d.add(path(dp, fill="none", stroke="#ffffff", stroke_width="3", stroke_linecap="round", opacity="0.6"))
    g = d.rad([(0, shade(col, 0.55)), (0.6, col), (1, shade(col, -0.35))], cx=0.45, cy=0.4, r=0.65, fx=0.35, fy=0.3)
    d.add(circle(80, 80, 46, fill=g, **stroke(6)))
    if play:
        d.add(path(smooth_closed([(68, 58), (104, 80), (68, 102)], tension=0.25), fill="#ffffff", **stroke(6)))
    else:
        for k in range(lit):
            a = math.radians(-90 + k * 90 + 45)
            d.add(circle(80 + 22 * math.cos(a) * (1 if lit > 1 else 0), 80 + 22 * math.sin(a) * (1 if lit > 1 else 0),
                         9, fill="#ffffff", **stroke(3.5)))
    d.add(highlight(d, 64, 58, 22, 10, opacity=0.7, rot=-25))
    return d.render()


def timer_back():
    d = doc(620, 44)
    d.add(path(rrect_path(3, 3, 614, 38, 19), fill=d.lin([(0, "#3c2d52"), (1, "#5b4a73")]), **stroke(5)))
    d.add(path(rrect_path(10, 8, 600, 8, 4), fill="#000000", opacity="0.18"))
    return d.render()


def timer_fill():
    d = doc(620, 44)
    d.add(path(rrect_path(8, 8, 604, 28, 14), fill=d.lin([(0, "#ffffff"), (0.6, "#ededed"), (1, "#c4c4c4")])))
    d.add(path(rrect_path(20, 12, 580, 7, 3.5), fill="#ffffff", opacity="0.85"))
    return d.render()


def timer_tick():
    d = doc(12, 44)
    d.add(path(rrect_path(2.5, 3, 7, 38, 3.5), fill="#ffffff", **stroke(2.5)))
    return d.render()


def timer_clock():
    d = doc(64, 64)
    for s in (-1, 1):
        d.add(ellipse(32 + s * 17, 12, 9, 7, fill="#ffd23a", transform=f"rotate({s * 35} {32 + s * 17} 12)", **stroke(3.5)))
    d.add(path("M18,56 L14,61 M46,56 L50,61", fill="none", **stroke(4)))
    d.add(circle(32, 35, 24, fill=d.rad([(0, "#ff8a6b"), (1, "#d9342b")]), **stroke(4)))
    d.add(circle(32, 35, 17, fill="#fffaf0", **stroke(3)))
    d.add(path("M32,35 L32,24 M32,35 L40,39", fill="none", **stroke(3.5)))
    d.add(circle(32, 35, 2.5, fill=OUT))
    d.add(highlight(d, 22, 22, 7, 4, opacity=0.8))
    return d.render()


def timer_warning():
    """Shown at the countdown's clock while the time runs out: a warning triangle with an exclamation mark."""
    d = doc(48, 48)
    tri = smooth_closed([(24, 4), (45, 42), (3, 42)], tension=0.12)
    d.add(path(tri, fill=d.lin([(0, "#fff3a0"), (1, "#ffc21a")]), **stroke(3.5)))
    d.add(path("M24,15 L24,29", fill="none", **stroke(6)))
    d.add(circle(24, 36, 3.4, fill=OUT))
    return d.render()


def segment_marker(kind):
    d = doc(48, 48)
    if kind == "Empty":
        d.add(circle(24, 24, 19, fill=d.rad([(0, "#3a2d4d"), (1, "#6e5f84")], cy=0.35), **stroke(3.5)))
        d.add(path("M10,28 A15,15 0 0 0 38,28", fill="none", stroke="#ffffff", stroke_width="2", opacity="0.3"))
    elif kind == "Won":
        d.add(path(rounded_star(24, 25, 22, 10), fill=d.rad([(0, "#fff6a6"), (0.6, "#ffcf2e"), (1, "#e39410")],
                                                              fy=0.3), **stroke(3.5)))
        d.add(highlight(d, 18, 17, 6, 3, opacity=0.9))
    else:
        d.add(circle(24, 24, 19, fill=d.rad([(0, "#d8d8dc"), (1, "#8c8c96")], fx=0.35, fy=0.3), **stroke(3.5)))
        d.add(path("M20,6 L25,17 L18,24 L27,32 L23,42", fill="none", **stroke(3)))
        d.add(path("M25,17 L33,15 M27,32 L36,34", fill="none", **stroke(2.5)))
    return d.render()


def score_bubble():
    d = doc(110, 110)
    d.add(circle(55, 55, 50, fill=d.rad([(0, "#ffffff", 0.25), (0.75, "#bfe8ff", 0.55), (1, "#7cc8f5", 0.9)]),
                 stroke="#ffffff", stroke_width="4"))
    d.add(highlight(d, 38, 34, 18, 9, opacity=0.95, rot=-35))
    d.add(circle(74, 78, 5, fill="#ffffff", opacity="0.7"))
    return d.render()


def score_panel():
    d = doc(260, 70)
    d.add(path(rrect_path(4, 6, 252, 60, 26), fill=OUT, opacity="0.25", filter=d.blur(2)))
    d.add(path(rrect_path(4, 3, 252, 60, 26), fill=d.lin([(0, "#fff3c8"), (1, "#f2c778")]), **stroke(5)))
    d.add(path(rrect_path(14, 11, 232, 44, 18), fill="none", stroke="#c98f3c", stroke_width="2.5", opacity="0.6"))
    d.add(path(rrect_path(22, 9, 216, 10, 5), fill="#ffffff", opacity="0.6"))
    return d.render()


def hole_button():
    d = doc(140, 140)
    rim = d.rad([(0, "#a77b4f"), (0.8, "#8a6038"), (1, "#6b4526")])
    d.add(ellipse(70, 74, 66, 58, fill=rim, **stroke(5)))
    rng = random.Random(5)
    for k in range(10):
        a = 2 * math.pi * k / 10 + 0.2
        d.add(ellipse(70 + 56 * math.cos(a), 74 + 49 * math.sin(a), 9, 6, fill="#c39a6b",
                      transform=f"rotate({f(math.degrees(a))} {f(70 + 56 * math.cos(a))} {f(74 + 49 * math.sin(a))})",
                      **stroke(2.5)))
    d.add(ellipse(70, 76, 48, 40, fill=d.rad([(0, "#0c0612"), (0.7, "#1d1226"), (1, "#3a2838")], cy=0.6), **stroke(4)))
    d.add(path("M30,70 A44,36 0 0 1 110,70", fill="none", stroke="#000000", stroke_width="8", opacity="0.3"))
    return d.render()


def praise_burst():
    d = doc(520, 300)
    cx, cy = 260, 150
    rays = []
    for k in range(16):
        a0 = math.radians(k * 22.5 - 5)
        a1 = math.radians(k * 22.5 + 5)
        rays.append(poly([(cx, cy), (cx + 300 * math.cos(a0), cy + 170 * math.sin(a0)),
                          (cx + 300 * math.cos(a1), cy + 170 * math.sin(a1))]))
    g = d.rad([(0, "#fff7c2", 0.95), (0.6, "#ffd84a", 0.55), (1, "#ffb020", 0)])
    d.add(path("".join(rays), fill=g))
    d.add(path(rounded_star(cx, cy, 150, 110, n=14), fill=d.rad([(0, "#fffbe0"), (1, "#ffd23a")]), **stroke(6)))
    # ribbon
    ry0, rh = 118, 70
    for s in (-1, 1):
        x0 = cx + s * 200
        tail = poly([(x0, ry0 + 14), (x0 + s * 52, ry0 + 14), (x0 + s * 36, ry0 + 14 + rh / 2),
                     (x0 + s * 52, ry0 + 14 + rh), (x0, ry0 + 14 + rh)])
        d.add(path(tail, fill="#c2304a", **stroke(5)))
    band = (f"M{cx - 210},{ry0} Q{cx},{ry0 - 26} {cx + 210},{ry0} L{cx + 210},{ry0 + rh} "
            f"Q{cx},{ry0 + rh - 26} {cx - 210},{ry0 + rh}Z")
    d.add(path(band, fill=d.lin([(0, "#ff7a8a"), (1, "#e03e5a")]), **stroke(6)))
    d.add(path(f"M{cx - 196},{ry0 + 10} Q{cx},{ry0 - 15} {cx + 196},{ry0 + 10}", fill="none", stroke="#ffffff",
               stroke_width="4", opacity="0.6", stroke_linecap="round"))
    for x, y, r in ((70, 60, 16), (450, 54, 13), (96, 250, 11), (430, 252, 15)):
        d.add(path(rounded_star(x, y, r, r * 0.45), fill="#fff3a0", **stroke(3)))
    return d.render()


def freeze_overlay():
    d = Doc(1280, 720)
    rng = random.Random(7)
    edge = d.rad([(0, "#ffffff", 0), (0.62, "#ffffff", 0), (0.85, "#bfeeff", 0.55), (1, "#e8fbff", 0.95)],
                 cx=0.5, cy=0.5, r=0.72)
    d.add(rect(0, 0, 1280, 720, fill=edge))
    # icicles hanging from the top edge
    x = 0
    ice = d.lin([(0, "#ffffff"), (1, "#8fdcf5")])
    while x < 1280:
        w = rng.uniform(28, 60)
        h = rng.uniform(40, 110) if (x < 300 or x > 900) else rng.uniform(25, 60)
        d.add(path(smooth_closed([(x, -6), (x + w, -6), (x + w * 0.55, h), (x + w * 0.42, h)], tension=0.3),
                   fill=ice, stroke="#5bb6d8", stroke_width="3", opacity="0.92"))
        x += w * 0.85
    # frost crystals in the corners
    for (cx, cy) in ((70, 640), (1210, 650), (60, 120), (1220, 130)):
        for k in range(3):
            px, py = cx + rng.uniform(-40, 40), cy + rng.uniform(-40, 40)
            r = rng.uniform(18, 34)
            arms = ""
            for j in range(6):
                a = math.radians(j * 60 + rng.uniform(0, 30))
                arms += f"M{f(px)},{f(py)} L{f(px + r * math.cos(a))},{f(py + r * math.sin(a))} "
            d.add(path(arms, fill="none", stroke="#ffffff", stroke_width="5", stroke_linecap="round", opacity="0.9"))
    # frosty bottom rim
    rim = [(0, 720)]
    for k in range(33):
        rim.append((k * 40, 700 - (rng.uniform(6, 26) if k % 2 else rng.uniform(0, 8))))
    rim.append((1280, 720))
    d.add(path(poly(rim), fill="#f2fcff", opacity="0.85"))
    return d.render()


def items(Item):
    G = "Gameplay/Stones"
    yield Item(f"{G}/Stone1_Body", stone_body(1), 240, 240, "120x120", "letter stone set 1 (round pebble), greyscale body to tint")
    yield Item(f"{G}/Stone1_Outline", stone_outline(1), 240, 240, "120x120", "white outline ring of stone set 1, to tint")
    yield Item(f"{G}/Stone2_Body", stone_body(2), 240, 240, "120x120", "letter stone set 2 (rounded-square gem), greyscale body")
    yield Item(f"{G}/Stone2_Outline", stone_outline(2), 240, 240, "120x120", "white outline of stone set 2, to tint")
    yield Item(f"{G}/Stone_Shadow", stone_shadow(), 240, 120, "120x60", "soft ground shadow under a stone")
    for name in BOOSTERS:
        yield Item(f"Gameplay/Boosters/{name}", booster(name), 240, 240, "120x120", f"booster stone {name}")
        yield Item(f"Gameplay/Boosters/{name}_Selected", booster_selected(name), 240, 240, "120x120",
                   f"glow ring shown around {name} while selected")
    U = "UI/Gameplay"
    yield Item(f"{U}/ThoughtBubble", thought_bubble(), 920, 520, "460x260",
               "thought bubble; cloud inside x 13..397, y 12..212 (from top-left), trail to the lower right")
    for lit, n in ((4, 1), (3, 2), (2, 3), (1, 4)):
        yield Item(f"{U}/StartButton_{n}", start_button(lit), 320, 320, "160x160", f"start button, countdown step {n} ({lit} segments lit)")
    yield Item(f"{U}/StartButton_Play", start_button(4, play=True), 320, 320, "160x160", "start button with play triangle")
    yield Item(f"{U}/TimerBack", timer_back(), 1240, 88, "620x44", "countdown bar track")
    yield Item(f"{U}/TimerFill", timer_fill(), 1240, 88, "620x44", "countdown bar fill, white-ish to tint (fill inset 8 units)")
    yield Item(f"{U}/TimerTick", timer_tick(), 24, 88, "12x44", "tick mark on the countdown bar")
    yield Item(f"{U}/TimerClock", timer_clock(), 128, 128, "64x64", "alarm clock icon at the bar's end")
    yield Item(f"{U}/TimerWarning", timer_warning(), 96, 96, "48x48",
               "warning triangle with an exclamation mark, at the clock while the countdown runs out")
    for k in ("Empty", "Won", "Lost"):
        yield Item(f"{U}/SegmentMarker_{k}", segment_marker(k), 96, 96, "48x48", f"segment marker: {k.lower()}")
    yield Item(f"{U}/ScoreBubble", score_bubble(), 220, 220, "110x110", "soft bubble behind a flying score")
    yield Item(f"{U}/ScorePanel", score_panel(), 520, 140, "260x70", "score plaque")
    yield Item(f"{U}/HoleButton", hole_button(), 280, 280, "140x140", "dark hole in the ground where stones sit")
    yield Item(f"{U}/Praise_Burst", praise_burst(), 1040, 600, "520x300",
               "starburst with a ribbon behind a praise word (ribbon band y 105..188)")
    yield Item(f"{U}/Freeze_Overlay", freeze_overlay(), 1280, 720, "1280x720 (1x)", "icy frame over the field while frozen")
