#!/usr/bin/env python3
"""The letter shapes of the tracing game, and a contact sheet of them for a teacher to check.

Usage: python3 tools/tracing/shapes.py [--lang en|ar]
       python3 tools/tracing/shapes.py --check [--lang en|ar]

Writes content/<lang>/Gameplay/Tracing/Shapes.json (the shapes the game traces) and
docs/tracing/shapes-<lang>.png (every shape with its strokes numbered, each with an arrow
showing its direction and a dot where it starts), for every pack or the one --lang names. With
--check they are made into a temporary folder and compared with the committed files; nothing is
written, and the exit code is 1 when anything is out of date. Python's standard library and
rsvg-convert (librsvg2-bin) only.

Each letter is written below as the strokes a child is taught to make, in order, each in the
direction it is made. A stroke is a list of pieces traced one after another:
  line(x0, y0, x1, y1)                  a straight piece: linear fill from the first point
  arc(cx, cy, r, start, sweep)          a round piece about a centre: radial fill; angles in
                                        degrees from the +x axis, sweep > 0 anticlockwise
  oval(cx, cy, rx, ry, start, sweep)    the same on an oval (optionally filled about a pivot)
  curve((x, y), ...)                    a smooth piece through the points: linear fill, so it
                                        must keep going from its first point towards its last
  turn(cx, cy, (x, y), ...)             a smooth piece through the points: radial fill about
                                        (cx, cy), so it must keep turning one way about it
  dot(x, y)                             a dot: point fill, traced by touching it
Every piece becomes one path of the shape: the numbers on the sheet count the paths, and a
stroke of several pieces is traced without lifting the finger (the next piece starts where
the last one ended). Every piece is checked against what the engine can trace (see checked).
Units: the baseline is y 0, the x-height 100, ascenders reach 175 and descenders -75; y points
up. Arabic uses the same frame: its teeth and bowls stand about half the x-height, alef, lam and
kaf 150, and the tails of jeem, ain and meem reach the descender line.
"""

import argparse
import json
import math
import os
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(HERE))
import outputcheck  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))

XH, ASC, DESC = 100, 175, -75
WIDTH = 22          # drawn width of a stroke in the game (the sheet draws them thinner)
THIN = 15           # drawn width of the small signs of Arabic (the hamza, the mark inside kaf)
STEP = 6            # distance between the centre-line points
GAP = 30            # between the letters of a grapheme
FORMAT = 1


def line(x0, y0, x1, y1):
    return {"fill": "linear", "from": (x0, y0), "to": (x1, y1)}


def arc(cx, cy, r, start, sweep):
    return {"fill": "radial", "centre": (cx, cy), "radius": r, "start": start, "sweep": sweep}


def dot(x, y):
    return {"fill": "point", "at": (x, y)}


def curve(*through):
    """A bent piece with a linear fill: a smooth line through the points, filled by how far the finger is along
    the line from its first point to its last (so it must keep going that way all along)."""
    return {"fill": "linear", "through": through}


def turn(cx, cy, *through):
    """A round piece through the points with a radial fill about (cx, cy): the points must keep turning one way."""
    return {"fill": "radial", "centre": (cx, cy), "through": through}


def oval(cx, cy, rx, ry, start, sweep, pivot=None):
    """An oval piece, radial fill about its centre or about `pivot` (a point within it); angles as for arc. A pivot
    near where the piece ends makes its last part a wide turn, so that it counts close to its end."""
    return {"fill": "radial", "centre": pivot or (cx, cy), "oval": (cx, cy), "radius": (rx, ry), "start": start, "sweep": sweep}


def dots(y, *xs):
    """Dots on one row, taken from right to left."""
    return [dot(x, y) for x in sorted(xs, reverse=True)]


