#!/usr/bin/env python3
"""Compares two sets of pictures made by tools/scene-shots.sh, pixel for pixel.

    tools/compare-shots.py BEFORE-DIR AFTER-DIR

Prints one line a picture (same, or how many pixels differ and where) and exits 1 when any picture differs or is
missing from either set. Reads the 8-bit RGB/RGBA pictures the game writes, with nothing beyond Python itself.
"""
import struct
import sys
import zlib
from pathlib import Path


def read_png(path):
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, chunks, width, height, kind = 8, [], 0, 0, 0
    while pos < len(data):
        length, tag = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if tag == b"IHDR":
            width, height, depth, kind = struct.unpack(">IIBB", body[:10])
            if depth != 8 or kind not in (2, 6):
                raise ValueError(f"{path}: only 8-bit RGB or RGBA pictures are read")
        elif tag == b"IDAT":
            chunks.append(body)
        elif tag == b"IEND":
            break
    bpp = 3 if kind == 2 else 4
    raw = zlib.decompress(b"".join(chunks))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        f, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def compare(before, after):
    if before.read_bytes() == after.read_bytes():
        return None
    w1, h1, bpp1, r1 = read_png(before)
    w2, h2, bpp2, r2 = read_png(after)
    if (w1, h1) != (w2, h2):
        return f"sizes differ: {w1}x{h1} and {w2}x{h2}"
    differ, box = 0, None
    for y in range(h1):
        if r1[y] == r2[y]:
            continue
        for x in range(w1):
            if r1[y][x * bpp1:x * bpp1 + 3] != r2[y][x * bpp2:x * bpp2 + 3]:
                differ += 1
                box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
    return None if differ == 0 else f"{differ} pixels differ, within ({box[0]},{box[1]})-({box[2]},{box[3]})"


def main():
    if len(sys.argv) != 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    before, after = Path(sys.argv[1]), Path(sys.argv[2])
    names = sorted({p.name for p in before.glob("*.png")} | {p.name for p in after.glob("*.png")})
    if not names:
        print("no pictures to compare", file=sys.stderr)
        return 2
    bad = 0
    for name in names:
        a, b = before / name, after / name
        if not a.exists() or not b.exists():
            print(f"{name}: only in {'after' if b.exists() else 'before'}")
            bad += 1
            continue
        why = compare(a, b)
        print(f"{name}: {'same' if why is None else why}")
        bad += why is not None
    print(f"{len(names) - bad} of {len(names)} pictures the same")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
