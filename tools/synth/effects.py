"""Short sound effects. Each is  f(sr, rng) -> mono samples ; levels are set later
(render.py normalises every effect), so only the balance inside an effect matters here.
All of them are meant for small ears: soft attacks, no hard clicks, little top end."""

import dsp
from instruments import INSTRUMENTS, note_freq
from seq import Song


def _n(t, sr):
    return dsp.samples(t, sr)


def _room(x, sr, amount, tail=0.6, size=0.7):
    x = list(x) + [0.0] * _n(tail, sr)
    wl, wr = dsp.reverb(x, sr, size=size, damp=0.45)
    return [v + amount * 0.5 * (a + b) for v, a, b in zip(x, wl, wr)]


def _hit(dst, sig, t, sr, gain=1.0):
    dsp.add_into(dst, sig, _n(t, sr), gain)


def _instr(name, note, dur, vel, sr, rng, **kw):
    f = note_freq(note) if isinstance(note, str) else note
    return INSTRUMENTS[name](f, dur, vel, sr, rng, **kw)


def _glide(f0, f1, dur, sr, tau, kind="sine", attack=0.002):
    n = _n(dur, sr)
    f = dsp.expo(f0, f1, n)
    osc = {"sine": dsp.sine, "triangle": dsp.triangle}[kind]
    return dsp.mul(osc(f, n, sr), dsp.perc(n, sr, attack, tau))


def _mono(song):
    left, right = song.render()
    return [0.5 * (a + b) for a, b in zip(left, right)]


# ---------------------------------------------------------------- stones and monster

def appear(sr, rng):
    """A stone pops up: a quick rising bubble with a breath of air."""
    out = _glide(320.0, 1050.0, 0.16, sr, 0.045)
    out = dsp.mix((out, 1.0), (_glide(640.0, 2100.0, 0.1, sr, 0.02), 0.2))
    n = _n(0.05, sr)
    puff = dsp.mul(dsp.svf(dsp.noise(n, rng), 1800.0, 1.0, sr, "bp"), dsp.perc(n, sr, 0.001, 0.01))
    return dsp.mix((out, 1.0), (puff, 0.25))


def select(sr, rng):
    """A stone is picked up: a soft two-note plink going up."""
    out = dsp.zeros(_n(0.2, sr))
    _hit(out, _glide(659.0, 680.0, 0.12, sr, 0.035, "triangle"), 0.0, sr)
    _hit(out, _glide(988.0, 1010.0, 0.14, sr, 0.045, "triangle"), 0.055, sr)
    return dsp.lowpass1(out, 3500.0, sr)


def merge(sr, rng):
    """Two stones join: two tones glide into one and a little chord rings out."""
    n = _n(0.2, sr)
    env = dsp.adsr(n, sr, 0.01, 0.05, 0.8, 0.06, 0.14)
    a = dsp.sine(dsp.expo(523.0, 784.0, n), n, sr)
    b = dsp.sine(dsp.expo(1047.0, 784.0, n), n, sr)
    out = dsp.mul(dsp.mix((a, 0.5), (b, 0.35)), env)
    for i, note in enumerate(("C6", "E6", "G6")):
        _hit(out, _instr("bell", note, 0.1, 0.6, sr, rng, ring=0.18), 0.15 + 0.03 * i, sr)
    return _room(out, sr, 0.35, 0.4)


def eat(sr, rng):
    """Nom-nom-nom: three soft chomps, each a low thump with a crunchy bite."""
    out = dsp.zeros(_n(0.5, sr))
    for i, (t, g) in enumerate(((0.0, 1.0), (0.15, 0.85), (0.3, 0.7))):
        thump = _glide(210.0 - 15 * i, 110.0, 0.12, sr, 0.035)
        n = _n(0.09, sr)
        grain = dsp.lowpass1([1.0 if rng.random() < 0.25 else 0.0 for _ in range(n)], 300.0, sr)
        crunch = dsp.svf(dsp.noise(n, rng), 1100.0 - 150 * i, 1.4, sr, "bp")
        crunch = dsp.mul(dsp.mul(crunch, grain), dsp.perc(n, sr, 0.004, 0.03))
        _hit(out, thump, t, sr, 0.5 * g)
        _hit(out, crunch, t + 0.01, sr, 3.2 * g)
    return dsp.lowpass1(out, 4000.0, sr)


