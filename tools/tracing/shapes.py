#!/usr/bin/env python3
"""The letter shapes of the tracing game, and a contact sheet of them for a teacher to check.

Usage: python3 tools/tracing/shapes.py [--lang en]
       python3 tools/tracing/shapes.py --check [--lang en]

Writes content/<lang>/Gameplay/Tracing/Shapes.json (the shapes the game traces) and
docs/tracing/shapes-<lang>.png (every shape with its strokes numbered, each with an arrow
showing its direction and a dot where it starts). With --check both are made into a temporary
folder and compared with the committed files; nothing is written, and the exit code is 1 when
anything is out of date. Python's standard library and rsvg-convert (librsvg2-bin) only.

Each letter is written below as the strokes a child is taught to make, in order, each in the
direction it is made. A stroke is a list of pieces traced one after another:
  line(x0, y0, x1, y1)                  a straight piece: linear fill from the first point
  arc(cx, cy, r, start, sweep)          a round piece about a centre: radial fill; angles in
                                        degrees from the +x axis, sweep > 0 anticlockwise
  dot(x, y)                             a dot: point fill, traced by touching it
Every piece becomes one path of the shape: the numbers on the sheet count the paths, and a
stroke of several pieces is traced without lifting the finger (the next piece starts where
the last one ended). Units: the baseline is y 0, the x-height 100, ascenders reach 175 and
descenders -75; y points up.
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
STEP = 6            # distance between the centre-line points
GAP = 30            # between the letters of a grapheme
FORMAT = 1


def line(x0, y0, x1, y1):
    return {"fill": "linear", "from": (x0, y0), "to": (x1, y1)}


def arc(cx, cy, r, start, sweep):
    return {"fill": "radial", "centre": (cx, cy), "radius": r, "start": start, "sweep": sweep}


def dot(x, y):
    return {"fill": "point", "at": (x, y)}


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


def shifted(piece, dx):
    """The piece moved right by dx."""
    out = dict(piece)
    for key in ("from", "to", "centre", "at"):
        if key in out:
            out[key] = (out[key][0] + dx, out[key][1])
    return out


def grapheme_pieces(grapheme):
    """The strokes of a grapheme: its letters' strokes one after another, each letter right of the one before."""
    pieces, x = [], 0.0
    for ch in grapheme:
        xs = [q[0] for piece in LETTERS[ch] for q in sample(piece)]
        lead = -min(xs)
        pieces.extend(shifted(piece, x + lead) for piece in LETTERS[ch])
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
    if piece["fill"] == "linear":
        (x0, y0), (x1, y1) = piece["from"], piece["to"]
        n = max(2, int(math.ceil(math.hypot(x1 - x0, y1 - y0) / STEP)))
        return [(x0 + (x1 - x0) * k / n, y0 + (y1 - y0) * k / n) for k in range(n + 1)]
    (cx, cy), r = piece["centre"], piece["radius"]
    a0, sweep = math.radians(piece["start"]), math.radians(piece["sweep"])
    n = max(4, int(math.ceil(abs(sweep) * r / STEP)))
    return [(cx + r * math.cos(a0 + sweep * k / n), cy + r * math.sin(a0 + sweep * k / n)) for k in range(n + 1)]


def grapheme_groups(lang):
    """Every grapheme the pack's curriculum teaches (a letter, or a digraph such as "ck"), with its letter group;
    a letter the curriculum teaches only within a digraph ("q" in "qu") has no shape of its own."""
    with open(os.path.join(ROOT, "tools", "levelgen", "curriculum.json"), encoding="utf-8") as fh:
        groups = json.load(fh)["groups"]
    return {grapheme: g["id"] for g in groups for grapheme in g["letters"]}


