"""Pointing hand, level-end popup grounds and gage icons, and the mini-game pieces."""

import math

from lib import (OUT, Doc, circle, ellipse, rect, path, group, stroke, poly, rrect_path, rounded_star,
                 shade, highlight, smooth_closed, bumpy_circle, f)

GOLD = [(0, "#fff8b8"), (0.55, "#ffcf2e"), (1, "#e08c0c")]


def doc(w, h, scale=2):
    return Doc(w, h, w * scale, h * scale)


# tutorial hand ------------------------------------------------------------------------------

HAND_W, HAND_H = 140, 160
HAND_TILT = -14               # degrees; the whole glove leans so the finger points up and a bit left
HAND_PIVOT = (84, 104)


def _hand_tip():
    x, y = 58, 10             # top of the upright finger before the tilt
    a = math.radians(HAND_TILT)
    dx, dy = x - HAND_PIVOT[0], y - HAND_PIVOT[1]
    return (HAND_PIVOT[0] + dx * math.cos(a) - dy * math.sin(a), HAND_PIVOT[1] + dx * math.sin(a) + dy * math.cos(a))


HAND_TIP = _hand_tip()       # the fingertip, in picture units (origin top-left, y down)


def hand():
    """A white cartoon glove pointing up; the fingertip is HAND_TIP."""
    d = doc(HAND_W, HAND_H)
    glove = d.lin([(0, "#ffffff"), (1, "#e2e6f0")])
    sw = 5.5
    finger = rrect_path(45, 8, 26, 84, 13)
    palm = smooth_closed([(44, 72), (80, 62), (116, 70), (124, 100), (118, 130), (92, 142), (62, 140), (44, 122),
                          (40, 96)], tension=0.9)
    parts = [path(finger, fill=glove, **stroke(sw)), path(palm, fill=glove, **stroke(sw))]
    # curled fingers on the front of the fist
    for y in (66, 86, 106):
        parts.append(path(rrect_path(76, y, 48, 22, 11), fill=glove, **stroke(4.5)))
    # thumb across the front
    parts.append(path(smooth_closed([(38, 98), (54, 90), (86, 104), (88, 118), (72, 124), (44, 116)], tension=0.8),
                      fill=glove, **stroke(4.5)))
    parts.append(path(rrect_path(54, 132, 62, 20, 9), fill="#ff8a5a", **stroke(4.5)))
    parts.append(highlight(d, 54, 30, 4.5, 14, opacity=0.95, rot=0))
    g = group(parts, transform=f"rotate({HAND_TILT} {HAND_PIVOT[0]} {HAND_PIVOT[1]})")
    d.add(f'<g opacity="0.22" transform="translate(5,6)">' + g.replace(glove, OUT) + "</g>")
    d.add(g)
    return d.render()


TAP_SIZE = 76


def tap_ring():
    """The ring round the fingertip while the hand rests on a spot: a press, drawn as two soft rings."""
    d = doc(TAP_SIZE, TAP_SIZE)
    c = TAP_SIZE / 2
    d.add(circle(c, c, 33, fill="none", stroke="#ffffff", stroke_width=5, stroke_opacity=0.6))
    d.add(circle(c, c, 22, fill="#fff3a8", fill_opacity=0.35, stroke="#ffd23a", stroke_width=5))
    return d.render()


# level end -----------------------------------------------------------------------------------

def end_screen(win):
    d = doc(720, 520)
    top, bottom = ("#fff6d8", "#ffd98a") if win else ("#eef4ff", "#c4d4f0")
    edge = "#ffb52a" if win else "#8fa8d8"
    d.add(path(rrect_path(10, 18, 700, 494, 64), fill=OUT, opacity="0.25"))
    d.add(path(rrect_path(6, 6, 708, 494, 64), fill=d.lin([(0, top), (1, bottom)]), **stroke(9)))
    d.add(path(rrect_path(26, 26, 668, 454, 48), fill="none", stroke=edge, stroke_width="6",
               stroke_dasharray="2 16", stroke_linecap="round"))
    d.add(path(rrect_path(40, 16, 640, 16, 8), fill="#ffffff", opacity="0.7"))
    if win:
        cols = ["#ff6b5a", "#4fb4ef", "#56c43e", "#b57be8", "#ff8fc0"]
        k = 0
        for x, y, a in ((60, 70, 20), (110, 44, -30), (660, 64, 40), (612, 40, -10), (52, 440, -25),
                        (668, 450, 15), (110, 470, 35), (620, 476, -40)):
            c = cols[k % len(cols)]
            k += 1
            d.add(path(rrect_path(x - 12, y - 5, 24, 10, 4), fill=c, transform=f"rotate({a} {x} {y})", **stroke(2.5)))
        for x, y, r in ((150, 80, 12), (570, 84, 10), (84, 260, 9), (640, 270, 11)):
            d.add(path(rounded_star(x, y, r, r * 0.45), fill="#fff3a0", **stroke(2.5)))
    else:
        for x, y, r in ((80, 80, 12), (640, 90, 10), (70, 430, 9), (650, 440, 12)):
            d.add(circle(x, y, r, fill="#ffffff", opacity="0.7", **stroke(2.5, "#8fa8d8")))
    return d.render()


