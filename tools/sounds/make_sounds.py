#!/usr/bin/env python3
"""Synthesizes the battle's sound clips into src/Content/warresource/audio (16-bit mono WAV, 22,050 Hz).

Every clip is made here from sine waves, noise and envelopes, so the sounds are ours. The noise comes from a
fixed seed: running the script again writes the same bytes. Usage: python3 tools/sounds/make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Content", "warresource", "audio")


def env(t, attack, decay):
    """A sharp rise over `attack` seconds, then an exponential fall with time constant `decay`."""
    if t < attack:
        return t / attack
    return math.exp(-(t - attack) / decay)


def write(name, samples):
    os.makedirs(OUT, exist_ok=True)
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 * 32767 / peak
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(s * scale)) for s in samples))


def clip(seconds, f):
    return [f(i / RATE) for i in range(int(seconds * RATE))]


def bow():
    rnd = random.Random(1)
    # A plucked string dropping in pitch, with a breath of noise for the arrow leaving.
    return clip(0.35, lambda t: env(t, 0.003, 0.06) * math.sin(2 * math.pi * (420 - 500 * t) * t)
                + 0.25 * env(t, 0.01, 0.12) * (rnd.random() * 2 - 1))


def spell():
    # A rising shimmer: two detuned tones sweeping up, with a tremolo.
    return clip(0.6, lambda t: env(t, 0.05, 0.25) * (1 + 0.4 * math.sin(2 * math.pi * 18 * t))
                * (math.sin(2 * math.pi * (500 + 900 * t) * t) + 0.6 * math.sin(2 * math.pi * (507 + 930 * t) * t)))


def hit():
    rnd = random.Random(2)
    # A thud: a low falling tone and a short burst of noise.
    return clip(0.25, lambda t: env(t, 0.002, 0.05) * (math.sin(2 * math.pi * (140 - 200 * t) * t)
                + 0.7 * (rnd.random() * 2 - 1) * env(t, 0.001, 0.02)))


def death():
    # A falling groan.
    return clip(0.8, lambda t: env(t, 0.02, 0.3) * (math.sin(2 * math.pi * (300 * (1 - 0.6 * t)) * t)
                + 0.3 * math.sin(2 * math.pi * (150 * (1 - 0.6 * t)) * t)))


def crumble():
    rnd = random.Random(3)
    state = [0.0]

    # Rumbling low-passed noise with stones knocking at random.
    def f(t):
        state[0] += 0.08 * ((rnd.random() * 2 - 1) - state[0])
        knock = 0.6 * math.sin(2 * math.pi * 90 * t) if rnd.random() < 0.002 else 0
        return env(t, 0.05, 0.9) * (3 * state[0] + knock)
    return clip(1.8, f)


def victory():
    # A fanfare: a major arpeggio and a held chord.
    notes = [(0.0, 523.25), (0.15, 659.25), (0.3, 783.99), (0.45, 1046.5)]

    def f(t):
        s = 0.0
        for start, freq in notes:
            if t >= start:
                u = t - start
                s += env(u, 0.01, 0.5 if start < 0.45 else 0.9) * (math.sin(2 * math.pi * freq * u) + 0.3 * math.sin(4 * math.pi * freq * u))
        return s
    return clip(1.6, f)


def music():
    # An eight-second loop: a bass line and a plucked melody in A minor at 120 beats a minute.
    beat = 0.5
    bass = [110.0, 110.0, 87.31, 98.0]
    melody = [440.0, 523.25, 659.25, 587.33, 523.25, 493.88, 440.0, 392.0,
              349.23, 440.0, 523.25, 493.88, 440.0, 392.0, 440.0, 329.63]

    def f(t):
        bar = int(t / 2) % 4
        b = bass[bar]
        u = t % beat
        s = 0.5 * env(u, 0.01, 0.25) * math.sin(2 * math.pi * b * t)
        n = int(t / beat) % len(melody)
        s += 0.35 * env(u, 0.005, 0.15) * math.sin(2 * math.pi * melody[n] * u)
        return s
    return clip(8.0, f)


if __name__ == "__main__":
    for name, make in [("bow", bow), ("spell", spell), ("hit", hit), ("death", death),
                       ("crumble", crumble), ("victory", victory), ("music", music)]:
        write(name, make())
        print("wrote", os.path.normpath(os.path.join(OUT, name + ".wav")))
