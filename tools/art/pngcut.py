"""Cuts a PNG into bands of rows, or crops it to a box, with the standard library only.

A map page is rendered and reduced to its palette as one picture, then cut here, so that its bands laid edge to
edge are that picture pixel for pixel (each band reduced on its own would get a palette of its own). The bands
keep the picture's pixel format and its palette and transparency chunks; their rows are stored unfiltered (the
way pngquant stores a palette picture), compressed at zlib's level 9, so that the same picture gives the same
bytes every time. A monster layer is cropped here to the box its visible pixels need (see `alpha_box`).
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


def alpha_box(path):
    """(left, top, right, bottom) of the pixels that are not wholly transparent, right and bottom exclusive; None when
    every pixel is. Only palette and RGBA pictures have transparency here: a picture of another type is all of it."""
    w, h, header, kept, rows = read(path)
    colour = header[9]
    # each row made into one byte a pixel: 1 where it shows, 0 where it is wholly transparent
    if colour == 3:
        trns = dict(kept).get(b"tRNS", b"")
        shows = bytes(0 if i < len(trns) and trns[i] == 0 else 1 for i in range(256))

        def mask(row):
            return row.translate(shows)
    elif colour == 6:
        shows = bytes([0] + [1] * 255)

        def mask(row):
            return row[3::4].translate(shows)
    else:
        return (0, 0, w, h)

    def xs(row):
        m = mask(row)
        first = m.find(1)
        return None if first < 0 else (first, m.rfind(1))
    box = None
    for y, row in enumerate(rows):
        span = xs(row)
        if span is None:
            continue
        if box is None:
            box = [span[0], y, span[1] + 1, y + 1]
        else:
            box = [min(box[0], span[0]), box[1], max(box[2], span[1] + 1), y + 1]
    return tuple(box) if box else None


def crop(path, box):
    """Rewrites the picture at `path` as its part inside `box` (left, top, right, bottom; right and bottom exclusive)."""
    w, h, header, kept, rows = read(path)
    left, top, right, bottom = box
    if not (0 <= left < right <= w and 0 <= top < bottom <= h):
        raise ValueError(f"{path}: box {box} is not inside its {w}x{h} pixels")
    bpp = CHANNELS[header[9]]
    write(path, right - left, header, kept, [r[left * bpp:right * bpp] for r in rows[top:bottom]])
