#!/usr/bin/env python3
"""Turns an X window dump (xwd, 24 or 32 bits a pixel, as Xvfb gives) into a PNG. Standard library only.

Usage: xwd -root -silent | scripts/xwd-to-png.py OUT.png
"""
import struct
import sys
import zlib


def main():
    data = sys.stdin.buffer.read()
    header_size = struct.unpack(">I", data[0:4])[0]
    fields = struct.unpack(">25I", data[0:100])
    width, height = fields[4], fields[5]
    bits_per_pixel, bytes_per_line = fields[11], fields[12]
    byte_order = fields[7]  # 0 least significant byte first
    red_mask, green_mask, blue_mask = fields[14], fields[15], fields[16]
    ncolors = fields[19]
    if bits_per_pixel not in (24, 32):
        sys.exit("only 24 and 32 bits a pixel are read, this dump has %d" % bits_per_pixel)
    start = header_size + ncolors * 12
    step = bits_per_pixel // 8
    fmt = "<I" if byte_order == 0 else ">I"

    def shift(mask):
        s = 0
        while mask and not mask & 1:
            mask >>= 1
            s += 1
        return s

    rs, gs, bs = shift(red_mask), shift(green_mask), shift(blue_mask)
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        line = data[start + y * bytes_per_line:start + y * bytes_per_line + width * step]
        for x in range(width):
            px = line[x * step:x * step + step]
            v = struct.unpack(fmt, px + b"\0" * (4 - step))[0]
            rows += bytes(((v & red_mask) >> rs, (v & green_mask) >> gs, (v & blue_mask) >> bs))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 6)) + chunk(b"IEND", b"")
    with open(sys.argv[1], "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