def good_bite(sr, rng):
    """Happy chime: a quick rising major arpeggio on bells."""
    out = dsp.zeros(_n(0.3, sr))
    for i, note in enumerate(("C6", "E6", "G6", "C7")):
        _hit(out, _instr("bell", note, 0.2, 0.9 - 0.1 * i, sr, rng, ring=0.22), 0.07 * i, sr)
    return _room(out, sr, 0.4, 0.5)


def spit(sr, rng):
    """Blurp: a loose lip flap that falls in pitch, with a puff of air in front."""
    n = _n(0.38, sr)
    f = dsp.expo(260.0, 110.0, n)
    tone = dsp.svf(dsp.square(f, n, sr, duty=0.4), 700.0, 1.6, sr, "bp")
    flap = dsp.sine(dsp.line(34.0, 18.0, n), n, sr)
    flap = [0.55 + 0.45 * v for v in flap]
    env = dsp.adsr(n, sr, 0.02, 0.1, 0.7, 0.12, 0.24)
    body = dsp.mul(dsp.mul(tone, flap), env)
    m = _n(0.08, sr)
    puff = dsp.mul(dsp.svf(dsp.noise(m, rng), 1500.0, 0.8, sr, "bp"), dsp.perc(m, sr, 0.003, 0.02))
    return dsp.mix((body, 1.0), (puff, 0.35))


# ---------------------------------------------------------------- clock and score

def tick(sr, rng):
    """One clock tick."""
    return _instr("block", 1250.0, 0.05, 1.0, sr, rng)


def time_up(sr, rng):
    """Hurry-up: a tick-tock at double speed under two soft bell dings (1.6 s)."""
    out = dsp.zeros(_n(1.6, sr))
    for i in range(8):
        f = 1250.0 if i % 2 == 0 else 940.0
        _hit(out, _instr("block", f, 0.05, 0.5 + 0.05 * i, sr, rng), 0.2 * i, sr)
    for t, note in ((0.0, "E6"), (0.4, "C6"), (0.8, "E6"), (1.2, "C6")):
        _hit(out, _instr("bell", note, 0.15, 0.55, sr, rng, ring=0.15), t, sr)
    out = out[:_n(1.6, sr)]
    return dsp.fade_edges(out, sr, 0.001, 0.08)


def score_count(sr, rng):
    """One tiny blip; the game loops it while the score counts up, so it starts and
    ends in silence and the loop gives about 14 blips a second."""
    out = dsp.zeros(_n(0.07, sr))
    _hit(out, _glide(1400.0, 1600.0, 0.04, sr, 0.008), 0.0, sr)
    return out


# ---------------------------------------------------------------- interface

def click(sr, rng):
    """Button press: a small rounded tock."""
    n = _n(0.08, sr)
    a = dsp.mul(dsp.sine(dsp.expo(700.0, 520.0, n), n, sr), dsp.perc(n, sr, 0.0008, 0.016))
    b = dsp.mul(dsp.sine(1650.0, n, sr), dsp.perc(n, sr, 0.0005, 0.005))
    return dsp.mix((a, 1.0), (b, 0.3))


def swish(sr, rng):
    """Screen change: a breathy whoosh that rises and falls."""
    n = _n(0.55, sr)
    cut = dsp.points([(0.0, 350.0), (0.3, 2600.0), (0.55, 700.0)], sr, n)
    air = dsp.svf(dsp.noise(n, rng), cut, 1.3, sr, "bp")
    env = dsp.points([(0.0, 0.0), (0.28, 1.0), (0.55, 0.0)], sr, n)
    env = [e * e * (3.0 - 2.0 * e) for e in env]
    return dsp.mul(air, env)


