#!/usr/bin/env python3
"""Lays the same part of several screenshots side by side, in the order given, into one PNG:

    strip.py OUT X Y W H FRAME.png...

X Y W H is the part of each frame (window pixels); the frames stand 8 pixels apart on the wall's dark grey.
Only the standard library: the screenshots are 8-bit RGBA PNGs as the game writes them.
"""
import struct
import sys
import zlib

GAP = 8
BACK = (55, 54, 53, 255)


def read_png(path, limit):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", path
    pos, idat = 8, b""
    while pos < len(data):
        (n,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert depth == 8 and colour == 6 and interlace == 0, f"{path}: not 8-bit RGBA"
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride, bpp = w * 4, 4
    rows, prev = [], bytearray(stride)
    for y in range(min(h, limit)):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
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
        rows.append(line)
        prev = line
    return w, h, rows


def write_png(path, w, h, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as out:
        out.write(b"\x89PNG\r\n\x1a\n")
        out.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        out.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        out.write(chunk(b"IEND", b""))


def main():
    if len(sys.argv) < 7:
        sys.exit(__doc__)
    out = sys.argv[1]
    x, y, w, h = (int(v) for v in sys.argv[2:6])
    frames = sys.argv[6:]
    width = len(frames) * w + (len(frames) - 1) * GAP
    rows = [bytearray(bytes(BACK) * width) for _ in range(h)]
    for k, path in enumerate(frames):
        fw, fh, src = read_png(path, y + h)
        assert x + w <= fw and y + h <= fh, f"{path}: {fw}x{fh} is smaller than the part asked"
        left = k * (w + GAP) * 4
        for r in range(h):
            rows[r][left:left + w * 4] = src[y + r][x * 4:(x + w) * 4]
    write_png(out, width, h, rows)


if __name__ == "__main__":
    main()
