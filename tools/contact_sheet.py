#!/usr/bin/env python3
"""Tiles screenshots into one PNG, each shrunk by a whole factor: contact_sheet.py [--turn] OUT.png COLUMNS SHRINK IN.png...

--turn turns every tile half round (for a camera that looks back at the fighter upside down).

Plain Python (zlib only), for the game's own 8-bit RGB/RGBA, non-interlaced screenshots.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path}: not a PNG"
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert depth == 8 and colour in (2, 6) and interlace == 0, f"{path}: unsupported PNG layout"
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride = zlib.decompress(idat), width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b, c = prev[i], prev[i - channels] if i >= channels else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[x * channels:x * channels + 3]) for x in range(width))
        rows[-1] = b"".join(rows[-1])
        prev = line
    return width, height, rows


def main():
    args = sys.argv[1:]
    turn = args[0] == "--turn"
    if turn: args = args[1:]
    out, columns, shrink, inputs = args[0], int(args[1]), int(args[2]), args[3:]
    tiles = []
    for path in inputs:
        w, h, rows = read_png(path)
        tile = [bytes(r[x * 3 * shrink:x * 3 * shrink + 3][i] for x in range(w // shrink) for i in range(3)) for r in rows[::shrink]]
        if turn: tile = [b"".join(row[x:x + 3] for x in range(len(row) - 3, -1, -3)) for row in reversed(tile)]
        tiles.append(tile)
    tw, th = len(tiles[0][0]) // 3, len(tiles[0])
    count_rows = (len(tiles) + columns - 1) // columns
    blank = bytes(tw * 3)
    lines = []
    for r in range(count_rows):
        for y in range(th):
            parts = []
            for c in range(columns):
                i = r * columns + c
                parts.append(tiles[i][y] if i < len(tiles) and y < len(tiles[i]) else blank)
            lines.append(b"\x00" + b"".join(parts))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", tw * columns, th * count_rows, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(lines), 6)) + chunk(b"IEND", b"")
    open(out, "wb").write(png)


if __name__ == "__main__":
    main()
