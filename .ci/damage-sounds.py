#!/usr/bin/env python3
"""Damages sound files of a content copy made with symbolic links (cp -rs), each in one way the game must survive.

Usage: damage-sounds.py CONTENT
"""
import glob
import os
import struct
import sys


def wav(*chunks):
    body = b"".join(chunks)
    return b"RIFF" + struct.pack("<I", 4 + len(body)) + b"WAVE" + body


def chunk(kind, body, claimed=None):
    size = len(body) if claimed is None else claimed & 0xFFFFFFFF
    return kind + struct.pack("<I", size) + body + b"\0" * (len(body) & 1)


FMT = chunk(b"fmt ", struct.pack("<HHIIHH", 1, 1, 22050, 44100, 2, 16))
# an OGG file's first page, holding only the identification header, and the start of a second page
IDENT = b"\x01vorbis" + struct.pack("<IBI", 0, 1, 22050) + b"\0" * 12 + b"\xb8\x01"
FIRST_PAGE_ONLY = b"OggS\0\x02" + b"\0" * 20 + b"\x01\x1e" + IDENT + b"Og"


def main(root):
    damaged = {
        "shared/Sounds/Effects/Click.wav": wav(FMT, chunk(b"data", b"\0" * 4000))[:30],
        "shared/Sounds/Effects/Star.wav": wav(FMT, chunk(b"data", b"\0" * 4000, claimed=2**31 - 1)),
        "shared/Sounds/Effects/Swish.wav": wav(FMT, chunk(b"LIST", b"", claimed=-8), chunk(b"data", b"\0" * 400)),
        "shared/Sounds/Music/Menu.ogg": FIRST_PAGE_ONLY,
    }
    for f in glob.glob(os.path.join(root, "en/Sounds/Voice/Letters/*.ogg")):
        damaged[os.path.relpath(f, root)] = FIRST_PAGE_ONLY
    for rel, data in damaged.items():
        path = os.path.join(root, rel)
        os.remove(path)  # the link, not the file it points to
        with open(path, "wb") as f:
            f.write(data)
    print(f"damaged {len(damaged)} sound files")


if __name__ == "__main__":
    main(sys.argv[1])
