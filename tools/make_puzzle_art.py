#!/usr/bin/env python3
"""Draws the puzzle pieces and the cover of a secret area as sprite text sheets.

python3 tools/make_puzzle_art.py rewrites content/sprites/items/puzzle.txt (the three piece kinds,
manh1..manh3), content/sprites/props/secret_cover.txt (the stone cover and its crumbling frames)
and, per level look, content/sprites/props/secret_cover_<look>.txt: the look's own surface and fill
tiles (read from its tileset in content/maps/tiles/) crumbling the same way, so a hidden area reads
as the level's ground until it is found.
"""
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "sprites")

# One jigsaw piece, 12 x 12: a square body with a knob on the top and on the right, a socket on
# the left. 'b' body, 'h' highlight, 's' shadow, 'w' glint; the ink outline is added round it.
PIECE = [
    "............",
    ".....hh.....",
    "....hbbs....",
    ".hhhhbbbhh..",
    ".hbbbbbbbs..",
    "..bbbbbbbbs.",
    "..bbbbbbbbbs",
    ".hbbbbbbbbs.",
    ".hbbbbbbbs..",
    ".sssssssss..",
    "............",
    "............",
]
KINDS = {  # shadow, base, highlight: gold, pink, teal, one per character slot
    "manh1": ("#c9702a", "#ffb347", "#ffe27a"),
    "manh2": ("#7a1f3d", "#f06a4f", "#ffb347"),
    "manh3": ("#1f4b3a", "#4fae54", "#95d66a"),
}
INK = "#1b1a2a"