def iris():
    """The level end's zoom circle: clear in the middle, darkening towards its edge, the corners dark."""
    d = Doc(1600, 1600, 800, 800)
    d.add(rect(0, 0, 1600, 1600, fill=d.rad([(0, OUT, 0), (0.72, OUT, 0), (1, OUT, 0.55)])))
    return d.render()


def gage_icon(n, on):
    """Gage icons of the level end: 1 a heart, 2 a star, 3 a crown; grey when off."""
    d = doc(64, 64)
    base = {1: "#ff6b8a", 2: "#ffcf2e", 3: "#ffb52a"}[n] if on else "#a8a2b4"
    g = d.rad([(0, shade(base, 0.5)), (0.6, base), (1, shade(base, -0.25))], fx=0.35, fy=0.3)
    if n == 1:
        p = "M32,54 C8,38 6,18 20,12 C28,9 32,16 32,20 C32,16 36,9 44,12 C58,18 56,38 32,54Z"
    elif n == 2:
        p = rounded_star(32, 34, 27, 12)
    else:
        p = "M10,48 L8,18 L22,30 L32,10 L42,30 L56,18 L54,48Z"
    d.add(path(p, fill=g, **stroke(4.5)))
    if n == 3:
        d.add(path(rrect_path(10, 46, 44, 8, 3), fill=g, **stroke(4)))
        for x in (20, 32, 44):
            d.add(circle(x, 38, 3.5, fill="#ffffff" if on else "#d0ccd8", **stroke(2)))
    d.add(highlight(d, 22, 20, 7, 4, opacity=0.8 if on else 0.4))
    return d.render()


# mini-games ---------------------------------------------------------------------------------

CARD_W, CARD_H = 160, 200


def card_base(d, fill):
    d.add(path(rrect_path(6, 6, CARD_W - 12, CARD_H - 12, 22), fill=fill, **stroke(6)))