def pop_in(sr, rng):
    """A panel pops into view: a round bloop going up."""
    a = _glide(230.0, 720.0, 0.2, sr, 0.06)
    b = _glide(460.0, 1440.0, 0.12, sr, 0.03)
    return dsp.mix((a, 1.0), (b, 0.15))


def pop_out(sr, rng):
    """A panel pops away: the same bloop going down."""
    a = _glide(720.0, 240.0, 0.2, sr, 0.06)
    b = _glide(1440.0, 480.0, 0.12, sr, 0.03)
    return dsp.mix((a, 1.0), (b, 0.15))


def star(sr, rng):
    """A star lands on the level-end panel: a soft bump, a ping and glitter."""
    out = dsp.zeros(_n(0.4, sr))
    _hit(out, _glide(190.0, 90.0, 0.15, sr, 0.045), 0.0, sr, 0.7)
    _hit(out, _instr("bell", "G6", 0.2, 0.9, sr, rng, ring=0.25), 0.0, sr)
    notes = ("C7", "D7", "E7", "G7", "A7")
    for i in range(7):
        t = 0.05 + 0.06 * i + 0.02 * rng.random()
        _hit(out, _instr("sparkle", notes[rng.randrange(len(notes))], 0.1, 0.6 - 0.06 * i, sr, rng), t, sr)
    return _room(out, sr, 0.45, 0.5)


def gage(sr, rng):
    """The monster's gage fills: quick notes climb a bright scale over a rising hum."""
    dur = 1.25
    n = _n(dur, sr)
    hum = dsp.sine(dsp.expo(262.0, 784.0, n), n, sr)
    trem = dsp.sine(9.0, n, sr)
    env = dsp.points([(0.0, 0.0), (0.1, 0.3), (1.0, 0.5), (dur, 0.0)], sr, n)
    out = [h * e * (0.8 + 0.2 * t) for h, e, t in zip(hum, env, trem)]
    scale = ("C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7")
    for i, note in enumerate(scale):
        _hit(out, _instr("marimba", note, 0.08, 0.5 + 0.04 * i, sr, rng), 0.1 * i, sr)
    return _room(out, sr, 0.3, 0.4)


# ---------------------------------------------------------------- big moments

def evolve(sr, rng):
    """Magical change (about 2 s): a swelling shimmer that climbs and blooms into a chord."""
    dur = 1.5
    n = _n(dur, sr)
    swell = dsp.mix(*[(dsp.saw(note_freq(x) * d, n, sr, phase=p), 0.25)
                      for x, d, p in (("C4", 1.0, 0.0), ("G4", 1.004, 0.3), ("C5", 0.996, 0.7))])
    cut = dsp.expo(300.0, 3000.0, n)
    swell = dsp.svf(swell, cut, 1.2, sr, "lp")
    env = dsp.points([(0.0, 0.0), (1.2, 0.6), (dur, 0.0)], sr, n)
    out = dsp.mul(swell, env)
    air = dsp.mul(dsp.svf(dsp.noise(n, rng), dsp.expo(600.0, 5000.0, n), 1.5, sr, "bp"), env)
    out = dsp.mix((out, 1.0), (air, 0.3))
    notes = ("C5", "E5", "G5", "A5", "C6", "E6", "G6", "A6", "C7", "E7")
    t = 0.0
    while t < 1.3:
        _hit(out, _instr("sparkle", notes[min(len(notes) - 1, int(t / 1.3 * len(notes)))],
                         0.1, 0.35 + 0.3 * t, sr, rng), t, sr)
        t += 0.16 - 0.1 * (t / 1.3) + 0.02 * rng.random()
    for note in ("C5", "E5", "G5", "C6"):
        _hit(out, _instr("bell", note, 0.4, 0.6, sr, rng, ring=0.3), 1.35, sr)
    return _room(out, sr, 0.5, 0.9, size=0.8)[:_n(2.2, sr)]


