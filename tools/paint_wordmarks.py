#!/usr/bin/env python3
"""Paints the splash screen's word-marks (Content/Sprites/StudioWord.png and GameWord.png) from the bundled bold font.

Drawn as text, a word this big is scaled up from the font atlas and comes out soft; painted here at twice the
size it is shown on a 1080-line screen, it stays sharp. Each picture is the word's line box, as text lays it
out: as wide as the word's advance and as high as the font size (ascent to descent, the baseline at the
ascent), with MARGIN pixels either side for ink that reaches past the advance. Glyphs are white on clear, so
the splash tints them. The outlines are read straight from the TrueType file and filled with exact horizontal
coverage over 16 rows of samples per pixel. Run it again after changing a word: python3 tools/paint_wordmarks.py
"""
import os
import struct

from paint_icons import png

SUBROWS = 16
MARGIN = 8
# Picture pixels per unit of the splash's 1080-line layout, so a 2160-line screen still draws them one to one.
SCALE = 2
# The splash's words and their font sizes there (SplashScene.cs draws them at these sizes).
WORDS = [("StudioWord", "Plumo", 210), ("GameWord", "CRUDEMONT", 170)]


class Font:
    def __init__(self, path):
        self.data = open(path, "rb").read()
        count = struct.unpack(">H", self.data[4:6])[0]
        self.tables = {}
        for i in range(count):
            tag, _, offset, length = struct.unpack(">4sIII", self.data[12 + 16 * i:28 + 16 * i])
            self.tables[tag.decode()] = offset
        head = self.tables["head"]
        self.units_per_em = self.u16(head + 18)
        self.long_loca = self.i16(head + 50) == 1
        hhea = self.tables["hhea"]
        self.metrics_count = self.u16(hhea + 34)
        self.ascent, self.descent = self.i16(hhea + 4), self.i16(hhea + 6)
        self.cmap = self.read_cmap()

    def u16(self, at):
        return struct.unpack(">H", self.data[at:at + 2])[0]

    def i16(self, at):
        return struct.unpack(">h", self.data[at:at + 2])[0]

    def read_cmap(self):
        base = self.tables["cmap"]
        for i in range(self.u16(base + 2)):
            platform, encoding, offset = struct.unpack(">HHI", self.data[base + 4 + 8 * i:base + 12 + 8 * i])
            table = base + offset
            if self.u16(table) == 4 and (platform, encoding) in ((3, 1), (0, 3), (0, 4)):
                return self.read_format4(table)
        raise ValueError("the font has no Unicode BMP character map")

    def read_format4(self, table):
        segments = self.u16(table + 6) // 2
        ends, starts, deltas, ranges = table + 14, table + 16 + 2 * segments, table + 16 + 4 * segments, table + 16 + 6 * segments
        mapping = {}
        for s in range(segments):
            end, start = self.u16(ends + 2 * s), self.u16(starts + 2 * s)
            delta, range_offset = self.i16(deltas + 2 * s), self.u16(ranges + 2 * s)
            for c in range(start, min(end, 0xFFFE) + 1):
                if range_offset == 0:
                    mapping[c] = (c + delta) & 0xFFFF
                else:
                    glyph = self.u16(ranges + 2 * s + range_offset + 2 * (c - start))
                    mapping[c] = (glyph + delta) & 0xFFFF if glyph else 0
        return mapping

    def advance(self, glyph):
        return self.u16(self.tables["hmtx"] + 4 * min(glyph, self.metrics_count - 1))

    def glyph_offset(self, glyph):
        loca = self.tables["loca"]
        if self.long_loca:
            start, end = struct.unpack(">II", self.data[loca + 4 * glyph:loca + 4 * glyph + 8])
        else:
            start, end = (2 * v for v in struct.unpack(">HH", self.data[loca + 2 * glyph:loca + 2 * glyph + 4]))
        return (self.tables["glyf"] + start, end - start)

    def contours(self, glyph):
        """The glyph's closed outlines as lists of (x, y) in font units, curves flattened."""
        at, length = self.glyph_offset(glyph)
        if length == 0:
            return []
        count = self.i16(at)
        if count < 0:
            raise ValueError(f"glyph {glyph} is a compound glyph, which this painter does not read")
        ends = [self.u16(at + 10 + 2 * i) for i in range(count)]
        points = ends[-1] + 1 if ends else 0
        at += 10 + 2 * count
        at += 2 + self.u16(at)
        flags = []
        while len(flags) < points:
            flag = self.data[at]
            at += 1
            repeat = 1
            if flag & 8:
                repeat += self.data[at]
                at += 1
            flags += [flag] * repeat
        coords = []
        for short_bit, same_bit in ((2, 16), (4, 32)):
            value, values = 0, []
            for flag in flags[:points]:
                if flag & short_bit:
                    step = self.data[at]
                    at += 1
                    value += step if flag & same_bit else -step
                elif not flag & same_bit:
                    value += self.i16(at)
                    at += 2
                values.append(value)
            coords.append(values)
        result, first = [], 0
        for end in ends:
            outline = [(coords[0][i], coords[1][i], flags[i] & 1) for i in range(first, end + 1)]
            result.append(flatten(outline))
            first = end + 1
        return result


