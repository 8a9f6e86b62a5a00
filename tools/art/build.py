#!/usr/bin/env python3
"""Regenerates every language-free picture of the game under content/shared/.

Usage: python3 tools/art/build.py [--svg DIR] [--only PREFIX] [--jobs N] [--no-quantize]
       python3 tools/art/build.py --check [--jobs N]

Each picture is an SVG built in memory, rendered to PNG by rsvg-convert and
reduced to a 256-colour palette by pngquant (Debian packages librsvg2-bin and
pngquant). The output is deterministic: the same sources give the same bytes.
With --check everything is rendered into a temporary folder and compared with
the committed pictures, data files and the table in README.md; nothing is
written, and the exit code is 1 when anything is out of date.
"""

import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
sys.dont_write_bytecode = True  # keep the tree free of __pycache__
sys.path.insert(0, HERE)
sys.path.insert(1, os.path.dirname(HERE))

import monsters  # noqa: E402
import gameplay  # noqa: E402
import ui  # noqa: E402
import scenes  # noqa: E402
import extras  # noqa: E402
import cards  # noqa: E402
import boosters  # noqa: E402
import outputcheck  # noqa: E402
import pngcut  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(ROOT, "content", "shared")
# the high-density set: the same paths under this folder of content/shared
HIGH = "2x"
# the folders under OUT that hold nothing but this build's output
OWNED = ["Gameplay/MonstersGO", "Gameplay/Stones", "Gameplay/Boosters", "Gameplay/Backgrounds", "UI", HIGH]


class Item:
    """One picture: `px_w` x `px_h` is its high-density size; `standard` the size of its standard file when that is
    not its size in units (see `files`). A picture with `tiles` (path, first row, row after the last) is rendered
    whole and exported as those bands of its rows only (a map page, 1x; neighbouring bands may share rows)."""

    def __init__(self, rel, svg, px_w, px_h, units, desc, standard=None, tiles=None):
        self.rel, self.svg, self.px_w, self.px_h, self.units, self.desc = rel, svg, px_w, px_h, units, desc
        self.standard = standard
        self.tiles = tiles

    def files(self):
        """(path under content/shared, width, height) of each file the picture is exported as: the standard one at
        the size a 1280x720 window draws it (one pixel a canvas unit, see DRAWN), and the high-density one under 2x/
        at the item's size. A picture whose size is given in pixels (drawn at whatever size the game sets), that is
        made at 1x (backgrounds, map pages) or at fewer pixels than units (the iris), or that is drawn at its item's
        size in pixels or more, has the one file, used at every density. A tiled picture's files are its tiles."""
        if self.tiles:
            return [(rel, self.px_w, bottom - top) for rel, top, bottom in self.tiles]
        if self.units.endswith(("(1x)", " px")):
            return [(self.rel, self.px_w, self.px_h)]
        uw, uh = (int(v) for v in self.units.split("x"))
        if self.px_w <= uw:
            return [(self.rel, self.px_w, self.px_h)]
        sw, sh = self.standard or drawn_size(self.rel, uw, uh)
        if sw >= self.px_w or sh >= self.px_h:
            return [(self.rel, self.px_w, self.px_h)]
        return [(self.rel, sw, sh), (f"{HIGH}/{self.rel}", self.px_w, self.px_h)]