# School print, lowercase: round letters start at the top right ("c" shape) and go anticlockwise;
# tall and descending letters start at the top; humps (h, m, n, r) go back up the stem and over.
LETTERS = {
    "a": [arc(45, 50, 45, 40, 320), line(90, XH, 90, 0)],
    "b": [line(0, ASC, 0, 0), arc(45, 50, 45, 170, -340)],
    "c": [arc(45, 50, 45, 45, 270)],
    "d": [arc(45, 50, 45, 40, 320), line(90, ASC, 90, 0)],
    "e": [line(4, 50, 90, 50), arc(45, 50, 45, 0, 315)],
    "f": [arc(62, 148, 27, 35, 145), line(35, 148, 35, 0), line(8, XH, 66, XH)],
    "g": [arc(45, 50, 45, 40, 320), line(90, XH, 90, -40), arc(52, -40, 38, 0, -165)],
    "h": [line(0, ASC, 0, 0), arc(40, 60, 40, 180, -180), line(80, 60, 80, 0)],
    "i": [line(0, XH, 0, 0), dot(0, 145)],
    "j": [line(45, XH, 45, -40), arc(7, -40, 38, 0, -165), dot(45, 145)],
    "k": [line(0, ASC, 0, 0), line(72, XH, 4, 42), line(4, 42, 80, 0)],
    "l": [line(0, ASC, 0, 0)],
    "m": [line(0, XH, 0, 0), arc(30, 68, 30, 180, -180), line(60, 68, 60, 0),
          arc(90, 68, 30, 180, -180), line(120, 68, 120, 0)],
    "n": [line(0, XH, 0, 0), arc(40, 60, 40, 180, -180), line(80, 60, 80, 0)],
    "o": [arc(45, 50, 45, 85, 350)],
    "p": [line(0, XH, 0, DESC), arc(45, 50, 45, 170, -340)],
    "q": [arc(45, 50, 45, 40, 320), line(90, XH, 90, DESC)],
    "r": [line(0, XH, 0, 0), arc(40, 60, 40, 180, -145)],
    "s": [arc(40, 74, 26, 30, 240), arc(40, 26, 24, 90, -250)],
    "t": [line(30, 150, 30, 0), line(0, XH, 64, XH)],
    "u": [line(0, XH, 0, 40), arc(40, 40, 40, 180, 180), line(80, 40, 80, XH), line(80, XH, 80, 0)],
    "v": [line(0, XH, 42, 0), line(42, 0, 84, XH)],
    "w": [line(0, XH, 27, 0), line(27, 0, 54, 80), line(54, 80, 81, 0), line(81, 0, 108, XH)],
    "x": [line(0, XH, 84, 0), line(84, XH, 0, 0)],
    "y": [line(0, XH, 49, 10), line(88, XH, 18, DESC)],
    "z": [line(0, XH, 82, XH), line(82, XH, 0, 0), line(0, 0, 86, 0)],
}


def arc_end(cx, cy, r, start, sweep):
    """Where arc(cx, cy, r, start, sweep) ends."""
    a = math.radians(start + sweep)
    return cx + r * math.cos(a), cy + r * math.sin(a)


def thin(piece, width=THIN):
    """The piece drawn thinner than the letter's body (a small sign whose round would close up at the full width)."""
    return dict(piece, width=width)


def hamza(x, y, r=13):
    """The hamza over or under a seat: its head, a small round stroke made like the head of ain."""
    return [thin(arc(x, y, r, 40, 270))]


def bowl_b():
    """The boat of ba, ta and tha, from its right tooth to its raised left end."""
    return curve((192, 44), (186, 14), (162, 2), (100, 0), (36, 2), (10, 14), (0, 40))


def dal_body():
    """Dal and thal: from the top down to the right, then back along the line to the left."""
    return curve((30, 84), (48, 60), (68, 28), (64, 6), (40, 1), (0, 0))


def ra_body():
    """Ra and zay: from the top down and away to the left under the line."""
    return curve((60, 50), (56, 20), (42, -10), (20, -34), (0, -44))


def teeth_and_bowl():
    """The three teeth of seen and shin, then its bowl, in one go."""
    return curve((236, 52), (233, 14), (221, 3), (208, 10), (204, 46), (200, 12), (188, 3), (175, 10), (170, 42),
                 (165, 10), (148, -22), (108, -36), (66, -30), (34, -6), (24, 32))


