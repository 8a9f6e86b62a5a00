"""Instruments for the sequencer. Each one is  f(freq, dur, vel, sr, rng) -> samples:
`dur` is how long the note is held (seconds); the result includes its release tail.
Levels are chosen so the instruments sit together at gain 1."""

import dsp


def bell(freq, dur, vel, sr, rng, ring=0.45):
    """Music-box bell: FM with a bright strike that mellows as it rings for about
    `ring` seconds (time constant of the fall)."""
    n = dsp.samples(min(dur, 0.6) + 2.7 * ring, sr)
    # Keep the strongest FM sidebands below the Nyquist frequency.
    bright = 1.6 * min(1.0, 0.42 * sr / (freq * 3.5 * 3.0))
    index = dsp.scale(dsp.perc(n, sr, 0.001, 0.25), bright)
    body = dsp.fm(freq, 3.5, index, n, sr)
    shine = dsp.sine(freq * 2.0, n, sr)
    env = dsp.perc(n, sr, 0.002, ring)
    env2 = dsp.perc(n, sr, 0.002, 0.12)
    return [vel * (0.55 * b * e + 0.15 * s * e2) for b, s, e, e2 in zip(body, shine, env, env2)]


def marimba(freq, dur, vel, sr, rng):
    n = dsp.samples(0.55, sr)
    fund = dsp.sine(freq, n, sr)
    over = dsp.sine(freq * 4.0, n, sr)
    env = dsp.perc(n, sr, 0.002, 0.16)
    env2 = dsp.perc(n, sr, 0.001, 0.03)
    return [vel * (0.6 * f * e + 0.18 * o * e2) for f, o, e, e2 in zip(fund, over, env, env2)]


def flute(freq, dur, vel, sr, rng):
    """Soft sung lead: triangle with a little breath, gentle vibrato."""
    n = dsp.samples(dur + 0.12, sr)
    f = dsp.vibrato(freq, n, sr, 5.2, 0.006, delay=0.18)
    tone = dsp.triangle(f, n, sr)
    air = dsp.svf(dsp.noise(n, rng), freq * 2.0, 2.0, sr, "bp")
    env = dsp.adsr(n, sr, 0.03, 0.12, 0.75, 0.1, dur)
    sig = [0.5 * t + 0.04 * a for t, a in zip(tone, air)]
    sig = dsp.lowpass1(sig, 3200.0, sr)
    return [vel * s * e for s, e in zip(sig, env)]


def chip(freq, dur, vel, sr, rng):
    """Bouncy lead: a soft-edged pulse through a low-pass that closes after the pluck."""
    n = dsp.samples(dur + 0.08, sr)
    tone = dsp.mix((dsp.square(freq, n, sr, duty=0.3), 0.35), (dsp.triangle(freq, n, sr), 0.35))
    cut = [freq * (2.0 + 5.0 * e) for e in dsp.perc(n, sr, 0.001, 0.06)]
    sig = dsp.svf(tone, cut, 0.8, sr, "lp")
    env = dsp.adsr(n, sr, 0.004, 0.09, 0.55, 0.06, dur)
    return [vel * s * e for s, e in zip(sig, env)]


def bass(freq, dur, vel, sr, rng):
    n = dsp.samples(dur + 0.08, sr)
    tone = dsp.mix((dsp.triangle(freq, n, sr), 0.6), (dsp.sine(freq, n, sr), 0.3),
                   (dsp.square(freq, n, sr), 0.12))
    sig = dsp.svf(tone, 520.0, 0.9, sr, "lp")
    env = dsp.adsr(n, sr, 0.006, 0.12, 0.6, 0.06, dur)
    return [vel * s * e for s, e in zip(sig, env)]


def pad(freq, dur, vel, sr, rng):
    """Warm chord pad: two slightly detuned saws under a low cutoff, slow swell."""
    n = dsp.samples(dur + 0.5, sr)
    a = dsp.saw(freq * 1.003, n, sr, phase=0.1)
    b = dsp.saw(freq * 0.997, n, sr, phase=0.6)
    sig = dsp.svf([x + y for x, y in zip(a, b)], min(1400.0, freq * 3.0), 0.7, sr, "lp")
    env = dsp.adsr(n, sr, 0.35, 0.4, 0.8, 0.45, dur)
    return [vel * 0.18 * s * e for s, e in zip(sig, env)]


