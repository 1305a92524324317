#!/usr/bin/env python3
"""Draws docs/samples/sample-plan.png: a small house plan scanned crooked.

The house sits north and its front door is in the south wall, a little off the sheet's centre; the whole sheet is turned 25 degrees
clockwise, north arrow included, so the plan has to be turned back to north-up before it is read
(it then reads 坐子向午). Pure Python: every pixel is mapped back onto the upright drawing.
Usage: python3 tools/make-sample-plan.py [OUT.png]
"""
import math
import os
import struct
import sys
import zlib

W, H = 1400, 1300
TURN = math.radians(25)  # the sheet's clockwise turn
WALL = 16

INK = (40, 38, 36)
PAPER = (250, 248, 240)
FLOOR = (236, 230, 214)
DOORC = (178, 40, 28)
GLASS = (90, 140, 190)

# The upright drawing, in pixels about the centre, y up.
OUTER = (-420, -300, 420, 300)
DOOR = (-40, 60)          # gap in the south wall
WINDOWS = [(-330, -200), (120, 260)]  # gaps in the north wall, glazed
INNER = [  # (x0, y0, x1, y1) wall pieces inside, with the doorways left open
    (-80 - WALL / 2, -300, -80 + WALL / 2, -10),
    (-80 - WALL / 2, 70, -80 + WALL / 2, 300),
    (-80, 60 - WALL / 2, 150, 60 + WALL / 2),
    (230, 60 - WALL / 2, 420, 60 + WALL / 2),
]
ARROW = (-560, 120)  # the north arrow's centre


def in_rect(x, y, r):
    return r[0] <= x <= r[2] and r[1] <= y <= r[3]


def near_segment(x, y, ax, ay, bx, by, width):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    px, py = ax + t * dx, ay + t * dy
    return (x - px) ** 2 + (y - py) ** 2 <= (width / 2) ** 2


def arrow(x, y):
    cx, cy = ARROW
    x, y = x - cx, y - cy
    # A tall triangle pointing north, its left half filled; an "N" above it.
    if -60 <= y <= 60:
        half = 24 * (60 - y) / 120
        if abs(x) <= half:
            return INK if x <= 0 or abs(abs(x) - half) < 2.5 or y < -57 else PAPER
    ny = y - 100
    if -22 <= ny <= 22:
        if near_segment(x, ny, -14, -22, -14, 22, 6) or near_segment(x, ny, 14, -22, 14, 22, 6) \
                or near_segment(x, ny, -14, 22, 14, -22, 6):
            return INK
    return None


HOUSE = (200, -100)  # the house's centre on the sheet, away from the sheet's centre


def pixel(x, y):
    a = arrow(x, y)
    if a:
        return a
    x, y = x - HOUSE[0], y - HOUSE[1]
    x0, y0, x1, y1 = OUTER
    inside = in_rect(x, y, (x0 - WALL / 2, y0 - WALL / 2, x1 + WALL / 2, y1 + WALL / 2))
    if not inside:
        # The door leaf swung open outwards and its arc.
        if y < y0 and near_segment(x, y, DOOR[0], y0, DOOR[0], y0 - (DOOR[1] - DOOR[0]), 5):
            return DOORC
        r = math.hypot(x - DOOR[0], y - y0)
        if y < y0 and x >= DOOR[0] and abs(r - (DOOR[1] - DOOR[0])) < 1.5:
            return DOORC
        return PAPER
    on_outer = not in_rect(x, y, (x0 + WALL / 2, y0 + WALL / 2, x1 - WALL / 2, y1 - WALL / 2))
    if on_outer:
        if abs(y - y0) <= WALL / 2 and DOOR[0] <= x <= DOOR[1]:
            return FLOOR
        for wx0, wx1 in WINDOWS:
            if abs(y - y1) <= WALL / 2 and wx0 <= x <= wx1:
                return GLASS if abs(y - y1) < 2 or abs(abs(y - y1) - WALL / 2) < 1.5 else PAPER
        return INK
    for r in INNER:
        if in_rect(x, y, r):
            return INK
    return FLOOR


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "docs", "samples", "sample-plan.png")
    c, s = math.cos(TURN), math.sin(TURN)
    rows = []
    for j in range(H):
        row = bytearray([0])
        sy = H / 2 - j - 0.5
        for i in range(W):
            sx = i + 0.5 - W / 2
            # The sheet is turned clockwise: undo it by turning the point counter-clockwise.
            x, y = sx * c - sy * s, sx * s + sy * c
            row += bytes(pixel(x, y))
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows), 9)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0)) + chunk(b"IDAT", raw) + chunk(b"IEND", b"")
    with open(out, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