def loop_and_bowl(cx):
    """The loop of sad and dad (from its left end, up over it to the right and back along its bottom), then the small
    tooth and the bowl."""
    start, sweep = 180, -330
    end = (cx + 48 * math.cos(math.radians(start + sweep)), 36 + 26 * math.sin(math.radians(start + sweep)))
    return [oval(cx, 36, 48, 26, start, sweep, pivot=(cx - 26, 36)),
            curve(end, (cx - 56, 38), (cx - 62, 10), (cx - 80, -22), (cx - 118, -36), (cx - 158, -28), (cx - 184, -4), (cx - 192, 34))]


def ta_body():
    """The loop of ta and za on the line, from its left end up over it to the right and back along its bottom."""
    return oval(108, 30, 58, 30, 180, -335)


def hah_body():
    """The top stroke of jeem, hah and khah from right to left, then the bowl down and round to the right."""
    return [line(150, 88, 56, 100),
            turn(86, -6, (56, 100), (28, 74), (10, 28), (12, -34), (44, -68), (100, -77), (158, -68))]


def ain_body():
    """The small head of ain and ghain anticlockwise, then its tail down and round to the right."""
    head = arc(72, 76, 24, 35, 250)
    end = arc_end(72, 76, 24, 35, 250)
    return [head, turn(76, -8, end, (38, 34), (10, 0), (10, -42), (42, -74), (94, -80), (152, -72))]


def fa_body(cx, bowl):
    """The head of fa and qaf, a loop anticlockwise from where the body leaves it, then the body: the flat boat of
    fa or the deep bowl of qaf."""
    head = arc(cx, 46, 22, 225, 340)
    end = arc_end(cx, 46, 22, 225, 340)
    if bowl:
        return [head, turn(cx - 60, 30, end, (cx - 26, 4), (cx - 52, -30), (cx - 88, -32), (cx - 114, -4), (cx - 120, 40))]
    return [head, curve(end, (cx - 26, 8), (cx - 52, 0), (cx - 130, 0), (cx - 162, 8), (cx - 176, 38))]


def waw_body():
    """The head of waw anticlockwise from its right side, then the tail down and away to the left."""
    head = arc(54, 44, 26, 0, 340)
    end = arc_end(54, 44, 26, 0, 340)
    return [head, curve(end, (77, 4), (64, -30), (36, -54), (2, -62))]


def ya_body():
    """The head of ya (and of the seat of yeh with hamza), then its bowl round under to the raised left end."""
    return [curve((122, 80), (98, 76), (82, 60), (86, 40), (110, 24), (126, 8)),
            turn(66, 20, (126, 8), (110, -22), (66, -36), (22, -24), (2, 10), (0, 48))]


def heh_loop():
    """The round loop of heh and teh marbuta, anticlockwise from its top."""
    return turn(36, 38, (38, 82), (14, 70), (2, 38), (10, 8), (36, -1), (62, 8), (70, 38), (59, 68), (42, 80))


