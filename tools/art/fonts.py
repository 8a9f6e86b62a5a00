#!/usr/bin/env python3
"""Copies the game's fonts from Debian packages into the content folders.

Usage: python3 tools/art/fonts.py [--check]

  Andika (reading font for beginners)  -> content/en/Fonts/
  Amiri (Arabic script)                -> content/shared/Fonts/

Each font folder gets OFL.txt: the copyright notice and licence text taken
from the package's copyright file. The files are located with dpkg -L, so a
missing package is reported with the apt-get line that installs it. Only
fonts under the SIL Open Font License are accepted. With --check the fonts
are copied into a temporary folder and compared with the committed ones.
"""

import os
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.dont_write_bytecode = True  # keep the tree free of __pycache__
sys.path.insert(0, os.path.dirname(HERE))
import outputcheck  # noqa: E402

FONTS = [
    # package, font file names, destination under content/
    ("fonts-sil-andika", ["Andika-Regular.ttf", "Andika-Bold.ttf"], "en/Fonts"),
    # Amiri carries the Arabic presentation forms (U+FB50..U+FEFC) that shaped labels draw
    ("fonts-hosny-amiri", ["Amiri-Regular.ttf", "Amiri-Bold.ttf"], "shared/Fonts"),
]


def package_files(pkg):
    r = subprocess.run(["dpkg", "-L", pkg], capture_output=True, text=True)
    if r.returncode != 0:
        sys.exit(f"package {pkg} is not installed: apt-get install -y {pkg}")
    return [line for line in r.stdout.splitlines() if line]


def licence_text(copyright_file):
    """The stand-alone licence paragraph of a machine-readable Debian copyright file."""
    with open(copyright_file, encoding="utf-8") as fh:
        lines = fh.read().splitlines()
    out, inside = [], False
    for idx, line in enumerate(lines):
        if line.startswith("License: ") and not inside:
            # a stand-alone licence paragraph starts with "License:" right after a blank line
            if idx > 0 and lines[idx - 1].strip() == "":
                name = line.split(":", 1)[1].strip()
                if name not in ("OFL", "OFL-1.1", "OFL-1.1-RFN"):
                    sys.exit(f"{copyright_file}: licence {name} is not the SIL Open Font License")
                inside = True
                continue
        if inside:
            if line and not line.startswith(" "):
                break
            body = line[1:] if line.startswith(" ") else line
            out.append("" if body == "." else body)
    notice = []
    for idx, line in enumerate(lines):
        if line == "Files: *":
            for more in lines[idx + 1:]:
                if more.startswith("Copyright:"):
                    c = more.split(":", 1)[1].strip()
                    notice.append(c if c.startswith("Copyright") else "Copyright " + c)
                elif more.startswith(" ") and notice:
                    notice.append(more.strip())
                else:
                    break
    text = "\n".join(notice + [""] + out).strip() + "\n"
    if "SIL OPEN FONT LICENSE Version 1.1" not in text:
        sys.exit(f"{copyright_file}: no Open Font License text found")
    return text


def main(argv):
    if "--check" in argv:
        with tempfile.TemporaryDirectory() as fresh:
            copy_fonts(fresh, quiet=True)
            return outputcheck.compare("fonts", fresh, ["content/" + dest for _, _, dest in FONTS],
                                       "python3 tools/art/fonts.py")
    copy_fonts(ROOT)
    return 0


def copy_fonts(root, quiet=False):
    """Copies the fonts and their OFL.txt into the content folders under root, which stands for the project root."""
    for pkg, names, dest in FONTS:
        files = package_files(pkg)
        cr = next((p for p in files if p.endswith(f"/doc/{pkg}/copyright")), None)
        if cr is None:
            sys.exit(f"{pkg}: no copyright file")
        text = licence_text(cr)
        out = os.path.join(root, "content", dest)
        os.makedirs(out, exist_ok=True)
        for n in names:
            src = next((p for p in files if os.path.basename(p) == n), None)
            if src is None:
                sys.exit(f"{pkg}: {n} not found")
            shutil.copyfile(src, os.path.join(out, n))
            if not quiet:
                print(f"content/{dest}/{n}")
        with open(os.path.join(out, "OFL.txt"), "w", encoding="utf-8") as fh:
            fh.write(f"Fonts in this folder: {', '.join(names)}\n")
            fh.write(f"Copied unmodified from the Debian package {pkg}.\n\n")
            fh.write(text)
        if not quiet:
            print(f"content/{dest}/OFL.txt")


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