def card_cover(k):
    d = doc(CARD_W, CARD_H)
    cols = {1: ("#7fc8ff", "#3a8fe0"), 2: ("#ffb0d0", "#e8609a"), 3: ("#b8ec90", "#56b43e")}[k]
    card_base(d, d.lin([(0, cols[0]), (1, cols[1])]))
    cp = d.clip(path(rrect_path(14, 14, CARD_W - 28, CARD_H - 28, 16)))
    pat = []
    if k == 1:
        for y in range(0, CARD_H, 30):
            for x in range(0, CARD_W, 30):
                pat.append(circle(x + (15 if (y // 30) % 2 else 0), y, 7, fill="#ffffff", opacity="0.45"))
    elif k == 2:
        for y in range(10, CARD_H, 38):
            for x in range(10, CARD_W, 38):
                pat.append(path(rounded_star(x + (19 if (y // 38) % 2 else 0), y, 11, 5), fill="#ffffff",
                                opacity="0.5"))
    else:
        for j in range(-6, 10):
            pat.append(path(f"M{j * 26},0 L{j * 26 + 200},200", fill="none", stroke="#ffffff", stroke_width="9",
                            opacity="0.35"))
    d.add(group(pat, clip_path=cp))
    d.add(path(rrect_path(14, 14, CARD_W - 28, CARD_H - 28, 16), fill="none", stroke="#ffffff", stroke_width="4",
               opacity="0.8"))
    d.add(circle(CARD_W / 2, CARD_H / 2, 30, fill="#ffffff", **stroke(5)))
    d.add(path("M70,90 Q80,72 92,82 Q96,96 80,104 L80,112", fill="none", **stroke(8, cols[1])))
    d.add(circle(80, 122, 4.5, fill=cols[1]))
    return d.render()


def card_face():
    d = doc(CARD_W, CARD_H)
    card_base(d, d.lin([(0, "#fffdf4"), (1, "#fff1cc")]))
    d.add(path(rrect_path(16, 16, CARD_W - 32, CARD_H - 32, 14), fill="none", stroke="#f0c987", stroke_width="3",
               stroke_dasharray="2 10", stroke_linecap="round"))
    return d.render()


def card_shadow():
    d = doc(CARD_W, CARD_H)
    d.add(path(rrect_path(8, 8, CARD_W - 16, CARD_H - 16, 22), fill="#000000", opacity="0.3", filter=d.blur(4)))
    return d.render()


def number_bubble():
    """The piece a number rides on in the counting game (to tint; the number is a label)."""
    d = doc(120, 120)
    d.add(ellipse(60, 108, 34, 7, fill="#000000", opacity="0.15"))
    d.add(circle(60, 56, 48, fill=d.rad([(0, "#ffffff"), (0.7, "#f0f0f0"), (1, "#c8c8c8")], fx=0.35, fy=0.3),
                 **stroke(6)))
    d.add(highlight(d, 42, 34, 16, 8, opacity=0.95, rot=-30))
    return d.render()


def heart():
    d = doc(80, 80)
    p = "M40,70 C8,48 6,22 24,14 C34,10 40,18 40,24 C40,18 46,10 56,14 C74,22 72,48 40,70Z"
    d.add(path(p, fill=d.rad([(0, "#ffc0d0"), (0.6, "#ff5a80"), (1, "#d93a5e")], fx=0.35, fy=0.3), **stroke(5)))
    d.add(highlight(d, 26, 26, 8, 5, opacity=0.9))
    return d.render()


def trophy():
    d = doc(300, 300)
    d.add(circle(150, 140, 130, fill=d.rad([(0, "#fff8c0", 0.9), (1, "#fff8c0", 0)])))
    g = d.lin([(0, "#fff3a0"), (0.5, "#ffcf2e"), (1, "#d9890c")], x1=0, y1=0, x2=1, y2=0)
    for s in (-1, 1):
        d.add(path(f"M{150 + s * 64},80 C{150 + s * 120},80 {150 + s * 118},150 {150 + s * 50},160", fill="none",
                   **stroke(26)))
        d.add(path(f"M{150 + s * 64},80 C{150 + s * 120},80 {150 + s * 118},150 {150 + s * 50},160", fill="none",
                   **stroke(14, "#ffcf2e")))
    d.add(path("M80,56 L220,56 Q220,160 150,180 Q80,160 80,56Z", fill=g, **stroke(8)))
    d.add(path("M130,178 L170,178 L176,220 L124,220Z", fill=g, **stroke(7)))
    d.add(path(rrect_path(92, 218, 116, 36, 10), fill="#b8683a", **stroke(7)))
    d.add(path(rrect_path(112, 226, 76, 18, 6), fill="#fff3a0", **stroke(4)))
    d.add(path(rounded_star(150, 112, 34, 15), fill="#ffffff", **stroke(5)))
    d.add(highlight(d, 110, 84, 12, 28, opacity=0.8, rot=10))
    return d.render()


def title(kind):
    """Wordless badge that names a mini-game by its picture."""
    d = doc(200, 200)
    bg = {"Memory": "#8fd0ff", "Tracing": "#ffd98a", "Count": "#b8ec90", "Petting": "#ffc0d8"}[kind]
    d.add(circle(100, 104, 92, fill=OUT, opacity="0.2"))
    d.add(circle(100, 100, 92, fill=d.rad([(0, "#ffffff"), (1, bg)]), **stroke(8)))
    if kind == "Memory":
        for dx, rot, c in ((-26, -12, "#4fb4ef"), (26, 12, "#ff8fc0")):
            x = 100 + dx
            d.add(path(rrect_path(x - 30, 62, 60, 78, 10), fill=c, transform=f"rotate({rot} {x} 100)", **stroke(6)))
            d.add(path(rounded_star(x, 100, 16, 7), fill="#ffffff", transform=f"rotate({rot} {x} 100)",
                       **stroke(3.5)))
    elif kind == "Tracing":
        d.add(path("M48,140 C60,70 100,60 120,90 C140,120 150,80 156,62", fill="none", stroke="#ffffff",
                   stroke_width="20", stroke_linecap="round"))
        d.add(path("M48,140 C60,70 100,60 120,90 C140,120 150,80 156,62", fill="none", stroke="#56c43e",
                   stroke_width="10", stroke_linecap="round", stroke_dasharray="1 18"))
        d.add(path("M118,150 L150,80 L168,88 L136,158 L118,166Z", fill="#ffb52a", **stroke(5)))
        d.add(path("M150,80 L156,66 L174,74 L168,88Z", fill="#ff8fc0", **stroke(5)))
        d.add(path("M118,166 L122,150 L136,158Z", fill=OUT))
    elif kind == "Count":
        for x, y, c in ((70, 86, "#ff6b5a"), (130, 86, "#4fb4ef"), (100, 132, "#ffd23a")):
            d.add(circle(x, y, 26, fill=d.rad([(0, shade(c, 0.5)), (1, c)], fx=0.35, fy=0.3), **stroke(5)))
            d.add(ellipse(x - 8, y - 10, 8, 4, fill="#ffffff", opacity="0.85"))
    else:
        p = "M100,160 C44,122 40,76 70,64 C88,58 100,72 100,82 C100,72 112,58 130,64 C160,76 156,122 100,160Z"
        d.add(path(p, fill=d.rad([(0, "#ffc0d0"), (0.6, "#ff5a80"), (1, "#d93a5e")], fx=0.35, fy=0.3), **stroke(7)))
        d.add(highlight(d, 76, 84, 12, 7, opacity=0.9))
    return d.render()


def trace_start():
    d = doc(64, 64)
    d.add(circle(32, 32, 27, fill=d.rad([(0, "#b8f0a0"), (1, "#3fae2e")], fx=0.35, fy=0.3), **stroke(5)))
    d.add(path("M26,20 L44,32 L26,44Z", fill="#ffffff", stroke="#ffffff", stroke_width="3", stroke_linejoin="round"))
    return d.render()


def trace_end():
    d = doc(64, 64)
    d.add(path(rounded_star(32, 34, 28, 13), fill=d.rad(GOLD, fy=0.3), **stroke(4.5)))
    return d.render()


def trace_dot():
    d = doc(24, 24)
    d.add(circle(12, 12, 8, fill="#ffffff", **stroke(3, "#b0a8c0")))
    return d.render()


def trace_arrow():
    d = doc(48, 48)
    d.add(path("M8,24 L30,24 M22,12 L36,24 L22,36", fill="none", **stroke(12)))
    d.add(path("M8,24 L30,24 M22,12 L36,24 L22,36", fill="none", **stroke(6, "#ffffff")))
    return d.render()


def items(Item):
    yield Item("UI/Tutorial/Hand", hand(), HAND_W * 2, HAND_H * 2, f"{HAND_W}x{HAND_H}",
               "pointing hand (white glove); the fingertip is given in Hand.json")
    yield ("json", "UI/Tutorial/Hand.json",
           {"size": [HAND_W, HAND_H],
            "tip": [round(HAND_TIP[0] - HAND_W / 2, 1), round(HAND_H / 2 - HAND_TIP[1], 1)]})
    yield Item("UI/Tutorial/Tap", tap_ring(), TAP_SIZE * 2, TAP_SIZE * 2, f"{TAP_SIZE}x{TAP_SIZE}",
               "rings round the hand's fingertip while it presses a spot")
    yield Item("UI/LevelEnd/WinScreen", end_screen(True), 1440, 1040, "720x520", "level-end popup ground after a win")
    yield Item("UI/LevelEnd/LoseScreen", end_screen(False), 1440, 1040, "720x520",
               "level-end popup ground after a loss")
    yield Item("UI/LevelEnd/Iris", iris(), 800, 800, "1600x1600",
               "the zoom's circle over the level end: clear inside, dark corners; scaled up it shows nothing")
    for n in (1, 2, 3):
        yield Item(f"UI/LevelEnd/Icon_gage_on_{n}", gage_icon(n, True), 128, 128, "64x64", f"gage icon {n}, lit")
        yield Item(f"UI/LevelEnd/Icon_gage_off_{n}", gage_icon(n, False), 128, 128, "64x64", f"gage icon {n}, grey")
    M = "UI/MiniGames"
    for k in (1, 2, 3):
        yield Item(f"{M}/Card_Cover_{k}", card_cover(k), CARD_W * 2, CARD_H * 2, f"{CARD_W}x{CARD_H}",
                   f"memory card cover design {k}")
    yield Item(f"{M}/Card_Face", card_face(), CARD_W * 2, CARD_H * 2, f"{CARD_W}x{CARD_H}",
               "memory card picture side (the pair's picture or letter goes on top)")
    yield Item(f"{M}/Card_Shadow", card_shadow(), CARD_W * 2, CARD_H * 2, f"{CARD_W}x{CARD_H}", "card shadow")
    yield Item(f"{M}/Number_Bubble", number_bubble(), 240, 240, "120x120", "counting-game piece, light to tint")
    yield Item(f"{M}/Heart", heart(), 160, 160, "80x80", "heart that pops from a petted monster")
    yield Item(f"{M}/Victory", trophy(), 600, 600, "300x300", "trophy shown when a mini-game is won")
    for k in ("Memory", "Tracing", "Count", "Petting"):
        yield Item(f"{M}/Title_{k}", title(k), 400, 400, "200x200", f"wordless title badge: {k.lower()} game")
    yield Item(f"{M}/Trace_Start", trace_start(), 128, 128, "64x64", "where a tracing stroke begins")
    yield Item(f"{M}/Trace_End", trace_end(), 128, 128, "64x64", "where a tracing stroke ends")
    yield Item(f"{M}/Trace_Dot", trace_dot(), 48, 48, "24x24", "guide dot along a stroke")
    yield Item(f"{M}/Trace_Arrow", trace_arrow(), 96, 96, "48x48", "direction arrow along a stroke, points right")