def outlined(rows):
    g = [list(r) for r in rows]
    h, w = len(g), len(g[0])
    out = [r[:] for r in g]
    for y in range(h):
        for x in range(w):
            if g[y][x] != ".":
                continue
            if any(0 <= x + dx < w and 0 <= y + dy < h and g[y + dy][x + dx] != "."
                   for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                out[y][x] = "k"
    out[4][3] = "w"  # the glint
    return ["".join(r) for r in out]


def pieces():
    shape = outlined(PIECE)
    cells, palette = [], {".": "transparent", "k": INK, "w": "#fffbe8"}
    for n, (name, (s, b, h)) in enumerate(KINDS.items()):
        keys = {"s": "abc"[n], "b": "def"[n], "h": "ghi"[n]}
        palette[keys["s"]], palette[keys["b"]], palette[keys["h"]] = s, b, h
        cells.append(["".join(keys.get(c, c) for c in row) for row in shape])
    lines = ["# Puzzle pieces, one per kind (manh1 gold, manh2 red, manh3 green). Drawn by tools/make_puzzle_art.py.",
             "ppu 16", "pivot center", "cell 12 12", "names " + " ".join(KINDS), "palette"]
    lines += [f"{k} {v}" for k, v in palette.items()]
    lines.append("pixels")
    for y in range(12):
        lines.append("".join(c[y] for c in cells))
    write("items/puzzle.txt", lines)


def cover():
    """A tile of rough stone that hides a secret area, then crumbles away in three steps."""
    rnd = random.Random(7)
    base = [[("2" if (x + 2 * y) % 7 == 0 else "3") for x in range(16)] for y in range(16)]
    for y in range(16):
        for x in range(16):
            if y % 8 == 7 or (x + (4 if y // 8 else 0)) % 8 == 7:
                base[y][x] = "1"  # the joints between stones
            elif y % 8 == 0 or (x + (4 if y // 8 else 0)) % 8 == 0:
                base[y][x] = "4"  # lit edges (light from the top left)
    frames = [base]
    order = [(x, y) for y in range(16) for x in range(16)]
    rnd.shuffle(order)
    for step in (1, 2):
        f = [r[:] for r in frames[-1]]
        for x, y in order[(step - 1) * 110:step * 110]:
            f[y][x] = "."
        frames.append(f)
    frames.append([["."] * 16 for _ in range(16)])
    lines = ["# The cover over a secret area: rough stone that crumbles away once the player is in.",
             "# Drawn by tools/make_puzzle_art.py.", "ppu 16", "pivot center", "cell 16 16",
             "names whole crumble_0 crumble_1 gone", "palette", ". transparent",
             "1 #2e2c43", "2 #4a4763", "3 #6f6c8a", "4 #a09db8", "pixels"]
    for y in range(16):
        lines.append("".join("".join(f[y]) for f in frames))
    write("props/secret_cover.txt", lines)


TILES = os.path.join(os.path.dirname(__file__), "..", "content", "maps", "tiles")
LOOK_TILESETS = {"meadow": "terrain.png", "reef": "seabed.png", "glacier": "frost.png"}
SURFACE, FILL = 0, 1  # the tile order every look's tileset keeps (tools/make_level_tiles.py)


def read_png(path):
    """The RGBA rows of an 8-bit RGBA or RGB PNG without interlacing (what our tile scripts write)."""
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, w, h, kind = 8, b"", 0, 0, 6
    while pos < len(data):
        n, t = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if t == b"IHDR":
            w, h, depth, kind, _, _, lace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or kind not in (2, 6) or lace:
                raise SystemExit(f"{path}: only 8-bit RGB/RGBA without interlacing is read")
        elif t == b"IDAT":
            idat += body
        pos += 12 + n
    bpp = 4 if kind == 6 else 3
    raw, stride, rows, prev = zlib.decompress(idat), w * bpp, [], bytearray(w * bpp)
    for y in range(h):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                pa, pb, pc = abs(b - c), abs(a - c), abs(a + b - 2 * c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[x * bpp:x * bpp + bpp]) + ((255,) if bpp == 3 else ()) for x in range(w)])
        prev = line
    return rows


def crumbled(tile):
    """A tile's whole, two crumbling frames and the empty one, taking pixels away in the stone cover's order."""
    rnd = random.Random(7)
    order = [(x, y) for y in range(16) for x in range(16)]
    rnd.shuffle(order)
    frames = [tile]
    for step in (1, 2):
        f = [r[:] for r in frames[-1]]
        for x, y in order[(step - 1) * 110:step * 110]:
            f[y][x] = None
        frames.append(f)
    frames.append([[None] * 16 for _ in range(16)])
    return frames


def look_covers():
    for look, png in LOOK_TILESETS.items():
        rows = read_png(os.path.join(TILES, png))
        cells = []
        for tile in (SURFACE, FILL):
            t = [[(px if px[3] == 255 else None) for px in r[tile * 16:tile * 16 + 16]] for r in rows[:16]]
            cells += crumbled(t)
        colours = sorted({c for cell in cells for r in cell for c in r if c is not None})
        keys = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789"
        if len(colours) > len(keys):
            raise SystemExit(f"{png}: too many colours for a text sprite")
        key = {c: keys[i] for i, c in enumerate(colours)}
        lines = [f"# The cover of a secret area in the {look} look: its surface and fill tiles (from",
                 f"# content/maps/tiles/{png}) crumbling away. Drawn by tools/make_puzzle_art.py.",
                 "ppu 16", "pivot center", "cell 16 16",
                 "names top_whole top_crumble_0 top_crumble_1 top_gone fill_whole fill_crumble_0 fill_crumble_1 fill_gone",
                 "palette", ". transparent"]
        lines += [f"{key[c]} #{c[0]:02x}{c[1]:02x}{c[2]:02x}" for c in colours]
        lines.append("pixels")
        for y in range(16):
            lines.append("".join("".join("." if c is None else key[c] for c in cell[y]) for cell in cells))
        write(f"props/secret_cover_{look}.txt", lines)


def write(rel, lines):
    with open(os.path.join(ROOT, rel), "w") as fh:
        fh.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    pieces()
    cover()
    look_covers()
