#!/usr/bin/env python3
"""Finds dropouts in a recording: stretches of silence inside the sound.

Reads raw 16-bit little-endian stereo (what record-window.sh writes) and reports every run of
at least --min-ms where both channels stay within --floor of zero, between the first and the
last sound. The game's music never rests that long, so each run is a gap in playback.

With --period FRAMES it also checks that the sound repeats exactly one loop later: for each
second from the second loop on it prints the largest difference from the same moment one loop
before. A gap anywhere shifts everything after it, so the differences become as large as the
sound itself. The game's music loop is 752640 samples at 44.1 kHz, 819200 frames at 48 kHz.
The first second after the start is left out (the stream and the resampler settle there).
Exit code 1 when there is a dropout or a second that does not repeat.

    python3 tools/audio/find-dropouts.py capture.raw [--rate 48000] [--min-ms 1] [--floor 2]
        [--period 819200] [--tolerance 8]
"""
import argparse
import array
import sys


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("raw")
    ap.add_argument("--rate", type=int, default=48000)
    ap.add_argument("--min-ms", type=float, default=1.0)
    ap.add_argument("--floor", type=int, default=2)
    ap.add_argument("--period", type=int, default=0)
    ap.add_argument("--tolerance", type=int, default=8)
    args = ap.parse_args()

    samples = array.array("h")
    with open(args.raw, "rb") as f:
        samples.frombytes(f.read())
    if sys.byteorder != "little":
        samples.byteswap()
    frames = len(samples) // 2
    floor = args.floor

    def quiet(i):
        return abs(samples[2 * i]) <= floor and abs(samples[2 * i + 1]) <= floor

    first = next((i for i in range(frames) if not quiet(i)), None)
    if first is None:
        print("no sound at all in %.2f s" % (frames / args.rate))
        return 1
    last = next(i for i in range(frames - 1, -1, -1) if not quiet(i))

    min_run = max(1, int(args.min_ms * args.rate / 1000))
    gaps = []
    run_start = None
    for i in range(first, last + 1):
        if quiet(i):
            if run_start is None:
                run_start = i
        elif run_start is not None:
            if i - run_start >= min_run:
                gaps.append((run_start, i - run_start))
            run_start = None

    print("sound from %.3f s to %.3f s (%.2f s)" % (first / args.rate, last / args.rate, (last - first) / args.rate))
    for start, length in gaps:
        print("dropout at %.3f s, %.1f ms" % (start / args.rate, 1000.0 * length / args.rate))
    print("%d dropout(s) of %g ms or more" % (len(gaps), args.min_ms))

    bad = 0
    if args.period > 0:
        period = args.period
        rate = args.rate
        worst = []
        for start in range(first + period + rate, last - rate, rate):
            worst.append(max(abs(samples[2 * i] - samples[2 * (i - period)]) for i in range(start, start + rate)))
        bad = sum(1 for w in worst if w > args.tolerance)
        print("largest difference from one loop earlier, second by second from %.1f s:" % ((first + period + rate) / rate))
        print(" ".join(str(w) for w in worst))
        print("%d of %d second(s) do not repeat (tolerance %d)" % (bad, len(worst), args.tolerance))

    return 1 if gaps or bad else 0


if __name__ == "__main__":
    sys.exit(main())
