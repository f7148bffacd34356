#!/usr/bin/env python3
"""Draws the promo pictures of the studio's own apps (256x256 PNG) into src/Game/content/promo.

Pure Python (zlib and struct only): shapes and a small block font of our own, so the pictures need
no image library and anyone can make them again: python3 tools/promo_pictures.py
"""
import math, os, struct, zlib

W = H = 256
FONT = {
    'A': ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    'B': ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    'C': ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    'D': ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    'E': ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    'F': ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    'G': ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    'H': ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    'I': ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    'K': ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    'L': ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    'M': ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    'N': ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    'O': ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    'P': ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    'R': ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    'S': ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    'T': ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    'U': ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    'Y': ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    ' ': ["00000"] * 7,
}


class Canvas:
    def __init__(self, top, bottom):
        self.px = [[(0, 0, 0, 0)] * W for _ in range(H)]
        for y in range(H):
            t = y / (H - 1)
            c = tuple(int(top[i] + (bottom[i] - top[i]) * t) for i in range(3)) + (255,)
            for x in range(W):
                if self.inside_rounded(x, y, 36):
                    self.px[y][x] = c

    @staticmethod
    def inside_rounded(x, y, r):
        cx = min(max(x, r), W - 1 - r)
        cy = min(max(y, r), H - 1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

    def put(self, x, y, c):
        if 0 <= x < W and 0 <= y < H and self.px[y][x][3] and self.inside_rounded(x, y, 36):
            self.px[y][x] = c + (255,)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                self.put(x, y, c)

    def circle(self, cx, cy, r, c):
        for y in range(int(cy - r), int(cy + r) + 1):
            for x in range(int(cx - r), int(cx + r) + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    self.put(x, y, c)

    def triangle(self, a, b, c, col):
        xs = [p[0] for p in (a, b, c)]; ys = [p[1] for p in (a, b, c)]
        def side(p, q, r):
            return (q[0] - p[0]) * (r[1] - p[1]) - (q[1] - p[1]) * (r[0] - p[0])
        for y in range(int(min(ys)), int(max(ys)) + 1):
            for x in range(int(min(xs)), int(max(xs)) + 1):
                p = (x, y)
                d1, d2, d3 = side(a, b, p), side(b, c, p), side(c, a, p)
                if not ((d1 < 0 or d2 < 0 or d3 < 0) and (d1 > 0 or d2 > 0 or d3 > 0)):
                    self.put(x, y, col)

    def line(self, x0, y0, x1, y1, width, c):
        n = int(max(abs(x1 - x0), abs(y1 - y0))) + 1
        for i in range(n + 1):
            t = i / n
            self.circle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width / 2, c)

    def text(self, s, y, scale, c, shadow=(0, 0, 0)):
        width = len(s) * 6 * scale - scale
        x0 = (W - width) // 2
        for offset, col in (((scale // 2 or 1), shadow), (0, c)):
            for i, ch in enumerate(s):
                glyph = FONT[ch]
                for gy, row in enumerate(glyph):
                    for gx, bit in enumerate(row):
                        if bit == '1':
                            self.rect(x0 + (i * 6 + gx) * scale + offset, y + gy * scale + offset,
                                      x0 + (i * 6 + gx + 1) * scale + offset, y + (gy + 1) * scale + offset, col)

    def png(self, path):
        raw = b''.join(b'\x00' + b''.join(struct.pack('BBBB', *p) for p in row) for row in self.px)
        def chunk(kind, data):
            return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
        with open(path, 'wb') as f:
            f.write(b'\x89PNG\r\n\x1a\n')
            f.write(chunk(b'IHDR', struct.pack('>IIBBBBB', W, H, 8, 6, 0, 0, 0)))
            f.write(chunk(b'IDAT', zlib.compress(raw, 9)))
            f.write(chunk(b'IEND', b''))


def mountain_rush():
    c = Canvas((255, 170, 70), (250, 90, 60))
    c.circle(190, 70, 30, (255, 235, 150))
    c.triangle((-20, 200), (90, 60), (200, 200), (110, 60, 90))
    c.triangle((80, 200), (180, 90), (290, 200), (150, 80, 110))
    c.triangle((70, 82), (90, 60), (110, 82), (250, 245, 240))
    c.rect(0, 176, W, 256, (60, 40, 60))
    c.text("MOUNTAIN", 186, 4, (255, 240, 200))
    c.text("RUSH", 220, 4, (255, 240, 200))
    return c


def pocket_kart():
    c = Canvas((120, 210, 110), (40, 140, 70))
    for i in range(8):
        c.rect(i * 32, 96, i * 32 + 16, 112, (250, 250, 250))
        c.rect(i * 32 + 16, 96, i * 32 + 32, 112, (220, 40, 40))
    c.rect(70, 60, 186, 92, (230, 50, 50))
    c.rect(100, 44, 150, 64, (40, 40, 50))
    for x in (86, 170):
        c.circle(x, 94, 15, (30, 30, 35))
    c.rect(0, 176, W, 256, (25, 70, 40))
    c.text("POCKET", 186, 4, (240, 255, 230))
    c.text("KART", 220, 4, (240, 255, 230))
    return c


def sky_hopper():
    c = Canvas((120, 200, 255), (60, 130, 230))
    for cx, cy in ((60, 60), (90, 50), (120, 62), (170, 120), (200, 110), (225, 124)):
        c.circle(cx, cy, 24, (250, 252, 255))
    c.circle(128, 110, 26, (255, 210, 60))
    c.triangle((150, 106), (176, 112), (150, 118), (250, 130, 40))
    c.circle(136, 102, 5, (30, 30, 40))
    c.triangle((96, 100), (118, 96), (110, 128), (240, 180, 40))
    c.rect(0, 176, W, 256, (30, 60, 130))
    c.text("SKY", 186, 4, (230, 245, 255))
    c.text("HOPPER", 220, 4, (230, 245, 255))
    return c


def harbour_tiles():
    c = Canvas((250, 230, 190), (230, 200, 150))
    colours = [(40, 110, 170), (230, 90, 70), (250, 190, 60), (60, 160, 120)]
    for row in range(3):
        for col in range(4):
            x, y = 28 + col * 52, 24 + row * 50
            c.rect(x, y, x + 44, y + 42, colours[(row + col * 3) % 4])
            c.rect(x + 6, y + 6, x + 38, y + 12, (255, 255, 255))
    c.rect(0, 176, W, 256, (40, 80, 120))
    c.text("HARBOUR", 186, 4, (255, 245, 220))
    c.text("TILES", 220, 4, (255, 245, 220))
    return c


def neon_pipes():
    c = Canvas((30, 20, 60), (10, 10, 30))
    c.line(20, 40, 120, 40, 12, (255, 60, 200))
    c.line(120, 40, 120, 140, 12, (255, 60, 200))
    c.line(120, 140, 236, 140, 12, (255, 60, 200))
    c.line(40, 150, 40, 80, 12, (60, 240, 255))
    c.line(40, 80, 200, 80, 12, (60, 240, 255))
    c.line(200, 80, 200, 20, 12, (60, 240, 255))
    c.circle(120, 40, 12, (255, 255, 255))
    c.circle(200, 80, 12, (255, 255, 255))
    c.rect(0, 176, W, 256, (50, 20, 80))
    c.text("NEON", 186, 4, (255, 200, 250), shadow=(120, 20, 120))
    c.text("PIPES", 220, 4, (200, 250, 255), shadow=(20, 90, 120))
    return c


if __name__ == '__main__':
    out = os.path.join(os.path.dirname(__file__), '..', 'src', 'Game', 'content', 'promo')
    os.makedirs(out, exist_ok=True)
    for name, draw in (("mountain-rush", mountain_rush), ("pocket-kart", pocket_kart), ("sky-hopper", sky_hopper),
                       ("harbour-tiles", harbour_tiles), ("neon-pipes", neon_pipes)):
        draw().png(os.path.join(out, name + ".png"))
        print("wrote", name)
