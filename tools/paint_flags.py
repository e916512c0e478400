#!/usr/bin/env python3
"""Paints the flag sheet the name labels draw inline (Content/Sprites/Flags.png and Flags.json).

Each flag is a 96 x 64 cell with rounded corners; shape coordinates run 0..1.5 across and 0..1 down.
Run it again after changing a flag: python3 tools/paint_flags.py
"""
import os

from paint_icons import box, circle, hex_color, intersect, paint, png, polygon, star, union

WIDTH = 96
HEIGHT = 64
ASPECT = WIDTH / HEIGHT

RED = hex_color("#D52B1E")
WHITE = hex_color("#FFFFFF")
BLUE = hex_color("#1F3F99")
SKY = hex_color("#74ACDF")
YELLOW = hex_color("#FFCC00")
GREEN = hex_color("#11984A")

OUTLINE = box(ASPECT / 2, 0.5, ASPECT / 2 - 0.03, 0.47, 0.09)


def full():
    return box(ASPECT / 2, 0.5, ASPECT, 1)


def bands_across(*colors):
    """Horizontal bands of equal height, top first."""
    h = 1 / len(colors)
    return [(box(ASPECT / 2, h * (i + 0.5), ASPECT, h / 2), c) for i, c in enumerate(colors)]


def bands_down(*colors):
    """Vertical bands of equal width, left first."""
    w = ASPECT / len(colors)
    return [(box(w * (i + 0.5), 0.5, w / 2, 1), c) for i, c in enumerate(colors)]


def blank():
    return [(full(), hex_color("#B9BEC6")), (box(ASPECT / 2, 0.5, 0.5, 0.22, 0.06), hex_color("#D7DBE1"))]


def argentina():
    return bands_across(SKY, WHITE, SKY) + [(circle(ASPECT / 2, 0.5, 0.1), hex_color("#F6B40E"))]


def brazil():
    c = ASPECT / 2
    return [
        (full(), GREEN),
        (polygon([(c, 0.12), (ASPECT - 0.14, 0.5), (c, 0.88), (0.14, 0.5)]), hex_color("#FEDF00")),
        (circle(c, 0.5, 0.2), hex_color("#002776")),
        (intersect(circle(c, 0.5, 0.2), box(c, 0.47, 0.3, 0.025)), WHITE),
    ]


def china():
    gold = hex_color("#FFDE00")
    small = [star(x, y, 0.05, 0.02) for x, y in [(0.5, 0.12), (0.6, 0.24), (0.6, 0.38), (0.5, 0.5)]]
    return [(full(), hex_color("#EE1C25")), (star(0.26, 0.3, 0.15, 0.06), gold), (union(*small), gold)]


def england():
    return [(full(), WHITE), (box(ASPECT / 2, 0.5, 0.1, 1), RED), (box(ASPECT / 2, 0.5, ASPECT, 0.1), RED)]


def italy():
    return bands_down(hex_color("#009246"), WHITE, hex_color("#CE2B37"))


def japan():
    return [(full(), WHITE), (circle(ASPECT / 2, 0.5, 0.28), hex_color("#BC002D"))]


def portugal():
    split = ASPECT * 0.4
    return [
        (full(), hex_color("#DA291C")),
        (box(split / 2, 0.5, split / 2, 1), hex_color("#046A38")),
        (circle(split, 0.5, 0.2), YELLOW),
        (box(split, 0.52, 0.1, 0.12, 0.04), hex_color("#DA291C")),
        (box(split, 0.52, 0.05, 0.07, 0.02), WHITE),
    ]


def russia():
    return bands_across(WHITE, hex_color("#0039A6"), hex_color("#D52B1E"))


def spain():
    return [(full(), hex_color("#AA151B")), (box(ASPECT / 2, 0.5, ASPECT, 0.25), hex_color("#F1BF00"))]


def united_states():
    stripes = 13
    h = 1 / stripes
    layers = [(full(), WHITE)]
    layers += [(box(ASPECT / 2, h * (i + 0.5), ASPECT, h / 2), hex_color("#B22234")) for i in range(0, stripes, 2)]
    layers.append((box(0.3, 7 * h / 2, 0.3, 7 * h / 2), hex_color("#3C3B6E")))
    dots = [circle(0.08 + col * 0.11, 0.07 + row * 0.11, 0.025) for row in range(4) for col in range(5)]
    layers.append((union(*dots), WHITE))
    return layers


FLAGS = [
    ("BL", blank()),
    ("AR", argentina()),
    ("BR", brazil()),
    ("CN", china()),
    ("EN", england()),
    ("IT", italy()),
    ("JP", japan()),
    ("PT", portugal()),
    ("RU", russia()),
    ("SP", spain()),
    ("US", united_states()),
]


def framed(layers):
    """The flag cut to its rounded outline, on a faint shadow so white flags read on light backgrounds."""
    shadow = box(ASPECT / 2, 0.5, ASPECT / 2 - 0.01, 0.49, 0.1)
    return [(shadow, hex_color("#000000", 0.35))] + [(intersect(shape, OUTLINE), color) for shape, color in layers]


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "src", "Crudemont", "Content", "Sprites")
    cells = [paint(framed(layers), WIDTH, HEIGHT) for _, layers in FLAGS]
    rows = []
    for y in range(HEIGHT):
        row = []
        for cell in cells:
            row += cell[y]
        rows.append(row)
    png(os.path.join(root, "Flags.png"), WIDTH * len(FLAGS), HEIGHT, rows)
    regions = ",\n".join(
        f'      {{ "Name": "{name}", "X": {i * WIDTH}, "Y": 0, "Width": {WIDTH}, "Height": {HEIGHT} }}' for i, (name, _) in enumerate(FLAGS))
    with open(os.path.join(root, "Flags.json"), "w") as f:
        f.write('{\n  "type": "Derrick.SpriteSheet",\n  "fields": {\n    "Image": "Sprites/Flags.png",\n    "Regions": [\n' + regions + "\n    ]\n  }\n}\n")


main()
