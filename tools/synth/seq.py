"""Note sequencer: a song has a tempo and tracks; a track plays patterns written as text.

Pattern text is a list of steps separated by spaces (bar lines `|` are only for the eye):
  C5        a note (sharps `C#5`, flats `Bb4`)
  C4+E4+G4  a chord
  x / o     a drum hit, full or soft
  -         the previous note is held one step longer
  .         rest
A suffix `:0.6` sets the velocity of that step.
"""

import random

import dsp
from instruments import INSTRUMENTS, note_freq


class Track:
    def __init__(self, song, instrument, gain=1.0, pan=0.0, send=0.2, humanize=0.06, seed=1):
        self.song = song
        self.instrument = instrument
        self.gain = gain
        self.pan = pan
        self.send = send
        self.humanize = humanize
        self.rng = random.Random(seed)
        self.events = []  # (start step, length in steps, freqs, velocity)

    def play(self, text, bar, steps_per_beat=None, vel=1.0, transpose=1.0):
        """Lay a pattern from the start of `bar` (0-based). Returns the step after it."""
        spb = steps_per_beat or self.song.steps_per_beat
        unit = self.song.steps_per_beat / spb
        step = bar * self.song.beats_per_bar * self.song.steps_per_beat
        last = None
        for token in text.split():
            if token == "|":
                continue
            if token == "-":
                if last is not None:
                    last[1] += unit
                step += unit
                continue
            last = None
            if token == ".":
                step += unit
                continue
            v = vel
            if ":" in token:
                token, tail = token.split(":")
                v *= float(tail)
            if token in ("x", "o"):
                freqs = [0.0]
                if token == "o":
                    v *= 0.5
            else:
                freqs = [note_freq(t) * transpose for t in token.split("+")]
            v *= 1.0 - self.humanize * self.rng.random()
            last = [step, unit, freqs, round(v, 3)]
            self.events.append(last)
            step += unit
        return step


class Song:
    def __init__(self, bpm, bars, sr, beats_per_bar=4, steps_per_beat=2, loop=True,
                 tail=0.0, reverb_size=0.78, reverb_damp=0.4, seed=7):
        self.bpm = bpm
        self.bars = bars
        self.sr = sr
        self.beats_per_bar = beats_per_bar
        self.steps_per_beat = steps_per_beat
        self.loop = loop
        self.tail = tail
        self.reverb_size = reverb_size
        self.reverb_damp = reverb_damp
        self.seed = seed
        self.tracks = []

    @property
    def step_seconds(self):
        return 60.0 / self.bpm / self.steps_per_beat

    @property
    def length_seconds(self):
        return self.bars * self.beats_per_bar * 60.0 / self.bpm

    def track(self, instrument, **kw):
        kw.setdefault("seed", self.seed * 31 + len(self.tracks))
        t = Track(self, instrument, **kw)
        self.tracks.append(t)
        return t

    def render(self):
        """Returns (left, right). A loop is exactly length_seconds long, with every tail
        (notes and reverb) wrapped into its start; otherwise the tail is appended."""
        sr = self.sr
        n = dsp.samples(self.length_seconds + (0.0 if self.loop else self.tail), sr)
        left, right, send = dsp.zeros(n), dsp.zeros(n), dsp.zeros(n)
        cache = {}
        for t in self.tracks:
            fn = INSTRUMENTS[t.instrument]
            gl = t.gain * (0.5 - 0.5 * t.pan) ** 0.5
            gr = t.gain * (0.5 + 0.5 * t.pan) ** 0.5
            for start, length, freqs, vel in t.events:
                dur = length * self.step_seconds
                key = (t.instrument, tuple(round(f, 3) for f in freqs), round(dur, 4), vel)
                sig = cache.get(key)
                if sig is None:
                    rng = random.Random(dsp.stable_seed(self.seed, key))
                    parts = [(fn(f, dur, vel, sr, rng), 1.0 / len(freqs) ** 0.5) for f in freqs]
                    sig = dsp.mix(*parts) if len(parts) > 1 else parts[0][0]
                    cache[key] = sig
                at = dsp.samples(start * self.step_seconds, sr)
                dsp.add_into(left, sig, at, gl, wrap=self.loop)
                dsp.add_into(right, sig, at, gr, wrap=self.loop)
                if t.send > 0.0:
                    dsp.add_into(send, sig, at, t.gain * t.send, wrap=self.loop)
        n = max(len(left), len(right), len(send))
        for c in (left, right, send):
            c.extend([0.0] * (n - len(c)))
        wl, wr = dsp.reverb(send, sr, self.reverb_size, self.reverb_damp, circular=self.loop)
        return [a + b for a, b in zip(left, wl)], [a + b for a, b in zip(right, wr)]
