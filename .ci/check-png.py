#!/usr/bin/env python3
"""Checks screenshots: each file must exist, be a readable PNG and not be one flat colour.

Usage: check-png.py [--black-bars N] FILE...   (exit status 1 when any file fails)

With --black-bars N the top N and bottom N rows must also be black (the letterbox of a window taller than 16:9).
"""
import struct
import sys
import zlib
from collections import Counter


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, bit_depth, colour_type = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, bit_depth, colour_type = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour_type)
    if bit_depth != 8 or channels is None:
        raise ValueError(f"unsupported PNG (bit depth {bit_depth}, colour type {colour_type})")
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride if kind else 0):
            left = line[i - channels] if i >= channels else 0
            up = prev[i]
            up_left = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + up) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 0xFF
            elif kind == 4:
                p = left + up - up_left
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - up_left)
                pred = left if pa <= pb and pa <= pc else up if pb <= pc else up_left
                line[i] = (line[i] + pred) & 0xFF
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def check(path, bars=0):
    try:
        width, height, channels, rows = read_png(path)
    except FileNotFoundError:
        return "missing"
    except (ValueError, zlib.error, struct.error) as e:
        return f"unreadable: {e}"
    if width == 0 or height == 0:
        return "empty picture"
    colours = Counter()
    for row in rows[::4]:
        for x in range(0, width * channels, channels * 4):
            colours[row[x:x + min(channels, 3)]] += 1
    total = sum(colours.values())
    top = colours.most_common(1)[0][1]
    if len(colours) < 16 or top / total > 0.97:
        return f"nearly one flat colour ({len(colours)} colours, the commonest on {100 * top / total:.1f}% of the picture)"
    for y in list(range(bars)) + list(range(height - bars, height)):
        row = rows[y]
        for x in range(width):
            if any(row[x * channels:x * channels + min(channels, 3)]):
                return f"the letterbox bar is not black at x {x}, y {y}"
    return None


def main(args):
    bars = 0
    if len(args) >= 2 and args[0] == "--black-bars":
        bars, args = int(args[1]), args[2:]
    paths = args
    failed = False
    for p in paths:
        problem = check(p, bars)
        if problem:
            print(f"screenshot {p}: {problem}")
            failed = True
        else:
            print(f"screenshot {p}: ok")
    return 1 if failed or not paths else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
