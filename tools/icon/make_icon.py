"""Draws Quorvel's icon: a maze of three rounded rings on a garden-green tile, with the gold
route from the outer door to the goal in the middle. Writes the PNG the window uses
(assets/icon/quorvel.png), the Windows icon (packaging/quorvel.ico) and the macOS icon
(packaging/Quorvel.icns). Needs numpy (Debian: python3-numpy); run tools/make-icon.sh."""
import argparse
import struct
import zlib

import numpy as np

SUPER = 4  # samples per pixel side at the largest size
BIG = 512

CREAM = np.array([1.0, 0.96, 0.86])
GOLD = np.array([0.98, 0.76, 0.30])
TOP = np.array([0.20, 0.47, 0.33])
BOTTOM = np.array([0.05, 0.15, 0.11])

RINGS = [  # half-size, (door side, door centre along the side)
    (0.34, ("top", 0.0)),
    (0.245, ("right", 0.0)),
    (0.15, ("bottom", 0.0)),
]
WALL = 0.042
DOOR = 0.075
BARRIERS = [((-0.2, -0.34), (-0.2, -0.245)), ((-0.34, 0.1), (-0.245, 0.1)), ((-0.1, 0.245), (-0.1, 0.15)),
            ((-0.245, -0.12), (-0.15, -0.12))]
ROUTE = [(0.0, -0.46), (0.0, -0.2925), (0.2925, -0.2925), (0.2925, 0.0), (0.1975, 0.0), (0.1975, 0.1975),
         (0.0, 0.1975), (0.0, 0.0)]


def box(px, py, h, r=0.0):
    qx, qy = np.abs(px) - h + r, np.abs(py) - h + r
    outside = np.hypot(np.maximum(qx, 0), np.maximum(qy, 0))
    return outside + np.minimum(np.maximum(qx, qy), 0) - r


def segment(px, py, a, b):
    ax, ay = a
    bx, by = b
    dx, dy = bx - ax, by - ay
    t = np.clip(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1)
    return np.hypot(px - ax - t * dx, py - ay - t * dy)


def coverage(d, soft):
    return np.clip(0.5 - d / soft, 0, 1)


def draw(size):
    n = size * SUPER if size < BIG else size * 2
    c = (np.arange(n) + 0.5) / n - 0.5
    px, py = np.meshgrid(c, c)
    soft = 1.5 / n
    rgb = np.zeros((n, n, 3))
    alpha = coverage(box(px, py, 0.47, 0.2), soft)
    t = (py + 0.5)[..., None]
    rgb[:] = TOP * (1 - t) + BOTTOM * t
    # A soft light from the upper left.
    glow = np.clip(1 - np.hypot(px + 0.25, py + 0.3) / 0.7, 0, 1)[..., None] * 0.12
    rgb = np.clip(rgb + glow, 0, 1)

    walls = np.full(px.shape, np.inf)
    for h, (side, at) in RINGS:
        ring = np.abs(box(px, py, h, 0.05))
        along = {"top": px, "bottom": px, "left": py, "right": py}[side]
        near = {"top": py < 0, "bottom": py > 0, "left": px < 0, "right": px > 0}[side]
        door = near & (np.abs(along - at) < DOOR / 2 + WALL / 2) & (np.abs(np.abs(px if side in ("left", "right") else py) - h) < WALL)
        ring = np.where(door, np.inf, ring)
        walls = np.minimum(walls, ring)
    for a, b in BARRIERS:
        walls = np.minimum(walls, segment(px, py, a, b))
    # Shadow under the walls, then the walls.
    shade = coverage(np.roll(np.roll(walls, int(n * 0.012), 0), int(n * 0.008), 1) - WALL / 2, soft * 4)[..., None] * 0.35
    rgb = rgb * (1 - shade)
    w = coverage(walls - WALL / 2, soft)[..., None]
    rgb = rgb * (1 - w) + CREAM * w

    route = np.full(px.shape, np.inf)
    for a, b in zip(ROUTE, ROUTE[1:]):
        route = np.minimum(route, segment(px, py, a, b))
    r = coverage(route - 0.017, soft)[..., None] * 0.9
    rgb = rgb * (1 - r) + GOLD * r
    goal = coverage(np.hypot(px, py) - 0.055, soft)[..., None]
    rgb = rgb * (1 - goal) + GOLD * goal
    core = coverage(np.hypot(px, py) - 0.022, soft)[..., None]
    rgb = rgb * (1 - core) + CREAM * core

    rgba = np.concatenate([rgb * alpha[..., None], alpha[..., None]], axis=2)
    k = n // size
    rgba = rgba.reshape(size, k, size, k, 4).mean(axis=(1, 3))
    out = np.zeros_like(rgba)
    a = rgba[..., 3:4]
    out[..., :3] = np.where(a > 0, rgba[..., :3] / np.maximum(a, 1e-6), 0)
    out[..., 3:4] = a
    return (np.clip(out, 0, 1) * 255 + 0.5).astype(np.uint8)


def png(pixels):
    h, w, _ = pixels.shape
    raw = b"".join(b"\x00" + pixels[y].tobytes() for y in range(h))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    # Every size is stored as PNG, which Windows reads since Vista.
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
        blobs += data
    return head + entries + blobs


def icns(images):
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[s] + struct.pack(">I", len(d) + 8) + d for s, d in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--png", required=True)
    parser.add_argument("--ico", required=True)
    parser.add_argument("--icns", required=True)
    args = parser.parse_args()
    pngs = {s: png(draw(s)) for s in (16, 32, 48, 64, 128, 256, 512)}
    with open(args.png, "wb") as f:
        f.write(pngs[256])
    with open(args.ico, "wb") as f:
        f.write(ico([(s, pngs[s]) for s in (16, 32, 48, 256)]))
    with open(args.icns, "wb") as f:
        f.write(icns([(s, pngs[s]) for s in (16, 32, 64, 128, 256, 512)]))


if __name__ == "__main__":
    main()