# The isolated forms as Arabic handwriting is taught to children: strokes run from right to left, the body first,
# then the dots from right to left (of three, the lower two, then the one on top), the hamza and the madda last.
# Loops (the heads of waw, fa, qaf and meem, heh) go anticlockwise from where the rest of the letter leaves them.
ARABIC = {
    "\u0627": [line(0, 150, 0, 0)],                                                          # alef
    "\u0628": [bowl_b(), dot(100, -40)],                                                      # ba
    "\u062a": [bowl_b()] + dots(50, 118, 82),                                                # ta
    "\u062b": [bowl_b()] + dots(46, 118, 82) + [dot(100, 80)],                               # tha
    "\u062c": hah_body() + [dot(90, 12)],                                                    # jeem
    "\u062d": hah_body(),                                                                    # hah
    "\u062e": hah_body() + [dot(104, 132)],                                                  # khah
    "\u062f": [dal_body()],                                                                  # dal
    "\u0630": [dal_body(), dot(38, 122)],                                                    # thal
    "\u0631": [ra_body()],                                                                   # ra
    "\u0632": [ra_body(), dot(62, 88)],                                                      # zay
    "\u0633": [teeth_and_bowl()],                                                            # seen
    "\u0634": [teeth_and_bowl()] + dots(74, 221, 187) + [dot(204, 106)],                     # sheen
    "\u0635": loop_and_bowl(196),                                                            # sad
    "\u0636": loop_and_bowl(196) + [dot(196, 94)],                                           # dad
    "\u0637": [ta_body(), line(74, 150, 74, 12)],                                            # tah
    "\u0638": [ta_body(), line(74, 150, 74, 12), dot(118, 92)],                              # zah
    "\u0639": ain_body(),                                                                    # ain
    "\u063a": ain_body() + [dot(70, 124)],                                                   # ghain
    "\u0641": fa_body(178, bowl=False) + [dot(178, 98)],                                     # fa
    "\u0642": fa_body(122, bowl=True) + dots(100, 136, 108),                                  # qaf
    "\u0643": [line(136, 150, 148, 14), curve((148, 14), (136, 2), (40, 0), (8, 6), (0, 30)),
                thin(arc(78, 52, 14, 40, 250))],                                                    # kaf
    "\u0644": [line(100, 150, 100, 32), arc(50, 32, 50, 0, -200)],                            # lam
    "\u0645": [arc(52, 28, 25, 180, 340), line(*arc_end(52, 28, 25, 180, 340), 24, -80)],     # meem
    "\u0646": [turn(55, 38, (106, 62), (100, 25), (80, -8), (52, -18), (22, -6), (6, 20), (4, 50)),
                dot(55, 92)],                                                                 # noon
    "\u0647": [heh_loop()],                                                                  # heh
    "\u0648": waw_body(),                                                                    # waw
    "\u064a": ya_body() + dots(-62, 80, 48),                                                 # ya
    "\u0621": [arc(40, 56, 20, 40, 260), line(*arc_end(40, 56, 20, 40, 260), 0, 6)],          # hamza
    "\u0622": [line(0, 136, 0, 0), curve((28, 160), (14, 168), (0, 160), (-14, 153), (-28, 160))],  # alef with madda
    "\u0623": [line(0, 134, 0, 0)] + hamza(4, 160),                                           # alef with hamza above
    "\u0625": [line(0, 150, 0, 0)] + hamza(4, -38),                                           # alef with hamza below
    "\u0624": waw_body() + hamza(56, 106),                                                     # waw with hamza
    "\u0626": ya_body() + hamza(76, 110),                                                     # yeh with hamza
    "\u0629": [heh_loop()] + dots(112, 50, 22),                                               # teh marbuta
}

PACKS = {
    "en": {"letters": LETTERS, "curriculum": "curriculum.json"},
    "ar": {"letters": ARABIC, "curriculum": "curriculum-ar.json", "rtl": True},
}


def shifted(piece, dx):
    """The piece moved right by dx."""
    out = dict(piece)
    for key in ("from", "to", "centre", "oval", "at"):
        if key in out:
            out[key] = (out[key][0] + dx, out[key][1])
    if "through" in out:
        out["through"] = tuple((x + dx, y) for x, y in out["through"])
    return out


def grapheme_pieces(grapheme, letters):
    """The strokes of a grapheme: its letters' strokes one after another, each letter right of the one before."""
    pieces, x = [], 0.0
    for ch in grapheme:
        xs = [q[0] for piece in letters[ch] for q in sample(piece)]
        lead = -min(xs)
        pieces.extend(shifted(piece, x + lead) for piece in letters[ch])
        x += lead + max(xs) + GAP
    return pieces


def fmt(v):
    """A number as the file holds it: two decimals at most, whole numbers without a point."""
    v = round(v, 2) + 0.0
    return int(v) if v == int(v) else v


def sample(piece):
    """The centre line of a piece as points about STEP apart, first point first."""
    if piece["fill"] == "point":
        return [piece["at"]]
    if "through" in piece:
        return resampled(spline(piece["through"]))
    if piece["fill"] == "linear":
        (x0, y0), (x1, y1) = piece["from"], piece["to"]
        n = max(2, int(math.ceil(math.hypot(x1 - x0, y1 - y0) / STEP)))
        return [(x0 + (x1 - x0) * k / n, y0 + (y1 - y0) * k / n) for k in range(n + 1)]
    (cx, cy), r = piece.get("oval", piece["centre"]), piece["radius"]
    rx, ry = r if isinstance(r, tuple) else (r, r)
    a0, sweep = math.radians(piece["start"]), math.radians(piece["sweep"])
    if rx == ry:
        n = max(4, int(math.ceil(abs(sweep) * rx / STEP)))
        return [(cx + rx * math.cos(a0 + sweep * k / n), cy + rx * math.sin(a0 + sweep * k / n)) for k in range(n + 1)]
    n = max(64, int(math.ceil(abs(sweep) * max(rx, ry) / STEP)) * 8)
    return resampled([(cx + rx * math.cos(a0 + sweep * k / n), cy + ry * math.sin(a0 + sweep * k / n)) for k in range(n + 1)])


