#!/usr/bin/env python3
"""Builds a pack's level documents and letters document from its curriculum.

Usage: python3 tools/levelgen/generate.py [--lang en|ar] [--check]

The English pack (the default) is made from curriculum.json, the Arabic pack
from curriculum-ar.json.

Deterministic: every level draws from its own generator seeded with the
curriculum seed and the level index, so two runs write the same bytes.
With --check the documents are built, validated and written into a temporary
folder, which is compared with the committed files: the check fails, naming
them, when a file differs, is missing or is no longer generated.
"""

import json
import math
import os
import random
import sys
import tempfile
import unicodedata
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SPAWNPOINTS = os.path.join(ROOT, "content", "shared", "Gameplay", "spawnpoints.json")
CURRICULA = {"en": "curriculum.json", "ar": "curriculum-ar.json"}


def use_pack(lang):
    """Points the generator at a language pack's curriculum and output folder."""
    global CURRICULUM, LEVEL_DIR, LETTERS_FILE
    CURRICULUM = os.path.join(HERE, CURRICULA[lang])
    LEVEL_DIR = os.path.join(ROOT, "content", lang, "Gameplay", "Levels")
    LETTERS_FILE = os.path.join(ROOT, "content", lang, "Gameplay", "letters.xml")


use_pack("en")

sys.dont_write_bytecode = True  # keep the tree free of __pycache__
sys.path.insert(0, os.path.dirname(HERE))
import outputcheck  # noqa: E402

KINDS = ("Letter", "LetterInWord", "Word", "SoundWord", "SoundLetter")
LETTER_KINDS = ("Letter", "SoundLetter", "LetterInWord")
WORD_KINDS = ("Word", "SoundWord")
BOOSTER_TYPES = ("FreezeTime", "FireWrongLetter", "LoseSegment", "MagnetLetter",
                 "SlowMovment", "ShowCallout", "BonusLetter", "Shield")
MONSTER_TYPES = ("Magnet", "Fire", "Hypnosis", "Ice", "Larva", "Knight")
MONSTER_BOOSTER = "monsterBooster"

GRID_COLS = 6
GRID_ROWS = 4
AREAS = {
    # rows and columns (0-based) of the spawn grid that a stage may use
    "centre": (range(1, 3), range(1, 5)),
    "middle": (range(0, 4), range(1, 5)),
    "all": (range(0, 4), range(0, 6)),
}


class Fail(Exception):
    pass


def check(cond, msg):
    if not cond:
        raise Fail(msg)


# ---------------------------------------------------------------- data

