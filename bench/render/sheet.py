#!/usr/bin/env python3
"""Contact sheet of screenshots, for judging looks side by side: each row is one line of arguments' pictures.

    sheet.py OUT.png COLUMNS [--crop X,Y,W,H] [--scale N] A.png B.png ...

Pictures go left to right, COLUMNS to a row, each cropped to the box (window pixels) and shrunk by N (whole
pixels averaged). Only plain 8-bit RGB/RGBA PNGs (what the game writes) are read; no libraries needed.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, 'rb').read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise SystemExit(f'{path}: not a PNG')
    pos, idat, w = 8, [], 0
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        pos += 12 + n
        if kind == b'IHDR':
            w, h, depth, colour, _, _, interlace = struct.unpack('>IIBBBBB', body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f'{path}: only 8-bit RGB/RGBA, not interlaced')
            bpp = 3 if colour == 2 else 4
        elif kind == b'IDAT':
            idat.append(body)
        elif kind == b'IEND':
            break
    raw = zlib.decompress(b''.join(idat))
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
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
        rows.append(bytes(line) if bpp == 3 else bytes(v for k, v in enumerate(line) if k % 4 != 3))
        prev = line
    return w, h, rows


def write_png(path, w, h, rows):
    raw = b''.join(b'\x00' + r for r in rows)
    def chunk(kind, body):
        return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(raw, 6)) + chunk(b'IEND', b''))


def main(argv):
    out, cols, rest = argv[1], int(argv[2]), argv[3:]
    crop, scale, files = None, 1, []
    while rest:
        a = rest.pop(0)
        if a == '--crop':
            crop = [int(v) for v in rest.pop(0).split(',')]
        elif a == '--scale':
            scale = int(rest.pop(0))
        else:
            files.append(a)
    tiles = []
    for f in files:
        w, h, rows = read_png(f)
        x0, y0, cw, ch = crop or (0, 0, w, h)
        cw, ch = min(cw, w - x0), min(ch, h - y0)
        tw, th = cw // scale, ch // scale
        tile = []
        for ty in range(th):
            line = bytearray(tw * 3)
            for tx in range(tw):
                for k in range(3):
                    s = 0
                    for dy in range(scale):
                        r = rows[y0 + ty * scale + dy]
                        for dx in range(scale):
                            s += r[(x0 + tx * scale + dx) * 3 + k]
                    line[tx * 3 + k] = s // (scale * scale)
            tile.append(bytes(line))
        tiles.append((tw, th, tile))
    gap = 4
    tw = max(t[0] for t in tiles)
    th = max(t[1] for t in tiles)
    nrows = (len(tiles) + cols - 1) // cols
    W, H = cols * tw + (cols - 1) * gap, nrows * th + (nrows - 1) * gap
    canvas = [bytearray(b'\xff' * (W * 3)) for _ in range(H)]
    for i, (w, h, tile) in enumerate(tiles):
        ox, oy = (i % cols) * (tw + gap), (i // cols) * (th + gap)
        for y in range(h):
            canvas[oy + y][ox * 3:(ox + w) * 3] = tile[y]
    write_png(out, W, H, [bytes(r) for r in canvas])


if __name__ == '__main__':
    main(sys.argv)
