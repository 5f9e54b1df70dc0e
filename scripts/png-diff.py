#!/usr/bin/env python3
"""Pixel-by-pixel comparison of PNG screenshots (decoded with netpbm's pngtopnm, alpha included).

Usage: scripts/png-diff.py A B      A and B two PNG files, or two folders compared file by file (recursively)
Prints per pair: the differing pixel count, the largest channel difference, and the box holding the
differences; exits 1 when any pair differs or a file is missing on one side.
"""
import os
import subprocess
import sys


def decode(path, alpha=False):
    args = ['pngtopnm'] + (['-alpha'] if alpha else []) + [path]
    data = subprocess.run(args, check=True, capture_output=True).stdout
    fields, pos = [], 0
    while len(fields) < 4:  # magic, width, height, maxval, separated by whitespace (and comments)
        while data[pos:pos + 1].isspace():
            pos += 1
        if data[pos:pos + 1] == b'#':
            pos = data.index(b'\n', pos)
            continue
        end = pos
        while not data[end:end + 1].isspace():
            end += 1
        fields.append(data[pos:end])
        pos = end
    channels = {b'P6': 3, b'P5': 1}[fields[0]]
    w, h = int(fields[1]), int(fields[2])
    return w, h, channels, data[pos + 1:pos + 1 + w * h * channels]


def compare(a, b):
    wa, ha, ca, pa = decode(a)
    wb, hb, cb, pb = decode(b)
    if (wa, ha) != (wb, hb):
        return f'size differs: {wa}x{ha} vs {wb}x{hb}', False
    # Alpha as a fourth channel, when either file has one (a missing alpha counts as opaque).
    planes = [(pa, pb, ca)]
    try:
        _, _, _, aa = decode(a, alpha=True)
        _, _, _, ab = decode(b, alpha=True)
        planes.append((aa, ab, 1))
    except subprocess.CalledProcessError:
        pass
    diff = set()
    peak = 0
    for x, y, ch in planes:
        if x == y:
            continue
        for i, (u, v) in enumerate(zip(x, y)):
            if u != v:
                diff.add(i // ch)
                peak = max(peak, abs(u - v))
    if not diff:
        return f'same ({wa}x{ha}, 0 px differ, max channel diff 0)', True
    xs = [p % wa for p in diff]
    ys = [p // wa for p in diff]
    return (f'{len(diff)} px differ of {wa * ha}, max channel diff {peak}, '
            f'in x {min(xs)}-{max(xs)} y {min(ys)}-{max(ys)}'), False


def main(argv):
    if len(argv) != 3:
        sys.exit(__doc__)
    a, b = argv[1], argv[2]
    if os.path.isfile(a):
        text, same = compare(a, b)
        print(text)
        return 0 if same else 1
    names = sorted({os.path.relpath(os.path.join(d, f), root)
                    for root in (a, b) for d, _, files in os.walk(root) for f in files if f.endswith('.png')})
    ok = True
    for n in names:
        pa, pb = os.path.join(a, n), os.path.join(b, n)
        if not (os.path.exists(pa) and os.path.exists(pb)):
            print(f'{n}: only in {a if os.path.exists(pa) else b}')
            ok = False
            continue
        text, same = compare(pa, pb)
        ok &= same
        print(f'{n}: {text}')
    return 0 if ok else 1


if __name__ == '__main__':
    sys.exit(main(sys.argv))
