#!/usr/bin/env python3
"""Draws the game's program icon into src/Desktop/assets/icon: hazardride.png (256x256, for the
window and the desktop entry) and hazardride.ico (16, 32, 48 and 256 px, for the Windows program).

A rider jumping a BMX off a hazard-striped ramp, dark against the evening sun of the menus. Shapes
are distance functions, so every size is drawn sharp rather than scaled down. Pure Python (zlib and
struct only), so anyone can make the icon again: python3 tools/app_icon.py
"""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), '..', 'src', 'Desktop', 'assets', 'icon')

# The menus' colours (MenuKit, UiKit), so the icon looks like the game it opens.
DUSK = (0.13, 0.27, 0.55)
GLOW = (0.99, 0.68, 0.38)
SAND = (0.98, 0.80, 0.42)
DIRT = (0.30, 0.21, 0.15)
EDGE = (1.00, 0.75, 0.20)
INK = (0.09, 0.09, 0.13)
WARN = (1.00, 0.80, 0.10)


def length(x, y):
    return math.sqrt(x * x + y * y)


def rounded_box(px, py, cx, cy, hx, hy, r):
    qx = abs(px - cx) - hx + r
    qy = abs(py - cy) - hy + r
    return length(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def segment(px, py, ax, ay, bx, by, half_width):
    abx, aby = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby)))
    return length(px - (ax + abx * t), py - (ay + aby * t)) - half_width


def ring(px, py, cx, cy, radius, half_width):
    return abs(length(px - cx, py - cy) - radius) - half_width


def triangle(px, py, a, b, c):
    """Signed distance to a triangle (negative inside)."""
    d = min(segment(px, py, *a, *b, 0.0), segment(px, py, *b, *c, 0.0), segment(px, py, *c, *a, 0.0))
    def side(p, q):
        return (q[0] - p[0]) * (py - p[1]) - (q[1] - p[1]) * (px - p[0])
    s1, s2, s3 = side(a, b), side(b, c), side(c, a)
    inside = (s1 >= 0 and s2 >= 0 and s3 >= 0) or (s1 <= 0 and s2 <= 0 and s3 <= 0)
    return -d if inside else d


# The rider on the bicycle, drawn level and then turned nose-up as it leaves the ramp.
TILT = math.radians(18.0)
BIKE_AT = (0.24, 0.14)
BIKE_SCALE = 0.52


def to_bike(px, py):
    x, y = px - BIKE_AT[0], py - BIKE_AT[1]
    c, s = math.cos(-TILT), math.sin(-TILT)
    return (x * c - y * s) / BIKE_SCALE, (x * s + y * c) / BIKE_SCALE


def rider(px, py):
    x, y = to_bike(px, py)
    rear, front = (-0.56, -0.3), (0.56, -0.3)
    crank, seat, head_tube = (-0.06, -0.32), (-0.26, 0.14), (0.34, 0.18)
    bar = (0.30, 0.44)
    tube = 0.07
    d = min(ring(x, y, *rear, 0.32, 0.075), ring(x, y, *front, 0.32, 0.075))
    for a, b in ((rear, crank), (rear, seat), (crank, seat), (crank, head_tube), (seat, head_tube), (head_tube, front), (head_tube, bar)):
        d = min(d, segment(x, y, *a, *b, tube))
    # The rider stands on the pedals, crouched over the bars.
    hip, shoulder, head = (-0.18, 0.48), (0.10, 0.78), (0.26, 1.0)
    knee = (0.14, 0.18)
    d = min(d, segment(x, y, *crank, *knee, 0.09), segment(x, y, *knee, *hip, 0.1))
    d = min(d, segment(x, y, *hip, *shoulder, 0.13), segment(x, y, *shoulder, *bar, 0.08))
    d = min(d, length(x - head[0], y - head[1]) - 0.17)
    return d * BIKE_SCALE


RAMP = ((-0.94, -0.54), (-0.28, -0.54), (-0.28, -0.16))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def over(dst, color, alpha):
    """Paints color with coverage alpha over the premultiplied-free pixel dst (r, g, b, a)."""
    if alpha <= 0.0:
        return dst
    a = alpha + dst[3] * (1.0 - alpha)
    if a <= 0.0:
        return (0.0, 0.0, 0.0, 0.0)
    return tuple((color[i] * alpha + dst[i] * dst[3] * (1.0 - alpha)) / a for i in range(3)) + (a,)


def cover(d, pixel):
    """Coverage of a pixel by a shape at signed distance d, smooth over one pixel."""
    return max(0.0, min(1.0, 0.5 - d / pixel))


def draw(side):
    pixel = 2.0 / side
    rows = []
    for j in range(side):
        row = bytearray()
        for i in range(side):
            x = (i + 0.5) * pixel - 1.0
            y = 1.0 - (j + 0.5) * pixel
            tile = rounded_box(x, y, 0.0, 0.0, 0.94, 0.94, 0.34)
            p = (0.0, 0.0, 0.0, 0.0)
            p = over(p, mix(GLOW, DUSK, (y + 1.0) / 2.0), cover(tile, pixel))
            inside = lambda d: max(d, tile)   # everything stays on the tile
            p = over(p, SAND, 0.95 * cover(inside(length(x - 0.18, y + 0.02) - 0.5), pixel))
            p = over(p, DIRT, cover(inside(y + 0.56), pixel))
            p = over(p, EDGE, cover(inside(abs(y + 0.53) - 0.035), pixel))
            ramp = inside(triangle(x, y, *RAMP))
            stripe = WARN if math.floor((x + y) / 0.16) % 2 == 0 else INK
            p = over(p, stripe, cover(ramp, pixel))
            p = over(p, INK, cover(inside(abs(triangle(x, y, *RAMP)) - 0.02), pixel))
            p = over(p, INK, cover(inside(rider(x, y)), pixel))
            row += bytes(int(round(max(0.0, min(1.0, c)) * 255)) for c in p)
        rows.append(bytes(row))
    return rows


def png(rows, side):
    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
    raw = b''.join(b'\x00' + r for r in rows)
    return (b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', side, side, 8, 6, 0, 0, 0))
            + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))


def ico(images):
    """An ICO file whose entries are PNG pictures (read by Windows since Vista)."""
    head = struct.pack('<HHH', 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b'', b''
    for side, data in images:
        entries += struct.pack('<BBBBHHII', side % 256, side % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs


def main():
    os.makedirs(OUT, exist_ok=True)
    pictures = {side: png(draw(side), side) for side in (16, 32, 48, 256)}
    with open(os.path.join(OUT, 'hazardride.png'), 'wb') as f:
        f.write(pictures[256])
    with open(os.path.join(OUT, 'hazardride.ico'), 'wb') as f:
        f.write(ico(sorted(pictures.items())))
    print('wrote', os.path.normpath(OUT))


if __name__ == '__main__':
    main()
