#!/usr/bin/env python3
"""Checks that screenshots show the tutorial's pointing hand where a recorded script says it is.

Usage: check-hand.py SCRIPT FOLDER   (exit status 1 when a picture does not show the hand)

SCRIPT's header lines "# hand: FILE X Y" name a screenshot (under FOLDER) and the fingertip's place in it (pixels
from the top left of the 1280x720 picture). From the fingertip, the glove's finger and knuckles must be light and
its cuff orange.
"""
import importlib.util
import os
import sys

found = importlib.util.spec_from_file_location("check_png", os.path.join(os.path.dirname(__file__), "check-png.py"))
check_png = importlib.util.module_from_spec(found)
found.loader.exec_module(check_png)

# offsets from the fingertip in picture pixels (y down), and what each spot of the glove looks like
SPOTS = [
    ("finger", (7, 29), lambda r, g, b: min(r, g, b) >= 190),
    ("knuckles", (57, 55), lambda r, g, b: min(r, g, b) >= 190),
    ("cuff", (58, 121), lambda r, g, b: r >= 200 and 80 <= g <= 190 and b <= 150),
]


def pixel(image, x, y):
    width, height, channels, rows = image
    if not (0 <= x < width and 0 <= y < height):
        return None
    row = rows[y]
    return tuple(row[x * channels:x * channels + 3])


def shows_hand(image, tip):
    missing = []
    for name, (dx, dy), looks in SPOTS:
        # any pixel near the spot will do: the fingertip is rounded to whole pixels
        near = [pixel(image, tip[0] + dx + i, tip[1] + dy + j) for i in range(-3, 4) for j in range(-3, 4)]
        if not any(p is not None and looks(*p) for p in near):
            missing.append(f"{name} at {tip[0] + dx},{tip[1] + dy} is {pixel(image, tip[0] + dx, tip[1] + dy)}")
    return missing


def main(script, folder):
    hands = []
    for line in open(script):
        parts = line.split()
        if len(parts) == 5 and parts[0] == "#" and parts[1] == "hand:":
            hands.append((parts[2], (int(parts[3]), int(parts[4]))))
    if not hands:
        return f"FAIL: {script} names no pictures with the hand"
    failed = False
    for file, tip in hands:
        missing = shows_hand(check_png.read_png(os.path.join(folder, file)), tip)
        if missing:
            failed = True
            print(f"FAIL: {file} does not show the hand at {tip}: " + "; ".join(missing))
        else:
            print(f"hand: {file} shows it at {tip}")
    return 1 if failed else 0


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    sys.exit(main(sys.argv[1], sys.argv[2]))
