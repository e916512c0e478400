#!/usr/bin/env python3
"""Paints the tutorial guide's sheet (Content/Sprites/Guide.png and Guide.json), by the icons' technique.

"Arrow" (128 x 256) lies flat on the ground in front of the player: three chevrons, growing towards the
head, pointing to the top of the picture. "Marker" (128 x 128) hovers over the place to go: a fat arrow
pointing down. Both are placed by their bottom middle, so the arrow grows away from the player and the
marker's tip marks the place. Run it again after changing a shape: python3 tools/paint_guide.py
"""
import os

from paint_icons import box, hex_color, paint, png, polygon, union

ARROW_WIDTH = 128
ARROW_HEIGHT = 256
MARKER_SIZE = 128
PIXELS_PER_UNIT = 110

# A bright lime, far from the field's sand, pads and barrels, with a dark rim that holds it on light ground.
FILL = hex_color("#9BFF2E")
RIM = hex_color("#1D5E14")
SHINE = hex_color("#FFFFFF", 0.45)


def grow(shape, by):
    return lambda x, y: shape(x, y) - by


def chevron(cx, top, half_width, drop, thickness):
    """A chevron pointing up, its point at (cx, top)."""
    return polygon([
        (cx, top), (cx + half_width, top + drop), (cx + half_width, top + drop + thickness),
        (cx, top + thickness), (cx - half_width, top + drop + thickness), (cx - half_width, top + drop),
    ])


def arrow_layers():
    across = ARROW_WIDTH / ARROW_HEIGHT
    cx = across / 2
    chevrons = []
    top = 0.05
    for scale in (1.0, 0.86, 0.72):
        chevrons.append(chevron(cx, top, 0.21 * scale, 0.16 * scale, 0.14 * scale))
        top += 0.31 * scale
    shape = union(*chevrons)
    return [(grow(shape, 0.018), RIM), (shape, FILL)]


def marker_layers():
    shape = union(
        box(0.5, 0.27, 0.13, 0.22, 0.04),
        polygon([(0.12, 0.44), (0.88, 0.44), (0.5, 0.93)]),
    )
    return [
        (grow(shape, 0.04), RIM),
        (shape, FILL),
        (box(0.44, 0.26, 0.03, 0.15, 0.03), SHINE),
    ]


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "src", "Crudemont", "Content", "Sprites")
    arrow = paint(arrow_layers(), ARROW_WIDTH, ARROW_HEIGHT)
    marker = paint(marker_layers(), MARKER_SIZE, MARKER_SIZE)
    empty = [0, 0, 0, 0] * MARKER_SIZE
    rows = [arrow[y] + (marker[y] if y < MARKER_SIZE else empty) for y in range(ARROW_HEIGHT)]
    png(os.path.join(root, "Guide.png"), ARROW_WIDTH + MARKER_SIZE, ARROW_HEIGHT, rows)
    with open(os.path.join(root, "Guide.json"), "w") as f:
        f.write(
            '{\n  "type": "Derrick.SpriteSheet",\n  "fields": {\n    "Image": "Sprites/Guide.png",\n'
            f'    "PixelsPerUnit": {PIXELS_PER_UNIT},\n    "Regions": [\n'
            f'      {{ "Name": "Arrow", "X": 0, "Y": 0, "Width": {ARROW_WIDTH}, "Height": {ARROW_HEIGHT}, "Pivot": [0.5, 0] }},\n'
            f'      {{ "Name": "Marker", "X": {ARROW_WIDTH}, "Y": 0, "Width": {MARKER_SIZE}, "Height": {MARKER_SIZE}, "Pivot": [0.5, 0] }}\n'
            '    ]\n  }\n}\n')


if __name__ == "__main__":
    main()