def discover(sr, rng):
    """A new monster (about 2 s): a small horn fanfare with bells and a drum."""
    song = Song(bpm=120, bars=1, sr=sr, steps_per_beat=4, loop=False, tail=0.6, seed=41)
    horn = song.track("brass", gain=0.6, send=0.25, humanize=0.0)
    bells = song.track("bell", gain=0.4, send=0.35, humanize=0.0)
    kick = song.track("kick", gain=0.5, send=0.0, humanize=0.0)
    glint = song.track("sparkle", gain=0.4, send=0.4, humanize=0.0)
    horn.play("G4 G4 G4 C5 - - E5 - G5+C5+E5 - - - - - . .", 0)
    bells.play(". . . . . . . . C6+E6+G6 - - - - - . .", 0, vel=0.7)
    kick.play("o o o x . . x . x . . . . . . .", 0)
    glint.play(". . . . . . . . . G7 E7 C8 G7 . . .", 0, vel=0.5)
    return _mono(song)[:_n(2.0, sr)]


def chest_open(sr, rng):
    """The treasure chest opens: a short creak of the lid, then a bright ta-da."""
    out = dsp.zeros(_n(0.3, sr))
    n = _n(0.3, sr)
    f = [110.0 + 30.0 * v for v in dsp.lowpass1(dsp.noise(n, rng), 12.0, sr)]
    f = dsp.mix((f, 1.0), (dsp.line(0.0, 40.0, n), 1.0))
    creak = dsp.svf(dsp.saw(f, n, sr), 900.0, 2.5, sr, "bp")
    creak = dsp.mul(creak, dsp.adsr(n, sr, 0.04, 0.1, 0.8, 0.06, 0.24))
    _hit(out, creak, 0.0, sr, 0.5)
    for i, note in enumerate(("C6", "E6", "G6", "C7")):
        _hit(out, _instr("bell", note, 0.3, 0.8, sr, rng, ring=0.3), 0.28 + 0.025 * i, sr)
    for i in range(6):
        _hit(out, _instr("sparkle", ("E7", "G7", "C8")[i % 3], 0.1, 0.4, sr, rng),
             0.35 + 0.07 * i + 0.02 * rng.random(), sr)
    return _room(out, sr, 0.45, 0.7)


def coin(sr, rng):
    """A coin: a bright two-note ding, softened."""
    out = dsp.zeros(_n(0.5, sr))
    for f, t, tau in ((988.0, 0.0, 0.05), (1319.0, 0.07, 0.14)):
        n = _n(0.42 if t else 0.08, sr)
        tone = dsp.mix((dsp.square(f, n, sr), 0.3), (dsp.sine(f, n, sr), 0.6))
        tone = dsp.lowpass1(tone, 3500.0, sr)
        _hit(out, dsp.mul(tone, dsp.perc(n, sr, 0.002, tau)), t, sr)
    return out


# ---------------------------------------------------------------- boosters

def freeze(sr, rng):
    """Ice booster: crystal notes tumble down over a cold hiss."""
    n = _n(0.8, sr)
    hiss = dsp.svf(dsp.noise(n, rng), 6000.0, 0.9, sr, "hp")
    env = dsp.points([(0.0, 0.0), (0.08, 0.5), (0.8, 0.0)], sr, n)
    out = dsp.mul(hiss, env)
    out = dsp.scale(out, 0.35)
    for i, note in enumerate(("E7", "C7", "A6", "G6", "E6", "C6")):
        _hit(out, _instr("bell", note, 0.1, 0.8 - 0.08 * i, sr, rng, ring=0.2), 0.055 * i, sr)
    return _room(out, sr, 0.5, 0.6, size=0.8)


