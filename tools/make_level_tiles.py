#!/usr/bin/env python3
"""Draws the tilesets of the water and ice levels and writes their PNGs and Tiled tilesets.

    python3 tools/make_level_tiles.py

Writes content/maps/tiles/seabed.png + seabed.tsj and frost.png + frost.tsj, and the meadow's
moves.tsj over terrain.png (drawn by tools/make_terrain_tiles.py). All three keep one tile order, so a level can swap its look by swapping the tileset:
    0 surface  1 fill  2 wall (slide and wall-jump)  3 plank  4 decoration  5 decoration
    6 ice block  7 rock slide
Only the standard library is used.
"""
import json
import random
import struct
import zlib

T = 16
COLS = 8
OUTLINE = (34, 28, 40, 255)
CLEAR = (0, 0, 0, 0)


class Sheet:
    def __init__(self):
        self.px = [[CLEAR] * (T * COLS) for _ in range(T)]

    def put(self, tile, x, y, c):
        if 0 <= x < T and 0 <= y < T:
            self.px[y][tile * T + x] = c

    def speckled(self, tile, base, hi, lo, seed, rows=range(T)):
        rnd = random.Random(seed)
        for y in rows:
            for x in range(T):
                r = rnd.random()
                self.put(tile, x, y, hi if r < 0.08 else lo if r < 0.18 else base)

    def bricks(self, tile, base, hi, lo):
        for y in range(T):
            for x in range(T):
                row = y // 8
                sx = (x + (4 if row else 0)) % 8
                c = lo if y % 8 == 0 or sx == 0 else hi if y % 8 == 1 or sx == 1 else base
                self.put(tile, x, y, c)

    def coral(self, tile, base, hi, lo, polyps, glint, seed):
        """Knobbly rock with round coral heads that wrap across the tile edges, so walls stay seamless."""
        self.speckled(tile, base, hi, lo, seed)
        rnd = random.Random(seed)
        for _ in range(5):
            cx, cy, r = rnd.randrange(T), rnd.randrange(T), rnd.choice((2, 2, 3))
            col = rnd.choice(polyps)
            dark = tuple(max(0, int(v * 0.7)) for v in col[:3]) + (255,)
            for y in range(cy - r, cy + r + 1):
                for x in range(cx - r, cx + r + 1):
                    d2 = (x - cx) ** 2 + (y - cy) ** 2
                    if d2 <= r * r:
                        c = dark if (y - cy) > r // 2 or d2 >= r * r - 1 and (y - cy) > 0 else col
                        self.put(tile, x % T, y % T, c)
            self.put(tile, (cx - 1) % T, (cy - 1) % T, glint)
        # pores of the rock
        for _ in range(6):
            self.put(tile, rnd.randrange(T), rnd.randrange(T), lo)

    def barnacles(self, tile, shell, shade, seed):
        rnd = random.Random(seed)
        for _ in range(6):
            cx, cy = rnd.randrange(T), rnd.randrange(T)
            for dx, dy in ((0, -1), (-1, 0), (1, 0), (0, 1)):
                self.put(tile, (cx + dx) % T, (cy + dy) % T, shell if dy <= 0 else shade)
            self.put(tile, cx, cy, shade)

    def plank(self, tile, hi, base, lo):
        for y in range(0, 7):
            for x in range(T):
                c = hi if y == 0 else lo if y == 6 else base
                if x in (0, 15) and y:
                    c = lo
                self.put(tile, x, y, c)
        for x in (4, 11):
            self.put(tile, x, 3, lo)

    def block(self, tile, hi, base, lo):
        for y in range(T):
            for x in range(T):
                c = hi if x == 0 or y == 0 else lo if x == T - 1 or y == T - 1 else base
                self.put(tile, x, y, c)
        for i in range(3, 8):
            self.put(tile, i, 11 - i, hi)

    def png(self, path):
        raw = b"".join(b"\x00" + b"".join(bytes(c) for c in row) for row in self.px)

        def chunk(tag, data):
            return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", T * COLS, T, 8, 6, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)