def spline(through):
    """A Catmull-Rom line through the points, finely sampled."""
    pts = [through[0]] + list(through) + [through[-1]]
    out = [through[0]]
    for i in range(1, len(pts) - 2):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[i + 1], pts[i + 2]
        for k in range(1, 41):
            t = k / 40
            out.append(tuple(0.5 * (2 * p1[j] + (p2[j] - p0[j]) * t + (2 * p0[j] - 5 * p1[j] + 4 * p2[j] - p3[j]) * t * t
                                    + (3 * p1[j] - p0[j] - 3 * p2[j] + p3[j]) * t ** 3) for j in (0, 1)))
    return out


def resampled(fine):
    """A finely sampled line as points about STEP apart along it, both ends kept."""
    lengths = [0.0]
    for a, b in zip(fine, fine[1:]):
        lengths.append(lengths[-1] + math.hypot(b[0] - a[0], b[1] - a[1]))
    n = max(2, int(math.ceil(lengths[-1] / STEP)))
    out, j = [], 0
    for k in range(n + 1):
        want = lengths[-1] * k / n
        while j < len(fine) - 2 and lengths[j + 1] < want:
            j += 1
        seg = lengths[j + 1] - lengths[j]
        t = (want - lengths[j]) / seg if seg > 0 else 0
        out.append((fine[j][0] + (fine[j + 1][0] - fine[j][0]) * t, fine[j][1] + (fine[j + 1][1] - fine[j][1]) * t))
    return out


def polar_turns(centre, pts):
    """The turn in degrees about the centre from the first point to each point (positive anticlockwise), or None
    when the points do not keep turning one way."""
    turns, sign = [0.0], 0
    for a, b in zip(pts, pts[1:]):
        d = math.atan2(b[1] - centre[1], b[0] - centre[0]) - math.atan2(a[1] - centre[1], a[0] - centre[0])
        d = (d + math.pi) % (2 * math.pi) - math.pi
        s = 0 if abs(d) < 1e-9 else (1 if d > 0 else -1)
        if s and sign and s != sign:
            return None
        sign = sign or s
        turns.append(turns[-1] + math.degrees(d))
    return turns


def grapheme_groups(lang):
    """Every grapheme the pack's curriculum teaches (a letter, or a digraph such as "ck"), with its first letter group;
    a letter the curriculum teaches only within a digraph ("q" in "qu") has no shape of its own."""
    with open(os.path.join(ROOT, "tools", "levelgen", PACKS[lang]["curriculum"]), encoding="utf-8") as fh:
        groups = json.load(fh)["groups"]
    first = {}
    for g in groups:
        for grapheme in g["letters"]:
            first.setdefault(grapheme, g["id"])
    return first


# how far from its end a piece may be filled far enough to count (the engine's complete offset), for the next piece
# to be picked up without lifting: the start of a piece takes a touch this close
COMPLETE_AT, PICK_UP = 0.85, 26


