"""Signal building blocks: oscillators, envelopes, filters, reverb, mixing, WAV output.

Every signal is a plain list of floats in the range -1..1 at a given sample rate.
Frequencies may be a number or a list with one value per sample (for sweeps).
Nothing here reads the clock or an unseeded random source, so renders repeat exactly.
"""

import math
import struct
import wave
import zlib

TAU = 2.0 * math.pi


def samples(seconds, sr):
    return max(0, int(round(seconds * sr)))


def stable_seed(*parts):
    """A seed that depends only on the text of its parts (unlike hash(), which is salted)."""
    return zlib.crc32(repr(parts).encode("utf-8")) & 0x7FFFFFFF


def _per_sample(value, n):
    if isinstance(value, (int, float)):
        return None, float(value)
    if len(value) < n:
        raise ValueError("per-sample list shorter than the signal")
    return value, 0.0


# ---------------------------------------------------------------- curves

def line(a, b, n):
    if n <= 1:
        return [float(b)] * n
    step = (b - a) / (n - 1)
    return [a + step * i for i in range(n)]


def expo(a, b, n):
    """Exponential glide from a to b (both > 0), the natural way for pitch."""
    if n <= 1:
        return [float(b)] * n
    ratio = (b / a) ** (1.0 / (n - 1))
    out = [0.0] * n
    v = float(a)
    for i in range(n):
        out[i] = v
        v *= ratio
    return out


def points(pts, sr, n):
    """Piecewise-linear curve through (seconds, value) points, held flat past the ends."""
    out = [0.0] * n
    j = 0
    for i in range(n):
        t = i / sr
        while j + 1 < len(pts) and pts[j + 1][0] <= t:
            j += 1
        t0, v0 = pts[j]
        if j + 1 >= len(pts) or t <= t0:
            out[i] = v0 if t >= t0 else pts[0][1]
            continue
        t1, v1 = pts[j + 1]
        out[i] = v0 + (v1 - v0) * (t - t0) / (t1 - t0)
    return out


def vibrato(freq, n, sr, rate, depth, delay=0.0):
    """Frequency list with a sine wobble of `depth` (fraction) that fades in after `delay`."""
    out = [0.0] * n
    base, f0 = _per_sample(freq, n)
    fade = max(1, samples(0.15, sr))
    d0 = samples(delay, sr)
    for i in range(n):
        f = base[i] if base is not None else f0
        k = 0.0 if i < d0 else min(1.0, (i - d0) / fade)
        out[i] = f * (1.0 + depth * k * math.sin(TAU * rate * i / sr))
    return out


# ---------------------------------------------------------------- oscillators

def sine(freq, n, sr, phase=0.0):
    base, f0 = _per_sample(freq, n)
    out = [0.0] * n
    ph = phase
    sin = math.sin
    if base is None:
        inc = TAU * f0 / sr
        for i in range(n):
            out[i] = sin(ph)
            ph += inc
    else:
        k = TAU / sr
        for i in range(n):
            out[i] = sin(ph)
            ph += k * base[i]
    return out


def fm(freq, ratio, index, n, sr):
    """Two-operator FM: a sine carrier whose phase is pushed by a sine at freq*ratio.
    `index` is a number or a per-sample list (the brightness over time)."""
    base, f0 = _per_sample(freq, n)
    ind, i0 = _per_sample(index, n)
    out = [0.0] * n
    pc = 0.0
    pm = 0.0
    k = TAU / sr
    sin = math.sin
    for i in range(n):
        f = base[i] if base is not None else f0
        m = ind[i] if ind is not None else i0
        out[i] = sin(pc + m * sin(pm))
        pc += k * f
        pm += k * f * ratio
    return out


def triangle(freq, n, sr, phase=0.0):
    base, f0 = _per_sample(freq, n)
    out = [0.0] * n
    t = phase
    for i in range(n):
        f = base[i] if base is not None else f0
        out[i] = 4.0 * t - 1.0 if t < 0.5 else 3.0 - 4.0 * t
        t += f / sr
        if t >= 1.0:
            t -= 1.0
    return out


def _blep(t, dt):
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def square(freq, n, sr, duty=0.5, phase=0.0):
    """Pulse wave with PolyBLEP-smoothed edges (far less aliasing than a naive square)."""
    base, f0 = _per_sample(freq, n)
    out = [0.0] * n
    t = phase
    for i in range(n):
        f = base[i] if base is not None else f0
        dt = f / sr
        v = 1.0 if t < duty else -1.0
        v += _blep(t, dt)
        t2 = t - duty
        if t2 < 0.0:
            t2 += 1.0
        v -= _blep(t2, dt)
        out[i] = v
        t += dt
        if t >= 1.0:
            t -= 1.0
    return out