def fire(sr, rng):
    """Fire booster: a warm whoosh of flame with a few crackles."""
    n = _n(0.85, sr)
    cut = dsp.points([(0.0, 250.0), (0.15, 1800.0), (0.85, 500.0)], sr, n)
    roar = dsp.svf(dsp.noise(n, rng), cut, 0.8, sr, "lp")
    env = dsp.points([(0.0, 0.0), (0.12, 1.0), (0.85, 0.0)], sr, n)
    out = dsp.mul(roar, env)
    fwoom = _glide(80.0, 170.0, 0.5, sr, 0.2, attack=0.06)
    dsp.add_into(out, fwoom, 0, 0.5)
    for _ in range(9):
        m = _n(0.02, sr)
        crack = dsp.mul(dsp.svf(dsp.noise(m, rng), 2500.0, 1.5, sr, "bp"), dsp.perc(m, sr, 0.0005, 0.003))
        _hit(out, crack, 0.1 + 0.6 * rng.random(), sr, 0.9)
    return dsp.lowpass1(out, 5000.0, sr)


def magnet(sr, rng):
    """Magnet booster: a wobbling wow-wow that pulls upward."""
    n = _n(0.8, sr)
    base = dsp.expo(260.0, 520.0, n)
    wob = dsp.sine(11.0, n, sr)
    f = [b * (1.0 + 0.06 * w) for b, w in zip(base, wob)]
    tone = dsp.mix((dsp.triangle(f, n, sr), 0.7), (dsp.sine([x * 2.0 for x in f], n, sr), 0.2))
    env = dsp.adsr(n, sr, 0.05, 0.1, 0.8, 0.2, 0.6)
    amp = [0.75 + 0.25 * w for w in dsp.sine(11.0, n, sr, phase=1.57)]
    return dsp.lowpass1(dsp.mul(dsp.mul(tone, env), amp), 3000.0, sr)


def shield(sr, rng):
    """Shield booster: a shining chord that swells up around the monster."""
    n = _n(0.9, sr)
    out = dsp.zeros(n)
    for note, detune in (("C5", 1.0), ("E5", 1.003), ("G5", 0.997), ("C6", 1.002)):
        f = note_freq(note) * detune
        dsp.add_into(out, dsp.sine(f, n, sr), 0, 0.25)
        dsp.add_into(out, dsp.sine(f * 1.006, n, sr), 0, 0.15)
    env = dsp.points([(0.0, 0.0), (0.25, 1.0), (0.5, 0.7), (0.9, 0.0)], sr, n)
    trem = dsp.sine(7.0, n, sr)
    out = [v * e * (0.85 + 0.15 * t) for v, e, t in zip(out, env, trem)]
    air = dsp.svf(dsp.noise(n, rng), dsp.expo(1500.0, 6000.0, n), 2.0, sr, "bp")
    out = dsp.mix((out, 1.0), (dsp.mul(air, env), 0.15))
    return _room(out, sr, 0.35, 0.5)


def bonus(sr, rng):
    """Bonus booster or bonus puzzle: a quick sparkling run up the scale."""
    out = dsp.zeros(_n(0.5, sr))
    for i, note in enumerate(("C6", "D6", "E6", "G6", "A6", "C7")):
        _hit(out, _instr("bell", note, 0.1, 0.6 + 0.05 * i, sr, rng, ring=0.2), 0.05 * i, sr)
    for i in range(4):
        _hit(out, _instr("sparkle", ("G7", "C8")[i % 2], 0.1, 0.4, sr, rng), 0.3 + 0.05 * i, sr)
    return _room(out, sr, 0.4, 0.5)


def slow(sr, rng):
    """Slow-movement booster: a lazy tone that sinks and slows its wobble, like a yawn of the field."""
    n = _n(1.0, sr)
    base = dsp.expo(520.0, 300.0, n)
    wob = dsp.sine(4.0, n, sr)
    f = [b * (1.0 + 0.03 * w) for b, w in zip(base, wob)]
    tone = dsp.mix((dsp.triangle(f, n, sr), 0.6), (dsp.sine([x * 0.5 for x in f], n, sr), 0.35))
    env = dsp.points([(0.0, 0.0), (0.08, 0.9), (0.6, 0.6), (1.0, 0.0)], sr, n)
    return _room(dsp.lowpass1(dsp.mul(tone, env), 2500.0, sr), sr, 0.3, 0.5)