# pictures a 1280x720 window draws larger than their units: the largest width it draws them at, in units (seen on
# the screens of the scripted runs in tests/scenarios, a pop-in's overshoot of a tenth or less left out). The standard
# file is that large, so that it is never magnified; one drawn at twice its units or more has the one file
DRAWN = {
    "UI/Common/Button_Round": 253, "UI/Common/Spinner": 120, "UI/Gameplay/ScoreBubble": 184, "UI/Gameplay/ScorePanel": 300,
    "UI/Icons/Play": 157, "UI/Icons/Profile": 130, "UI/Map/Pin": 106, "UI/Map/Pin_Current": 156, "UI/Map/Lock": 64,
    "UI/Map/Star": 34, "UI/Map/Star_Empty": 37, "UI/LevelEnd/Star_Big": 224, "UI/MiniGames/Heart": 96,
    "UI/MiniGames/Title_Tracing": 286, "UI/MiniGames/Title_Memory": 286, "UI/MiniGames/Title_Count": 264,
    "UI/MiniGames/Title_Petting": 242, "UI/MiniGames/Trace_Arrow": 60, "UI/MiniGames/Trace_Start": 72,
    "UI/MiniGames/Trace_End": 72, "UI/Tutorial/Tap": 84, "Gameplay/Stones/Stone1_Body": 717, "Gameplay/Stones/Stone1_Outline": 717,
    "Gameplay/Stones/Stone2_Body": 143, "Gameplay/Stones/Stone2_Outline": 143,
}
# the mood bubbles and the gage icons are drawn alike
DRAWN.update({f"UI/Monsters/Icon_{k}": 187 for k in ("Angry", "Bored", "Sad", "Happy")})
DRAWN.update({f"UI/LevelEnd/Icon_gage_{s}_{n}": 88 for s in ("on", "off") for n in (1, 2, 3)})


def drawn_size(rel, uw, uh):
    """The standard file's size: the units, or as much larger as the picture is drawn (its shape kept)."""
    w = DRAWN.get(rel, uw)
    if w <= uw:
        return uw, uh
    return w, -(-uh * w // uw)


# a monster is drawn 400 units wide at rest, about 470 at most in play and nearly 800 in the petting game: its layers
# have the one file, 1.5 px a unit; twice the units would hold a look at nearly twice the memory for little
LAYER_PX = 600
LAYER_STANDARD_PX = 600
# each layer is rendered over the look's whole square, then cropped to the pixels it shows with this many transparent
# ones around them (so that its edges are filtered as before): a mouth or an eye drawn alone on 600x600 pixels held
# nearly 2 MB on the card for a few thousand pixels. Layers that take each other's place (eyes open and closed, the
# mouths) are cropped to one box, so that a picture can be swapped for another of its group on the same object
LAYER_MARGIN = 2
LAYER_GROUPS = [("eyes_open", "eyes_closed"), ("mouth_closed", "mouth_open", "mouth_chew", "mouth_sad", "mouth_happy")]


def monster_items():
    for mid in sorted(monsters.MONSTERS):
        for stage in range(1, 5):
            d, layers, info = monsters.look(mid, stage)
            folder = f"Gameplay/MonstersGO/Monster_{mid}_{stage}"
            for name in monsters.LAYERS:
                yield Item(f"{folder}/{name}", monsters.layer_svg(d, layers[name]), LAYER_PX, LAYER_PX, "400x400",
                           f"{mid} stage {stage}: layer {name}", standard=(LAYER_STANDARD_PX, LAYER_STANDARD_PX))
            # written once the layers are cropped (trim_look), with their boxes
            yield ("look", folder, info)
        yield Item(f"Gameplay/MonstersGO/Portrait_{mid}", ui.portrait(mid), 400, 400, "200x200",
                   f"{mid} head-and-shoulders portrait, happy")


def trim_look(out, folder, info):
    """Crops the look's rendered layers in `out` (see LAYER_MARGIN) and returns its look.json data with "layers": each
    layer's box in look units from the centre, y up ([centre x, centre y, width, height], like the petting zones)."""
    boxes = {}
    for name in monsters.LAYERS:
        box = pngcut.alpha_box(os.path.join(out, folder, name + ".png"))
        if box is not None:
            boxes[name] = box
    for group in LAYER_GROUPS:
        shown = [boxes[n] for n in group if n in boxes]
        if shown:
            union = (min(b[0] for b in shown), min(b[1] for b in shown), max(b[2] for b in shown), max(b[3] for b in shown))
            boxes.update({n: union for n in group if n in boxes})
    px, scale = LAYER_PX, LAYER_PX / monsters.SIZE
    layers = {}
    for name in monsters.LAYERS:
        if name not in boxes:
            continue  # nothing shows: the whole square stays, and the game stretches it over the look
        left, top, right, bottom = boxes[name]
        box = (max(0, left - LAYER_MARGIN), max(0, top - LAYER_MARGIN), min(px, right + LAYER_MARGIN), min(px, bottom + LAYER_MARGIN))
        pngcut.crop(os.path.join(out, folder, name + ".png"), box)
        left, top, right, bottom = box
        layers[name] = [round(((left + right) / 2 - px / 2) / scale, 4), round((px / 2 - (top + bottom) / 2) / scale, 4),
                        round((right - left) / scale, 4), round((bottom - top) / scale, 4)]
    return dict(info, layers=layers)


def all_items():
    yield from monster_items()
    yield from gameplay.items(Item)
    yield from ui.items(Item)
    yield from scenes.items(Item)
    yield from extras.items(Item)
    yield from cards.items(Item)
    yield from boosters.items(Item)


def write_json(out, rel, obj):
    p = os.path.join(out, rel)
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, "w", encoding="utf-8") as fh:
        json.dump(obj, fh, separators=(", ", ": "))
        fh.write("\n")