def saw(freq, n, sr, phase=0.0):
    base, f0 = _per_sample(freq, n)
    out = [0.0] * n
    t = phase
    for i in range(n):
        f = base[i] if base is not None else f0
        dt = f / sr
        out[i] = 2.0 * t - 1.0 - _blep(t, dt)
        t += dt
        if t >= 1.0:
            t -= 1.0
    return out


def noise(n, rng):
    u = rng.random
    return [2.0 * u() - 1.0 for _ in range(n)]


def glottal(freq, n, sr):
    """Buzz for voice-like sounds: a band-limited saw softened by a one-pole low-pass."""
    return lowpass1(saw(freq, n, sr), 2500.0, sr)


# ---------------------------------------------------------------- envelopes

def adsr(n, sr, a, d, s, r, gate):
    """Attack, decay to sustain level s, hold until `gate` seconds, release over r.
    Curves are smooth (no corners that click); the result is n samples long."""
    out = [0.0] * n
    na = max(1, samples(a, sr))
    nd = max(1, samples(d, sr))
    ng = max(1, samples(gate, sr))
    nr = max(1, samples(r, sr))
    level = 0.0
    for i in range(n):
        if i < ng:
            if i < na:
                x = i / na
                level = x * x * (3.0 - 2.0 * x)
            elif i < na + nd:
                x = (i - na) / nd
                level = 1.0 + (s - 1.0) * (1.0 - (1.0 - x) ** 2)
            else:
                level = s
            held = level
        else:
            x = (i - ng) / nr
            if x >= 1.0:
                level = 0.0
            else:
                level = held * (1.0 - x) ** 2
        out[i] = level
    return out


def perc(n, sr, attack, tau):
    """Short rise then exponential fall with time constant tau; ends exactly at 0."""
    out = [0.0] * n
    na = max(1, samples(attack, sr))
    k = math.exp(-1.0 / (tau * sr))
    v = 1.0
    tail = max(1, samples(0.004, sr))
    for i in range(n):
        if i < na:
            x = i / na
            out[i] = x * x * (3.0 - 2.0 * x)
        else:
            out[i] = v
            v *= k
    for j in range(min(tail, n)):
        out[n - 1 - j] *= j / tail
    return out


# ---------------------------------------------------------------- filters

def lowpass1(x, fc, sr):
    base, f0 = _per_sample(fc, len(x))
    out = [0.0] * len(x)
    y = 0.0
    if base is None:
        a = 1.0 - math.exp(-TAU * f0 / sr)
        for i, v in enumerate(x):
            y += a * (v - y)
            out[i] = y
    else:
        for i, v in enumerate(x):
            a = 1.0 - math.exp(-TAU * base[i] / sr)
            y += a * (v - y)
            out[i] = y
    return out


def highpass1(x, fc, sr):
    low = lowpass1(x, fc, sr)
    return [a - b for a, b in zip(x, low)]


def svf(x, fc, q, sr, mode="lp"):
    """Zero-delay state-variable filter (stable at any cutoff). mode: lp, bp, hp.
    The band-pass output has unity gain at its centre."""
    n = len(x)
    base, f0 = _per_sample(fc, n)
    k = 1.0 / q
    top = 0.45 * sr
    out = [0.0] * n
    ic1 = ic2 = 0.0

    def coeffs(f):
        g = math.tan(math.pi * min(max(f, 10.0), top) / sr)
        a1 = 1.0 / (1.0 + g * (g + k))
        return a1, g * a1, g * g * a1

    a1, a2, a3 = coeffs(f0)
    last = f0
    for i in range(n):
        if base is not None and base[i] != last:
            last = base[i]
            a1, a2, a3 = coeffs(last)
        v0 = x[i]
        v3 = v0 - ic2
        v1 = a1 * ic1 + a2 * v3
        v2 = ic2 + a2 * ic1 + a3 * v3
        ic1 = 2.0 * v1 - ic1
        ic2 = 2.0 * v2 - ic2
        if mode == "lp":
            out[i] = v2
        elif mode == "bp":
            out[i] = k * v1
        else:
            out[i] = v0 - k * v1 - v2
    return out


