#!/usr/bin/env python3
"""Composes the three background tracks (login, lobby, table) as seamless loops and writes them to
assets/Sounds/Music/<n>.ogg. Plucked-string melodies over a pentatonic scale with a soft bass and a light
hand drum, all synthesised here from a fixed seed, so the output is the same on every run. Needs sox for the
OGG encoding; the output is committed."""
import math
import os
import random
import struct
import subprocess
import tempfile
import wave

RATE = 22050
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Sounds", "Music")


def pluck(freq, length, bright=0.5, rng=None):
    """Karplus-Strong string: a noise burst through a damped delay line."""
    rng = rng or random.Random(1)
    period = max(2, int(RATE / freq))
    buf = [rng.uniform(-1, 1) for _ in range(period)]
    out = []
    damp = 0.996 - (1 - bright) * 0.01
    idx = 0
    for _ in range(int(length * RATE)):
        nxt = (idx + 1) % period
        val = buf[idx]
        buf[idx] = damp * 0.5 * (buf[idx] + buf[nxt])
        out.append(val)
        idx = nxt
    return out


def soft_bass(freq, length):
    n = int(length * RATE)
    return [0.6 * math.sin(2 * math.pi * freq * i / RATE) * math.exp(-2.5 * i / n) * min(1, i / 200)
            for i in range(n)]


def drum(length, pitch=90.0):
    n = int(length * RATE)
    return [math.sin(2 * math.pi * pitch * (1 - 0.5 * i / n) * i / RATE) * math.exp(-14 * i / n) for i in range(n)]


def mix(track, sound, start, gain):
    i0 = int(start * RATE)
    for i, v in enumerate(sound):
        j = (i0 + i) % len(track)  # wrap so the loop point is seamless
        track[j] += v * gain


def note(base, degree):
    scale = [0, 2, 4, 7, 9]  # major pentatonic
    octave, step = divmod(degree, 5)
    return base * 2 ** ((scale[step] + 12 * octave) / 12)


def compose(seed, base, bpm, bars, melody_gain, drum_every):
    rng = random.Random(seed)
    beat = 60.0 / bpm
    length = bars * 4 * beat
    track = [0.0] * int(length * RATE)
    chords = [0, 3, 4, 2]  # degrees of the bass per bar
    degree = 5
    for bar in range(bars):
        t0 = bar * 4 * beat
        mix(track, soft_bass(note(base / 2, chords[bar % 4]), 4 * beat), t0, 0.35)
        mix(track, pluck(note(base, chords[bar % 4] + 2), 4 * beat, 0.3, rng), t0, 0.18)
        for eighth in range(8):
            if rng.random() < (0.75 if eighth % 2 == 0 else 0.35):
                degree = max(2, min(11, degree + rng.choice([-2, -1, -1, 0, 1, 1, 2])))
                dur = beat * (1.5 if eighth % 4 == 0 else 0.8)
                mix(track, pluck(note(base, degree), dur, 0.6, rng), t0 + eighth * beat / 2, melody_gain)
        if drum_every:
            for b in range(0, 4, drum_every):
                mix(track, drum(0.25), t0 + b * beat, 0.25)
    peak = max(abs(v) for v in track) or 1.0
    return [v / peak * 0.7 for v in track]


def write(index, samples):
    os.makedirs(ROOT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        wav_path = os.path.join(tmp, "t.wav")
        with wave.open(wav_path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(b"".join(struct.pack("<h", int(v * 32767)) for v in samples))
        subprocess.run(["sox", wav_path, os.path.join(ROOT, f"{index}.ogg")], check=True)


if __name__ == "__main__":
    write(0, compose(seed=11, base=220.0, bpm=72, bars=16, melody_gain=0.30, drum_every=0))   # login: calm
    write(1, compose(seed=23, base=261.6, bpm=96, bars=16, melody_gain=0.32, drum_every=2))   # lobby: bright
    write(2, compose(seed=37, base=246.9, bpm=84, bars=16, melody_gain=0.26, drum_every=4))   # table: light
    print("wrote", sorted(os.listdir(ROOT)))
