#!/usr/bin/env python3
"""Writes the placeholder sounds under assets/sounds: short synthesised mono 16-bit WAV files at 22050 Hz.

Run from the repository root: python3 docs/engine/make_placeholder_sounds.py
The output is deterministic (fixed random seed), so running it again rewrites the same files.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join("assets", "sounds")
rng = random.Random(20261227)


def envelope(i, n, attack=0.005, release=0.05):
    t = i / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    r = min(1.0, (n - i) / (release * RATE)) if release > 0 else 1.0
    return a * r


def tone(freq, seconds, shape="sine", volume=0.5, decay=0.0, attack=0.005, release=0.05):
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        f = freq(i / RATE) if callable(freq) else freq
        phase += 2 * math.pi * f / RATE
        if shape == "sine":
            s = math.sin(phase)
        elif shape == "square":
            s = 1.0 if math.sin(phase) >= 0 else -1.0
        else:
            s = 2.0 * ((phase / (2 * math.pi)) % 1.0) - 1.0
        d = math.exp(-decay * i / RATE) if decay else 1.0
        out.append(s * volume * d * envelope(i, n, attack, release))
    return out


def noise(seconds, volume=0.5, decay=8.0, smooth=0.0):
    n = int(seconds * RATE)
    out = []
    last = 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        last = last * smooth + x * (1 - smooth)
        out.append(last * volume * math.exp(-decay * i / RATE) * envelope(i, n, 0.002, 0.02))
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    return [sum(p[i] for p in parts if i < len(p)) for i in range(n)]


def concat(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def write(name, samples):
    path = os.path.join(OUT, name)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        peak = max(1e-6, max(abs(s) for s in samples))
        scale = min(1.0, 0.9 / peak)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))


def note(semitones_from_a4):
    return 440.0 * 2 ** (semitones_from_a4 / 12.0)


def melody(notes, step, shape="square", volume=0.25):
    out = []
    for n in notes:
        if n is None:
            out.extend(silence(step))
        else:
            out.extend(tone(note(n), step, shape, volume, decay=3.0, attack=0.004, release=0.03))
    return out


os.makedirs(OUT, exist_ok=True)
write("hit.wav", mix(noise(0.15, 0.8, 30.0, 0.3), tone(lambda t: 140 - 300 * t, 0.15, "sine", 0.8, 18.0)))
write("hit_voice.wav", mix(tone(lambda t: 180 - 80 * t, 0.3, "saw", 0.4, 6.0), tone(lambda t: 720 - 200 * t, 0.3, "sine", 0.2, 8.0)))
write("shot.wav", mix(tone(lambda t: 900 * math.exp(-12 * t) + 120, 0.2, "square", 0.4, 12.0), noise(0.08, 0.5, 40.0)))
write("throw.wav", noise(0.25, 0.6, 6.0, 0.85))
write("explosion.wav", mix(noise(0.7, 1.0, 5.0, 0.7), tone(lambda t: 70 - 30 * t, 0.7, "sine", 0.8, 4.0)))
write("coin.wav", concat(tone(note(26), 0.06, "square", 0.3, 0, 0.002, 0.005), tone(note(31), 0.18, "square", 0.3, 10.0, 0.002, 0.05)))
write("click.wav", tone(1800, 0.03, "sine", 0.5, 80.0, 0.001, 0.01))
write("win.wav", concat(melody([3, 7, 10, 15], 0.12), tone(note(15), 0.6, "square", 0.25, 3.0, 0.004, 0.2)))
write("lose.wav", concat(melody([10, 6, 3], 0.2, "saw", 0.3), tone(lambda t: note(-1) - 30 * t, 0.7, "saw", 0.3, 2.0, 0.004, 0.3)))
# Loops: whole cycles of every tone in exactly one second, so the end meets the start.
write("beam_loop.wav", [0.3 * math.sin(2 * math.pi * 110 * i / RATE) * (0.7 + 0.3 * math.sin(2 * math.pi * 6 * i / RATE))
                        + 0.1 * math.sin(2 * math.pi * 220 * i / RATE) for i in range(RATE)])
write("ride_loop.wav", [0.35 * math.sin(2 * math.pi * 55 * i / RATE) * (0.6 + 0.4 * math.sin(2 * math.pi * 4 * i / RATE))
                        + 0.08 * math.sin(2 * math.pi * 165 * i / RATE) for i in range(RATE)])


def music(progression, bass_shape):
    step = 0.25
    out = []
    for root in progression:
        arp = [root, root + 4, root + 7, root + 12, root + 7, root + 4, root, root + 7]
        lead = melody(arp, step, "square", 0.18)
        bass = tone(note(root - 24), step * len(arp), bass_shape, 0.25, 0.0, 0.005, 0.02)
        out.extend(mix(lead, bass))
    return out


write("music_lobby_loop.wav", music([0, 5, -4, -2], "sine"))
# The level music is written by tools/audio/make_music.py.