def checked(name, pieces):
    """The pieces' sampled points, each piece checked against what the engine can trace: a linear piece keeps going
    along the line from its first point to its last and ends well away from its start (else it completes backwards),
    a radial one keeps turning one way, and a piece traced on without lifting is picked up where the last one counts."""
    out = []
    for k, piece in enumerate(pieces):
        pts = sample(piece)
        where = "shapes.py: '%s', piece %d: " % (name, k + 1)
        if piece["fill"] == "linear":
            (x0, y0), (x1, y1) = pts[0], pts[-1]
            ax, ay = x1 - x0, y1 - y0
            chord = math.hypot(ax, ay)
            if chord < 40:
                raise SystemExit(where + "its ends are %.0f apart: traced backwards it would complete" % chord)
            along = [((x - x0) * ax + (y - y0) * ay) / chord for x, y in pts]
            if any(b < a - 1 for a, b in zip(along, along[1:])):
                raise SystemExit(where + "it turns back along the line from its first point to its last")
            counted = next(q for q, t in zip(pts, along) if t >= COMPLETE_AT * chord)
        elif piece["fill"] == "radial":
            turns = polar_turns(piece["centre"], pts)
            if turns is None or not 10 <= abs(turns[-1]) <= 360:
                raise SystemExit(where + "it does not keep turning one way about its centre")
            if "through" in piece or isinstance(piece["radius"], tuple):
                piece = dict(piece, sweep=round(turns[-1], 1))
            counted = next(q for q, t in zip(pts, turns) if abs(t) >= COMPLETE_AT * abs(turns[-1]))
        else:
            counted = pts[0]
        if out and math.hypot(pts[0][0] - out[-1][1][-1][0], pts[0][1] - out[-1][1][-1][1]) < 1:
            cx_, cy_ = out[-1][2]
            if math.hypot(pts[0][0] - cx_, pts[0][1] - cy_) > PICK_UP:
                raise SystemExit(where + "it goes on from the piece before, which counts too far from its end")
        out.append((piece, pts, counted))
    return [(piece, pts) for piece, pts, _ in out]


def shapes(lang):
    letters = PACKS[lang]["letters"]
    groups = grapheme_groups(lang)
    missing = sorted({ch for g in groups for ch in g} - set(letters))
    if missing:
        raise SystemExit("shapes.py: the curriculum teaches letters without strokes: " + " ".join(missing))
    out = []
    for name in sorted(groups, key=lambda c: (groups[c], c)):
        paths = []
        for piece, pts in checked(name, grapheme_pieces(name, letters)):
            p = {"fill": piece["fill"], "width": piece.get("width", WIDTH),
                 "points": [[fmt(x), fmt(y)] for x, y in pts]}
            if piece["fill"] == "radial":
                p["centre"] = [fmt(piece["centre"][0]), fmt(piece["centre"][1])]
                p["sweep"] = fmt(piece["sweep"])
            paths.append(p)
        xs = [float(x) for p in paths for x, _ in p["points"]]
        ys = [float(y) for p in paths for _, y in p["points"]]
        half = WIDTH / 2
        box = [fmt(min(xs) - half), fmt(min(min(ys), 0) - half), fmt(max(xs) + half), fmt(max(max(ys), XH) + half)]
        room = slate_room(box)
        placed = []
        for p in paths:
            pts = [(float(x), float(y)) for x, y in p["points"]]
            n = label_place(pts, paths, placed, room)
            placed.append(n)
            p["number"] = [fmt(n[0]), fmt(n[1])]
        out.append({"name": name, "group": groups[name], "box": box, "paths": paths})
    return out