def formants(src, tracks, sr, block=32):
    """Vowel colour: the source through parallel band-passes. `tracks` is a list of
    (freq_list, bandwidth_hz, gain) with one frequency per sample."""
    n = len(src)
    out = [0.0] * n
    for freqs, bw, gain in tracks:
        # Cutoffs change per block: cheaper than per sample and inaudibly different.
        stepped = [freqs[(i // block) * block] for i in range(n)]
        q = max(0.5, sum(freqs) / n / bw)
        band = svf(src, stepped, q, sr, "bp")
        for i in range(n):
            out[i] += gain * band[i]
    return out


# ---------------------------------------------------------------- space

def echo(x, sr, delay, feedback, mix, tail=0.0):
    d = max(1, samples(delay, sr))
    n = len(x) + samples(tail, sr)
    buf = list(x) + [0.0] * (n - len(x))
    out = [0.0] * n
    line_ = [0.0] * d
    j = 0
    for i in range(n):
        wet = line_[j]
        line_[j] = buf[i] + wet * feedback
        j += 1
        if j == d:
            j = 0
        out[i] = buf[i] + mix * wet
    return out


_COMBS = (1116, 1188, 1277, 1356)
_ALLPASSES = (556, 341)


def reverb(x, sr, size=0.8, damp=0.35, spread=23, circular=False):
    """Small room reverb (four damped combs and two all-passes per side).
    Returns (left, right) wet signals as long as x. With circular=True the input is
    treated as a loop: the tail of the end rings into the start, so the loop has no seam."""
    n = len(x)
    src = x + x if circular else x
    scale = sr / 44100.0
    sides = []
    for side in (0, spread):
        acc = [0.0] * len(src)
        for base in _COMBS:
            d = max(1, int((base + side) * scale))
            buf = [0.0] * d
            j = 0
            store = 0.0
            fb = size
            for i, v in enumerate(src):
                y = buf[j]
                store = y * (1.0 - damp) + store * damp
                buf[j] = v + store * fb
                j += 1
                if j == d:
                    j = 0
                acc[i] += y
        for base in _ALLPASSES:
            d = max(1, int((base + side) * scale))
            buf = [0.0] * d
            j = 0
            for i, v in enumerate(acc):
                b = buf[j]
                buf[j] = v + b * 0.5
                acc[i] = b - v
                j += 1
                if j == d:
                    j = 0
        sides.append(acc[n:] if circular else acc)
    g = 0.25
    return [v * g for v in sides[0]], [v * g for v in sides[1]]


# ---------------------------------------------------------------- mixing

def zeros(n):
    return [0.0] * n


def add_into(dst, src, start, gain=1.0, wrap=False):
    """Add src into dst from sample `start`; past the end it wraps to the start
    when wrap is set, otherwise dst grows."""
    n = len(dst)
    end = start + len(src)
    if not wrap and end > n:
        dst.extend([0.0] * (end - n))
        n = end
    for i, v in enumerate(src):
        j = start + i
        if j >= n:
            j %= n
        dst[j] += v * gain


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def scale(a, g):
    return [x * g for x in a]


def mix(*parts):
    """Sum (signal, gain) pairs of any lengths."""
    n = max(len(s) for s, _ in parts)
    out = [0.0] * n
    for s, g in parts:
        for i, v in enumerate(s):
            out[i] += v * g
    return out


def peak(*chans):
    return max(max((abs(v) for v in c), default=0.0) for c in chans)


def normalize(chans, peak_db=-3.0):
    target = 10.0 ** (peak_db / 20.0)
    p = peak(*chans)
    if p <= 0.0:
        return chans
    g = target / p
    return [[v * g for v in c] for c in chans]


def fade_edges(x, sr, fin=0.002, fout=0.01):
    n = len(x)
    a = min(n, max(1, samples(fin, sr)))
    b = min(n, max(1, samples(fout, sr)))
    y = list(x)
    for i in range(a):
        y[i] *= i / a
    for i in range(b):
        y[n - 1 - i] *= i / b
    return y


def trim_tail(x, sr, floor_db=-50.0, keep=0.02):
    """Drop trailing near-silence (keeping a short pad) and fade the new end to zero."""
    limit = 10.0 ** (floor_db / 20.0) * max(peak(x), 1e-9)
    end = len(x)
    while end > 0 and abs(x[end - 1]) < limit:
        end -= 1
    end = min(len(x), end + samples(keep, sr))
    return fade_edges(x[:end], sr, fin=0.0005, fout=min(0.08, 0.25 * end / sr))


def write_wav(path, chans, sr):
    """16-bit PCM; channels interleaved; values clamped to the 16-bit range."""
    n = len(chans[0])
    frames = bytearray()
    pack = struct.Struct("<h").pack
    for i in range(n):
        for c in chans:
            v = int(round(c[i] * 32767.0))
            if v > 32767:
                v = 32767
            elif v < -32768:
                v = -32768
            frames += pack(v)
    with wave.open(path, "wb") as w:
        w.setnchannels(len(chans))
        w.setsampwidth(2)
        w.setframerate(sr)
        w.writeframes(bytes(frames))
