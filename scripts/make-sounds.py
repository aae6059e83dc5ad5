#!/usr/bin/env python3
"""Synthesises the game's sounds as 16-bit mono WAV files in content/sounds.

Only the standard library: each sound is a sum of enveloped sine partials, so the output is the same on
every run and the files can be rebuilt at will.
"""
import math
import os
import struct
import sys
import wave

RATE = 44100


def env(t, attack, decay):
    """Fast attack, exponential decay."""
    if t < attack:
        return t / attack
    return math.exp(-(t - attack) / decay)


def tone(freq, start, length, volume=0.5, attack=0.004, decay=0.12, partials=((1, 1.0),)):
    """One note: (start, samples) for mixing."""
    n = int(length * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        s = sum(a * math.sin(2 * math.pi * freq * k * t) for k, a in partials)
        out.append(s * volume * env(t, attack, decay))
    return int(start * RATE), out


def mix(length, notes):
    buf = [0.0] * int(length * RATE)
    for start, samples in notes:
        for i, s in enumerate(samples):
            if start + i < len(buf):
                buf[start + i] += s
    peak = max(1e-9, max(abs(s) for s in buf))
    scale = min(1.0, 0.9 / peak)
    return [s * scale for s in buf]


BELL = ((1, 1.0), (2, 0.35), (3, 0.15), (4.2, 0.06))
SOFT = ((1, 1.0), (2, 0.2))


def click():
    return mix(0.06, [tone(1800, 0, 0.06, 0.6, 0.001, 0.012, SOFT), tone(900, 0, 0.06, 0.3, 0.001, 0.02)])


def sweep(f0, f1, length, volume, decay):
    """A sine whose pitch glides from f0 to f1: (start, samples) for mixing."""
    n = int(length * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = f0 + (f1 - f0) * (t / length)
        phase += 2 * math.pi * f / RATE
        out.append(math.sin(phase) * volume * env(t, 0.003, decay))
    return 0, out


def piece_pickup():
    # A short rising blip: the piece leaves the table.
    return mix(0.09, [sweep(520, 880, 0.09, 0.5, 0.035), tone(1760, 0, 0.05, 0.12, 0.001, 0.012)])


def piece_place():
    # A soft wooden knock with a bright tick on top: the piece settles into its cells.
    return mix(0.16, [tone(196, 0, 0.16, 0.55, 0.001, 0.035, ((1, 1.0), (2.7, 0.35), (5.1, 0.12))),
                      tone(1568, 0, 0.06, 0.18, 0.001, 0.015, SOFT)])


def piece_refused():
    # Two low falling notes, muted: not there.
    return mix(0.26, [sweep(330, 262, 0.11, 0.45, 0.05), tone(233, 0.1, 0.16, 0.4, 0.003, 0.06, SOFT)])


def coin():
    return mix(0.35, [tone(1318.5, 0, 0.35, 0.5, 0.002, 0.06, BELL), tone(1975.5, 0.06, 0.29, 0.5, 0.002, 0.12, BELL)])


def coins_rewarded():
    notes = []
    for i, f in enumerate([1046.5, 1318.5, 1568.0, 2093.0, 1568.0, 2093.0, 2637.0]):
        notes.append(tone(f, i * 0.055, 0.4, 0.35, 0.002, 0.09, BELL))
    return mix(0.8, notes)


def level_completed():
    # A rising C major arpeggio resolving on a held chord.
    notes = []
    for i, f in enumerate([523.25, 659.25, 783.99, 1046.5]):
        notes.append(tone(f, i * 0.11, 0.6, 0.4, 0.005, 0.18, BELL))
    for f in [523.25, 659.25, 783.99, 1046.5]:
        notes.append(tone(f, 0.48, 1.1, 0.22, 0.01, 0.45, BELL))
    return mix(1.6, notes)


def music_loop():
    # Eight bars of a calm I-vi-IV-V pad with a plucked melody, 96 bpm; ends where it starts.
    beat = 60 / 96
    length = beat * 32
    chords = [[261.63, 329.63, 392.0], [220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [196.0, 246.94, 293.66]]
    melody = [659.25, 587.33, 523.25, 587.33, 523.25, 440.0, 392.0, 440.0,
              440.0, 523.25, 587.33, 523.25, 493.88, 587.33, 659.25, 587.33]
    notes = []
    for bar in range(8):
        for f in chords[bar % 4]:
            notes.append(tone(f / 2, bar * 4 * beat, 4 * beat, 0.12, 0.25, 1.6, SOFT))
    for i in range(32):
        f = melody[i % len(melody)]
        if i % 4 != 3:
            notes.append(tone(f, i * beat, beat * 1.5, 0.16, 0.004, 0.28, BELL))
    buf = mix(length, notes)
    # Short fades at both ends so the loop joins without a click.
    fade = int(0.02 * RATE)
    for i in range(fade):
        k = i / fade
        buf[i] *= k
        buf[-1 - i] *= k
    return buf


def write(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = os.path.join(root, "content", "sounds")
    if len(sys.argv) > 1:
        out = sys.argv[1]
    os.makedirs(out, exist_ok=True)
    sounds = {
        "button_click": click,
        "coin": coin,
        "coins_rewarded": coins_rewarded,
        "level-completed": level_completed,
        "music": music_loop,
        "piece_pickup": piece_pickup,
        "piece_place": piece_place,
        "piece_refused": piece_refused,
    }
    for name, make in sounds.items():
        path = os.path.join(out, name + ".wav")
        write(path, make())
        print(path)


if __name__ == "__main__":
    main()