def write_json(path, items):
    """One shape per line, so that a change to a letter is one line of the diff."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    body = ",\n".join("    " + json.dumps(s, separators=(",", ":")) for s in items)
    text = ('{\n  "format": %d,\n  "metrics": {"baseline": 0, "xHeight": %d, "ascender": %d, "descender": %d},\n'
            '  "shapes": [\n%s\n  ]\n}\n') % (FORMAT, XH, ASC, DESC, body)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(text)


# ---------- the contact sheet ----------

CELL_W, CELL_H, COLS = 290, 390, 7
SHEET_WIDTH = 14
SCALE = 1.0
PALETTE = ["#e4572e", "#2e86de", "#27ae60", "#8e44ad", "#f39c12", "#16a085"]


def sheet_svg(items, rtl=False):
    rows = (len(items) + COLS - 1) // COLS
    w, h = CELL_W * COLS, CELL_H * rows + 60
    body = ['<rect width="%d" height="%d" fill="#fbfaf5"/>' % (w, h),
            '<text x="20" y="38" font-family="Andika" font-size="24" fill="#2e2240">'
            'Tracing shapes: strokes numbered in order; each starts at its dot and runs the way its arrow points'
            '</text>']
    for k, s in enumerate(items):
        # a right-to-left pack's sheet reads from the top right, as its letters do
        col, row = (COLS - 1 - k % COLS if rtl else k % COLS), k // COLS
        x0, y0 = col * CELL_W, 60 + row * CELL_H
        body.append('<rect x="%d" y="%d" width="%d" height="%d" fill="none" stroke="#d8d3c4"/>' % (x0 + 4, y0 + 4, CELL_W - 8, CELL_H - 8))
        # an Arabic letter in the game's font (Amiri), so that the sheet does not depend on which font would stand in
        name = '<tspan font-family="Amiri" font-size="26">%s</tspan>' % s["name"] if rtl else s["name"]
        body.append('<text x="%d" y="%d" font-family="Andika" font-size="22" fill="#7a7060">%s  (group %d)</text>'
                    % (x0 + 14, y0 + 30, name, s["group"]))
        bx0, by0, bx1, by1 = (float(v) for v in s["box"])
        # the letter centred in its cell, on the guide lines
        ox = x0 + CELL_W / 2 - (bx0 + bx1) / 2
        base = y0 + 125 + ASC

        def P(x, y):
            return ox + x, base - y
        for gy, colour in ((ASC, "#e8e2d0"), (XH, "#c9c0a8"), (0, "#8f8670"), (DESC, "#e8e2d0")):
            body.append('<line x1="%d" y1="%.1f" x2="%d" y2="%.1f" stroke="%s" stroke-width="1.5"/>'
                        % (x0 + 14, base - gy, x0 + CELL_W - 14, base - gy, colour))
        for i, p in enumerate(s["paths"]):
            colour = PALETTE[i % len(PALETTE)]
            pts = [P(float(x), float(y)) for x, y in p["points"]]
            if p["fill"] == "point":
                body.append('<circle cx="%.1f" cy="%.1f" r="%.1f" fill="%s"/>' % (pts[0][0], pts[0][1], SHEET_WIDTH / 2 + 1, colour))
            else:
                d = "M" + " L".join("%.1f %.1f" % q for q in pts)
                body.append('<path d="%s" fill="none" stroke="%s" stroke-width="%d" stroke-linecap="round" '
                            'stroke-linejoin="round" opacity="0.85"/>' % (d, colour, SHEET_WIDTH * float(p["width"]) / WIDTH))
                body.append(arrow(pts, colour))
            sx, sy = pts[0]
            body.append('<circle cx="%.1f" cy="%.1f" r="6" fill="#2e2240"/>' % (sx, sy))
            lx, ly = P(*p["number"])
            # a leader from the number to the start it belongs to
            body.append('<line x1="%.1f" y1="%.1f" x2="%.1f" y2="%.1f" stroke="%s" stroke-width="2" stroke-dasharray="3 3"/>'
                        % (lx, ly, sx, sy, colour))
            body.append('<circle cx="%.1f" cy="%.1f" r="13" fill="%s" stroke="#ffffff" stroke-width="2"/>' % (lx, ly, colour))
            body.append('<text x="%.1f" y="%.1f" font-family="Andika" font-weight="bold" font-size="18" fill="#ffffff" '
                        'text-anchor="middle">%d</text>' % (lx, ly + 6, i + 1))
    return w, h, ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">' % (w, h, w, h)
                  + "".join(body) + "</svg>")


def arrow(pts, colour):
    """An arrowhead at two thirds of the piece, pointing the way it is traced."""
    k = max(1, min(len(pts) - 1, int(len(pts) * 0.66)))
    (ax, ay), (bx, by) = pts[k - 1], pts[k]
    ang = math.atan2(by - ay, bx - ax)
    size = 13
    tip = (bx + math.cos(ang) * size * 0.6, by + math.sin(ang) * size * 0.6)
    left = (tip[0] - size * math.cos(ang - 0.5), tip[1] - size * math.sin(ang - 0.5))
    right = (tip[0] - size * math.cos(ang + 0.5), tip[1] - size * math.sin(ang + 0.5))
    return ('<path d="M%.1f %.1f L%.1f %.1f L%.1f %.1f Z" fill="#2e2240" stroke="#ffffff" stroke-width="1.5"/>'
            % (tip[0], tip[1], left[0], left[1], right[0], right[1]))


# the game's slate, in canvas units, and how it scales a shape onto it (LetterTracingBuilder): the letter's frame,
# descender to ascender with 40 to spare, is drawn TRACED_HEIGHT high, a wide one at most MAX_TRACED_WIDTH wide; a
# stroke's number is a disc NUMBER_RADIUS across in shape units
SLATE_W, SLATE_H, TRACED_HEIGHT, MAX_TRACED_WIDTH, NUMBER_RADIUS = 560, 580, 530, 420, 18


def slate_room(box):
    """Where a number's centre may stand for its disc to lie on the slate: x0, x1, y0, y1 in shape units."""
    x0, _, x1, _ = (float(v) for v in box)
    scale = min(TRACED_HEIGHT / (ASC - DESC + 40), MAX_TRACED_WIDTH / max(1.0, x1 - x0))
    cx, cy = (x0 + x1) / 2, (ASC + DESC) / 2
    hw, hh = SLATE_W / 2 / scale - NUMBER_RADIUS - 2, SLATE_H / 2 / scale - NUMBER_RADIUS - 2
    return cx - hw, cx + hw, max(cy - hh, DESC - 10), min(cy + hh, ASC + 20)


