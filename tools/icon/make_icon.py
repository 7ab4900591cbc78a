#!/usr/bin/env python3
"""Draws the application icon: a pink "2" tile, the game's first tile, on the dark backdrop.

Standard library only and deterministic, so a rerun gives byte-identical files. Every size is
drawn from the same shapes (signed distances, anti-aliased by pixel coverage) rather than scaled
down from a big picture, so small sizes stay sharp.

    python3 tools/icon/make_icon.py              # rewrites the files below in this checkout
    python3 tools/icon/make_icon.py --out DIR    # or under DIR (same relative paths)

Writes:
    assets/icon/quorble-<N>.png       N = 16 32 48 64 128 256: the window icon at run time,
                                      and the Linux icon theme sizes in the release archive
    packaging/windows/quorble.ico     16 24 32 48 64 128 256 (the executable's icon)
    packaging/macos/quorble.icns      16 ... 1024 (the .app bundle's icon)
"""

import argparse
import math
import os
import struct
import zlib

# The game's colours: the "2" tile, its label ink, the backdrop's top and bottom.
TILE = (255, 61, 172)
TILE_TOP = (255, 92, 186)
INK = (255, 255, 255)
BACK_TOP = (42, 53, 78)
BACK_BOTTOM = (25, 32, 48)
SHADOW = (12, 15, 24)