def reveal(sr, rng):
    """Show-callout booster: a soft chime that rises and opens, as the thought bubble comes back."""
    out = dsp.zeros(_n(0.7, sr))
    for i, note in enumerate(("G5", "C6", "E6", "G6")):
        _hit(out, _instr("bell", note, 0.2, 0.55 + 0.05 * i, sr, rng, ring=0.35), 0.08 * i, sr)
    air = dsp.svf(dsp.noise(len(out), rng), dsp.expo(800.0, 5000.0, len(out)), 2.0, sr, "bp")
    env = dsp.points([(0.0, 0.0), (0.3, 0.5), (0.7, 0.0)], sr, len(out))
    out = dsp.mix((out, 1.0), (dsp.mul(air, env), 0.12))
    return _room(out, sr, 0.4, 0.5)


def block(sr, rng):
    """Lose booster: a dull thud and a falling buzz: the way is blocked."""
    n = _n(0.6, sr)
    thud = _glide(140.0, 60.0, 0.35, sr, 0.08, attack=0.002)
    out = dsp.zeros(n)
    dsp.add_into(out, thud, 0, 0.9)
    buzz = dsp.mul(dsp.triangle(dsp.expo(220.0, 110.0, n), n, sr), dsp.points([(0.0, 0.0), (0.05, 0.5), (0.6, 0.0)], sr, n))
    dsp.add_into(out, dsp.lowpass1(buzz, 1200.0, sr), 0, 0.5)
    return out


# ---------------------------------------------------------------- monster voices

# Vowel formants (Hz), pitched up a little for a small cartoon voice.
_VOWELS = {
    "a": (850, 1300, 2700),
    "e": (560, 2000, 2750),
    "i": (330, 2500, 3300),
    "o": (560, 950, 2600),
    "u": (360, 850, 2450),
    "m": (280, 1200, 2500),
}


def vocal(sr, rng, dur, pitch, vowels, amp, breath=0.05, growl=0.0, vib=0.0):
    """A short voice-like sound. `pitch`, `amp` are (seconds, value) points,
    `vowels` are (seconds, vowel) points; vowels slide into each other."""
    n = _n(dur, sr)
    f = dsp.points(pitch, sr, n)
    if vib:
        f = dsp.vibrato(f, n, sr, 6.0, vib)
    buzz = dsp.glottal(f, n, sr)
    air = dsp.noise(n, rng)
    src = [(1.0 - breath) * b + breath * a for b, a in zip(buzz, air)]
    tracks = []
    for k, (bw, g) in enumerate(((90.0, 1.0), (120.0, 0.55), (180.0, 0.25))):
        pts = [(t, _VOWELS[v][k]) for t, v in vowels]
        tracks.append((dsp.points(pts, sr, n), bw, g))
    out = dsp.formants(src, tracks, sr)
    env = dsp.points(amp, sr, n)
    if growl:
        rough = dsp.lowpass1(dsp.noise(n, rng), 40.0, sr)
        wob = dsp.sine(32.0, n, sr)
        env = [e * (1.0 - growl * (0.5 + 0.5 * w) + growl * 2.0 * r) for e, w, r in zip(env, wob, rough)]
    out = dsp.mul(out, env)
    return dsp.lowpass1(out, 3800.0, sr)


def angry(sr, rng):
    """Grumpy "grr-hmph"."""
    return vocal(sr, rng, 0.7,
                 pitch=[(0.0, 150.0), (0.35, 135.0), (0.45, 175.0), (0.7, 120.0)],
                 vowels=[(0.0, "o"), (0.3, "u"), (0.45, "m"), (0.7, "m")],
                 amp=[(0.0, 0.0), (0.04, 1.0), (0.33, 0.8), (0.4, 0.3), (0.45, 1.0), (0.7, 0.0)],
                 breath=0.08, growl=0.45)


