#!/usr/bin/env python3
"""Speaks every voice clip of a language pack with espeak-ng and encodes it with sox.

Usage: python3 tools/voices/generate.py [--lang en|ar] [--check]

Needs Debian's espeak-ng and sox (installed with apt-get when missing and run
as root). The letters and words come from the level documents, so run the
level generator first. Output is OGG Vorbis, mono, 22050 Hz, under
content/LANG/Sounds/Voice/, with captions.json beside them: the written form of
every praise and instruction clip (letters, words and numbers are captioned
by their own names). sox runs in repeatable mode without dither, so the
same tools and input give the same bytes. With --check every clip is spoken
into a temporary folder and compared with the committed clips; nothing is
written, and the exit code is 1 when a clip differs, is missing or is stale.
"""

import json
import os
import shutil
import subprocess
import sys
import tempfile

sys.dont_write_bytecode = True  # keep the tree free of __pycache__
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
sys.path.insert(1, os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
import cliplist  # noqa: E402
import outputcheck  # noqa: E402



def ensure_tools():
    missing = [t for t in ("espeak-ng", "sox") if shutil.which(t) is None]
    if not missing:
        return
    if hasattr(os, "geteuid") and os.geteuid() == 0 and shutil.which("apt-get"):
        print("voices: installing espeak-ng and sox")
        subprocess.run(["apt-get", "install", "-y", "espeak-ng", "sox"], check=True)
    missing = [t for t in ("espeak-ng", "sox") if shutil.which(t) is None]
    if missing:
        sys.exit("voices: please install %s (apt-get install -y espeak-ng sox)" % " ".join(missing))


def render(text, out_path, voices, entry, tmp):
    speed = entry.get("speed", voices["speed"])
    pitch = entry.get("pitch", voices["pitch"])
    raw = os.path.join(tmp, "raw.wav")
    subprocess.run(["espeak-ng", "-v", voices["voice"], "-s", str(speed), "-p", str(pitch),
                    "-w", raw, text], check=True)
    effects = [
        # cut the silence espeak leaves at both ends
        "silence", "1", "0.01", "-50d", "reverse", "silence", "1", "0.01", "-50d", "reverse",
    ]
    max_s = entry.get("maxSeconds")
    if max_s:
        # stop consonants: keep the burst and only a breath of the vowel after it
        effects += ["trim", "0", str(max_s), "reverse", "fade", "t", "0.08", "reverse"]
    effects += ["fade", "t", "0.005", "reverse", "fade", "t", "0.02", "reverse",
                "norm", "-1", "rate", str(voices["rate"])]
    os.makedirs(os.path.dirname(out_path), exist_ok=True)
    tmp_out = os.path.join(tmp, "out.ogg")
    subprocess.run(["sox", "-R", "-D", "-V1", raw, "-c", "1", "-C", str(voices["vorbisQuality"]),
                    "--comment", "", tmp_out] + effects, check=True)
    shutil.move(tmp_out, out_path)


def speak_all(jobs, voices, pack):
    with tempfile.TemporaryDirectory() as tmp:
        for path, entry in jobs:
            render(entry["say"], cliplist.clip_file(path, pack), voices, entry, tmp)
    write_captions(jobs, pack)


def captions_file(pack):
    return os.path.join(pack, "Sounds", "Voice", "captions.json")


def write_captions(jobs, pack):
    """What the game writes under the monster while a praise or an instruction is spoken: the text as said."""
    captions = {path: entry["say"] for path, entry in jobs
                if path.startswith(("Sounds/Voice/Feedbacks/", "Sounds/Voice/Instructions/"))}
    with open(captions_file(pack), "w", encoding="utf-8") as f:
        json.dump({"captions": dict(sorted(captions.items()))}, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main(argv):
    lang = cliplist.pack_from_args(argv)
    voice_dir = os.path.join(cliplist.PACK, "Sounds", "Voice")
    ensure_tools()
    voices = cliplist.load_voices()
    if not cliplist.level_files():
        sys.exit("voices: no level documents; run tools/levelgen/generate.py first")
    jobs = []
    for path, (kind, text, where) in sorted(cliplist.level_clips().items()):
        if kind == "letter":
            entry = voices["letters"].get(text)
            if entry is None:
                sys.exit("voices: no sound for letter %r (first used in %s); add it to voices.json" % (text, where))
        else:
            entry = voices["words"].get(text, {"say": text})
        jobs.append((path, entry))
    from_levels = {path for path, _ in jobs}
    for path, (kind, entry) in sorted(cliplist.fixed_clips(voices).items()):
        # a memory-card word that a level uses too is spoken once
        if path not in from_levels:
            jobs.append((path, entry))

    if "--check" in argv:
        with tempfile.TemporaryDirectory() as fresh:
            pack = os.path.join(fresh, os.path.relpath(cliplist.PACK, cliplist.ROOT))
            speak_all(jobs, voices, pack)
            owned = os.path.relpath(voice_dir, cliplist.ROOT).replace(os.sep, "/")
            command = "python3 tools/voices/generate.py" + ("" if lang == "en" else " --lang " + lang)
            return outputcheck.compare("voices", fresh, [owned], command)

    wanted = {os.path.normpath(cliplist.clip_file(p)) for p, _ in jobs}
    wanted.add(os.path.normpath(captions_file(cliplist.PACK)))
    speak_all(jobs, voices, cliplist.PACK)
    # drop clips that no level asks for any more
    removed = 0
    for dirpath, _, names in os.walk(voice_dir):
        for n in names:
            p = os.path.normpath(os.path.join(dirpath, n))
            if p not in wanted:
                os.remove(p)
                removed += 1
    total = sum(os.path.getsize(p) for p in wanted if p.endswith(cliplist.CLIP_EXT))
    print("voices: wrote %d %s clips (%.2f MB), removed %d stale" % (len(jobs), lang, total / 1e6, removed))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
