#!/usr/bin/env python3
"""Synthesises every sound effect of the game into assets/music/<name>.wav.

Standard library only and fully deterministic (fixed seeds, no clock), so running it twice gives
byte-identical files. Output: 16-bit PCM, 44.1 kHz, mono, peak at about -3 dBFS, no DC offset,
short fades at both ends so nothing clicks.

    python3 tools/sounds/make_sounds.py            # writes into assets/music/ of this checkout
    python3 tools/sounds/make_sounds.py --out DIR  # writes somewhere else
"""

import argparse
import math
import os
import random
import struct
import wave

SR = 44100
PEAK_DBFS = -3.0
# Partials above this are left out: they would only add hiss and come close to aliasing.
MAX_PARTIAL_HZ = 15000.0
TWO_PI = 2.0 * math.pi


# ---------------------------------------------------------------- building blocks

def samples(seconds):
    return int(round(seconds * SR))


def blank(seconds):
    return [0.0] * samples(seconds)


def mix_into(dst, src, at_seconds, gain=1.0):
    """Adds src into dst starting at a time offset, growing dst when needed."""
    start = samples(at_seconds)
    end = start + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[start + i] += v * gain
    return dst


def note_hz(name):
    """'A4' -> 440.0; sharps written as 'C#5'."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    letter = name[0]
    sharp = 1 if name[1] == "#" else 0
    octave = int(name[1 + sharp:])
    semis = steps[letter] + sharp + (octave - 4) * 12
    return 440.0 * 2.0 ** (semis / 12.0)


def mallet(freq, seconds, partials, attack=0.003, seed=0, knock=0.0):
    """A struck tone: a few sine partials (ratio, amplitude, decay per second), each decaying
    exponentially, with a smooth attack and an optional soft noise knock for the mallet."""
    n = samples(seconds)
    out = [0.0] * n
    rng = random.Random(seed)
    att_n = max(1, samples(attack))
    for ratio, amp, decay in partials:
        f = freq * ratio
        if f > MAX_PARTIAL_HZ:
            continue
        w = TWO_PI * f / SR
        k = math.exp(-decay / SR)
        g = amp
        phase = rng.random() * 0.2
        for i in range(n):
            out[i] += g * math.sin(w * i + phase)
            g *= k
    for i in range(min(att_n, n)):
        out[i] *= 0.5 - 0.5 * math.cos(math.pi * i / att_n)
    if knock > 0.0:
        burst = bandpass_noise(0.012, lambda t: freq * 2.5, q=1.2, seed=seed + 101)
        for i, v in enumerate(burst):
            out[i] += v * knock * math.exp(-i / (SR * 0.003))
    return out


def bandpass_noise(seconds, centre_at, q=0.8, seed=0):
    """White noise through an RBJ band-pass whose centre frequency follows centre_at(t)."""
    rng = random.Random(seed)
    n = samples(seconds)
    out = [0.0] * n
    x1 = x2 = y1 = y2 = 0.0
    b0 = b2 = a1 = a2 = 0.0
    for i in range(n):
        if i % 32 == 0:  # coefficients change slowly; recompute every 32 samples
            fc = min(max(centre_at(i / SR), 40.0), SR * 0.45)
            w0 = TWO_PI * fc / SR
            alpha = math.sin(w0) / (2.0 * q)
            a0 = 1.0 + alpha
            b0 = alpha / a0
            b2 = -alpha / a0
            a1 = -2.0 * math.cos(w0) / a0
            a2 = (1.0 - alpha) / a0
        x0 = rng.uniform(-1.0, 1.0)
        y0 = b0 * x0 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1 = x1, x0
        y2, y1 = y1, y0
        out[i] = y0
    return out


def shape(buf, envelope):
    """Multiplies by envelope(t, total_seconds)."""
    total = len(buf) / SR
    for i in range(len(buf)):
        buf[i] *= envelope(i / SR, total)
    return buf


def swell(rise, fall_rate):
    """Envelope: raised-cosine rise over `rise` seconds, then exponential fall."""
    def env(t, _total):
        if t < rise:
            return 0.5 - 0.5 * math.cos(math.pi * t / rise)
        return math.exp(-(t - rise) * fall_rate)
    return env


def dc_block(buf, cutoff_hz=15.0):
    """One-pole high-pass: takes out DC and sub-audible drift left by the filters."""
    r = math.exp(-TWO_PI * cutoff_hz / SR)
    x1 = y1 = 0.0
    out = [0.0] * len(buf)
    for i, x in enumerate(buf):
        y = x - x1 + r * y1
        x1, y1 = x, y
        out[i] = y
    return out


def finish(buf, fade_in=0.002, fade_out=0.012):
    """DC removal, click-free ends, peak normalised to PEAK_DBFS."""
    buf = dc_block(buf)
    n = len(buf)
    fi = max(1, samples(fade_in))
    fo = max(1, samples(fade_out))
    window = [1.0] * n
    for i in range(min(fi, n)):
        window[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(min(fo, n)):
        window[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    buf = [v * w for v, w in zip(buf, window)]
    # A short decaying clip keeps a little offset the high-pass cannot reach; take it out in the
    # window's shape so the ends stay at exactly zero.
    offset = sum(buf) / sum(window)
    buf = [v - offset * w for v, w in zip(buf, window)]
    peak = max(abs(v) for v in buf) or 1.0
    gain = 10.0 ** (PEAK_DBFS / 20.0) / peak
    return [v * gain for v in buf]


def write_wav(path, buf):
    frames = bytearray()
    for v in buf:
        s = int(round(v * 32767.0))
        frames += struct.pack("<h", max(-32768, min(32767, s)))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(bytes(frames))


# ---------------------------------------------------------------- timbres

# Soft marimba: strong fundamental, the bar's characteristic ~4x overtone dying fast, a hint of
# octave for warmth.
MARIMBA = [(1.0, 1.0, 12.0), (2.0, 0.10, 16.0), (3.93, 0.22, 30.0), (9.2, 0.04, 60.0)]
# Glassy bell for the chimes: inharmonic partials ring a little longer.
BELL = [(1.0, 1.0, 5.0), (2.0, 0.35, 8.0), (2.76, 0.22, 11.0), (5.4, 0.08, 20.0), (8.93, 0.03, 30.0)]

# Chain notes rise through a major pentatonic from G4: consecutive notes overlap while the
# player drags, and a pentatonic scale never clashes with itself.
CHAIN_NOTES = ["G4", "A4", "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7", "D7"]


# ---------------------------------------------------------------- the clips

def chain_note(index):
    freq = note_hz(CHAIN_NOTES[index])
    # Higher notes are a little shorter, as a real bar would be.
    seconds = 0.34 - 0.012 * index
    buf = mallet(freq, seconds, MARIMBA, attack=0.002, seed=1000 + index, knock=0.15)
    return finish(buf, fade_out=0.03)


def button():
    """A soft pop: a sine that drops quickly in pitch with a very short decay."""
    n = samples(0.09)
    buf = [0.0] * n
    phase = 0.0
    for i in range(n):
        t = i / SR
        f = 380.0 + 520.0 * math.exp(-t / 0.012)
        phase += TWO_PI * f / SR
        buf[i] = math.sin(phase) * math.exp(-t / 0.022)
    click = bandpass_noise(0.09, lambda t: 3000.0, q=1.5, seed=7)
    for i in range(n):
        buf[i] += 0.12 * click[i] * math.exp(-i / (SR * 0.002))
    return finish(buf, fade_in=0.001, fade_out=0.02)


def new_level():
    """Bright rising arpeggio chime: C6 E6 G6 then C7, bell timbre."""
    buf = blank(0.9)
    for k, (name, gain) in enumerate([("C6", 0.8), ("E6", 0.8), ("G6", 0.85), ("C7", 1.0)]):
        tone = mallet(note_hz(name), 0.9 - 0.07 * k, BELL, attack=0.002, seed=2000 + k)
        mix_into(buf, tone, 0.07 * k, gain)
    return finish(buf, fade_out=0.06)


def level_complete():
    """A short cadence on marimba: F major -> G major -> C major chord, the last one held."""
    chords = [(0.00, ["F4", "A4", "C5"], 0.55),
              (0.18, ["G4", "B4", "D5"], 0.55),
              (0.36, ["C5", "E5", "G5", "C6"], 1.0)]
    buf = blank(1.3)
    seed = 3000
    for at, names, gain in chords:
        length = 1.3 - at
        for j, name in enumerate(names):
            seed += 1
            tone = mallet(note_hz(name), length, MARIMBA, attack=0.003, seed=seed)
            # Strum the chord very slightly so it sounds played, not pasted.
            mix_into(buf, tone, at + 0.012 * j, gain / len(names))
    top = mallet(note_hz("E6"), 0.9, BELL, attack=0.003, seed=3100)
    mix_into(buf, top, 0.40, 0.18)
    return finish(buf, fade_out=0.1)


def score_rollup():
    """The score counting up for one second: soft ticks that climb in pitch, then a small ding."""
    buf = blank(1.25)
    ticks = 18
    for k in range(ticks):
        at = 1.0 * k / ticks
        freq = 1200.0 * 2.0 ** (k / ticks)  # one octave over the roll
        tick = mallet(freq, 0.05, [(1.0, 1.0, 90.0), (2.0, 0.2, 140.0)], attack=0.001, seed=4000 + k)
        mix_into(buf, tick, at, 0.35 + 0.25 * k / ticks)
    ding = mallet(note_hz("E7"), 0.3, BELL, attack=0.002, seed=4100)
    mix_into(buf, ding, 1.0, 0.5)
    return finish(buf, fade_out=0.05)


def swish(seconds, f_start, f_end, seed):
    """Filtered-noise swish: the band glides from f_start to f_end with a quick swell."""
    def centre(t):
        x = min(t / seconds, 1.0)
        return f_start * (f_end / f_start) ** x
    buf = bandpass_noise(seconds, centre, q=1.4, seed=seed)
    return shape(buf, swell(seconds * 0.35, 9.0 / seconds))


def page_flip():
    buf = swish(0.26, 900.0, 4200.0, seed=5000)
    return finish(buf, fade_in=0.003, fade_out=0.03)


def page_flip_more():
    """Several quick flips riffled together, for a whole board filling in."""
    buf = blank(0.6)
    for k in range(4):
        mix_into(buf, swish(0.22, 800.0 + 150.0 * k, 3800.0 + 300.0 * k, seed=5100 + k),
                 0.09 * k, 0.7 + 0.1 * k)
    return finish(buf, fade_in=0.003, fade_out=0.04)


def camera():
    """Shutter: a sharp first click, a short mechanical rattle, a second softer click."""
    buf = blank(0.3)

    def click(seed, centre, decay):
        c = bandpass_noise(0.04, lambda t: centre, q=2.5, seed=seed)
        body = mallet(centre * 0.25, 0.04, [(1.0, 0.6, 160.0)], attack=0.0005, seed=seed)
        return [(c[i] + body[i]) * math.exp(-i / (SR * decay)) for i in range(len(c))]

    mix_into(buf, click(6000, 2600.0, 0.004), 0.0, 1.0)
    rattle = bandpass_noise(0.07, lambda t: 5000.0, q=0.9, seed=6001)
    mix_into(buf, shape(rattle, swell(0.01, 40.0)), 0.015, 0.25)
    mix_into(buf, click(6002, 1900.0, 0.006), 0.11, 0.7)
    return finish(buf, fade_in=0.0005, fade_out=0.03)


def all_clips():
    clips = {
        "btn": button(),
        "levelcomplete": level_complete(),
        "sfx_score": score_rollup(),
        "newlevel": new_level(),
        "pageflip": page_flip(),
        "pageflip_more": page_flip_more(),
        "camera": camera(),
    }
    for i in range(len(CHAIN_NOTES)):
        clips["p%d" % (i + 1)] = chain_note(i)
    return clips


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    default_out = os.path.normpath(os.path.join(here, "..", "..", "assets", "music"))
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=default_out, help="output folder (default: assets/music)")
    args = parser.parse_args()
    os.makedirs(args.out, exist_ok=True)
    for name, buf in all_clips().items():
        path = os.path.join(args.out, name + ".wav")
        write_wav(path, buf)
        print("%-14s %5.3f s  %s" % (name, len(buf) / SR, path))


if __name__ == "__main__":
    main()
