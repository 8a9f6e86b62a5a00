#!/usr/bin/env python3
"""Preview: stacks the rendered layers of every monster look into one sheet.

Usage: python3 tools/art/contact_sheet.py [OUT.png] [layer,layer,...]
Default layers body,eyes_open,mouth_closed; the sheet goes to /tmp.
"""

import base64
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
SRC = os.path.normpath(os.path.join(HERE, "..", "..", "content", "shared", "Gameplay", "MonstersGO"))


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "/tmp/monsters_sheet.png"
    names = (sys.argv[2] if len(sys.argv) > 2 else "body,eyes_open,mouth_closed").split(",")
    ids = ["m1", "m2", "m3", "m4", "m5", "m6"]
    cell = 400
    w, h = cell * 4, cell * len(ids)
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
             f'width="{w}" height="{h}" viewBox="0 0 {w} {h}">',
             f'<rect width="{w}" height="{h}" fill="#e9f2e1"/>']
    for r, mid in enumerate(ids):
        for c in range(4):
            x, y = c * cell, r * cell
            parts.append(f'<rect x="{x + 2}" y="{y + 2}" width="{cell - 4}" height="{cell - 4}" fill="#ffffff" opacity="0.5"/>')
            for n in names:
                p = os.path.join(SRC, f"Monster_{mid}_{c + 1}", n + ".png")
                with open(p, "rb") as fh:
                    b = base64.b64encode(fh.read()).decode()
                parts.append(f'<image x="{x}" y="{y}" width="{cell}" height="{cell}" '
                             f'xlink:href="data:image/png;base64,{b}"/>')
    parts.append("</svg>")
    svg = out[:-4] + ".svg"
    with open(svg, "w") as fh:
        fh.write("".join(parts))
    subprocess.run(["rsvg-convert", "-u", "-o", out, svg], check=True)
    os.remove(svg)
    print(out)


if __name__ == "__main__":
    main()
