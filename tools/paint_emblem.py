#!/usr/bin/env python3
"""Paints the derrick of the game's splash emblem (Content/Sprites/Emblem.png, a sprite in Emblem.json).

A lattice tower in silhouette: two legs leaning in as they rise, a strut and crossed braces in every bay, a
crown block on top and a drill floor at the foot. Shape coordinates run 0..1 down and 0..0.8 across.
Run it again after changing the drawing: python3 tools/paint_emblem.py
"""
import math
import os

from paint_icons import box, hex_color, paint, png, polygon, union

WIDTH = 256
HEIGHT = 320
ACROSS = WIDTH / HEIGHT

INK = hex_color("#1A1716")

FOOT_Y = 0.9
TOP_Y = 0.1
FOOT_HALF = 0.3
TOP_HALF = 0.075
BAYS = 5


def bar(x0, y0, x1, y1, width):
    """A straight beam of the given width between two points."""
    dx, dy = x1 - x0, y1 - y0
    length = math.hypot(dx, dy)
    nx, ny = -dy / length * width / 2, dx / length * width / 2
    return polygon([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)])


def half_width(y):
    """Half the tower's width at height y, narrowing linearly from the foot to the top."""
    t = (FOOT_Y - y) / (FOOT_Y - TOP_Y)
    return FOOT_HALF + (TOP_HALF - FOOT_HALF) * t


def tower():
    c = ACROSS / 2
    parts = [
        bar(c - FOOT_HALF, FOOT_Y, c - TOP_HALF, TOP_Y, 0.045),
        bar(c + FOOT_HALF, FOOT_Y, c + TOP_HALF, TOP_Y, 0.045),
    ]
    # Bays shrink towards the top, as the tower narrows.
    heights = [FOOT_Y]
    bay = (FOOT_Y - TOP_Y) * 0.28
    for _ in range(BAYS):
        heights.append(heights[-1] - bay)
        bay *= 0.8
    heights[-1] = TOP_Y
    for low, high in zip(heights, heights[1:]):
        wl, wh = half_width(low), half_width(high)
        parts.append(bar(c - wh, high, c + wh, high, 0.028))
        parts.append(bar(c - wl, low, c + wh, high, 0.018))
        parts.append(bar(c + wl, low, c - wh, high, 0.018))
    parts.append(box(c, TOP_Y - 0.025, TOP_HALF + 0.05, 0.03, 0.01))
    parts.append(box(c, TOP_Y - 0.07, 0.035, 0.025, 0.008))
    parts.append(box(c, FOOT_Y + 0.02, FOOT_HALF + 0.08, 0.025, 0.01))
    return union(*parts)


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "src", "Crudemont", "Content", "Sprites")
    png(os.path.join(root, "Emblem.png"), WIDTH, HEIGHT, paint([(tower(), INK)], WIDTH, HEIGHT))
    with open(os.path.join(root, "Emblem.json"), "w") as f:
        f.write('{ "type": "Derrick.Sprite", "fields": { "Image": "Sprites/Emblem.png", "PixelsPerUnit": 100 } }\n')


if __name__ == "__main__":
    main()
