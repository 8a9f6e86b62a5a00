#!/usr/bin/env python3
"""Preview sheets of the rendered pictures, for looking at them at game size.

Usage: python3 tools/art/contact_sheet.py [OUT_DIR]

Writes into OUT_DIR (default out/art-preview/ at the repository root, which is
not committed):
  monsters.png        every look, stages 1-4 left to right, on a plain ground
  faces.png           stage 2 of every monster with each face layer set
  play_<n>.png        each play-field background at 1280x720 with a stone grid,
                      the monster, the thought bubble and the launcher marked
  screens.png         splash and collection backgrounds
  map_<n>.png         each map page scaled down, with pins and numbers placed
  grid_<folder>.png   every other picture folder, one cell per picture on a
                      checkerboard so transparent edges show
"""

import base64
import json
import os
import struct
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SHARED = os.path.join(ROOT, "content", "shared")
IDS = ["m1", "m2", "m3", "m4", "m5", "m6"]
STONE_TINTS = ["#ff6b5a", "#ffb52a", "#56c43e", "#4fa8ef", "#b57be8"]


def png_size(p):
    with open(p, "rb") as fh:
        head = fh.read(24)
    return struct.unpack(">II", head[16:24])


def href(rel):
    with open(os.path.join(SHARED, rel), "rb") as fh:
        return "data:image/png;base64," + base64.b64encode(fh.read()).decode()


def image(rel, x, y, w, h, extra=""):
    return f'<image x="{x:.1f}" y="{y:.1f}" width="{w:.1f}" height="{h:.1f}" xlink:href="{href(rel)}" {extra}/>'


def write(out, w, h, body):
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
           f'width="{w}" height="{h}" viewBox="0 0 {w} {h}">' + "".join(body) + "</svg>")
    tmp = out[:-4] + ".svg"
    with open(tmp, "w") as fh:
        fh.write(svg)
    subprocess.run(["rsvg-convert", "-u", "-o", out, tmp], check=True)
    os.remove(tmp)
    print(os.path.relpath(out, ROOT))


def checker(w, h, cell=16):
    return (f'<defs><pattern id="ck" width="{cell * 2}" height="{cell * 2}" patternUnits="userSpaceOnUse">'
            f'<rect width="{cell * 2}" height="{cell * 2}" fill="#d9dee6"/>'
            f'<rect width="{cell}" height="{cell}" fill="#c3cad6"/>'
            f'<rect x="{cell}" y="{cell}" width="{cell}" height="{cell}" fill="#c3cad6"/></pattern></defs>'
            f'<rect width="{w}" height="{h}" fill="url(#ck)"/>')


def monster(mid, stage, x, y, size, layers=("body", "eyes_open", "mouth_closed")):
    """Stack the layers of one look with its 400-unit square at (x, y) drawn size wide, each over its box from the
    look's look.json (the whole square for a layer without one)."""
    folder = f"Gameplay/MonstersGO/Monster_{mid}_{stage}"
    with open(os.path.join(SHARED, folder, "look.json"), encoding="utf-8") as fh:
        look = json.load(fh)
    k = size / look.get("size", 400)
    out = []
    for n in layers:
        # look units from the centre, y up, to the sheet's pixels from the square's top left
        cx, cy, w, h = look.get("layers", {}).get(n, [0, 0, look.get("size", 400), look.get("size", 400)])
        out.append(image(f"{folder}/{n}.png", x + size / 2 + (cx - w / 2) * k, y + size / 2 - (cy + h / 2) * k, w * k, h * k))
    return "".join(out)


def sheet_monsters(out_dir):
    cell = 300
    body = [f'<rect width="{cell * 4}" height="{cell * 6}" fill="#e9f2e1"/>']
    for r, mid in enumerate(IDS):
        for c in range(4):
            body.append(f'<rect x="{c * cell + 2}" y="{r * cell + 2}" width="{cell - 4}" height="{cell - 4}" '
                        f'fill="#ffffff" opacity="0.5"/>')
            body.append(monster(mid, c + 1, c * cell, r * cell, cell))
    write(os.path.join(out_dir, "monsters.png"), cell * 4, cell * 6, body)


