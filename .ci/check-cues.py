#!/usr/bin/env python3
"""Checks that cues the game tells by colour stay apart for children who see colours differently.

Usage: check-cues.py SCREENSHOT REPORT [--out DIR]

REPORT holds a "NAME X Y W H" line (screenshot pixels, origin top left) for each cue of each group in CUES, as
`zorbalex --scene cues --report` writes them: the segment markers (marker_won, marker_lost, marker_open) and the
band marks of the parents' report bars (band_high, band_mid, band_low). Each is cut out of the screenshot and seen
four ways: as it is, in greyscale, and through the deuteranopia and protanopia filters of Machado, Oliveira and
Fernandes, "A Physiologically-based Model for Simulation of Color Vision Deficiency" (IEEE TVCG 15(6), 2009),
severity 1.0, applied in linear RGB. Every two cues of a group must differ, in each view, by a mean colour difference
(CIE 1976 delta E over the pixels, divided by 100) of at least MIN_DIFFERENCE: a cue told by hue alone, with nothing else that differs, falls below it (the script
proves that on a red and a green disc before it looks at the screenshot). With --out the three filtered
screenshots are written there as PNG files.
"""
import os
import struct
import sys
import zlib

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import importlib.util  # noqa: E402

_spec = importlib.util.spec_from_file_location("check_png", os.path.join(os.path.dirname(os.path.abspath(__file__)), "check-png.py"))
check_png = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(check_png)

MIN_DIFFERENCE = 0.08

# the groups of cues that must stay apart: what the check calls them, the report's prefix, the cues
CUES = (("markers", "marker_", ("won", "lost", "open")),
        ("report bands", "band_", ("high", "mid", "low")))

# Machado et al. 2009, severity 1.0, on linear RGB
PROTANOPIA = ((0.152286, 1.052583, -0.204868),
              (0.114503, 0.786281, 0.099216),
              (-0.003882, -0.048116, 1.051998))
DEUTERANOPIA = ((0.367322, 0.860646, -0.227968),
                (0.280085, 0.672501, 0.047413),
                (-0.011820, 0.042940, 0.968881))


def to_linear(c):
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def to_srgb(c):
    c = min(1.0, max(0.0, c))
    return 12.92 * c if c <= 0.0031308 else 1.055 * c ** (1 / 2.4) - 0.055


LINEAR = [to_linear(float(i)) for i in range(256)]


def view(rgb, how):
    """A pixel (linear RGB) as a view sees it, in linear RGB."""
    if how == "as is":
        return rgb
    if how == "greyscale":
        y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2]
        return (y, y, y)
    m = PROTANOPIA if how == "protanopia" else DEUTERANOPIA
    return tuple(m[i][0] * rgb[0] + m[i][1] * rgb[1] + m[i][2] * rgb[2] for i in range(3))


def lab(rgb):
    """CIE L*a*b* (D65) of a linear RGB colour, each divided by 100."""
    r, g, b = (max(0.0, c) for c in rgb)
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883
    f = [t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116 for t in (x, y, z)]
    return (1.16 * f[1] - 0.16, 5.0 * (f[0] - f[1]), 2.0 * (f[1] - f[2]))


def crop(image, box):
    width, height, channels, rows = image
    x, y, w, h = box
    out = []
    for j in range(y, y + h):
        row = rows[j]
        out.append([tuple(LINEAR[row[(i * channels) + k]] for k in range(3)) for i in range(x, x + w)])
    return out


def difference(a, b, how):
    total, n = 0.0, 0
    for ra, rb in zip(a, b):
        for pa, pb in zip(ra, rb):
            la, lb = lab(view(pa, how)), lab(view(pb, how))
            total += sum((u - v) ** 2 for u, v in zip(la, lb)) ** 0.5
            n += 1
    return total / max(n, 1)


VIEWS = ("as is", "greyscale", "deuteranopia", "protanopia")


def self_test():
    """A red and a green disc of one lightness: told apart as they are, refused by the check. None when so."""
    def disc(colour):
        return [[tuple(LINEAR[c] for c in (colour if (i - 12) ** 2 + (j - 12) ** 2 < 100 else (40, 30, 60)))
                 for i in range(25)] for j in range(25)]
    red, green = disc((200, 80, 60)), disc((95, 125, 40))
    seen = {how: difference(red, green, how) for how in VIEWS}
    # apart as they are, and yet the check must refuse them
    if seen["as is"] >= MIN_DIFFERENCE and min(seen.values()) < MIN_DIFFERENCE:
        return None
    return seen


def write_png(path, width, height, pixel_rows):
    raw = b"".join(b"\x00" + bytes(row) for row in pixel_rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)) +
                chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def write_views(image, out):
    width, height, channels, rows = image
    for how in VIEWS[1:]:
        table = {}
        pixel_rows = []
        for row in rows:
            line = bytearray()
            for i in range(width):
                key = bytes(row[i * channels:i * channels + 3])
                if key not in table:
                    v = view(tuple(LINEAR[c] for c in key), how)
                    table[key] = bytes(int(round(to_srgb(c) * 255)) for c in v)
                line += table[key]
            pixel_rows.append(line)
        path = os.path.join(out, "cues-" + how + ".png")
        write_png(path, width, height, pixel_rows)
        print("wrote", path)


def main(argv):
    args = [a for a in argv if a != "--out"]
    out = argv[argv.index("--out") + 1] if "--out" in argv else None
    if out:
        args.remove(out)
    if len(args) != 2:
        sys.exit(__doc__)
    shot, report = args
    failed = self_test()
    if failed is not None:
        print("FAIL: the check itself cannot tell a hue-only cue: " + ", ".join(f"{k} {v:.3f}" for k, v in failed.items()))
        return 1
    boxes = {}
    for line in open(report):
        parts = line.split()
        if len(parts) == 5 and any(parts[0].startswith(prefix) for _, prefix, _ in CUES):
            boxes[parts[0]] = tuple(int(p) for p in parts[1:])
    image = check_png.read_png(shot)
    problems = 0
    for group, prefix, names in CUES:
        found = sorted(k[len(prefix):] for k in boxes if k.startswith(prefix))
        if found != sorted(names):
            print(f"FAIL: the report names the {group} {found}, not {', '.join(names)}")
            problems += 1
            continue
        crops = {n: crop(image, boxes[prefix + n]) for n in names}
        for i, a in enumerate(names):
            for b in names[i + 1:]:
                seen = {how: difference(crops[a], crops[b], how) for how in VIEWS}
                print(f"{group} {a} and {b}: " + ", ".join(f"{how} {d:.3f}" for how, d in seen.items()))
                for how, d in seen.items():
                    if d < MIN_DIFFERENCE:
                        print(f"FAIL: the {group} {a} and {b} look alike {how} ({d:.3f} < {MIN_DIFFERENCE})")
                        problems += 1
    if out:
        os.makedirs(out, exist_ok=True)
        write_views(image, out)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
