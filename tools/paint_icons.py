#!/usr/bin/env python3
"""Paints the game's icon sheet (Content/Sprites/Icons.png) from simple shapes, with no image library.

Each icon is a 128 x 128 cell; shapes are signed-distance functions sampled 4 x 4 per pixel, so edges
are smooth. Run it again after changing a shape: python3 tools/paint_icons.py
"""
import math
import os
import struct
import zlib

CELL = 128
SAMPLES = 4


def png(path, width, height, rgba_rows):
    with open(path, "wb") as f:
        f.write(png_bytes(width, height, rgba_rows))


def png_bytes(width, height, rgba_rows):
    raw = b"".join(b"\x00" + bytes(row) for row in rgba_rows)

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def hex_color(text, alpha=1.0):
    return (int(text[1:3], 16) / 255, int(text[3:5], 16) / 255, int(text[5:7], 16) / 255, alpha)


# Shapes: distance < 0 inside. Coordinates are in cell units, 0..1, y down.
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def box(cx, cy, hw, hh, radius=0.0):
    def d(x, y):
        qx = abs(x - cx) - hw + radius
        qy = abs(y - cy) - hh + radius
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def subtract(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def intersect(a, b):
    return lambda x, y: max(a(x, y), b(x, y))


def drop(cx, cy, r):
    # A teardrop: a circle with a cone rising to a point.
    def d(x, y):
        round_part = math.hypot(x - cx, y - cy) - r
        tip_y = cy - r * 2.1
        if y < cy:
            t = (y - tip_y) / (cy - tip_y)
            if t < 0:
                return math.hypot(x - cx, y - tip_y)
            half = r * math.sqrt(max(t, 0)) * 0.98
            return min(round_part, abs(x - cx) - half)
        return round_part
    return d


def star(cx, cy, outer, inner, points=5):
    verts = []
    for i in range(points * 2):
        a = -math.pi / 2 + i * math.pi / points
        rr = outer if i % 2 == 0 else inner
        verts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
    return polygon(verts)


def polygon(verts):
    def d(x, y):
        best = 1e9
        sign = 1
        n = len(verts)
        for i in range(n):
            ax, ay = verts[i]
            bx, by = verts[(i + 1) % n]
            ex, ey = bx - ax, by - ay
            wx, wy = x - ax, y - ay
            t = max(0, min(1, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
            best = min(best, math.hypot(wx - ex * t, wy - ey * t))
            if (ay <= y < by or by <= y < ay) and x < ax + (y - ay) * ex / ey:
                sign = -sign
        return -best if sign < 0 else best
    return d


def layers_coin():
    gold = hex_color("#F6C33B")
    rim = hex_color("#C98A12")
    shine = hex_color("#FFE89A")
    return [
        (circle(0.5, 0.54, 0.42), hex_color("#9A6508")),
        (circle(0.5, 0.5, 0.42), rim),
        (circle(0.5, 0.5, 0.34), gold),
        (subtract(circle(0.5, 0.5, 0.26), circle(0.5, 0.5, 0.215)), rim),
        (box(0.5, 0.5, 0.045, 0.14, 0.02), rim),
        (intersect(circle(0.5, 0.5, 0.34), circle(0.36, 0.34, 0.12)), shine),
    ]


def layers_barrel(body, band, sheen, cap):
    # The drums of the field: rims at both ends, two ribs between them, a lighter stripe down the front.
    return [
        (box(0.5, 0.53, 0.29, 0.4, 0.08), hex_color("#00000000", 0.25)),
        (box(0.5, 0.5, 0.29, 0.4, 0.08), body),
        (box(0.37, 0.5, 0.05, 0.33, 0.03), sheen),
        (box(0.5, 0.125, 0.3, 0.035, 0.02), band),
        (box(0.5, 0.365, 0.3, 0.03, 0.02), band),
        (box(0.5, 0.635, 0.3, 0.03, 0.02), band),
        (box(0.5, 0.875, 0.3, 0.035, 0.02), band),
        (box(0.62, 0.085, 0.07, 0.03, 0.01), cap),
    ]


def layers_worker():
    skin = hex_color("#F2C29B")
    helmet = hex_color("#FFB020")
    shirt = hex_color("#2F7BD8")
    return [
        (intersect(circle(0.5, 1.05, 0.42), box(0.5, 0.8, 0.45, 0.2)), shirt),
        (circle(0.5, 0.46, 0.2), skin),
        (intersect(circle(0.5, 0.42, 0.24), box(0.5, 0.3, 0.3, 0.12)), helmet),
        (box(0.5, 0.4, 0.28, 0.03, 0.015), hex_color("#E08E00")),
        (circle(0.43, 0.5, 0.022), hex_color("#3A2A20")),
        (circle(0.57, 0.5, 0.022), hex_color("#3A2A20")),
    ]


def layers_gas():
    return [
        (drop(0.5, 0.62, 0.27), hex_color("#1E8CF0")),
        (drop(0.5, 0.67, 0.15), hex_color("#8FD3FF")),
    ]


def layers_oil():
    return [
        (drop(0.5, 0.62, 0.27), hex_color("#2A2230")),
        (intersect(drop(0.5, 0.62, 0.27), circle(0.4, 0.62, 0.08)), hex_color("#FFFFFF", 0.3)),
    ]


def layers_star():
    return [
        (star(0.5, 0.53, 0.42, 0.19), hex_color("#C98A12")),
        (star(0.5, 0.5, 0.42, 0.19), hex_color("#FFD34D")),
    ]


def layers_lock():
    metal = hex_color("#8A94A6")
    return [
        (subtract(box(0.5, 0.36, 0.2, 0.2, 0.2), box(0.5, 0.36, 0.11, 0.11, 0.11)), metal),
        (box(0.5, 0.62, 0.28, 0.22, 0.06), hex_color("#FFB020")),
        (circle(0.5, 0.6, 0.05), hex_color("#6B4A00")),
        (box(0.5, 0.68, 0.02, 0.06), hex_color("#6B4A00")),
    ]


def layers_arrow():
    return [
        (polygon([(0.5, 0.1), (0.86, 0.5), (0.64, 0.5), (0.64, 0.9), (0.36, 0.9), (0.36, 0.5), (0.14, 0.5)]), hex_color("#FFFFFF")),
    ]


ICONS = [
    ("Coin", layers_coin()),
    # The colours of the barrel models: crude in a near-black drum with red rims, gas in green with yellow.
    ("Petrol", layers_barrel(hex_color("#2A1010"), hex_color("#C8281A"), hex_color("#5A2418"), hex_color("#D9D9CC"))),
    ("Gas", layers_barrel(hex_color("#38A342"), hex_color("#FACC2E"), hex_color("#8FD67F"), hex_color("#D9D9CC"))),
    ("Worker", layers_worker()),
    ("Drop", layers_gas()),
    ("Oil", layers_oil()),
    ("Star", layers_star()),
    ("Lock", layers_lock()),
    ("Arrow", layers_arrow()),
]


def paint(layers, width=CELL, height=CELL):
    """Samples the layers over a width x height cell; shape coordinates run 0..1 down and 0..width/height across."""
    pixels = []
    step = 1.0 / (height * SAMPLES)
    for py in range(height):
        row = []
        for px in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = (px * SAMPLES + sx + 0.5) * step
                    y = (py * SAMPLES + sy + 0.5) * step
                    r = g = b = a = 0.0
                    for shape, (cr, cg, cb, ca) in layers:
                        if shape(x, y) < 0:
                            # Straight "over" compositing of premultiplied colour.
                            r = cr * ca + r * (1 - ca)
                            g = cg * ca + g * (1 - ca)
                            b = cb * ca + b * (1 - ca)
                            a = ca + a * (1 - ca)
                    acc[0] += r
                    acc[1] += g
                    acc[2] += b
                    acc[3] += a
            n = SAMPLES * SAMPLES
            alpha = acc[3] / n
            if alpha > 0:
                row += [round(255 * min(1, acc[0] / n / alpha)), round(255 * min(1, acc[1] / n / alpha)), round(255 * min(1, acc[2] / n / alpha)), round(255 * alpha)]
            else:
                row += [0, 0, 0, 0]
        pixels.append(row)
    return pixels


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "src", "Crudemont", "Content", "Sprites")
    cells = [paint(layers) for _, layers in ICONS]
    rows = []
    for y in range(CELL):
        row = []
        for cell in cells:
            row += cell[y]
        rows.append(row)
    png(os.path.join(root, "Icons.png"), CELL * len(ICONS), CELL, rows)
    regions = ",\n".join(
        f'      {{ "Name": "{name}", "X": {i * CELL}, "Y": 0, "Width": {CELL}, "Height": {CELL} }}' for i, (name, _) in enumerate(ICONS))
    with open(os.path.join(root, "Icons.json"), "w") as f:
        f.write('{\n  "type": "Derrick.SpriteSheet",\n  "fields": {\n    "Image": "Sprites/Icons.png",\n    "Regions": [\n' + regions + "\n    ]\n  }\n}\n")


if __name__ == "__main__":
    main()