def shapes(lang):
    if lang != "en":
        raise SystemExit("shapes.py: no shapes are written for the pack '%s' yet" % lang)
    groups = grapheme_groups(lang)
    missing = sorted({ch for g in groups for ch in g} - set(LETTERS))
    if missing:
        raise SystemExit("shapes.py: the curriculum teaches letters without strokes: " + " ".join(missing))
    out = []
    for name in sorted(groups, key=lambda c: (groups[c], c)):
        paths = []
        for piece in grapheme_pieces(name):
            pts = sample(piece)
            p = {"fill": piece["fill"], "width": WIDTH,
                 "points": [[fmt(x), fmt(y)] for x, y in pts]}
            if piece["fill"] == "radial":
                p["centre"] = [fmt(piece["centre"][0]), fmt(piece["centre"][1])]
                p["sweep"] = piece["sweep"]
            paths.append(p)
        placed = []
        for p in paths:
            pts = [(float(x), float(y)) for x, y in p["points"]]
            n = label_place(pts, paths, placed)
            placed.append(n)
            p["number"] = [fmt(n[0]), fmt(n[1])]
        xs = [float(x) for p in paths for x, _ in p["points"]]
        ys = [float(y) for p in paths for _, y in p["points"]]
        half = WIDTH / 2
        box = [fmt(min(xs) - half), fmt(min(min(ys), 0) - half), fmt(max(xs) + half), fmt(max(max(ys), XH) + half)]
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


def sheet_svg(items):
    rows = (len(items) + COLS - 1) // COLS
    w, h = CELL_W * COLS, CELL_H * rows + 60
    body = ['<rect width="%d" height="%d" fill="#fbfaf5"/>' % (w, h),
            '<text x="20" y="38" font-family="Andika" font-size="24" fill="#2e2240">'
            'Tracing shapes: strokes numbered in order; each starts at its dot and runs the way its arrow points'
            '</text>']
    for k, s in enumerate(items):
        col, row = k % COLS, k // COLS
        x0, y0 = col * CELL_W, 60 + row * CELL_H
        body.append('<rect x="%d" y="%d" width="%d" height="%d" fill="none" stroke="#d8d3c4"/>' % (x0 + 4, y0 + 4, CELL_W - 8, CELL_H - 8))
        body.append('<text x="%d" y="%d" font-family="Andika" font-size="22" fill="#7a7060">%s  (group %d)</text>'
                    % (x0 + 14, y0 + 30, s["name"], s["group"]))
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
                            'stroke-linejoin="round" opacity="0.85"/>' % (d, colour, SHEET_WIDTH))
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


def label_place(pts, paths, placed):
    """The number beside the start of a piece, pushed away from the letter's ink."""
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
            if c[1] > ASC + 20 or c[1] < DESC - 10:
                continue
            # clear of the ink and of the other numbers, close to its start, rather behind it than ahead
            clear = min(math.hypot(c[0] - x, c[1] - y) for x, y in ink)
            apart = min([math.hypot(c[0] - x, c[1] - y) for x, y in placed] or [99])
            d = min(clear, 40) + min(apart, 44) - 0.3 * dist - 4 * (math.cos(r) * dx + math.sin(r) * dy)
            if d > best_d:
                best, best_d = c, d
    return best


def render_sheet(path, items):
    w, h, svg = sheet_svg(items)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "sheet.svg")
        with open(src, "w", encoding="utf-8") as fh:
            fh.write(svg)
        subprocess.run(["rsvg-convert", "-o", path, src], check=True)


def build(root, lang):
    items = shapes(lang)
    write_json(os.path.join(root, "content", lang, "Gameplay", "Tracing", "Shapes.json"), items)
    render_sheet(os.path.join(root, "docs", "tracing", "shapes-%s.png" % lang), items)
    return items


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--check", action="store_true")
    ap.add_argument("--lang", default="en")
    args = ap.parse_args()
    if shutil.which("rsvg-convert") is None:
        raise SystemExit("shapes.py needs rsvg-convert: apt-get install librsvg2-bin")
    owned = ["content/%s/Gameplay/Tracing" % args.lang, "docs/tracing/shapes-%s.png" % args.lang]
    if args.check:
        with tempfile.TemporaryDirectory() as tmp:
            build(tmp, args.lang)
            sys.exit(outputcheck.compare("tools/tracing/shapes.py", tmp, owned, "python3 tools/tracing/shapes.py"))
    items = build(ROOT, args.lang)
    print("%d shapes, %d paths: %s" % (len(items), sum(len(s["paths"]) for s in items), ", ".join(owned)))


if __name__ == "__main__":
    main()