def load_json(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def load_spawn_ids():
    pts = load_json(SPAWNPOINTS)["points"]
    ids = {}
    for p in pts:
        ids[int(p["id"])] = (float(p["x"]), float(p["y"]))
    return ids


def split_word(word, digraphs):
    """Splits a word into its graphemes, longest digraph first."""
    out = []
    i = 0
    ordered = sorted(digraphs, key=len, reverse=True)
    while i < len(word):
        for d in ordered:
            if word.startswith(d, i):
                out.append(d)
                i += len(d)
                break
        else:
            out.append(word[i])
            i += 1
    return out


class Curriculum:
    def __init__(self, data, spawn_ids):
        self.data = data
        self.seed = int(data["seed"])
        self.level_count = int(data["levelCount"])
        self.segments = int(data["segmentsPerLevel"])
        self.digraphs = list(data["digraphs"])
        self.groups = data["groups"]
        self.spawn_ids = spawn_ids
        self.alike = {}
        for grp in data["soundAlikes"]:
            for g in grp:
                self.alike.setdefault(g, set()).update(x for x in grp if x != g)
        self.all_words = set()
        for g in self.groups:
            self.all_words.update(g["words"])
        self._validate_groups()
        self.plan = self._build_plan()
        # the booster kinds met so far, while the levels are built in order
        self.booster_state = {"met": [], "introduced": {}}

    def _validate_groups(self):
        taught = set()
        for g in self.groups:
            taught.update(g["letters"])
            for w in g["words"]:
                # a lam-alef is one shape made of two stones: such a word would show a gap where a stone goes
                check(not any(w[i] == "\u0644" and w[i + 1] in "\u0622\u0623\u0625\u0627" for i in range(len(w) - 1)),
                      "word %r of group %d has a lam-alef ligature" % (w, g["id"]))
                for gr in split_word(w, self.digraphs):
                    check(gr in taught, "word %r of group %d uses %r before it is taught" % (w, g["id"], gr))

    def group(self, gid):
        for g in self.groups:
            if g["id"] == gid:
                return g
        raise Fail("unknown group %r" % gid)

    def taught(self, gid):
        out = []
        for g in self.groups:
            if g["id"] <= gid:
                out.extend(g["letters"])
        return out

    def words_upto(self, gid):
        out = []
        for g in self.groups:
            if g["id"] <= gid:
                out.extend(g["words"])
        return out

    def _build_plan(self):
        plan = []
        for st in self.data["stretches"]:
            for k in st["kinds"]:
                check(k in KINDS, "unknown kind %r" % k)
                plan.append({"group": int(st["group"]), "stoneType": int(st["stoneType"]), "kind": k})
        check(len(plan) == self.level_count,
              "stretches give %d levels, %d wanted" % (len(plan), self.level_count))
        return plan

    def stage(self, idx):
        chosen = None
        for s in self.data["stages"]:
            if s["from"] <= idx:
                chosen = s
        check(chosen is not None, "no stage for level %d" % idx)
        return dict(chosen)

    def tutorial_at(self, idx):
        for name, t in self.data["tutorials"].items():
            if t["level"] == idx:
                return name, t
        return None, None


# ---------------------------------------------------------------- spawn grid

def cell_id(r, c):
    return r * GRID_COLS + c + 1


def id_cell(i):
    return divmod(i - 1, GRID_COLS)


def neighbours(i):
    r, c = id_cell(i)
    out = []
    for dr, dc in ((0, 1), (0, -1), (1, 0), (-1, 0)):
        rr, cc = r + dr, c + dc
        if 0 <= rr < GRID_ROWS and 0 <= cc < GRID_COLS:
            out.append(cell_id(rr, cc))
    return out


def area_ids(name):
    rows, cols = AREAS[name]
    return [cell_id(r, c) for r in rows for c in cols]


def random_route(rng, length, allowed, used):
    """A walk of `length` neighbouring, unused points inside `allowed`."""
    starts = [i for i in allowed if i not in used]
    rng.shuffle(starts)
    for start in starts:
        path = [start]
        while len(path) < length:
            nxt = [n for n in neighbours(path[-1]) if n in allowed and n not in used and n not in path]
            if not nxt:
                break
            path.append(rng.choice(nxt))
        if len(path) == length:
            return path
    return None


# ---------------------------------------------------------------- level building

def rint(rng, pair):
    return rng.randint(int(pair[0]), int(pair[1]))


def rhalf(rng, pair):
    """A random value in the range, rounded to half seconds."""
    v = rng.uniform(float(pair[0]), float(pair[1]))
    return round(v * 2) / 2


def weighted(rng, items):
    total = sum(w for _, w in items)
    x = rng.uniform(0, total)
    acc = 0.0
    for v, w in items:
        acc += w
        if x <= acc:
            return v
    return items[-1][0]


class LevelBuilder:
    def __init__(self, cur, idx, recent_words):
        self.cur = cur
        self.idx = idx
        self.rng = random.Random(cur.seed * 1000 + idx)
        p = cur.plan[idx]
        self.kind = p["kind"]
        self.gid = p["group"]
        self.stone_type = p["stoneType"]
        self.stage = cur.stage(idx)
        self.tutorial, tut = cur.tutorial_at(idx)
        if tut is not None:
            # tutorial levels: calm, still stones, bubble always shown
            self.stage.update({k: v for k, v in tut.items() if k != "level"})
            self.stage.update({"routes": [0, 0], "hiding": [0, 0], "chance": [0, 0],
                               "hideCallout": [-1], "shuffle": False})
        self.recent_words = recent_words
        self.hide_callout = self.rng.choice(self.stage["hideCallout"])
        self.first_of_group = not any(
            q["group"] == self.gid and q["kind"] in ("Letter", "SoundLetter") for q in cur.plan[:idx])

    # --- choosing what the monster wants

    def single_letters(self, gid):
        return [g for g in self.cur.group(gid)["letters"] if len(g) == 1]

    def taught_singles(self):
        return [g for g in self.cur.taught(self.gid) if len(g) == 1]

    def pick_wanted_letter(self, s, prev):
        new = self.single_letters(self.gid)
        if self.first_of_group:
            # the group's first letter level walks through its new letters in teaching order
            return new[s % len(new)]
        older = [g for g in self.taught_singles() if g not in new]
        for _ in range(20):
            pool = new if (not older or self.rng.random() < 0.65) else older
            w = self.rng.choice(pool)
            if w != prev:
                return w
        return w

    def pick_word(self, used):
        current = [w for w in self.cur.group(self.gid)["words"] if w not in used]
        older = [w for w in self.cur.words_upto(self.gid - 1) if w not in used]
        fresh_cur = [w for w in current if w not in self.recent_words]
        fresh_old = [w for w in older if w not in self.recent_words]
        if fresh_cur and (not fresh_old or self.rng.random() < 0.6):
            return self.rng.choice(fresh_cur)
        if fresh_old:
            return self.rng.choice(fresh_old)
        return self.rng.choice(current or older)

    def distractor_pool(self, excluded, allow_digraphs):
        pool = []
        new = set(self.cur.group(self.gid)["letters"])
        for g in self.cur.taught(self.gid):
            if g in excluded:
                continue
            if len(g) > 1 and not allow_digraphs:
                continue
            pool.append((g, 2 if g in new else 1))
        return pool

    def pick_distractors(self, n, excluded, allow_digraphs):
        pool = self.distractor_pool(excluded, allow_digraphs)
        check(pool, "level %d: no distractor letters available" % self.idx)
        out = []
        for _ in range(n):
            # prefer letters not yet on the field; repeats only when the pool runs dry
            left = [(g, w) for g, w in pool if g not in out]
            out.append(weighted(self.rng, left or pool))
        return out

    def excluded_for(self, wanted):
        ex = set()
        for w in wanted:
            ex.add(w)
            ex.update(self.cur.alike.get(w, ()))
            # a digraph's own letters would look like it on the field
            if len(w) > 1:
                ex.update(w)
        return ex

    # --- segments

    def build(self):
        segments = []
        used_words = []
        prev = None
        for s in range(self.cur.segments):
            if self.kind in ("Letter", "SoundLetter"):
                seg = self.letter_segment(s, prev)
                prev = seg["required"][0]
            elif self.kind == "LetterInWord":
                seg = self.letter_in_word_segment(s, used_words)
            else:
                seg = self.word_segment(s, used_words)
            segments.append(seg)
        self.add_boosters(segments)
        for seg in segments:
            self.place(seg)
            self.time_segment(seg)
        return {
            "index": self.idx,
            "kind": self.kind,
            "group": self.gid,
            "stoneType": self.stone_type,
            "hideCallout": self.hide_callout,
            "shuffle": bool(self.stage.get("shuffle", False)),
            "segmentTime": float(self.stage["segmentTime"]),
            "monster": self.cur.data["collectableMonsters"].get(str(self.idx), ""),
            "tutorial": self.tutorial,
            "segments": segments,
        }

    def stone(self, value, role):
        return {"value": value, "role": role, "attrs": {}}

    def letter_segment(self, s, prev):
        wanted = self.pick_wanted_letter(s, prev)
        copies = rint(self.rng, self.stage["wantedCopies"])
        nd = rint(self.rng, self.stage["distractors"])
        stones = [self.stone(wanted, "required") for _ in range(copies)]
        excl = self.excluded_for([wanted]) if self.kind == "SoundLetter" else {wanted}
        stones += [self.stone(d, "distractor") for d in self.pick_distractors(nd, excl, False)]
        return {"required": [wanted], "all": [], "stones": stones, "needed": copies}

    def letter_in_word_segment(self, s, used_words):
        word = self.pick_word(used_words)
        used_words.append(word)
        self.recent_words.append(word)
        graphemes = split_word(word, self.cur.digraphs)
        pos = self.rng.randrange(len(graphemes))
        missing = graphemes[pos]
        shown = list(graphemes)
        shown[pos] = "X"
        copies = min(2, rint(self.rng, self.stage["wantedCopies"]))
        nd = rint(self.rng, self.stage["distractors"])
        excl = self.excluded_for([missing])
        # a distractor that also completes a real word would be a second right answer
        for g in self.cur.taught(self.gid):
            alt = list(graphemes)
            alt[pos] = g
            if g != missing and "".join(alt) in self.cur.all_words:
                excl.add(g)
        stones = [self.stone(missing, "required") for _ in range(copies)]
        stones += [self.stone(d, "distractor") for d in self.pick_distractors(nd, excl, True)]
        return {"required": [missing], "all": shown, "stones": stones, "needed": copies, "word": word}

    def word_segment(self, s, used_words):
        word = self.pick_word(used_words)
        used_words.append(word)
        self.recent_words.append(word)
        graphemes = split_word(word, self.cur.digraphs)
        nd = rint(self.rng, self.stage["distractors"])
        excl = self.excluded_for(graphemes)
        stones = [self.stone(g, "required") for g in graphemes]
        stones += [self.stone(d, "distractor") for d in self.pick_distractors(nd, excl, True)]
        return {"required": graphemes, "all": [], "stones": stones, "needed": len(graphemes), "word": word}

    def booster_fits(self, name, introducing):
        """Whether a booster kind can teach in this level."""
        if name in ("ShowCallout", MONSTER_BOOSTER):
            # the bubble comes back only when it blinks away; the monster's booster may be the show-callout one
            return self.hide_callout > 0
        if name == "MagnetLetter" and introducing:
            # first met where it merges equal letters
            return self.kind in ("Letter", "SoundLetter")
        if name == "LoseSegment":
            # never where the bubble shows a sound picture and a picture stone could pass for the answer
            return self.kind not in ("SoundLetter", "SoundWord")
        return True

    def add_boosters(self, segments):
        """One kind at a time first: a kind is introduced alone, in `introSegments` segments of its level; the
        levels until the next one bring one of the kinds met so far (the newest most often); once all are met, up
        to two segments with a kind each. Helpful kinds come first and the lose booster last. The first level and
        the spacing of the introductions are the curriculum's."""
        b = self.cur.data["boosters"]
        if self.idx < b["fromLevel"]:
            return
        rng = random.Random(self.cur.seed * 7919 + self.idx)
        state = self.cur.booster_state
        intros = b["introductions"]
        pending = [x for x in intros if x["kind"] not in state["met"] and x["level"] <= self.idx]
        if pending and self.booster_fits(pending[0]["kind"], True):
            kind = pending[0]["kind"]
            state["met"].append(kind)
            state["introduced"][kind] = self.idx
            # the lose booster comes once to a level, even the first time
            n = 1 if kind == "LoseSegment" else int(b["introSegments"])
            chosen = rng.sample(range(len(segments)), min(n, len(segments)))
            plan = [kind] * len(chosen)
        else:
            met = [k for k in state["met"] if self.booster_fits(k, False)]
            if not met:
                return
            teaching = len(state["met"]) < len(intros)
            n = 1 if teaching else rint(rng, b["segmentsWithBooster"])
            chosen = rng.sample(range(len(segments)), n)
            items = []
            for k in met:
                w = float(b["newestWeight"]) if k == state["met"][-1] else float(b["weights"].get(k, 1.0))
                if k == "LoseSegment":
                    w = float(b["loseSegmentWeight"])
                items.append((k, w))
            plan = []
            for _ in chosen:
                k = weighted(rng, items)
                if teaching:
                    plan = [k]
                    break
                plan.append(k)
                if k == "LoseSegment":
                    # one lose booster to a level at most
                    items = [(x, w) for x, w in items if x != "LoseSegment"]
        for si, value in zip(sorted(chosen), plan):
            st = self.stone(value, "booster")
            if value == "BonusLetter":
                st["attrs"]["bonusScore"] = str(rng.choice(b["bonusScores"]))
            segments[si]["stones"].append(st)

    # --- movement, hiding and spawn points

    def place(self, seg):
        st = self.stage
        rng = self.rng
        allowed = area_ids(st["area"])
        stones = seg["stones"]
        rng.shuffle(stones)
        used = set()

        distractors = [x for x in stones if x["role"] == "distractor"]
        required = [x for x in stones if x["role"] == "required"]

        n_routes = rint(rng, st["routes"])
        movers = []
        for _ in range(n_routes):
            cands = [x for x in distractors if x not in movers]
            if required and rng.random() < float(st.get("routeRequiredChance", 0.0)):
                cands = [x for x in required if x not in movers] or cands
            if not cands:
                break
            movers.append(rng.choice(cands))
        for m in movers:
            length = rint(rng, st["routeLength"])
            route = None
            while route is None and length >= 2:
                route = random_route(rng, length, allowed, used)
                length -= 1
            if route is None:
                continue
            used.update(route)
            a = m["attrs"]
            a["spawnId"] = ",".join(str(i) for i in route)
            speed = st["speed"]
            if m["role"] == "required":
                # needed stones travel slowly so small hands can catch them
                speed = [speed[0], min(speed[1], speed[0] + 40)]
            a["speed"] = fmt(round(rng.uniform(speed[0], speed[1]) / 10) * 10)
            delay = rhalf(rng, (0, 1.5))
            if delay > 0:
                a["delayIn"] = fmt(delay)
            if rng.random() < float(st.get("loopChance", 0.0)):
                a["loop"] = "true"
                a["delayRepet"] = fmt(rhalf(rng, (0.5, 1.5)))

        # hiding and chance-to-show only ever touch distractors
        n_hide = rint(rng, st["hiding"])
        for d in rng.sample(distractors, min(n_hide, len(distractors))):
            d["attrs"]["hideAfter"] = fmt(rhalf(rng, st["hideAfter"]))
            blinks = rint(rng, st["hideAfterBlinks"])
            if blinks > 0:
                d["attrs"]["hideAfterBlinks"] = str(blinks)
        n_chance = rint(rng, st["chance"])
        plain = [d for d in distractors if "hideAfter" not in d["attrs"]]
        for d in rng.sample(plain, min(n_chance, len(plain))):
            d["attrs"]["chanceToShow"] = fmt(rint(rng, st["chanceToShow"]))

        station = [x for x in stones if "spawnId" not in x["attrs"]]
        free = [i for i in allowed if i not in used]
        if len(free) < len(station):
            free = [i for i in sorted(self.cur.spawn_ids) if i not in used]
        check(len(free) >= len(station), "level %d: not enough spawn points" % self.idx)
        spare = min(len(free) - len(station), rng.randint(0, 2))
        seg["spawnIds"] = sorted(rng.sample(free, len(station) + spare))

    def time_segment(self, seg):
        pace = self.cur.data["pace"]
        floor = pace["secondsPerStone"] * seg["needed"] + pace["slackSeconds"]
        seg["time"] = float(max(float(self.stage["segmentTime"]), math.ceil(floor)))


# ---------------------------------------------------------------- writing

def fmt(x):
    x = float(x)
    if x == int(x):
        return str(int(x))
    return ("%.2f" % x).rstrip("0")


def esc(s):
    return (s.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")
            .replace('"', "&quot;"))


STONE_ATTR_ORDER = ("spawnId", "speed", "delayIn", "loop", "delayRepet",
                    "hideAfter", "hideAfterBlinks", "chanceToShow", "bonusScore")


def level_xml(lv):
    out = ['<?xml version="1.0" encoding="utf-8"?>']
    attrs = [("monsterInputType", lv["kind"])]
    if lv["monster"]:
        attrs.append(("CollectableMonster", lv["monster"]))
    attrs += [("HideCallout", str(lv["hideCallout"])),
              ("ShuffleSegment", "true" if lv["shuffle"] else "false"),
              ("SegmentTime", fmt(lv["segmentTime"])),
              ("StoneType", str(lv["stoneType"])),
              ("LettersGroup", str(lv["group"]))]
    out.append("<XMLLevel %s>" % " ".join('%s="%s"' % (k, esc(v)) for k, v in attrs))
    out.append("  <Segments>")
    for seg in lv["segments"]:
        out.append('    <Segment spawnIds="%s" SegmentTime="%s">'
                   % (",".join(str(i) for i in seg["spawnIds"]), fmt(seg["time"])))
        out.append("      <Stones>")
        for st in seg["stones"]:
            a = "".join(' %s="%s"' % (k, esc(st["attrs"][k])) for k in STONE_ATTR_ORDER if k in st["attrs"])
            out.append("        <string%s>%s</string>" % (a, esc(st["value"])))
        out.append("      </Stones>")
        out.append("      <MonsterRequiredLetters>")
        for r in seg["required"]:
            out.append("        <string>%s</string>" % esc(r))
        out.append("      </MonsterRequiredLetters>")
        if seg["all"]:
            out.append("      <MonsterAllLetters>")
            for r in seg["all"]:
                out.append("        <string>%s</string>" % esc(r))
            out.append("      </MonsterAllLetters>")
        else:
            out.append("      <MonsterAllLetters />")
        out.append("    </Segment>")
    out.append("  </Segments>")
    out.append("</XMLLevel>")
    return "\n".join(out) + "\n"


def letters_xml(cur):
    if cur.data.get("script") == "arabic":
        return arabic_letters_xml()
    out = ['<?xml version="1.0" encoding="utf-8"?>', "<XMLLetters>", "  <letters>"]
    for c in "abcdefghijklmnopqrstuvwxyz":
        out.append("    <letter><r>%s</r><f>%s</f><m>%s</m><l>%s</l></letter>" % (c, c, c, c))
    out += ["  </letters>", "  <exceptions />", "  <superExceptions />", "</XMLLetters>"]
    return "\n".join(out) + "\n"


# The Arabic letters in alphabet order, then the hamza and its seats, teh marbuta and alef maksura.
ARABIC_LETTERS = ("\u0627\u0628\u062a\u062b\u062c\u062d\u062e\u062f\u0630\u0631\u0632\u0633\u0634\u0635"
                  "\u0636\u0637\u0638\u0639\u063a\u0641\u0642\u0643\u0644\u0645\u0646\u0647\u0648\u064a"
                  "\u0621\u0622\u0623\u0625\u0624\u0626\u0629\u0649")
# lam followed by an alef is written as one ligature: (alef, ligature's isolated form)
LAM_ALEF = (("\u0622", "\ufef5"), ("\u0623", "\ufef7"), ("\u0625", "\ufef9"), ("\u0627", "\ufefb"))


def presentation_form(letter, form):
    try:
        return unicodedata.lookup(unicodedata.name(letter) + " " + form + " FORM")
    except KeyError:
        return None


def arabic_letters_xml():
    """Each letter's forms by their Unicode names: a letter without an initial form joins only to the letter
    before it (exceptions), one with only an isolated form to nothing (superExceptions)."""
    out = ['<?xml version="1.0" encoding="utf-8"?>', "<XMLLetters>", "  <letters>"]
    exceptions, supers = [], []
    for c in ARABIC_LETTERS:
        iso = presentation_form(c, "ISOLATED")
        ini, med, fin = (presentation_form(c, f) for f in ("INITIAL", "MEDIAL", "FINAL"))
        if c == "\u0649":
            # alef maksura joins on both sides as yeh does; its joined forms carry the names of other languages
            ini, med = "\ufbe8", "\ufbe9"
        check(iso is not None, "no isolated form for U+%04X" % ord(c))
        if fin is None:
            supers.append(c)
            ini = med = fin = iso
        elif ini is None:
            exceptions.append(c)
            ini, med = iso, fin
        out.append("    <letter><r>%s</r><f>%s</f><m>%s</m><l>%s</l></letter>" % (c, ini, med, fin))
    for _, lig in LAM_ALEF:
        fin = chr(ord(lig) + 1)
        exceptions.append(lig)
        out.append("    <letter><r>%s</r><f>%s</f><m>%s</m><l>%s</l></letter>" % (lig, lig, fin, fin))
    out.append("  </letters>")
    out.append("  <exceptions>")
    out += ["    <l>%s</l>" % c for c in exceptions]
    out.append("  </exceptions>")
    out.append("  <superExceptions>")
    out += ["    <l>%s</l>" % c for c in supers]
    out.append("  </superExceptions>")
    out.append("  <reaplace>")
    out += ["    <letter><from>\u0644%s</from><to>%s</to></letter>" % (alef, lig) for alef, lig in LAM_ALEF]
    out.append("  </reaplace>")
    out.append("</XMLLetters>")
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------- self-check

def level_boosters(lv):
    return [st["value"] for seg in lv["segments"] for st in seg["stones"] if st["role"] == "booster"]


def validate(cur, levels, texts):
    pace = cur.data["pace"]
    check(len(levels) == cur.level_count, "expected %d levels" % cur.level_count)
    first = {}
    for lv in levels:
        first.setdefault(lv["kind"], lv["index"])
    tut = cur.data["tutorials"]
    check(first.get("LetterInWord") == tut["letterInWord"]["level"],
          "first LetterInWord level is %r, tutorial expects %r" % (first.get("LetterInWord"), tut["letterInWord"]["level"]))
    check(first.get("Word") == tut["word"]["level"],
          "first Word level is %r, tutorial expects %r" % (first.get("Word"), tut["word"]["level"]))
    for name in ("letter", "merge"):
        check(levels[tut[name]["level"]]["kind"] == "Letter", "%s tutorial level must be a Letter level" % name)

    order = [x["kind"] for x in cur.data["boosters"]["introductions"]]
    check(order[-1] == "LoseSegment", "the lose booster must be introduced last")
    check(sorted(order) == sorted(BOOSTER_TYPES + (MONSTER_BOOSTER,)), "every booster kind is introduced once")
    # a kind whose level never fits would wait past the last level and leave the later kinds out too
    unmet = [k for k in order if k not in cur.booster_state["introduced"]]
    check(not unmet, "booster kinds never met within the levels: %s" % ", ".join(unmet))
    for lv, text in zip(levels, texts):
        i = lv["index"]
        where = "level%d" % i
        root = ET.fromstring(text.encode("utf-8"))
        check(root.tag == "XMLLevel", where + ": root")
        check(root.get("monsterInputType") in KINDS, where + ": kind")
        m = root.get("CollectableMonster")
        check(m is None or m in MONSTER_TYPES, where + ": monster name")
        segs = root.findall("./Segments/Segment")
        check(len(segs) == cur.segments, where + ": %d segments" % len(segs))
        kind = lv["kind"]
        for si, (seg, sx) in enumerate(zip(lv["segments"], segs)):
            w = "%s segment %d" % (where, si)
            req = [e.text for e in sx.findall("./MonsterRequiredLetters/string")]
            allx = [e.text for e in sx.findall("./MonsterAllLetters/string")]
            stones = sx.findall("./Stones/string")
            check(req, w + ": no required letters")
            free = [int(p) for p in sx.get("spawnIds").split(",") if p.strip()]
            check(len(set(free)) == len(free), w + ": repeated free point")
            no_point = 0
            starts = set()
            boosters = 0
            values = []
            for st in stones:
                v = st.text or ""
                sp = st.get("spawnId")
                if sp is None:
                    no_point += 1
                else:
                    route = [int(p) for p in sp.split(",")]
                    for a, b in zip(route, route[1:]):
                        check(b in neighbours(a), w + ": route %s jumps" % sp)
                    check(route[0] not in starts and route[0] not in free, w + ": route start shared")
                    starts.add(route[0])
                    for p in route:
                        check(p in cur.spawn_ids, w + ": unknown spawn id %d" % p)
                is_booster = v in BOOSTER_TYPES or v.strip().lower() == MONSTER_BOOSTER.lower()
                if is_booster:
                    boosters += 1
                    check(i >= cur.data["boosters"]["fromLevel"], w + ": booster too early")
                    first = cur.booster_state["introduced"].get(v)
                    check(first is not None and i >= first, w + ": %s before it is introduced" % v)
                    check(i != first or all(x == v for x in level_boosters(lv)), w + ": %s introduced beside another kind" % v)
                    if v in ("ShowCallout", MONSTER_BOOSTER):
                        check(lv["hideCallout"] > 0, w + ": %s where the bubble does not blink away" % v)
                    if v == "LoseSegment":
                        check(kind not in ("SoundLetter", "SoundWord"), w + ": LoseSegment in a sound level")
                        check(level_boosters(lv).count(v) == 1, w + ": more than one LoseSegment")
                        check(st.get("spawnId") is None or "," not in st.get("spawnId"), w + ": LoseSegment on a route")
                    continue
                wanted = v in req
                if wanted:
                    check(st.get("chanceToShow") is None, w + ": required stone with chanceToShow")
                    check(st.get("hideAfter") is None, w + ": required stone that hides")
                values.append(v)
            for p in free:
                check(p in cur.spawn_ids, w + ": unknown spawn id %d" % p)
            check(len(free) >= no_point, w + ": %d stones without a point, %d free points" % (no_point, len(free)))
            check(boosters <= 1, w + ": more than one booster")
            # what has to be fed
            if kind in ("Letter", "SoundLetter", "LetterInWord"):
                check(len(req) == 1, w + ": one wanted letter")
                needed = values.count(req[0])
                check(needed >= 1, w + ": wanted letter missing from stones")
                check(len(values) > needed, w + ": no distractor")
                if kind == "LetterInWord":
                    check(allx.count("X") == 1, w + ": MonsterAllLetters needs one X")
                    word = "".join(req[0] if g == "X" else g for g in allx)
                    check(word in cur.all_words, w + ": %r is no curriculum word" % word)
                else:
                    check(not allx, w + ": MonsterAllLetters only for LetterInWord")
            else:
                needed = len(req)
                check("".join(req) in cur.all_words, w + ": unknown word")
                for g in set(req):
                    check(values.count(g) == req.count(g),
                          w + ": letter %r must be on the field exactly as often as in the word" % g)
            check(needed == seg["needed"], w + ": needed count")
            t = float(sx.get("SegmentTime"))
            check(t >= pace["secondsPerStone"] * needed + pace["slackSeconds"],
                  w + ": %.1f s too short for %d stones" % (t, needed))
            if i < pace["earlyLevelsBelow"]:
                check(pace["earlyTime"][0] <= t <= pace["earlyTime"][1], w + ": early level time out of range")
        if lv["tutorial"]:
            check(lv["hideCallout"] == -1, where + ": tutorial bubble must stay")
            for st in root.iter("string"):
                check(st.get("spawnId") is None and st.get("hideAfter") is None, where + ": tutorial stones must stay still")
        if lv["tutorial"] == "letter":
            for seg in lv["segments"]:
                nd = len(seg["stones"]) - seg["needed"]
                check(seg["needed"] == 1 and 1 <= nd <= 2, where + ": letter tutorial is one letter and 1-2 others")
        if lv["tutorial"] == "merge":
            for seg in lv["segments"]:
                check(seg["needed"] >= 2, where + ": merge tutorial needs equal stones")


def build_all():
    cur = Curriculum(load_json(CURRICULUM), load_spawn_ids())
    recent = []
    levels = []
    for i in range(cur.level_count):
        window = recent[-15:]
        lv = LevelBuilder(cur, i, window).build()
        recent = window
        levels.append(lv)
    texts = [level_xml(lv) for lv in levels]
    validate(cur, levels, texts)
    letters = letters_xml(cur)
    lroot = ET.fromstring(letters.encode("utf-8"))
    keys = [e.findtext("r") for e in lroot.findall("./letters/letter")]
    check(len(set(keys)) == len(keys), "letters document keys repeat")
    for lv in levels:
        for seg in lv["segments"]:
            for st in seg["stones"]:
                check(st["role"] == "booster" or all(ch in keys for ch in st["value"]),
                      "level %d: stone %r has a letter the letters document lacks" % (lv["index"], st["value"]))
    check(lroot.find("exceptions") is not None and lroot.find("superExceptions") is not None,
          "letters document lists")
    return levels, texts, letters


def write_files(files, root):
    """Writes the documents under root, which stands for the project root."""
    for path, text in files:
        dst = os.path.join(root, os.path.relpath(path, ROOT))
        os.makedirs(os.path.dirname(dst), exist_ok=True)
        with open(dst, "w", encoding="utf-8", newline="\n") as f:
            f.write(text)


def main(argv):
    check_only = "--check" in argv
    lang = argv[argv.index("--lang") + 1] if "--lang" in argv and argv.index("--lang") + 1 < len(argv) else "en"
    if lang not in CURRICULA:
        print("levelgen: no curriculum for the pack %r (there are: %s)" % (lang, ", ".join(sorted(CURRICULA))), file=sys.stderr)
        return 2
    use_pack(lang)
    try:
        levels, texts, letters = build_all()
    except Fail as e:
        print("levelgen: self-check failed: %s" % e, file=sys.stderr)
        return 1
    files = [(os.path.join(LEVEL_DIR, "level%d.xml" % lv["index"]), t) for lv, t in zip(levels, texts)]
    files.append((LETTERS_FILE, letters))
    if check_only:
        with tempfile.TemporaryDirectory() as fresh:
            write_files(files, fresh)
            owned = [os.path.relpath(p, ROOT).replace(os.sep, "/") for p in (LEVEL_DIR, LETTERS_FILE)]
            command = "python3 tools/levelgen/generate.py" + ("" if lang == "en" else " --lang " + lang)
            return outputcheck.compare("levelgen", fresh, owned, command)
    write_files(files, ROOT)
    kinds = {}
    for lv in levels:
        kinds[lv["kind"]] = kinds.get(lv["kind"], 0) + 1
    print("levelgen: wrote %d %s levels and letters.xml (%s)"
          % (len(levels), lang, ", ".join("%s %d" % kv for kv in sorted(kinds.items()))))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
