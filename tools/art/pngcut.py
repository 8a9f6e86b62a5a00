"""Cuts a PNG into bands of rows, with the standard library only.

A map page is rendered and reduced to its palette as one picture, then cut here, so that its bands laid edge to
edge are that picture pixel for pixel (each band reduced on its own would get a palette of its own). The bands
keep the picture's pixel format and its palette and transparency chunks; their rows are stored unfiltered (the
way pngquant stores a palette picture), compressed at zlib's level 9, so that the same picture gives the same
bytes every time.
"""

import struct
import zlib

SIGNATURE = b"\x89PNG\r\n\x1a\n"
# chunks a band carries over from the picture: the palette and its transparency
KEPT = (b"PLTE", b"tRNS")
# bytes per pixel of the 8-bit colour types: grey, RGB, palette, grey with alpha, RGBA
CHANNELS = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}


def _chunks(data):
    if data[:8] != SIGNATURE:
        raise ValueError("not a PNG file")
    i = 8
    while i < len(data):
        n, kind = struct.unpack(">I4s", data[i:i + 8])
        yield kind, data[i + 8:i + 8 + n]
        i += 12 + n


def _paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def _unfilter(kind, line, prev, bpp):
    if kind == 0:
        return bytes(line)
    out = bytearray(line)
    for i in range(len(out)):
        a = out[i - bpp] if i >= bpp else 0
        b = prev[i]
        if kind == 1:
            out[i] = (out[i] + a) & 0xFF
        elif kind == 2:
            out[i] = (out[i] + b) & 0xFF
        elif kind == 3:
            out[i] = (out[i] + (a + b) // 2) & 0xFF
        elif kind == 4:
            out[i] = (out[i] + _paeth(a, b, prev[i - bpp] if i >= bpp else 0)) & 0xFF
        else:
            raise ValueError(f"unknown PNG filter {kind}")
    return bytes(out)


def read(path):
    """(width, height, header, kept chunks, rows): the picture's rows unfiltered, one bytes object each."""
    with open(path, "rb") as fh:
        data = fh.read()
    header, kept, idat = None, [], []
    for kind, body in _chunks(data):
        if kind == b"IHDR":
            header = body
        elif kind in KEPT:
            kept.append((kind, body))
        elif kind == b"IDAT":
            idat.append(body)
    if header is None:
        raise ValueError(f"{path}: no header")
    w, h, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", header)
    if depth != 8 or colour not in CHANNELS or interlace:
        raise ValueError(f"{path}: only 8-bit, non-interlaced pictures are cut (depth {depth}, colour type {colour})")
    bpp = CHANNELS[colour]
    stride = w * bpp
    raw = zlib.decompress(b"".join(idat))
    rows, prev = [], bytes(stride)
    for y in range(h):
        at = y * (stride + 1)
        prev = _unfilter(raw[at], raw[at + 1:at + 1 + stride], prev, bpp)
        rows.append(prev)
    return w, h, header, kept, rows


def _chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


def write(path, w, header, kept, rows):
    head = struct.pack(">II", w, len(rows)) + header[8:]
    body = zlib.compress(b"".join(b"\x00" + r for r in rows), 9)
    with open(path, "wb") as fh:
        fh.write(SIGNATURE + _chunk(b"IHDR", head) + b"".join(_chunk(k, b) for k, b in kept) + _chunk(b"IDAT", body)
                 + _chunk(b"IEND", b""))


def cut(src, bands):
    """Writes each band (path, first row, row after the last) of the picture `src`."""
    w, h, header, kept, rows = read(src)
    for path, top, bottom in bands:
        if not 0 <= top < bottom <= h:
            raise ValueError(f"{src}: rows {top}..{bottom} are not inside its {h} rows")
        write(path, w, header, kept, rows[top:bottom])
