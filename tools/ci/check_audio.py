#!/usr/bin/env python3
"""Checks the WAV a headless run wrote with --audio-out against the run's --trace.

usage: check_audio.py RUN.wav RUN.trace

- not silent: some 50 ms windows carry sound;
- no sample at full scale (the mix is limited below it);
- the loud moments line up with the trace's push events: the sound just after a push is clearly louder
  than the sound far from any push, and most of the loudest windows sit near a push.

Headless frames are 1/60 s of real time and sound runs on real time, so a push of frame F is heard at
F / 60 seconds into the file, whatever the slow motion did to game time.
"""
import array
import bisect
import json
import math
import sys
import wave

WINDOW = 0.05          # seconds per loudness window
FRAME = 1.0 / 60.0     # a headless frame
NEAR = 0.2             # a window this close after a push counts as the push's
FAR = 0.5              # windows at least this far from every push are the background
MIN_RATIO = 2.0        # sound after a push against the background
MIN_LOUD_NEAR = 0.4    # share of the loudest windows that sit near a push
FULL_SCALE = 32767


def fail(message):
    sys.exit(f"audio check: {message}")


def read_wav(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            fail(f"{path}: {8 * w.getsampwidth()}-bit samples, expected 16-bit")
        if w.getnchannels() != 1:
            fail(f"{path}: {w.getnchannels()} channels, expected mono")
        rate = w.getframerate()
        samples = array.array("h")
        samples.frombytes(w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        samples.byteswap()
    return rate, samples


def push_times(trace_path):
    times = []
    with open(trace_path, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if not line:
                continue
            event = json.loads(line)
            if event.get("event") == "push":
                times.append(event["frame"] * FRAME)
    return sorted(times)


def window_rms(samples, rate):
    size = max(1, int(rate * WINDOW))
    out = []
    for start in range(0, len(samples) - size + 1, size):
        chunk = samples[start:start + size]
        out.append(math.sqrt(sum(s * s for s in chunk) / size) / FULL_SCALE)
    return out


def nearest_before(times, t):
    """Seconds since the last push at or before t (infinity when none)."""
    i = bisect.bisect_right(times, t)
    return t - times[i - 1] if i > 0 else math.inf


def distance(times, t):
    i = bisect.bisect_left(times, t)
    best = math.inf
    for j in (i - 1, i):
        if 0 <= j < len(times):
            best = min(best, abs(times[j] - t))
    return best


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    rate, samples = read_wav(sys.argv[1])
    pushes = push_times(sys.argv[2])
    seconds = len(samples) / rate
    if not samples:
        fail("the file holds no samples")

    peak = max(max(samples), -min(samples))
    at_full_scale = sum(1 for s in samples if s >= FULL_SCALE or s <= -FULL_SCALE)
    if at_full_scale:
        fail(f"{at_full_scale} samples at full scale: the mix clips")

    rms = window_rms(samples, rate)
    sounding = sum(1 for v in rms if v > 0.01)
    if peak < 0.05 * FULL_SCALE or sounding < 0.01 * len(rms):
        fail(f"silent: peak {peak}, {sounding} of {len(rms)} windows above 1% of full scale")

    if not pushes:
        fail("the trace has no push events to line the sound up with")
    near, far = [], []
    for k, v in enumerate(rms):
        t = (k + 0.5) * WINDOW
        if nearest_before(pushes, t) <= NEAR:
            near.append(v)
        elif distance(pushes, t) >= FAR:
            far.append(v)
    near_mean = sum(near) / len(near) if near else 0.0
    far_mean = sum(far) / len(far) if far else 0.0
    ratio = near_mean / far_mean if far_mean > 0 else math.inf

    loudest = sorted(range(len(rms)), key=lambda k: -rms[k])[:max(1, len(rms) // 20)]
    loud_near = sum(1 for k in loudest if distance(pushes, (k + 0.5) * WINDOW) <= 0.3) / len(loudest)

    print(f"audio check: {seconds:.1f} s at {rate} Hz, peak {peak / FULL_SCALE:.3f} of full scale, "
          f"{len(pushes)} pushes; after a push {near_mean:.4f} rms, away from pushes {far_mean:.4f} "
          f"(x{ratio:.1f}); {loud_near:.0%} of the loudest windows near a push")
    if ratio < MIN_RATIO:
        fail(f"the sound after pushes is only x{ratio:.2f} the background (want x{MIN_RATIO})")
    if loud_near < MIN_LOUD_NEAR:
        fail(f"only {loud_near:.0%} of the loudest moments are near a push (want {MIN_LOUD_NEAR:.0%})")


if __name__ == "__main__":
    main()
