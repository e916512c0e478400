#!/usr/bin/env python3
"""Paints the window icon's shapes (tools/paint_window_icon.py) at the sizes each desktop asks for and writes the
release's icons into packaging/: Crudemont.ico (Windows: 16 to 256 px), Crudemont.icns (macOS: 16 to 512 px and
their double-density versions) and Crudemont.png (256 px, for the Linux desktop entry). Every size is painted from
the shapes, so small icons stay sharp. Run it again after changing the drawing: python3 tools/make_platform_icons.py
"""
import os
import struct

from paint_icons import paint, png_bytes
from paint_window_icon import layers

ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]

# The PNG-holding entry types of an .icns file, by the pixel size they hold.
ICNS_TYPES = [
    (b"icp4", 16), (b"icp5", 32), (b"ic11", 32), (b"icp6", 64), (b"ic12", 64),
    (b"ic07", 128), (b"ic08", 256), (b"ic13", 256), (b"ic09", 512), (b"ic14", 512),
]


def ico(images):
    """An .ico whose entries hold PNG data, largest last; a width or height of 256 is written as 0."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = len(header) + 16 * len(images)
    entries, data = b"", b""
    for size, image in images:
        side = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(image), offset + len(data))
        data += image
    return header + entries + data


def icns(images_by_size):
    body = b"".join(kind + struct.pack(">I", 8 + len(images_by_size[size])) + images_by_size[size]
                    for kind, size in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "packaging")
    os.makedirs(out, exist_ok=True)
    shapes = layers()
    sizes = sorted(set(ICO_SIZES) | {size for _, size in ICNS_TYPES})
    images = {size: png_bytes(size, size, paint(shapes, size, size)) for size in sizes}
    with open(os.path.join(out, "Crudemont.ico"), "wb") as f:
        f.write(ico([(size, images[size]) for size in ICO_SIZES]))
    with open(os.path.join(out, "Crudemont.icns"), "wb") as f:
        f.write(icns(images))
    with open(os.path.join(out, "Crudemont.png"), "wb") as f:
        f.write(images[256])


if __name__ == "__main__":
    main()