def bored(sr, rng):
    """A slow, flat "meh-hhh"."""
    return vocal(sr, rng, 0.95,
                 pitch=[(0.0, 230.0), (0.95, 165.0)],
                 vowels=[(0.0, "m"), (0.08, "e"), (0.6, "e"), (0.95, "u")],
                 amp=[(0.0, 0.0), (0.1, 0.9), (0.6, 0.7), (0.95, 0.0)],
                 breath=0.12)


def sad(sr, rng):
    """A soft "aww" that sinks."""
    return vocal(sr, rng, 0.95,
                 pitch=[(0.0, 330.0), (0.2, 360.0), (0.95, 220.0)],
                 vowels=[(0.0, "a"), (0.45, "o"), (0.95, "u")],
                 amp=[(0.0, 0.0), (0.08, 1.0), (0.6, 0.7), (0.95, 0.0)],
                 breath=0.06, vib=0.02)


def happy(sr, rng):
    """A bright "ya-hee!"."""
    return vocal(sr, rng, 0.6,
                 pitch=[(0.0, 340.0), (0.18, 420.0), (0.24, 470.0), (0.5, 600.0), (0.6, 560.0)],
                 vowels=[(0.0, "i"), (0.05, "a"), (0.19, "a"), (0.25, "i"), (0.6, "i")],
                 amp=[(0.0, 0.0), (0.03, 1.0), (0.17, 0.9), (0.21, 0.15), (0.25, 1.0), (0.45, 0.8),
                      (0.6, 0.0)],
                 breath=0.05)


def yawn(sr, rng):
    """A big sleepy yawn: breathy opening, a wide "aaah", closing to "mm"."""
    return vocal(sr, rng, 1.5,
                 pitch=[(0.0, 210.0), (0.5, 330.0), (1.1, 200.0), (1.5, 160.0)],
                 vowels=[(0.0, "a"), (0.7, "a"), (1.1, "o"), (1.35, "m"), (1.5, "m")],
                 amp=[(0.0, 0.0), (0.35, 0.9), (0.9, 1.0), (1.3, 0.5), (1.5, 0.0)],
                 breath=0.3)


# name -> (function, peak dBFS, keep exact length)
EFFECTS = {
    "Appear": (appear, -3.0, False),
    "Select": (select, -3.0, False),
    "Merge": (merge, -3.0, False),
    "Eat": (eat, -3.0, False),
    "GoodBite": (good_bite, -3.0, False),
    "Spit": (spit, -3.0, False),
    "TimeUp": (time_up, -3.0, True),
    "Tick": (tick, -3.0, False),
    "ScoreCount": (score_count, -6.0, True),
    "Click": (click, -3.0, False),
    "Swish": (swish, -3.0, False),
    "PopIn": (pop_in, -3.0, False),
    "PopOut": (pop_out, -3.0, False),
    "Star": (star, -3.0, False),
    "Gage": (gage, -3.0, False),
    "Evolve": (evolve, -3.0, False),
    "Discover": (discover, -3.0, False),
    "Freeze": (freeze, -3.0, False),
    "Fire": (fire, -3.0, False),
    "Magnet": (magnet, -3.0, False),
    "Shield": (shield, -3.0, False),
    "Bonus": (bonus, -3.0, False),
    "Slow": (slow, -3.0, False),
    "Reveal": (reveal, -3.0, False),
    "Block": (block, -3.0, False),
    "ChestOpen": (chest_open, -3.0, False),
    "Coin": (coin, -3.0, False),
    "Angry": (angry, -3.0, False),
    "Bored": (bored, -3.0, False),
    "Sad": (sad, -3.0, False),
    "Happy": (happy, -3.0, False),
    "Yawn": (yawn, -3.0, False),
}
