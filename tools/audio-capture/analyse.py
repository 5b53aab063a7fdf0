"""Reads a capture of capture.sh: length, peak, clipping, stretches of exact silence, stereo, the idle engine's spectrum."""
import sys

import numpy as np

SR = 48000
x = np.fromfile(sys.argv[1], dtype=np.float32)
x = x[: len(x) // 2 * 2].reshape(-1, 2)
loudest = np.abs(x).max(axis=1)
sounding = np.nonzero(loudest > 0)[0]
first, last = sounding[0], sounding[-1]
print(f"seconds {len(x) / SR:.2f}, first sound at {first / SR:.3f} s")
print(f"peak {20 * np.log10(np.abs(x).max() + 1e-12):.1f} dBFS, clipped samples {int((np.abs(x) >= 1).sum())}")
silent = np.concatenate([[0], (loudest[first:last] == 0).astype(np.int8), [0]])
edges = np.diff(silent)
runs = [(s, e - s) for s, e in zip(np.nonzero(edges == 1)[0], np.nonzero(edges == -1)[0]) if e - s >= SR // 1000]
print(f"exact silences of 1 ms or more: {len(runs)}", [(round((first + s) / SR, 3), round(n / SR * 1000, 1)) for s, n in runs[:12]])
print("stereo:", bool(np.abs(x[:, 0] - x[:, 1]).max() > 1e-4))
seg = x[first + int(0.3 * SR) : first + int(1.8 * SR)].mean(axis=1)
f = np.fft.rfftfreq(len(seg), 1 / SR)
p = np.abs(np.fft.rfft(seg * np.hanning(len(seg)))) ** 2
band = lambda a, b: 10 * np.log10(p[(f >= a) & (f < b)].sum() + 1e-20)
print(f"first seconds, energy by band (dB): <80 Hz {band(20, 80):.1f}, 80-150 {band(80, 150):.1f}, 150-1000 {band(150, 1000):.1f}, 1-4 kHz {band(1000, 4000):.1f}")
print(f"strongest above 40 Hz: {f[f > 40][np.argmax(p[f > 40])]:.1f} Hz")
