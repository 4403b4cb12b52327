#!/usr/bin/env python3
"""Writes the play button's two pictures (white glyphs on transparent, anti-aliased) to
src/Game/Resources/UI/play.png and stop.png. Standard library only; run from the repository root."""
import os
import struct
import zlib

SIZE = 128
SAMPLES = 4  # per axis, for anti-aliasing


def inside_play(x, y):
    # A triangle pointing right, nudged right so that it looks centred in a circle.
    left, right, top, bottom = 38.0, 100.0, 28.0, 100.0
    if x < left or x > right:
        return False
    half = (bottom - top) / 2 * (right - x) / (right - left)
    mid = (top + bottom) / 2
    return mid - half <= y <= mid + half


def inside_stop(x, y):
    lo, hi, r = 34.0, 94.0, 10.0
    if not (lo <= x <= hi and lo <= y <= hi):
        return False
    cx = min(max(x, lo + r), hi - r)
    cy = min(max(y, lo + r), hi - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def render(inside):
    rows = []
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            hits = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    if inside(px + (sx + 0.5) / SAMPLES, py + (sy + 0.5) / SAMPLES):
                        hits += 1
            alpha = round(255 * hits / (SAMPLES * SAMPLES))
            row += bytes([255, 255, 255, alpha])
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    out = os.path.join("src", "Game", "Resources", "UI")
    os.makedirs(out, exist_ok=True)
    for name, shape in (("play", inside_play), ("stop", inside_stop)):
        with open(os.path.join(out, name + ".png"), "wb") as f:
            f.write(png(render(shape)))


if __name__ == "__main__":
    main()