def sheet_faces(out_dir):
    sets = [("idle", ("body", "eyes_open", "mouth_closed")), ("blink", ("body", "eyes_closed", "mouth_closed")),
            ("open", ("body", "eyes_open", "mouth_open")), ("chew", ("body", "eyes_closed", "mouth_chew")),
            ("happy", ("body", "eyes_open", "mouth_happy")), ("angry", ("body", "eyes_open", "brows_angry",
                                                                        "mouth_sad")),
            ("sad", ("body", "eyes_open", "mouth_sad", "tear"))]
    cell = 200
    body = [checker(cell * len(sets), cell * 6)]
    for r, mid in enumerate(IDS):
        for c, (_, layers) in enumerate(sets):
            body.append(monster(mid, 2, c * cell, r * cell, cell, layers))
    write(os.path.join(out_dir, "faces.png"), cell * len(sets), cell * 6, body)


def sheet_play(out_dir):
    with open(os.path.join(SHARED, "Gameplay", "spawnpoints.json")) as fh:
        spawns = json.load(fh)["points"]
    letters = "abcdefghijklmnopqrstuvwxyz"
    for n in range(1, 5):
        rel = f"Gameplay/Backgrounds/Background_{n}"
        with open(os.path.join(SHARED, rel + ".json")) as fh:
            info = json.load(fh)
        body = [image(rel + ".png", 0, 0, 1280, 720)]
        # the calm areas the stones and the monster need
        body.append('<rect x="40" y="90" width="770" height="520" fill="none" stroke="#ff00ff" '
                    'stroke-width="2" stroke-dasharray="8 8" opacity="0.6"/>')
        body.append('<rect x="950" y="0" width="330" height="720" fill="none" stroke="#00a0ff" '
                    'stroke-width="2" stroke-dasharray="8 8" opacity="0.6"/>')
        for i, p in enumerate(spawns):
            if (i + n) % 3 == 0:
                continue
            x, y = 640 + p["x"], 360 - p["y"]
            kind = 1 if n % 2 else 2
            body.append(image("Gameplay/Stones/Stone_Shadow.png", x - 50, y + 30, 100, 50))
            body.append(image(f"Gameplay/Stones/Stone{kind}_Body.png", x - 55, y - 55, 110, 110))
            tint = STONE_TINTS[i % len(STONE_TINTS)]
            body.append(f'<circle cx="{x}" cy="{y}" r="50" fill="{tint}" opacity="0.55" '
                        f'style="mix-blend-mode:multiply"/>')
            body.append(f'<text x="{x}" y="{y + 22}" font-family="Andika" font-size="66" text-anchor="middle" '
                        f'fill="#2e2240">{letters[(i * 7 + n) % 26]}</text>')
        mid = IDS[n - 1]
        body.append(monster(mid, min(n, 4), 1110 - 200, 690 - 388, 400))
        body.append(image("UI/Gameplay/ThoughtBubble.png", 760, 150, 345, 195))
        body.append('<text x="915" y="262" font-family="Andika" font-size="80" text-anchor="middle" '
                    'fill="#2e2240">cat</text>')
        body.append(image("UI/Gameplay/TimerBack.png", 330, 14, 620, 44))
        lx, ly = 640 + info["Launcher"][0], 360 - info["Launcher"][1]
        body.append(f'<circle cx="{lx}" cy="{ly}" r="8" fill="#ff00ff"/>')
        write(os.path.join(out_dir, f"play_{n}.png"), 1280, 720, body)


def sheet_screens(out_dir):
    body = [image("Gameplay/Backgrounds/BG_Splash.png", 0, 0, 1280, 720),
            image("UI/Splash/Logo_Shape.png", 290, 60, 700, 260),
            '<text x="640" y="230" font-family="Andika" font-weight="bold" font-size="110" text-anchor="middle" '
            'fill="#ffffff" stroke="#2e2240" stroke-width="8" paint-order="stroke">Zorbalex</text>',
            image("UI/Gameplay/StartButton_Play.png", 560, 380, 160, 160),
            image("Gameplay/Backgrounds/BG_Collection.png", 0, 720, 1280, 720),
            monster("m3", 3, 440, 720 + 640 - 388, 400, ("body", "eyes_open", "mouth_happy")),
            image("UI/Monsters/Icon_Happy.png", 760, 720 + 300, 80, 80)]
    write(os.path.join(out_dir, "screens.png"), 1280, 1440, body)


