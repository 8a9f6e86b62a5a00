"""Which voice clips a language pack needs, read from its level documents.

Clip names follow the game's lookup rules: letters and words are cleaned of
the tatweel connector and Arabic presentation forms are mapped back to their
base letters; the game's normal form D leaves them as written (see nfd). For
the Latin script these steps leave the lower-case letter or word as it is.
"""

import glob
import json
import os
import re
import unicodedata
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
CLIP_EXT = ".ogg"
# the voices of each pack: espeak-ng voice, phonics sounds of the letters, words, numbers, praise, instructions
VOICE_FILES = {"en": "voices.json", "ar": "voices-ar.json"}


def use_pack(lang):
    """Points the clip list at a language pack: its content folder and its voices file."""
    global PACK, LEVEL_DIR, VOICES
    PACK = os.path.join(ROOT, "content", lang)
    LEVEL_DIR = os.path.join(PACK, "Gameplay", "Levels")
    VOICES = os.path.join(HERE, VOICE_FILES[lang])


def pack_from_args(argv):
    """The pack named by --lang (default en); exits naming the packs there are when it has no voices."""
    lang = argv[argv.index("--lang") + 1] if "--lang" in argv and argv.index("--lang") + 1 < len(argv) else "en"
    if lang not in VOICE_FILES:
        raise SystemExit("voices: no voices for the pack %r (there are: %s)" % (lang, ", ".join(sorted(VOICE_FILES))))
    use_pack(lang)
    return lang


use_pack("en")

BOOSTER_TYPES = ("FreezeTime", "FireWrongLetter", "LoseSegment", "MagnetLetter",
                 "SlowMovment", "ShowCallout", "BonusLetter", "Shield")
CONNECTOR = "\u0640"


def clean(s):
    return s.replace(CONNECTOR, "")


def nfd(s):
    # The game asks for normal form D, but it runs with invariant globalization, where .NET leaves text
    # outside ASCII as it is: a clip is named by the letters as the documents write them (hamza seats
    # composed), which is what the game looks for.
    return s


def extract(s):
    out = []
    for ch in s:
        o = ord(ch)
        if 0xFB50 <= o <= 0xFDFF or 0xFE70 <= o <= 0xFEFF:
            base = unicodedata.normalize("NFKC", ch)
            out.append(base if len(base) == 1 else ch)
        else:
            out.append(ch)
    return "".join(out)


def letter_clip(letter):
    return "Sounds/Voice/Letters/" + clean(nfd(letter))


def letter_in_word_clip(letter):
    return "Sounds/Voice/Letters/" + nfd(extract(clean(letter)))


def word_clip(word):
    return "Sounds/Voice/Words/" + extract(clean(nfd(word)))


def is_booster(value):
    return value in BOOSTER_TYPES or value.strip().lower() == "monsterbooster"


def level_files():
    def index(p):
        m = re.search(r"level(\d+)\.xml$", p)
        return int(m.group(1)) if m else -1
    return sorted(glob.glob(os.path.join(LEVEL_DIR, "level*.xml")), key=index)


def level_clips():
    """Maps every clip path a level can ask for to (kind, spoken text, first level)."""
    clips = {}

    def add(path, kind, text, where):
        clips.setdefault(path, (kind, text, where))

    for f in level_files():
        where = os.path.basename(f)[:-4]
        root = ET.parse(f).getroot()
        kind = root.get("monsterInputType")
        for seg in root.findall("./Segments/Segment"):
            req = [e.text or "" for e in seg.findall("./MonsterRequiredLetters/string")]
            allx = [e.text or "" for e in seg.findall("./MonsterAllLetters/string")]
            if not req:
                continue
            # what the monster says for this segment
            if kind in ("Letter", "SoundLetter"):
                add(letter_clip(req[0]), "letter", clean(nfd(req[0])), where)
            elif kind == "LetterInWord":
                add(letter_in_word_clip(req[0]), "letter", nfd(extract(clean(req[0]))), where)
                word = "".join(req[0] if g == "X" else g for g in allx)
                add(word_clip(word), "word", extract(clean(nfd(word))), where)
            else:
                word = "".join(req)
                add(word_clip(word), "word", extract(clean(nfd(word))), where)
                for g in req:
                    add(letter_clip(g), "letter", clean(nfd(g)), where)
            # every letter that sits on a stone gets its sound too
            for st in seg.findall("./Stones/string"):
                v = st.text or ""
                if v and not is_booster(v):
                    add(letter_clip(v), "letter", clean(nfd(v)), where)
    return clips


def fixed_clips(voices):
    """The clips that do not depend on the levels: numbers, praise, instructions, and the words the
    memory game's cards say, kept whether or not a level uses them."""
    out = {}
    for word in voices.get("memoryWords", []):
        out[word_clip(word)] = ("word", voices["words"].get(word, {"say": word}))
    for value, text in voices["numbers"].items():
        out["Sounds/Voice/Numbers/" + value] = ("number", {"say": text})
    for name, entry in voices["praise"].items():
        out["Sounds/Voice/Feedbacks/Positive/" + name] = ("praise", entry)
    for name, entry in voices["instructions"].items():
        out["Sounds/Voice/Instructions/" + name] = ("instruction", entry)
    return out


def load_voices():
    with open(VOICES, encoding="utf-8") as f:
        voices = json.load(f)
    # keys are named as clips are
    for table in ("letters", "words"):
        voices[table] = {nfd(k): v for k, v in voices[table].items()}
    return voices


def clip_file(path, pack=None):
    return os.path.join(pack or PACK, *path.split("/")) + CLIP_EXT
