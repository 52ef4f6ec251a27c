#!/usr/bin/env python3
"""Draws the puzzle pieces and the cover of a secret area as sprite text sheets.

python3 tools/make_puzzle_art.py rewrites content/sprites/items/puzzle.txt (the three piece kinds,
manh1..manh3) and content/sprites/props/secret_cover.txt (the cover and its crumbling frames).
"""
import os
import random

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


def write(rel, lines):
    with open(os.path.join(ROOT, rel), "w") as fh:
        fh.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    pieces()
    cover()