def sheet_maps(out_dir):
    with open(os.path.join(SHARED, "UI", "Map", "Pins.json")) as fh:
        pins = json.load(fh)
    for page in pins["pages"]:
        w, h = page["size"]
        k = 0.5
        # the page's tiles, each from the first row its picture holds (its bleed above included)
        body = []
        for t in page["tiles"]:
            above, below = t["bleed"]
            _, y, _, rows = t["rect"]
            top = h / 2 - (y + rows) - above
            body.append(image(t["picture"] + ".png", 0, top * k, w * k, (rows + above + below) * k))
        base = (page["page"] - 1) * pins["pinsPerPage"]
        for p in page["pins"]:
            x, y = (w / 2 + p["x"]) * k, (h / 2 - p["y"]) * k
            s = 70 * k
            body.append(image("UI/Map/Pin.png", x - s / 2, y - s / 2, s, s))
            lvl = base + p["slot"]
            if lvl < 20:
                body.append(f'<text x="{x:.1f}" y="{y + 4:.1f}" font-family="Andika" font-weight="bold" '
                            f'font-size="14" text-anchor="middle" fill="#2e2240">{lvl + 1}</text>')
                for j in range(3):
                    body.append(image("UI/Map/Star.png" if j < (lvl % 4) else "UI/Map/Star_Empty.png",
                                      x - 22 + j * 15, y - s / 2 - 10, 14, 14))
            else:
                body.append(image("UI/Map/Lock.png", x - 9, y - 9, 18, 18))
        write(os.path.join(out_dir, f"map_{page['page']}.png"), int(w * k), int(h * k), body)


def sheet_grid(out_dir, folder, cell=170, cols=7):
    files = []
    for dp, dirs, fns in os.walk(os.path.join(SHARED, folder)):
        dirs[:] = [x for x in dirs if not x.startswith("Monster_")]
        for fn in fns:
            if fn.endswith(".png"):
                files.append(os.path.relpath(os.path.join(dp, fn), SHARED))
    files.sort()
    rows = (len(files) + cols - 1) // cols
    w, h = cols * cell, rows * (cell + 18)
    body = [f'<rect width="{w}" height="{h}" fill="#8fa7b8"/>', checker(w, h, 10)]
    for i, rel in enumerate(files):
        x, y = (i % cols) * cell, (i // cols) * (cell + 18)
        pw, ph = png_size(os.path.join(SHARED, rel))
        k = min((cell - 10) / pw, (cell - 10) / ph)
        iw, ih = pw * k, ph * k
        body.append(image(rel, x + (cell - iw) / 2, y + (cell - ih) / 2, iw, ih))
        body.append(f'<rect x="{x + 1}" y="{y + 1}" width="{cell - 2}" height="{cell - 2}" fill="none" '
                    f'stroke="#6a7a8a"/>')
        name = os.path.basename(rel)[:-4]
        body.append(f'<text x="{x + 4}" y="{y + cell + 13}" font-size="12" font-family="sans-serif">{name}</text>')
    write(os.path.join(out_dir, "grid_" + folder.replace("/", "_") + ".png"), w, h, body)


def main():
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(ROOT, "out", "art-preview")
    os.makedirs(out_dir, exist_ok=True)
    sheet_monsters(out_dir)
    sheet_faces(out_dir)
    sheet_play(out_dir)
    sheet_screens(out_dir)
    sheet_maps(out_dir)
    for folder in ("Gameplay/Stones", "Gameplay/Boosters", "Gameplay/MonstersGO", "UI/Gameplay", "UI/Common",
                   "UI/Icons", "UI/Map", "UI/LevelEnd", "UI/Bonus", "UI/Monsters", "UI/Profiles", "UI/Splash",
                   "UI/Tutorial", "UI/MiniGames"):
        if os.path.isdir(os.path.join(SHARED, folder)):
            sheet_grid(out_dir, folder)


if __name__ == "__main__":
    main()
