#!/usr/bin/env python3
"""Writes the game's music loop, assets/sounds/music_level_loop.wav: a 16-second, 8-bar action loop at 120 beats a
minute in A minor (Am - F - C - G, twice), mono 16-bit at 22050 Hz.

Run from the repository root: python3 -B tools/audio/make_music.py
Drums (kick, snare, hats), a plucked eighth-note bass, a soft chord pad, an arpeggio and a lead that answers itself
in the second half. Every note is written into a ring the length of the loop, so tails that run past the end sound
at its start and the loop joins without a click. The noise has a fixed seed: running it again writes the same file.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
BPM = 120
BEAT = 60 / BPM
BARS = 8
LENGTH = int(BARS * 4 * BEAT * RATE)
OUT = os.path.join("assets", "sounds", "music_level_loop.wav")

# Semitones from A4 (440 Hz) of each bar's chord root, and the chord's intervals.
PROGRESSION = [(-12, (0, 3, 7)), (-16, (0, 4, 7)), (-9, (0, 4, 7)), (-14, (0, 4, 7))] * 2
# The lead: (beat within the 8 bars, semitones from A4, beats long); A minor pentatonic.
LEAD = [(16, 0, 0.5), (16.5, 3, 0.5), (17, 5, 1), (18, 7, 0.5), (18.75, 5, 0.25), (19, 3, 1),
        (20, 0, 0.5), (20.5, 3, 0.5), (21, 5, 0.5), (21.5, 7, 0.5), (22, 10, 1.5),
        (24, 12, 0.75), (24.75, 10, 0.25), (25, 7, 1), (26, 5, 0.5), (26.5, 7, 0.5), (27, 3, 1),
        (28, 5, 0.5), (28.5, 3, 0.5), (29, 0, 0.5), (29.5, -2, 0.5), (30, 0, 2)]

rng = random.Random(20261228)
ring = [0.0] * LENGTH


def freq(semitones):
    return 440.0 * 2 ** (semitones / 12)


def add(start_beat, samples):
    at = int(start_beat * BEAT * RATE)
    for i, s in enumerate(samples):
        ring[(at + i) % LENGTH] += s


def voice(f, seconds, wave_fn, volume, attack=0.005, decay=0.0, release=0.05, vibrato=0.0):
    n = int(seconds * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        wobble = 1 + vibrato * math.sin(2 * math.pi * 5.5 * t) * min(1, t / 0.15)
        phase = (phase + f * wobble / RATE) % 1.0
        env = min(1.0, t / attack) * (math.exp(-decay * t) if decay else 1.0) * min(1.0, (n - i) / (release * RATE))
        out.append(wave_fn(phase) * volume * env)
    return out


def lowpass(samples, amount):
    out, last = [], 0.0
    for s in samples:
        last += (s - last) * amount
        out.append(last)
    return out


def saw(p):
    return 2 * p - 1


def square(p, width=0.5):
    return 1.0 if p < width else -1.0


def triangle(p):
    return 4 * abs(p - 0.5) - 1


def kick(volume=0.55):
    n, out, phase = int(0.3 * RATE), [], 0.0
    for i in range(n):
        t = i / RATE
        phase += 2 * math.pi * (45 + 110 * math.exp(-t * 30)) / RATE
        out.append(math.sin(phase) * volume * math.exp(-t * 9))
    return out


def snare(volume=0.3):
    n = int(0.2 * RATE)
    body = voice(190, 0.2, lambda p: math.sin(2 * math.pi * p), 0.5, 0.001, 25)
    out, last = [], 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        last = x - last * 0.3
        out.append((last * math.exp(-i / RATE * 18) + body[i]) * volume)
    return out


def hat(volume=0.07, seconds=0.05):
    n, out, prev = int(seconds * RATE), [], 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        out.append((x - prev) * volume * math.exp(-i / RATE * 70))
        prev = x
    return out


def drums():
    for bar in range(BARS):
        b = bar * 4
        for k in (0, 1.5, 2, 3.5 if bar % 2 else 3):
            add(b + k, kick())
        for s in (1, 3):
            add(b + s, snare())
        for e in range(8):
            add(b + e / 2, hat(0.09 if e % 2 else 0.05))
        if bar % 4 == 3:
            for f in (3.5, 3.75):
                add(b + f, snare(0.18))


def bass_and_chords():
    for bar, (root, chord) in enumerate(PROGRESSION):
        b = bar * 4
        for e in range(8):
            octave = 12 if e in (3, 6) else 0
            pluck = voice(freq(root - 12 + octave), BEAT / 2, saw, 0.2, 0.003, 6, 0.02)
            add(b + e / 2, lowpass(pluck, 0.18))
        pad = [0.0] * int(4 * BEAT * RATE)
        for interval in chord:
            for detune in (-0.07, 0.07):
                tone = voice(freq(root + interval + detune), 4 * BEAT, saw, 0.035, 0.25, 0, 0.3)
                pad = [a + c for a, c in zip(pad, tone)]
        add(b, lowpass(pad, 0.08))
        arp = [chord[0], chord[1], chord[2], chord[1] + 12, chord[2] + 12, chord[1] + 12, chord[2], chord[1]]
        for s, interval in enumerate(arp * 2):
            note = voice(freq(root + 12 + interval), BEAT / 4, triangle, 0.05 if bar < 4 else 0.035, 0.002, 12, 0.02)
            add(b + s / 4, note)


def lead():
    for beat, note, beats in LEAD:
        add(beat, voice(freq(note), beats * BEAT, lambda p: 0.6 * square(p, 0.25) + 0.4 * triangle(p), 0.11,
                        0.01, 1.2, 0.06, vibrato=0.004))
        # A quiet echo a dotted eighth later.
        add(beat + 0.75, voice(freq(note), beats * BEAT, triangle, 0.035, 0.01, 2, 0.06))


def write():
    drums()
    bass_and_chords()
    lead()
    peak = max(abs(s) for s in ring)
    scale = 0.85 / peak
    with wave.open(OUT, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        # A gentle saturation keeps the kick from poking out of the mix.
        w.writeframes(b"".join(struct.pack("<h", int(32767 * math.tanh(s * scale * 1.1) / math.tanh(1.1)))
                               for s in ring))
    print(f"wrote {OUT} ({LENGTH / RATE:.1f} s, peak {peak:.2f})")


if __name__ == "__main__":
    write()