def kick(freq, dur, vel, sr, rng):
    """Round, soft kick: a sine falling from 140 to 48 Hz, no click on top."""
    n = dsp.samples(0.28, sr)
    f = [48.0 + 92.0 * e for e in dsp.perc(n, sr, 0.0005, 0.035)]
    env = dsp.perc(n, sr, 0.002, 0.09)
    return [vel * 0.9 * s * e for s, e in zip(dsp.sine(f, n, sr), env)]


def clap(freq, dur, vel, sr, rng):
    """Soft snare/clap: band-passed noise with a small body tone."""
    n = dsp.samples(0.22, sr)
    hiss = dsp.svf(dsp.noise(n, rng), 1700.0, 0.9, sr, "bp")
    body = dsp.sine(210.0, n, sr)
    e1 = dsp.perc(n, sr, 0.001, 0.06)
    e2 = dsp.perc(n, sr, 0.001, 0.035)
    return [vel * (0.55 * h * a + 0.25 * b * c) for h, b, a, c in zip(hiss, body, e1, e2)]


def hat(freq, dur, vel, sr, rng):
    n = dsp.samples(0.09, sr)
    hiss = dsp.svf(dsp.noise(n, rng), 7000.0, 0.7, sr, "hp")
    env = dsp.perc(n, sr, 0.0005, 0.018)
    return [vel * 0.22 * h * e for h, e in zip(hiss, env)]


def shaker(freq, dur, vel, sr, rng):
    n = dsp.samples(0.12, sr)
    hiss = dsp.svf(dsp.noise(n, rng), 6000.0, 1.2, sr, "bp")
    env = dsp.perc(n, sr, 0.012, 0.03)
    return [vel * 0.3 * h * e for h, e in zip(hiss, env)]


def block(freq, dur, vel, sr, rng):
    """Wood block / tick: two short sines an octave and a bit apart."""
    f = freq if freq > 0 else 900.0
    n = dsp.samples(0.1, sr)
    a = dsp.sine(f, n, sr)
    b = dsp.sine(f * 2.71, n, sr)
    e = dsp.perc(n, sr, 0.0008, 0.018)
    e2 = dsp.perc(n, sr, 0.0005, 0.007)
    return [vel * (0.5 * x * ea + 0.2 * y * eb) for x, y, ea, eb in zip(a, b, e, e2)]


def sparkle(freq, dur, vel, sr, rng):
    """Tiny high glint for glitter effects."""
    n = dsp.samples(0.5, sr)
    bright = 1.2 * min(1.0, 0.42 * sr / (freq * 2.0 * 3.0))
    tone = dsp.fm(freq, 2.0, dsp.scale(dsp.perc(n, sr, 0.001, 0.05), bright), n, sr)
    env = dsp.perc(n, sr, 0.001, 0.12)
    return [vel * 0.4 * t * e for t, e in zip(tone, env)]


def brass(freq, dur, vel, sr, rng):
    """Soft fanfare horn: saw with a cutoff that opens on the attack."""
    n = dsp.samples(dur + 0.15, sr)
    f = dsp.vibrato(freq, n, sr, 5.5, 0.005, delay=0.2)
    tone = dsp.mix((dsp.saw(f, n, sr), 0.5), (dsp.triangle(f, n, sr), 0.3))
    open_ = dsp.adsr(n, sr, 0.05, 0.2, 0.5, 0.1, dur)
    cut = [freq * (1.2 + 3.0 * e) for e in open_]
    sig = dsp.svf(tone, cut, 0.8, sr, "lp")
    env = dsp.adsr(n, sr, 0.025, 0.15, 0.8, 0.12, dur)
    return [vel * s * e for s, e in zip(sig, env)]


INSTRUMENTS = {
    "bell": bell,
    "marimba": marimba,
    "flute": flute,
    "chip": chip,
    "bass": bass,
    "pad": pad,
    "kick": kick,
    "clap": clap,
    "hat": hat,
    "shaker": shaker,
    "block": block,
    "sparkle": sparkle,
    "brass": brass,
}


def note_freq(name):
    """'A4' -> 440.0; accepts sharps (#) and flats (b)."""
    letters = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = letters[name[0].upper()]
    rest = name[1:]
    while rest and rest[0] in "#b":
        semis += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((semis + 12 * (octave - 4)) / 12.0)


def midi_freq(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)

