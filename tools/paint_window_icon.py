#!/usr/bin/env python3
"""Paints the window's icon (Content/Icons/Window.png): a dark derrick against an orange sky over the sand,
on a rounded tile, with a drop of oil beside it. Coordinates run 0..1 across and down.
Run it again after changing the drawing: python3 tools/paint_window_icon.py
"""
import os

from paint_emblem import bar
from paint_icons import box, drop, hex_color, intersect, paint, png, union

SIZE = 128

SKY = hex_color("#F5872A")
SAND = hex_color("#E6C285")
INK = hex_color("#1A1716")
SHINE = hex_color("#FFFFFF", 0.35)


def tile():
    return box(0.5, 0.5, 0.48, 0.48, 0.16)


def derrick():
    foot, top, c = 0.84, 0.16, 0.42
    parts = [
        bar(c - 0.2, foot, c - 0.05, top, 0.05),
        bar(c + 0.2, foot, c + 0.05, top, 0.05),
        bar(c - 0.155, 0.63, c + 0.155, 0.63, 0.035),
        bar(c - 0.11, 0.43, c + 0.11, 0.43, 0.035),
        bar(c - 0.2, foot, c + 0.11, 0.43, 0.03),
        bar(c + 0.2, foot, c - 0.11, 0.43, 0.03),
        box(c, top - 0.02, 0.1, 0.03, 0.01),
        box(c, foot, 0.27, 0.03, 0.01),
    ]
    return union(*parts)


def layers():
    """The icon's shapes and colours, bottom first; tools/make_platform_icons.py paints them at every size."""
    return [
        (tile(), SKY),
        (intersect(tile(), box(0.5, 0.9, 0.5, 0.16)), SAND),
        (derrick(), INK),
        (drop(0.77, 0.6, 0.1), INK),
        (drop(0.75, 0.62, 0.03), SHINE),
    ]


def main():
    root = os.path.join(os.path.dirname(__file__), "..", "src", "Crudemont", "Content", "Icons")
    os.makedirs(root, exist_ok=True)
    png(os.path.join(root, "Window.png"), SIZE, SIZE, paint(layers(), SIZE, SIZE))


if __name__ == "__main__":
    main()