def flatten(outline, steps=12):
    """Quadratic outline points (x, y, on-curve) to a polygon."""
    # Two off-curve points in a row imply an on-curve point halfway between them.
    points = []
    for i, p in enumerate(outline):
        q = outline[(i + 1) % len(outline)]
        points.append(p)
        if not p[2] and not q[2]:
            points.append(((p[0] + q[0]) / 2, (p[1] + q[1]) / 2, 1))
    start = next(i for i, p in enumerate(points) if p[2])
    points = points[start:] + points[:start]
    polygon, i, n = [(points[0][0], points[0][1])], 0, len(points)
    while i < n:
        p, q = points[i], points[(i + 1) % n]
        if q[2]:
            polygon.append((q[0], q[1]))
            i += 1
        else:
            r = points[(i + 2) % n]
            for s in range(1, steps + 1):
                t = s / steps
                polygon.append(((1 - t) ** 2 * p[0] + 2 * (1 - t) * t * q[0] + t * t * r[0],
                                (1 - t) ** 2 * p[1] + 2 * (1 - t) * t * q[1] + t * t * r[1]))
            i += 2
    return polygon


def line_box(font, text, line_height):
    """The word's polygons in pixels, y down from the line's top, and the line box's width and height."""
    # A font size is the height from ascent to descent, as the text drawing sizes its atlas.
    scale = line_height / (font.ascent - font.descent)
    pen, polygons = 0, []
    for character in text:
        glyph = font.cmap.get(ord(character), 0)
        for contour in font.contours(glyph):
            polygons.append([(MARGIN + (pen + x) * scale, (font.ascent - y) * scale) for x, y in contour])
        pen += font.advance(glyph)
    return polygons, round(pen * scale) + 2 * MARGIN, round(line_height)


def rasterize(polygons, width, height):
    """Coverage 0..1 per pixel by the non-zero rule: exact along a row, SUBROWS samples down each pixel."""
    coverage = [[0.0] * width for _ in range(height)]
    edges = []
    for polygon in polygons:
        for (x0, y0), (x1, y1) in zip(polygon, polygon[1:] + polygon[:1]):
            if y0 != y1:
                edges.append((x0, y0, x1, y1, 1 if y1 > y0 else -1))
    for sub in range(height * SUBROWS):
        y = (sub + 0.5) / SUBROWS
        crossings = []
        for x0, y0, x1, y1, direction in edges:
            if min(y0, y1) <= y < max(y0, y1):
                crossings.append((x0 + (y - y0) * (x1 - x0) / (y1 - y0), direction))
        crossings.sort()
        row, winding = coverage[sub // SUBROWS], 0
        for (xa, direction), (xb, _) in zip(crossings, crossings[1:] + [(0, 0)]):
            winding += direction
            if winding != 0:
                add_span(row, xa, xb, 1.0 / SUBROWS)
    return coverage


def add_span(row, xa, xb, weight):
    if xb <= xa:
        return
    first, last = int(xa), int(xb)
    if first == last:
        row[first] += (xb - xa) * weight
        return
    row[first] += (first + 1 - xa) * weight
    for x in range(first + 1, last):
        row[x] += weight
    if last < len(row):
        row[last] += (xb - last) * weight


def main():
    here = os.path.dirname(__file__)
    content = os.path.join(here, "..", "src", "Crudemont", "Content")
    font = Font(os.path.join(content, "Fonts", "Bold.ttf"))
    for name, text, font_size in WORDS:
        polygons, width, height = line_box(font, text, font_size * SCALE)
        coverage = rasterize(polygons, width, height)
        rows = [[v for c in line for v in (255, 255, 255, round(255 * min(1.0, c)))] for line in coverage]
        png(os.path.join(content, "Sprites", name + ".png"), width, height, rows)
        with open(os.path.join(content, "Sprites", name + ".json"), "w") as f:
            f.write(f'{{ "type": "Derrick.Sprite", "fields": {{ "Image": "Sprites/{name}.png", "Width": {width}, "Height": {height} }} }}\n')
        print(f"{name}: {width} x {height} pixels")


if __name__ == "__main__":
    main()
