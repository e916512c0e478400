#!/usr/bin/env python3
"""Synthesizes the game's sound effects (Content/Sounds/*.wav) with the standard library only.

Every effect is a few sines or filtered noise shaped by an envelope, mono 16-bit at 22050 Hz, peaking well
below full scale so nothing is harsh. The noise has a fixed seed, so a run gives the same files byte for byte.
Run it again after changing an effect: python3 tools/make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
# Peak of the loudest effect; the clips' own volumes set the balance between them.
PEAK = 0.5
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Crudemont", "Content", "Sounds")


def samples(seconds):
    return int(seconds * RATE)


def envelope(i, count, attack, decay_rate):
    """A short linear attack, then an exponential decay; the last few milliseconds fade to zero."""
    t = i / RATE
    rise = min(1.0, t / attack) if attack > 0 else 1.0
    tail = min(1.0, (count - i) / samples(0.006))
    return rise * math.exp(-decay_rate * t) * tail


def sweep_tone(seconds, start_hz, end_hz, attack, decay_rate, harmonics=((1, 1.0),)):
    """A tone whose pitch glides exponentially from start to end, with some harmonics mixed in."""
    count = samples(seconds)
    out = [0.0] * count
    phase = 0.0
    for i in range(count):
        progress = i / count
        hz = start_hz * (end_hz / start_hz) ** progress
        phase += 2 * math.pi * hz / RATE
        value = sum(level * math.sin(phase * multiple) for multiple, level in harmonics)
        out[i] = value * envelope(i, count, attack, decay_rate)
    return out


def bell(seconds, hz, decay_rate):
    """A soft bell: the fundamental and two quieter, faster-dying partials a little off the harmonic series."""
    count = samples(seconds)
    out = [0.0] * count
    for i in range(count):
        t = i / RATE
        value = math.sin(2 * math.pi * hz * t)
        value += 0.35 * math.sin(2 * math.pi * hz * 2.01 * t) * math.exp(-decay_rate * 1.5 * t)
        value += 0.12 * math.sin(2 * math.pi * hz * 3.02 * t) * math.exp(-decay_rate * 2.5 * t)
        out[i] = value * envelope(i, count, 0.002, decay_rate)
    return out


def mix_at(target, source, at_seconds, level=1.0):
    start = samples(at_seconds)
    needed = start + len(source)
    if len(target) < needed:
        target.extend([0.0] * (needed - len(target)))
    for i, value in enumerate(source):
        target[start + i] += value * level
    return target


def pickup():
    # A quick rising bloop: the barrel lifts onto the stack.
    return sweep_tone(0.13, 330, 640, 0.006, 18, ((1, 1.0), (2, 0.25)))


def drop():
    # A falling bloop over a low, dull knock: the barrel is set down.
    tone = sweep_tone(0.15, 560, 260, 0.004, 20, ((1, 1.0), (2, 0.2)))
    knock = sweep_tone(0.09, 150, 90, 0.002, 40)
    return mix_at(tone, knock, 0.0, 0.8)


def coin():
    # Two bright bell notes a fourth apart, the second right after the first.
    sound = bell(0.22, 1318.5, 16)
    return mix_at(sound, bell(0.2, 1760.0, 18), 0.045, 0.8)


def purchase():
    # A rising major arpeggio ending on a longer octave: something new opened.
    sound = []
    for n, hz in enumerate((523.25, 659.25, 783.99)):
        mix_at(sound, bell(0.25, hz, 14), n * 0.07, 0.7)
    return mix_at(sound, bell(0.5, 1046.5, 7), 0.21, 0.9)


def worker_joined():
    # A friendly two-step "hey" with a little vibrato, rounder than the bells.
    count = samples(0.3)
    out = [0.0] * count
    phase = 0.0
    for i in range(count):
        t = i / RATE
        hz = (392.0 if t < 0.11 else 587.33) * (1 + 0.012 * math.sin(2 * math.pi * 6 * t))
        phase += 2 * math.pi * hz / RATE
        value = math.sin(phase) + 0.3 * math.sin(2 * phase) + 0.1 * math.sin(3 * phase)
        # Each of the two notes gets its own short swell.
        local = t if t < 0.11 else t - 0.11
        swell = min(1.0, local / 0.012) * math.exp(-9 * local)
        out[i] = value * swell * min(1.0, (count - i) / samples(0.006))
    return out


def truck_left(rng):
    # An engine pulling away: a low rumble whose pitch rises a little, with road noise through a low-pass filter
    # that closes as the truck gets further away; it swells in and fades out.
    seconds = 1.1
    count = samples(seconds)
    out = [0.0] * count
    phase = 0.0
    filtered = 0.0
    for i in range(count):
        progress = i / count
        hz = 48 + 22 * math.sin(math.pi * 0.5 * min(1.0, progress * 1.6))
        phase += 2 * math.pi * hz / RATE
        rumble = math.sin(phase) + 0.5 * math.sin(2 * phase) + 0.25 * math.sin(3 * phase)
        # The cylinders' beat: the rumble pulses at a fraction of its pitch.
        rumble *= 0.75 + 0.25 * math.sin(phase * 0.25)
        cutoff = 1400 * (1 - progress) + 250
        alpha = 1 - math.exp(-2 * math.pi * cutoff / RATE)
        filtered += alpha * (rng.uniform(-1, 1) - filtered)
        swell = min(1.0, progress / 0.15) * (1 - progress) ** 1.5
        out[i] = (0.6 * rumble + 1.4 * filtered) * swell
    return out


def click():
    # A very short, soft tick for buttons.
    return sweep_tone(0.045, 1900, 1500, 0.001, 90, ((1, 1.0), (2, 0.15)))


def write(name, data):
    peak = max(abs(v) for v in data) or 1.0
    frames = b"".join(struct.pack("<h", int(round(v / peak * PEAK * 32767))) for v in data)
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as f:
        f.setnchannels(1)
        f.setsampwidth(2)
        f.setframerate(RATE)
        f.writeframes(frames)
    print(f"{path}: {len(data) / RATE:.2f} s")


def main():
    os.makedirs(OUT, exist_ok=True)
    rng = random.Random(20)
    write("BarrelPickup", pickup())
    write("BarrelDrop", drop())
    write("CoinLanded", coin())
    write("Purchase", purchase())
    write("WorkerJoined", worker_joined())
    write("TruckLeft", truck_left(rng))
    write("ButtonClick", click())


if __name__ == "__main__":
    main()