def seabed():
    s = Sheet()
    SAND_HI, SAND, SAND_LO = (250, 230, 170, 255), (226, 196, 128, 255), (186, 152, 96, 255)
    ROCK_HI, ROCK, ROCK_LO = (96, 110, 138, 255), (66, 78, 108, 255), (44, 52, 80, 255)
    # 1 fill: dark seabed rock; 0 surface: rippled sand over it
    s.speckled(1, ROCK, ROCK_HI, ROCK_LO, 31)
    s.speckled(0, ROCK, ROCK_HI, ROCK_LO, 32)
    rnd = random.Random(7)
    for x in range(T):
        depth = 5 + (1 if rnd.random() < 0.35 else 0)
        for y in range(depth):
            c = SAND_HI if y == 0 or (y == 2 and x % 5 == 1) else SAND if y < depth - 1 else SAND_LO
            s.put(0, x, y, c)
    # 2 wall: living reef rock, knobbly stone grown over with coral polyps and a tube sponge
    s.coral(2, (94, 64, 104, 255), (124, 84, 128, 255), (66, 44, 80, 255),
            [(240, 106, 79, 255), (255, 179, 71, 255), (184, 52, 74, 255)], (255, 226, 122, 255), 23)
    # 3 plank: grey driftwood
    s.plank(3, (206, 196, 176, 255), (160, 148, 128, 255), (108, 98, 86, 255))
    # 4 seaweed, swaying strands
    for (x0, h, phase) in ((3, 11, 0), (7, 14, 1), (11, 9, 0), (13, 12, 1)):
        for y in range(h):
            dx = 1 if (y // 3 + phase) % 2 else 0
            s.put(4, x0 + dx, T - 1 - y, (70, 170, 96, 255) if y < h - 1 else (140, 220, 130, 255))
            s.put(4, x0 + dx + 1, T - 1 - y, (40, 120, 76, 255))
    # 5 a starfish on a shell
    for (dx, dy) in ((0, 0), (0, -1), (0, -2), (-1, 0), (-2, 0), (1, 0), (2, 0), (-1, 1), (-2, 2), (1, 1), (2, 2)):
        s.put(5, 8 + dx, 12 + dy, (244, 120, 84, 255))
    s.put(5, 8, 12, (255, 200, 120, 255))
    # 6 sea-glass block, 7 barnacled rock (slides while rising)
    s.block(6, (200, 250, 240, 255), (120, 210, 200, 255), (70, 150, 150, 255))
    s.speckled(7, (52, 80, 100, 255), (70, 100, 120, 255), (34, 56, 76, 255), 41)
    s.barnacles(7, (214, 206, 180, 255), (150, 142, 124, 255), 43)
    return s


def frost():
    s = Sheet()
    SNOW_HI, SNOW, SNOW_LO = (255, 255, 255, 255), (230, 240, 252, 255), (176, 196, 226, 255)
    EARTH_HI, EARTH, EARTH_LO = (150, 140, 170, 255), (110, 100, 136, 255), (76, 68, 104, 255)
    s.speckled(1, EARTH, EARTH_HI, EARTH_LO, 51)
    s.speckled(0, EARTH, EARTH_HI, EARTH_LO, 52)
    rnd = random.Random(9)
    for x in range(T):
        depth = 4 + (2 if rnd.random() < 0.3 else 1 if rnd.random() < 0.5 else 0)
        for y in range(depth):
            s.put(0, x, y, SNOW_HI if y == 0 else SNOW if y < depth - 1 else SNOW_LO)
    # 2 wall: blue ice bricks
    s.bricks(2, (120, 170, 220, 255), (190, 226, 250, 255), (72, 110, 170, 255))
    # 3 plank with a snow line
    s.plank(3, SNOW_HI, (150, 110, 80, 255), (100, 70, 52, 255))
    # 4 frost crystals
    for (x0, h) in ((4, 6), (8, 9), (11, 5)):
        for y in range(h):
            s.put(4, x0, T - 1 - y, (200, 236, 255, 255) if y < h - 1 else SNOW_HI)
        s.put(4, x0 - 1, T - h // 2 - 1, (160, 210, 245, 255))
        s.put(4, x0 + 1, T - h // 2 - 1, (160, 210, 245, 255))
    # 5 a small snowy pine
    for y in range(10):
        half = (y + 1) // 2
        for x in range(8 - half, 9 + half):
            s.put(5, x, 3 + y, (40, 110, 90, 255) if (x + y) % 4 else SNOW_HI)
    for y in range(13, 16):
        s.put(5, 8, y, (100, 70, 52, 255))
    s.block(6, (236, 250, 255, 255), (170, 224, 246, 255), (104, 168, 214, 255))
    s.speckled(7, (88, 92, 110, 255), (150, 156, 176, 255), (56, 58, 76, 255), 61)
    return s


def tileset(name, image):
    return {
        "type": "tileset", "version": "1.8", "tiledversion": "1.8.2", "name": name,
        "tilewidth": T, "tileheight": T, "tilecount": COLS, "columns": COLS, "margin": 0, "spacing": 0,
        "image": image, "imagewidth": T * COLS, "imageheight": T,
        "tiles": [
            {"id": 2, "properties": [{"name": "tag", "type": "string", "value": "WallSides"},
                                     {"name": "physicsLayer", "type": "string", "value": "Wall"}]},
            {"id": 4, "properties": [{"name": "solid", "type": "bool", "value": False}]},
            {"id": 5, "properties": [{"name": "solid", "type": "bool", "value": False}]},
            {"id": 7, "properties": [{"name": "physicsLayer", "type": "string", "value": "RockSlide"}]},
        ],
    }


def write_tileset(name, image):
    with open(f"content/maps/tiles/{name}.tsj", "w", encoding="utf-8", newline="\n") as f:
        json.dump(tileset(name, image), f, indent=1)
        f.write("\n")
    print(f"wrote content/maps/tiles/{name}.tsj")


def main():
    for name, sheet in (("seabed", seabed()), ("frost", frost())):
        sheet.png(f"content/maps/tiles/{name}.png")
        write_tileset(name, f"{name}.png")
    write_tileset("moves", "terrain.png")


if __name__ == "__main__":
    main()