WINDOW_SIZES = [16, 32, 48, 64, 128, 256]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
# Mac icon types that hold PNG data, with the pixel size each one holds.
ICNS_TYPES = [
    (b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
    (b"ic10", 1024), (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512),
]


# ---------------------------------------------------------------- shapes (unit square, y down)

def sd_round_box(px, py, cx, cy, hw, hh, r):
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def sd_hexagon(px, py, cx, cy, apothem):
    """Flat-top hexagon: flat sides at top and bottom, corners left and right."""
    kx, ky, kz = -0.866025404, 0.5, 0.577350269
    x, y = abs(px - cx), abs(py - cy)
    d = 2.0 * min(kx * x + ky * y, 0.0)
    x -= d * kx
    y -= d * ky
    x -= min(max(x, -kz * apothem), kz * apothem)
    y -= apothem
    return math.hypot(x, y) * (1.0 if y > 0 else -1.0)


def sd_segment(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)
    t = min(max(t, 0.0), 1.0)
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


class Two:
    """The digit 2 as strokes: a round bowl, a straight diagonal tangent to it, a flat base."""

    def __init__(self, cx, cy, height, width, stroke):
        self.s = stroke / 2
        top, bottom = cy - height / 2, cy + height / 2
        self.left, self.right = cx - width / 2, cx + width / 2
        self.rb = width / 2 - self.s
        self.cx, self.cy = cx, top + self.s + self.rb
        self.base_top, self.base_bottom = bottom - stroke, bottom
        # The diagonal runs from the bowl to the base's left end, leaving the bowl on its tangent.
        qx, qy = self.left + self.s, bottom - self.s
        d = math.hypot(qx - self.cx, qy - self.cy)
        phi = math.atan2(qy - self.cy, qx - self.cx)
        alpha = math.acos(self.rb / d)
        a = min((phi + alpha, phi - alpha), key=lambda a: -math.cos(a))
        self.end_angle = math.degrees(a) % 360 + 360
        self.tx, self.ty = self.cx + self.rb * math.cos(a), self.cy + self.rb * math.sin(a)
        self.qx, self.qy = qx, qy
        self.start_angle = 192.0  # the bowl's open end, a little above its centre on the left
        sa = math.radians(self.start_angle)
        self.sx, self.sy = self.cx + self.rb * math.cos(sa), self.cy + self.rb * math.sin(sa)
        self.box = (self.left - stroke, top - stroke, self.right + stroke, bottom + stroke)

    def distance(self, px, py):
        ang = math.degrees(math.atan2(py - self.cy, px - self.cx)) % 360
        if ang < self.start_angle:
            ang += 360
        if ang <= self.end_angle:
            arc = abs(math.hypot(px - self.cx, py - self.cy) - self.rb)
        else:
            arc = min(math.hypot(px - self.sx, py - self.sy), math.hypot(px - self.tx, py - self.ty))
        diagonal = sd_segment(px, py, self.tx, self.ty, self.qx, self.qy)
        base_cy = (self.base_top + self.base_bottom) / 2
        base = sd_round_box(px, py, (self.left + self.right) / 2, base_cy,
                            (self.right - self.left) / 2, self.s, 0.0)
        return min(arc - self.s, diagonal - self.s, base)


# ---------------------------------------------------------------- drawing

def coverage(distance, pixel):
    return min(max(0.5 - distance / pixel, 0.0), 1.0)


def over(dst, color, alpha):
    """Source-over of a straight-alpha colour onto a straight-alpha pixel."""
    r, g, b, a = dst
    out = alpha + a * (1 - alpha)
    if out <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    k = a * (1 - alpha)
    return ((color[0] * alpha + r * k) / out, (color[1] * alpha + g * k) / out,
            (color[2] * alpha + b * k) / out, out)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def render(n):
    """RGBA bytes of the icon at n x n pixels."""
    pixel = 1.0 / n
    # Small icons use the whole square; from 128 px on the backdrop keeps the usual margin.
    margin = 0.09 if n >= 128 else 0.03
    half = 0.5 - margin
    corner = 0.22 * (half * 2)
    apothem = 0.30 if n >= 128 else 0.345
    hex_round = 0.045
    stroke = max(0.078 if n >= 128 else 0.095, 1.5 / n)
    two = Two(0.5, 0.505, 0.34 if n >= 128 else 0.39, 0.245 if n >= 128 else 0.285, stroke)
    out = bytearray()
    for j in range(n):
        py = (j + 0.5) * pixel
        back = mix(BACK_TOP, BACK_BOTTOM, min(max((py - margin) / (1 - 2 * margin), 0.0), 1.0))
        tile = mix(TILE_TOP, TILE, min(max((py - 0.5 + apothem) / (2 * apothem), 0.0), 1.0))
        for i in range(n):
            px = (i + 0.5) * pixel
            c = (0.0, 0.0, 0.0, 0.0)
            a = coverage(sd_round_box(px, py, 0.5, 0.5, half, half, corner), pixel)
            if a > 0:
                c = over(c, back, a)
                # A soft shadow under the tile, then the tile.
                hd = sd_hexagon(px, py - 0.018, 0.5, 0.5, apothem - hex_round) - hex_round
                shade = min(max(1.0 - (hd + 0.006) / 0.04, 0.0), 1.0) * 0.45
                if shade > 0:
                    c = over(c, SHADOW, shade * a)
                ta = coverage(sd_hexagon(px, py, 0.5, 0.5, apothem - hex_round) - hex_round, pixel)
                if ta > 0:
                    c = over(c, tile, ta)
                    x0, y0, x1, y1 = two.box
                    if x0 <= px <= x1 and y0 <= py <= y1:
                        da = coverage(two.distance(px, py), pixel)
                        if da > 0:
                            c = over(c, INK, da * ta)
            out += bytes((round(c[0]), round(c[1]), round(c[2]), round(c[3] * 255)))
    return bytes(out)


# ---------------------------------------------------------------- files

def png(n, rgba):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
    rows = b"".join(b"\x00" + rgba[y * n * 4:(y + 1) * n * 4] for y in range(n))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", n, n, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def dib(n, rgba):
    """An icon image in the old bitmap form (32-bit BGRA bottom-up plus an empty AND mask)."""
    mask_row = ((n + 31) // 32) * 4
    header = struct.pack("<IiiHHIIiiII", 40, n, 2 * n, 1, 32, 0, n * n * 4 + mask_row * n, 0, 0, 0, 0)
    pixels = bytearray()
    for y in range(n - 1, -1, -1):
        for x in range(n):
            r, g, b, a = rgba[(y * n + x) * 4:(y * n + x) * 4 + 4]
            pixels += bytes((b, g, r, a))
    return header + bytes(pixels) + bytes(mask_row * n)


def ico(images):
    # Bitmaps for the small sizes (every Windows reads them), PNG for 256 (as Windows expects).
    blobs = [(n, png(n, images[n]) if n >= 256 else dib(n, images[n])) for n in ICO_SIZES]
    out = struct.pack("<HHH", 0, 1, len(blobs))
    offset = 6 + 16 * len(blobs)
    for n, blob in blobs:
        out += struct.pack("<BBBBHHII", n % 256, n % 256, 0, 0, 1, 32, len(blob), offset)
        offset += len(blob)
    return out + b"".join(blob for _, blob in blobs)


def icns(images):
    body = b""
    for kind, n in ICNS_TYPES:
        data = png(n, images[n])
        body += kind + struct.pack(">I", len(data) + 8) + data
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)
    print(f"{path}: {len(data)} bytes")


def main():
    root = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=root, help="root to write under (default: this checkout)")
    out = parser.parse_args().out

    sizes = sorted(set(WINDOW_SIZES) | set(ICO_SIZES) | {n for _, n in ICNS_TYPES})
    images = {n: render(n) for n in sizes}
    for n in WINDOW_SIZES:
        write(os.path.join(out, "assets", "icon", f"quorble-{n}.png"), png(n, images[n]))
    write(os.path.join(out, "packaging", "windows", "quorble.ico"), ico(images))
    write(os.path.join(out, "packaging", "macos", "quorble.icns"), icns(images))


if __name__ == "__main__":
    main()
