"""Copies standard input to a file no faster than 48 kHz float stereo, the rate a sound card would take it."""
import sys
import time

RATE = 48000 * 2 * 4
with open(sys.argv[1], "wb") as out:
    start = time.monotonic()
    total = 0
    while chunk := sys.stdin.buffer.read(4096):
        out.write(chunk)
        total += len(chunk)
        ahead = total / RATE - (time.monotonic() - start)
        if ahead > 0:
            time.sleep(ahead)
