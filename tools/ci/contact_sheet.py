#!/usr/bin/env python3
"""Tiles PNG shots into one contact sheet, halved, four to a row, each numbered in its top-left corner.

Usage: contact_sheet.py OUT.png SHOT.png [SHOT.png ...]   Standard library only (reads with png_check).
"""
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png_check import read_png  # noqa: E402

DIGITS = {
    "0": ["111", "101", "101", "101", "111"], "1": ["010", "110", "010", "010", "111"],
    "2": ["111", "001", "111", "100", "111"], "3": ["111", "001", "111", "001", "111"],
    "4": ["101", "101", "111", "001", "001"], "5": ["111", "100", "111", "001", "111"],
    "6": ["111", "100", "111", "101", "111"], "7": ["111", "001", "001", "001", "001"],
    "8": ["111", "101", "111", "101", "111"], "9": ["111", "101", "111", "001", "111"],
}
COLUMNS, GAP, BACKGROUND = 4, 6, (32, 32, 32)


def halved(path):
    w, h, bpp, rows = read_png(path)
    out = []
    for y in range(0, h - 1, 2):
        row = rows[y]
        out.append([tuple(row[x * bpp:x * bpp + 3]) for x in range(0, w - 1, 2)])
    return out


def stamp(tile, number):
    scale, x0 = 5, 8
    for ch in str(number):
        glyph = DIGITS[ch]
        for gy, line in enumerate(glyph):
            for gx, bit in enumerate(line):
                for dy in range(-1, scale + 1):
                    for dx in range(-1, scale + 1):
                        y, x = 8 + gy * scale + dy, x0 + gx * scale + dx
                        inside = 0 <= dy < scale and 0 <= dx < scale
                        if bit == "1" and 0 <= y < len(tile) and 0 <= x < len(tile[0]):
                            tile[y][x] = (255, 255, 255) if inside else (0, 0, 0)
        x0 += 4 * scale


def write_png(path, pixels):
    h, w = len(pixels), len(pixels[0])
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in pixels)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main():
    out, shots = sys.argv[1], sys.argv[2:]
    tiles = [halved(p) for p in shots]
    for i, t in enumerate(tiles):
        stamp(t, i + 1)
    th, tw = len(tiles[0]), len(tiles[0][0])
    rows = (len(tiles) + COLUMNS - 1) // COLUMNS
    sheet = [[BACKGROUND] * (COLUMNS * (tw + GAP) + GAP) for _ in range(rows * (th + GAP) + GAP)]
    for i, t in enumerate(tiles):
        oy, ox = GAP + (i // COLUMNS) * (th + GAP), GAP + (i % COLUMNS) * (tw + GAP)
        for y in range(min(th, len(t))):
            sheet[oy + y][ox:ox + min(tw, len(t[y]))] = t[y][:tw]
    write_png(out, sheet)


if __name__ == "__main__":
    main()
