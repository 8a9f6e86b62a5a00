"""Renders every music track and sound effect of the game.

    python3 tools/synth/render.py              # all files into content/shared/Sounds
    python3 tools/synth/render.py Coin Menu    # only these
    python3 tools/synth/render.py --out DIR    # somewhere else
    python3 tools/synth/render.py --check      # all into a temporary folder, compared with the committed files

Music is written as OGG Vorbis (through oggenc, with a fixed stream serial number so
the bytes repeat from run to run); effects and jingles as 16-bit mono WAV.
"""

import sys

sys.dont_write_bytecode = True  # keep the tree free of __pycache__

import argparse  # noqa: E402
import math  # noqa: E402
import os  # noqa: E402
import random  # noqa: E402
import shutil  # noqa: E402
import subprocess  # noqa: E402
import tempfile  # noqa: E402

sys.path.insert(1, os.path.dirname(os.path.dirname(os.path.abspath(__file__))))

import dsp  # noqa: E402
import effects  # noqa: E402
import music  # noqa: E402
import outputcheck  # noqa: E402

MUSIC_SR = 32000
EFFECT_SR = 22050
MUSIC_PEAK_DB = -3.0
OGG_QUALITY = "3"

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "content", "shared", "Sounds")


def _db(x):
    return 20.0 * math.log10(x) if x > 0 else float("-inf")


def render_music(name, out_dir, tmp):
    left, right = music.SONGS[name](MUSIC_SR)
    left, right = dsp.normalize([left, right], MUSIC_PEAK_DB)
    wav = os.path.join(tmp, name + ".wav")
    dsp.write_wav(wav, [left, right], MUSIC_SR)
    ogg = os.path.join(out_dir, "Music", name + ".ogg")
    serial = str(dsp.stable_seed("ogg", name) % 100000 + 1)
    subprocess.run(["oggenc", "--quiet", "-q", OGG_QUALITY, "-s", serial, "-o", ogg, wav], check=True)
    jump = max(abs(left[0] - left[-1]), abs(right[0] - right[-1]))
    return ogg, len(left) / MUSIC_SR, dsp.peak(left, right), (
        "loop edge L %+.4f/%+.4f R %+.4f/%+.4f, seam jump %.4f"
        % (left[0], left[-1], right[0], right[-1], jump))


def _finish_effect(x, peak_db, keep_length):
    if not keep_length:
        x = dsp.trim_tail(x, EFFECT_SR)
    x = dsp.fade_edges(x, EFFECT_SR, fin=0.0005, fout=0.002)
    return dsp.normalize([x], peak_db)[0]


def render_effect(name, out_dir):
    if name in music.JINGLES:
        left, right = music.JINGLES[name](EFFECT_SR)
        x = _finish_effect([0.5 * (a + b) for a, b in zip(left, right)], -3.0, False)
    else:
        fn, peak_db, keep = effects.EFFECTS[name]
        rng = random.Random(dsp.stable_seed("effect", name))
        x = _finish_effect(fn(EFFECT_SR, rng), peak_db, keep)
    path = os.path.join(out_dir, "Effects", name + ".wav")
    dsp.write_wav(path, [x], EFFECT_SR)
    return path, len(x) / EFFECT_SR, dsp.peak(x), "ends %+.4f/%+.4f" % (x[0], x[-1])


def main(argv):
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("names", nargs="*", help="render only these outputs")
    ap.add_argument("--out", help="the Sounds folder to write into")
    ap.add_argument("--check", action="store_true",
                    help="render everything into a temporary folder and compare it with the committed files")
    args = ap.parse_args(argv)
    if args.check and (args.names or args.out):
        ap.error("--check renders everything into a temporary folder: leave out the names and --out")

    every_music = list(music.SONGS)
    every_effect = list(music.JINGLES) + list(effects.EFFECTS)
    wanted = args.names or every_music + every_effect
    unknown = [n for n in wanted if n not in every_music and n not in every_effect]
    if unknown:
        ap.error("unknown output: " + ", ".join(unknown))
    if any(n in every_music for n in wanted) and shutil.which("oggenc") is None:
        sys.exit("oggenc is missing: install the vorbis-tools package")

    if args.check:
        with tempfile.TemporaryDirectory() as fresh:
            rel = os.path.relpath(DEFAULT_OUT, ROOT)
            render_all(wanted, os.path.join(fresh, rel))
            return outputcheck.compare("synth", fresh, [rel.replace(os.sep, "/")], "python3 tools/synth/render.py")
    render_all(wanted, args.out or DEFAULT_OUT)
    return 0


def render_all(wanted, out):
    os.makedirs(os.path.join(out, "Music"), exist_ok=True)
    os.makedirs(os.path.join(out, "Effects"), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for name in wanted:
            if name in music.SONGS:
                path, secs, pk, note = render_music(name, out, tmp)
            else:
                path, secs, pk, note = render_effect(name, out)
            print("%-28s %7.3f s  peak %6.2f dBFS  %s"
                  % (os.path.relpath(path, out), secs, _db(pk), note), flush=True)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