def render(item, out, tmp, keep, quantize):
    if item.tiles:
        # the whole picture, reduced to one palette, then cut: its tiles laid edge to edge are that picture
        render_file(item, item.rel, item.px_w, item.px_h, tmp, tmp, keep, quantize)
        whole = os.path.join(tmp, item.rel + ".png")
        bands = []
        for rel, top, bottom in item.tiles:
            dst = os.path.join(out, rel + ".png")
            os.makedirs(os.path.dirname(dst), exist_ok=True)
            bands.append((dst, top, bottom))
        pngcut.cut(whole, bands)
        return item.rel
    for rel, w, h in item.files():
        render_file(item, rel, w, h, out, tmp, keep, quantize)
    return item.rel


def render_file(item, rel, px_w, px_h, out, tmp, keep, quantize):
    base = rel.replace("/", "__")
    svg_path = os.path.join(tmp, base + ".svg")
    with open(svg_path, "w", encoding="utf-8") as fh:
        fh.write(item.svg)
    if keep and rel == item.rel:
        k = os.path.join(keep, item.rel + ".svg")
        os.makedirs(os.path.dirname(k), exist_ok=True)
        shutil.copyfile(svg_path, k)
    dst = os.path.join(out, rel + ".png")
    os.makedirs(os.path.dirname(dst), exist_ok=True)
    subprocess.run(["rsvg-convert", "-b", "none", "-w", str(px_w), "-h", str(px_h),
                    "-o", dst, svg_path], check=True)
    if quantize:
        # 256-colour palette with alpha: same input, same bytes; keeps the RGBA file when that is smaller
        r = subprocess.run(["pngquant", "--speed", "1", "--strip", "--force", "--skip-if-larger",
                            "--output", dst, "256", "--", dst])
        if r.returncode not in (0, 98, 99):
            raise RuntimeError(f"pngquant failed on {rel}")


def readme_table(items):
    rows = ["| path (content/shared/…) | units | px | px in 2x/ | what |", "|---|---|---|---|---|"]
    looks = [it for it in items if "/Monster_" in it.rel]

    def sizes(it):
        f = it.files()
        high = f"{f[1][1]}x{f[1][2]}" if len(f) > 1 else "—"
        return f"{f[0][1]}x{f[0][2]} | {high}"
    if looks:
        rows.append(f"| `Gameplay/MonstersGO/Monster_<id>_<stage>/<layer>.png` ({len(looks)} files) | 400x400 | {sizes(looks[0])} "
                    f"| one layer of a monster look: {', '.join(monsters.LAYERS)}; rendered on the whole square, then "
                    f"cropped to what it shows (its box is in the look's look.json, `layers`) |")
    for it in items:
        if it in looks:
            continue
        if it.tiles:
            f = it.files()
            px = ", ".join(dict.fromkeys(f"{w}x{h}" for _, w, h in f))
            rows.append(f"| `{f[0][0]}.png` to `{f[-1][0].rsplit('/', 1)[1]}.png` ({len(f)} files) | {it.units} | {px} | — "
                        f"| {it.desc} |")
            continue
        rows.append(f"| `{it.rel}.png` | {it.units} | {sizes(it)} | {it.desc} |")
    return "\n".join(rows)


