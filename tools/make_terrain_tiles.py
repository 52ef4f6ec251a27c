#!/usr/bin/env python3
"""Draws the demo terrain tileset (8 tiles of 16x16 in one row) and writes it as a PNG.

    python3 tools/make_terrain_tiles.py content/maps/tiles/terrain.png

Tiles: 0 grass top, 1 dirt, 2 stone brick, 3 wooden plank, 4 grass tuft, 5 flower, 6 ice block, 7 sand.
Only the standard library is used, so the art can be regenerated anywhere.
"""
import random
import struct
import sys
import zlib

T = 16
COLS = 8
W, H = T * COLS, T

CLEAR = (0, 0, 0, 0)
OUTLINE = (34, 28, 40, 255)
GRASS_HI = (126, 214, 96, 255)
GRASS = (78, 170, 70, 255)
GRASS_LO = (46, 118, 58, 255)
DIRT_HI = (170, 118, 74, 255)
DIRT = (132, 86, 56, 255)
DIRT_LO = (96, 60, 44, 255)
STONE_HI = (168, 172, 186, 255)
STONE = (122, 126, 144, 255)
STONE_LO = (82, 84, 104, 255)
WOOD_HI = (214, 160, 96, 255)
WOOD = (172, 116, 64, 255)
WOOD_LO = (120, 76, 44, 255)
PETAL = (240, 96, 128, 255)
PETAL_HI = (255, 200, 90, 255)
ICE_HI = (226, 246, 255, 255)
ICE = (156, 214, 240, 255)
ICE_LO = (96, 160, 206, 255)
SAND_HI = (246, 224, 150, 255)
SAND = (224, 192, 112, 255)
SAND_LO = (184, 150, 84, 255)

px = [[CLEAR] * W for _ in range(H)]


def put(tile, x, y, c):
    if 0 <= x < T and 0 <= y < T:
        px[y][tile * T + x] = c


def speckled(tile, base, hi, lo, seed):
    rnd = random.Random(seed)
    for y in range(T):
        for x in range(T):
            r = rnd.random()
            put(tile, x, y, hi if r < 0.08 else lo if r < 0.18 else base)


# 1 dirt, then 0 grass top over dirt
speckled(1, DIRT, DIRT_HI, DIRT_LO, 11)
speckled(0, DIRT, DIRT_HI, DIRT_LO, 12)
rnd = random.Random(5)
for x in range(T):
    depth = 4 + (1 if rnd.random() < 0.4 else 0)
    for y in range(depth):
        put(0, x, y, GRASS_HI if y == 0 else GRASS if y < depth - 1 else GRASS_LO)

# 2 stone brick: two courses, offset joints
speckled(2, STONE, STONE, STONE, 1)
for y in range(T):
    for x in range(T):
        row = y // 8
        joint_x = (x + (4 if row else 0)) % 8 == 0
        if y % 8 == 0 or joint_x:
            put(2, x, y, STONE_LO)
        elif y % 8 == 1 or (x + (4 if row else 0)) % 8 == 1:
            put(2, x, y, STONE_HI)

# 3 wooden plank (a platform: top half only, bottom transparent)
for y in range(0, 7):
    for x in range(T):
        c = WOOD_HI if y == 0 else WOOD_LO if y == 6 else WOOD
        if x in (0, 15) or y in (0,):
            c = WOOD_LO if y else WOOD_HI
        put(3, x, y, c)
for x in (4, 11):
    put(3, x, 3, WOOD_LO)

# 4 grass tuft (decoration)
for (x0, h) in ((3, 5), (6, 8), (8, 6), (11, 7), (13, 4)):
    for y in range(h):
        put(4, x0 + (1 if y > h // 2 and x0 % 2 else 0), T - 1 - y, GRASS if y < h - 1 else GRASS_HI)

# 5 flower (decoration)
for y in range(8):
    put(5, 8, T - 1 - y, GRASS_LO)
put(5, 7, T - 4, GRASS)
put(5, 9, T - 6, GRASS)
for (dx, dy) in ((0, -1), (-1, 0), (1, 0), (0, 1)):
    put(5, 8 + dx, T - 10 + dy, PETAL)
put(5, 8, T - 10, PETAL_HI)

# 6 ice block with outline and shine
for y in range(T):
    for x in range(T):
        c = ICE
        if x == 0 or y == 0:
            c = ICE_HI
        if x == T - 1 or y == T - 1:
            c = ICE_LO
        put(6, x, y, c)
for i in range(3, 8):
    put(6, i, 11 - i, ICE_HI)

# 7 sand
speckled(7, SAND, SAND_HI, SAND_LO, 21)


def png(path):
    raw = b"".join(b"\x00" + b"".join(bytes(c) for c in row) for row in px)
    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


png(sys.argv[1] if len(sys.argv) > 1 else "content/maps/tiles/terrain.png")
