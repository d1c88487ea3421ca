#!/usr/bin/env python3
"""The allocations of a published build's race frames, by call stack.

    python3 bench/alloc-frames.py SCRIPT LOG [DEPTH]

SCRIPT is `perf script -F pid,tid,time,event,trace,ip,sym` of a run recorded with the allocation probes and
`perf record -k CLOCK_MONOTONIC`; LOG is the game's standard output of the same run, with KERBLINE_ALLOC_TRACE=1 in
its environment (a line per race frame that allocated, with the frame's span on the monotonic clock). Only the game
thread's allocations inside those spans are counted (the process's main thread; the network's and the sound's
threads allocate on their own). Prints each frame's bytes as the game counted them and as traced, then the stacks,
largest first, DEPTH frames deep (14 unless told). Bytes: base (+ component size x count), rounded up to 8.
"""
import collections
import re
import sys


def main():
    script, log = sys.argv[1], sys.argv[2]
    depth = int(sys.argv[3]) if len(sys.argv) > 3 else 14
    frames = []
    for line in open(log, errors="replace"):
        m = re.search(r"race frame allocated (\d+) B, clock (\d+)\.\.(\d+) ns", line)
        if m:
            frames.append((int(m.group(2)) / 1e9, int(m.group(3)) / 1e9, int(m.group(1))))
    samples = []
    current = None
    for line in open(script, errors="replace"):
        if line.strip() and not line.startswith("\t"):
            m = re.match(r"\s*(\d+)/(\d+)\s+(\d+\.\d+):\s+\w+:(\w+):.*?base=(\d+)(?: comp=(\d+) n=(\d+))?", line)
            if m and m.group(1) == m.group(2):
                size = int(m.group(5)) + (int(m.group(6)) * int(m.group(7)) if m.group(6) else 0)
                current = [float(m.group(3)), (size + 7) // 8 * 8, []]
                samples.append(current)
            else:
                current = None
        elif line.strip() and current is not None:
            parts = line.strip().split(None, 1)
            current[2].append(parts[-1])
    stacks = collections.defaultdict(lambda: [0, 0])
    per_frame = collections.Counter()
    for t, size, stack in samples:
        for i, (start, end, _) in enumerate(frames):
            if start - 1e-6 <= t <= end + 1e-6:
                stacks["\n    ".join(f[:150] for f in stack[:depth])][0] += size
                stacks["\n    ".join(f[:150] for f in stack[:depth])][1] += 1
                per_frame[i] += size
                break
    print(f"{len(frames)} race frames allocated, {sum(f[2] for f in frames)} B by the game's count, "
          f"{sum(per_frame.values())} B traced")
    for i, (start, _, counted) in enumerate(frames):
        print(f"  frame at {start:.6f} s: {counted} B counted, {per_frame[i]} B traced")
    for stack, (size, n) in sorted(stacks.items(), key=lambda kv: -kv[1][0]):
        print(f"\n{size} B in {n}:\n    {stack}")


if __name__ == "__main__":
    main()
