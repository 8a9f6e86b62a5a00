"""The game's tunes: two looping background songs and the two level-end jingles."""

from seq import Song

_NAMES = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"]
_SEMI = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def _midi(name):
    s = _SEMI[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        s += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return s + 12 * (int(rest) + 1)


def _name(m):
    return "%s%d" % (_NAMES[m % 12], m // 12 - 1)


def arp(chord, steps, shape=(0, 1, 2, 3, 2, 1, 2, 1)):
    """Broken chord over `steps` eighths: root, fifth, octave, tenth..."""
    r, third, fifth = (_midi(n) for n in chord)
    voicing = [r, fifth, r + 12, third + 12]
    return " ".join(_name(voicing[shape[i % len(shape)]]) for i in range(steps))


def chord(notes):
    return "+".join(notes)


# Chord voicings around middle C.
C = ("C4", "E4", "G4")
Am = ("A3", "C4", "E4")
F = ("F3", "A3", "C4")
G = ("G3", "B3", "D4")
Dm = ("D4", "F4", "A4")
Em = ("E4", "G4", "B4")
D = ("D4", "F#4", "A4")
G4 = ("G4", "B4", "D5")


def menu(sr):
    """Gentle music-box tune in C major, 100 bpm, 16 bars (38.4 s)."""
    song = Song(bpm=100, bars=16, sr=sr, steps_per_beat=2, reverb_size=0.8, seed=11)
    melody = song.track("bell", gain=0.55, pan=0.15, send=0.35)
    arps = song.track("marimba", gain=0.36, pan=-0.35, send=0.25)
    pads = song.track("pad", gain=0.5, pan=0.0, send=0.3, humanize=0.0)
    bass = song.track("bass", gain=0.42, pan=0.0, send=0.05)
    shake = song.track("shaker", gain=1.3, pan=0.45, send=0.1)
    kick = song.track("kick", gain=0.45, pan=0.0, send=0.0)

    a = ["G5 - E5 - G5 - C6 -", "A5 - G5 - E5 - - -", "F5 - A5 - C6 - A5 -", "G5 - - - D5 - - -"]
    a2 = ["G5 - E5 - G5 - C6 -", "E6 - D6 - C6 - A5 -", "A5 - C6 - B5 - D6 -", "C6 - - - - - . ."]
    b = ["A5 G5 F5 G5 A5 - C6 -", "G5 - E5 - C5 - E5 -", "F5 E5 D5 E5 F5 - A5 -",
         "G5 - B5 - D6 - - -"]
    a3 = ["G5 - E5 - G5 - C6 -", "E6 - D6 - C6 - A5 -", "A5 - C6 - B5 - D6 -", "C6 - - - G5 - . ."]
    lines = a + a2 + b + a3
    for bar, text in enumerate(lines):
        melody.play(text, bar)

    harmony = [[C], [Am], [F], [G], [C], [Am], [F, G], [C],
               [F], [C], [Dm], [G], [C], [Am], [F, G], [C]]
    for bar, chords in enumerate(harmony):
        steps = 8 // len(chords)
        text = " ".join(arp(ch, steps) for ch in chords)
        arps.play(text, bar)
        pads.play(" ".join(chord(ch) + " -" * (steps - 1) for ch in chords), bar, vel=0.8)
        roots = []
        for ch in chords:
            root = _name(_midi(ch[0]) - 12)
            fifth = _name(_midi(ch[2]) - 12)
            roots.append(root + " - - -" if steps == 4 else root + " - - - " + fifth + " - - -")
        bass.play(" ".join(roots), bar)
        shake.play("o x:0.7 o x o x:0.7 o x", bar)
        kick.play("x . . . o . . .", bar)
    return song.render()


def play(sr):
    """Bouncy skipping tune in G major, 120 bpm, 20 bars (40 s)."""
    song = Song(bpm=120, bars=20, sr=sr, steps_per_beat=2, reverb_size=0.72, seed=23)
    lead = song.track("chip", gain=0.9, pan=0.1, send=0.2)
    bells = song.track("bell", gain=0.4, pan=-0.3, send=0.35)
    skank = song.track("marimba", gain=0.45, pan=-0.25, send=0.15)
    bass = song.track("bass", gain=0.45, pan=0.0, send=0.03)
    kick = song.track("kick", gain=0.6, send=0.0)
    clap = song.track("clap", gain=0.7, pan=0.1, send=0.15)
    hat = song.track("hat", gain=1.6, pan=0.35, send=0.05)

    a = ["G5 . D5 . B4 . D5 G5", "E5 . G5 . B5 . G5 .", "A5 . G5 . E5 . C5 .", "D5 . F#5 . A5 - - ."]
    a2 = ["G5 . D5 . B4 . D5 G5", "E5 . G5 . B5 . A5 G5", "E5 . C5 . F#5 . A5 .", "G5 . . B5 G5 - - ."]
    b = ["E5 - G5 - C6 - B5 -", "B5 - A5 - G5 - D5 -", "E5 - G5 - C6 - E6 -", "D6 - - - C6 - A5 -"]
    b2 = ["E5 - G5 - C6 - B5 -", "B5 - A5 - G5 - B5 -", "A5 - C6 - F#5 - A5 -", "G5 - - - . . D5 ."]
    for bar, text in enumerate(a + a2):
        lead.play(text, bar)
    for bar, text in enumerate(b + b2):
        bells.play(text, 8 + bar)
        lead.play(text, 8 + bar, vel=0.45)
    for bar, text in enumerate(a2):
        lead.play(text, 16 + bar)
        bells.play(text.replace("5", "6").replace("4", "5"), 16 + bar, vel=0.5)

    Gc = ("G3", "B3", "D4")
    harmony = [[Gc], [Em], [C], [D], [Gc], [Em], [C, D], [Gc],
               [C], [Gc], [C], [D], [C], [Gc], [Am, D], [Gc],
               [Gc], [Em], [C, D], [Gc]]
    for bar, chords in enumerate(harmony):
        steps = 8 // len(chords)
        sk, bs = [], []
        for ch in chords:
            top = chord(ch)
            sk.append(" ".join([".", top] * (steps // 2)))
            root = _midi(ch[0]) - 12
            while root > _midi("D3"):
                root -= 12
            low, high = _name(root), _name(root + 12)
            bs.append(" ".join([low, high] * (steps // 2)))
        skank.play(" ".join(sk), bar, vel=0.8)
        bass.play(" ".join(bs), bar)
        kick.play("x . . . x . . .", bar)
        clap.play(". . x . . . x .", bar)
        hat.play(". x . x . x . x:1.3" if bar % 4 == 3 else ". x . x . x . x", bar)
    return song.render()


def level_won(sr):
    """Bright rising fanfare with a ringing final chord (about 3 s)."""
    song = Song(bpm=120, bars=1, sr=sr, steps_per_beat=4, loop=False, tail=1.05, seed=31)
    horn = song.track("brass", gain=0.55, send=0.25, humanize=0.0)
    bells = song.track("bell", gain=0.5, send=0.35, humanize=0.0)
    pads = song.track("pad", gain=0.7, send=0.3, humanize=0.0)
    kick = song.track("kick", gain=0.5, send=0.0, humanize=0.0)
    glint = song.track("sparkle", gain=0.5, send=0.4, humanize=0.3)
    horn.play("C5 E5 G5 C6 - . G5 - C6 - - - - - . .", 0)
    bells.play("C6 E6 G6 C7 - . G6 - C7 - - - - - . .", 0, vel=0.6)
    pads.play(". . . . . . . . C4+E4+G4+C5 - - - - - - .", 0)
    kick.play("x . . . . . . . x . . . . . . .", 0)
    glint.play(". . . . . . . . . C7 E7 G7 C8 G7 E7 C8", 0, vel=0.6)
    left, right = song.render()
    return left, right


def level_lost(sr):
    """A kind "oh well": a slow soft slide down that settles on a calm chord (about 2.5 s)."""
    song = Song(bpm=100, bars=1, sr=sr, steps_per_beat=2, loop=False, tail=0.45, seed=37)
    voice = song.track("flute", gain=0.75, send=0.3, humanize=0.0)
    pads = song.track("pad", gain=0.6, send=0.3, humanize=0.0)
    low = song.track("marimba", gain=0.5, send=0.2, humanize=0.0)
    voice.play("G4 F#4 F4 E4 - - - .", 0)
    low.play("G3 F#3 F3 C3 . . . .", 0, vel=0.8)
    pads.play(". . . C4+E4+G4 - - - .", 0, vel=0.8)
    return song.render()


SONGS = {"Menu": menu, "Play": play}
JINGLES = {"LevelWon": level_won, "LevelLost": level_lost}