def label_place(pts, paths, placed, room):
    """The number beside the start of a piece, pushed away from the letter's ink, where the slate has room for it."""
    sx, sy = pts[0]
    if len(pts) > 1:
        dx, dy = pts[1][0] - sx, pts[1][1] - sy
        n = math.hypot(dx, dy) or 1
        dx, dy = dx / n, dy / n
    else:
        dx, dy = 0, 1
    ink = [(float(x), float(y)) for p in paths for x, y in p["points"]]
    best, best_d = None, -1
    for dist in (44, 52, 60):
        for ang in range(0, 360, 15):
            r = math.radians(ang)
            c = (sx + dist * math.cos(r), sy + dist * math.sin(r))
            # within the letter's frame, where the game's slate has room for it
            if not (room[0] <= c[0] <= room[1] and room[2] <= c[1] <= room[3]):
                continue
            # clear of the ink and of the other numbers, close to its start, rather behind it than ahead
            clear = min(math.hypot(c[0] - x, c[1] - y) for x, y in ink)
            apart = min([math.hypot(c[0] - x, c[1] - y) for x, y in placed] or [99])
            d = min(clear, 40) + min(apart, 44) - 0.3 * dist - 4 * (math.cos(r) * dx + math.sin(r) * dy)
            if d > best_d:
                best, best_d = c, d
    return best


def render_sheet(path, items, rtl=False):
    w, h, svg = sheet_svg(items, rtl)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "sheet.svg")
        with open(src, "w", encoding="utf-8") as fh:
            fh.write(svg)
        subprocess.run(["rsvg-convert", "-o", path, src], check=True)


def build(root, lang):
    items = shapes(lang)
    write_json(os.path.join(root, "content", lang, "Gameplay", "Tracing", "Shapes.json"), items)
    render_sheet(os.path.join(root, "docs", "tracing", "shapes-%s.png" % lang), items, PACKS[lang].get("rtl", False))
    return items


def owned(lang):
    return ["content/%s/Gameplay/Tracing" % lang, "docs/tracing/shapes-%s.png" % lang]


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--check", action="store_true")
    ap.add_argument("--lang", choices=sorted(PACKS), help="only this pack (every pack when not given)")
    args = ap.parse_args()
    if shutil.which("rsvg-convert") is None:
        raise SystemExit("shapes.py needs rsvg-convert: apt-get install librsvg2-bin")
    langs = [args.lang] if args.lang else sorted(PACKS)
    files = [f for lang in langs for f in owned(lang)]
    if args.check:
        with tempfile.TemporaryDirectory() as tmp:
            for lang in langs:
                build(tmp, lang)
            sys.exit(outputcheck.compare("tools/tracing/shapes.py", tmp, files, "python3 tools/tracing/shapes.py"))
    for lang in langs:
        items = build(ROOT, lang)
        print("%s: %d shapes, %d paths: %s" % (lang, len(items), sum(len(s["paths"]) for s in items), ", ".join(owned(lang))))


if __name__ == "__main__":
    main()
