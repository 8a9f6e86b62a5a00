#!/usr/bin/env python3
"""Preview: lays every PNG under a folder of content/shared/ into one grid sheet.

Usage: python3 tools/art/preview_grid.py FOLDER [OUT.png] [CELL]
(FOLDER relative to content/shared/; the sheet goes to /tmp by default.)
"""

import base64
import os
import struct
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "shared"))


def png_size(p):
    with open(p, "rb") as fh:
        head = fh.read(24)
    return struct.unpack(">II", head[16:24])


def main():
    folder = sys.argv[1]
    out = sys.argv[2] if len(sys.argv) > 2 else "/tmp/grid_" + folder.replace("/", "_") + ".png"
    cell = int(sys.argv[3]) if len(sys.argv) > 3 else 220
    files = []
    for dp, _, fns in os.walk(os.path.join(ROOT, folder)):
        for fn in fns:
            if fn.endswith(".png"):
                files.append(os.path.join(dp, fn))
    files.sort()
    cols = 6
    rows = (len(files) + cols - 1) // cols
    w, h = cols * cell, rows * (cell + 18)
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{w}" height="{h}">',
             f'<rect width="{w}" height="{h}" fill="#8fa7b8"/>']
    for i, p in enumerate(files):
        x, y = (i % cols) * cell, (i // cols) * (cell + 18)
        pw, ph = png_size(p)
        k = min((cell - 10) / pw, (cell - 10) / ph)
        iw, ih = pw * k, ph * k
        with open(p, "rb") as fh:
            b = base64.b64encode(fh.read()).decode()
        parts.append(f'<rect x="{x + 3}" y="{y + 3}" width="{cell - 6}" height="{cell - 6}" fill="#b7c8d4"/>')
        parts.append(f'<image x="{x + (cell - iw) / 2}" y="{y + (cell - ih) / 2}" width="{iw}" height="{ih}" '
                     f'xlink:href="data:image/png;base64,{b}"/>')
        name = os.path.relpath(p, ROOT).split("/")[-1][:-4]
        parts.append(f'<text x="{x + 4}" y="{y + cell + 13}" font-size="12" font-family="sans-serif">{name}</text>')
    parts.append("</svg>")
    svg = out[:-4] + ".svg"
    with open(svg, "w") as fh:
        fh.write("".join(parts))
    subprocess.run(["rsvg-convert", "-u", "-o", out, svg], check=True)
    os.remove(svg)
    print(out)


if __name__ == "__main__":
    main()