def update_readme(items, jsons, write=True):
    """Refreshes the picture table in README.md; returns True when it was out of date."""
    p = os.path.join(HERE, "README.md")
    with open(p, encoding="utf-8") as fh:
        text = fh.read()
    a, b = "<!-- table:start -->", "<!-- table:end -->"
    if a not in text or b not in text:
        return False
    table = readme_table(items)
    table += "\n\nData files written beside the pictures:\n\n" + "\n".join(f"- `{r}`" for r in jsons)
    head, rest = text.split(a, 1)
    _, tail = rest.split(b, 1)
    new = head + a + "\n" + table + "\n" + b + tail
    if new != text and write:
        with open(p, "w", encoding="utf-8") as fh:
            fh.write(new)
    return new != text


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--svg", help="also keep the generated SVG sources in this folder")
    ap.add_argument("--only", default="", help="render only paths starting with this prefix")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    ap.add_argument("--no-quantize", action="store_true",
                    help="keep the full RGBA renders (for looking at banding; not for committing)")
    ap.add_argument("--check", action="store_true",
                    help="render everything into a temporary folder and compare it with the committed files")
    args = ap.parse_args()
    if args.check and (args.only or args.svg or args.no_quantize):
        ap.error("--check renders everything as committed: leave out --only, --svg and --no-quantize")
    if shutil.which("rsvg-convert") is None:
        sys.exit("rsvg-convert is missing: apt-get install -y librsvg2-bin")
    if not args.no_quantize and shutil.which("pngquant") is None:
        sys.exit("pngquant is missing: apt-get install -y pngquant")

    if args.check:
        with tempfile.TemporaryDirectory() as fresh:
            out = os.path.join(fresh, os.path.relpath(OUT, ROOT))
            items, jsons = build(out, "", None, True, args.jobs)
            rel = os.path.relpath(OUT, ROOT).replace(os.sep, "/")
            code = outputcheck.compare("art", fresh, [f"{rel}/{o}" for o in OWNED], "python3 tools/art/build.py")
        if update_readme(items, jsons, write=False):
            print("differs: tools/art/README.md (the picture table); run `python3 tools/art/build.py`")
            code = 1
        sys.exit(code)

    items, jsons = build(OUT, args.only, args.svg, not args.no_quantize, args.jobs)
    todo = [it for it in items if it.rel.startswith(args.only)]
    if not args.only:
        update_readme(items, jsons)
    print(f"rendered {len(todo)} pictures ({sum(len(it.files()) for it in todo)} files), wrote {len(jsons)} data files")


def build(out, only, keep, quantize, jobs):
    """Renders the pictures and writes the data files whose paths start with `only` into `out`;
    returns every picture item and data file path of the game."""
    items, jsons, looks = [], [], {}
    for it in all_items():
        if isinstance(it, tuple) and it[0] == "look":
            _, folder, info = it
            jsons.append(f"{folder}/look.json")
            looks[folder] = info
        elif isinstance(it, tuple):
            _, rel, obj = it
            jsons.append(rel)
            if rel.startswith(only):
                write_json(out, rel, obj)
        else:
            items.append(it)
    seen = set()
    for it in items:
        if it.rel in seen:
            sys.exit(f"duplicate output {it.rel}")
        seen.add(it.rel)
    # a look is rendered whole or not at all: its layers are cropped together and its look.json tells their boxes
    chosen = {folder for folder in looks if folder.startswith(only) or only.startswith(folder + "/")}
    todo = [it for it in items if it.rel.startswith(only) or it.rel.rsplit("/", 1)[0] in chosen]
    with tempfile.TemporaryDirectory() as tmp:
        with ThreadPoolExecutor(max_workers=jobs) as ex:
            for _ in ex.map(lambda it: render(it, out, tmp, keep, quantize), todo):
                pass
    for folder in sorted(chosen):
        write_json(out, f"{folder}/look.json", trim_look(out, folder, looks[folder]))
    return items, jsons


if __name__ == "__main__":
    main()
