#!/usr/bin/env python3
"""Builds the four player characters from the hand-drawn courier.

The courier's first 30 cells (content/sprites/chars/courier.txt) are drawn by hand. This script
adds the poses drawn from them (attack, death, win pose, the dash afterimage) as a sixth row of
the courier's sheet, then derives the other three characters cell by cell: each gets its own
palette and its own headgear, so the four read apart by silhouette as well as by colour. Every
character's animator controller is the courier's (content/animations/player.json) with its sheet.

Run from the repository root: python3 tools/make_chars.py
"""
import os
import re

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
SPRITES = os.path.join(ROOT, "content", "sprites", "chars")
ANIMS = os.path.join(ROOT, "content", "animations")
W, H = 16, 20
HAND_DRAWN = 30
MADE = ["attack_0", "attack_1", "death_0", "death_1", "win_0", "win_1", "ghost"]

# The wall slide looks away from the wall on the right, so its back is on the right.
FACING_LEFT = {"wall", "wall_1"}


def read_sheet(path):
    lines = open(path, encoding="utf-8").read().split("\n")
    names = next(l for l in lines if l.startswith("names ")).split()[1:]
    start = lines.index("palette") + 1
    end = lines.index("pixels")
    palette = [l for l in lines[start:end] if l.strip() and not l.startswith("#")]
    rows = [l for l in lines[end + 1:] if l.strip()]
    per_row = len(rows[0]) // W
    cells = {}
    for i, name in enumerate(names):
        r, c = divmod(i, per_row)
        cells[name] = [list(rows[r * H + y][c * W:(c + 1) * W]) for y in range(H)]
    return names, palette, cells


def write_sheet(path, comment, names, palette, cells):
    out = [f"# {line}" for line in comment]
    out += ["ppu 16", "pivot bottom", f"cell {W} {H}", "names " + " ".join(names), "palette"]
    out += palette
    out.append("pixels")
    for r in range(0, len(names), 6):
        group = names[r:r + 6]
        for y in range(H):
            out.append("".join("".join(cells[n][y]) if n else "." * W
                               for n in group + [None] * (6 - len(group))))
    open(path, "w", encoding="utf-8").write("\n".join(out) + "\n")


def copy(cell):
    return [row[:] for row in cell]


def blank():
    return [["."] * W for _ in range(H)]


def put(cell, y, x, ch, over=False):
    """Sets a pixel inside the cell; by default only on transparent ones."""
    if 0 <= y < H and 0 <= x < W and (over or cell[y][x] == "."):
        cell[y][x] = ch


def top(cell):
    return next(y for y in range(H) if any(p != "." for p in cell[y]))


def span(cell, y):
    xs = [x for x in range(W) if cell[y][x] != "."]
    return (xs[0], xs[-1]) if xs else (W // 2, W // 2)


def shift(cell, dx, dy):
    out = blank()
    for y in range(H):
        for x in range(W):
            if cell[y][x] != ".":
                put(out, y + dy, x + dx, cell[y][x], over=True)
    return out


def first_row_with(cell, chars):
    return next(y for y in range(H) if any(p in chars for p in cell[y]))


# --- poses drawn from the courier's cells ---------------------------------------------------------

def attack(idle, reach):
    """A push forward: the body leans a pixel in and the front arm goes out at chest height."""
    c = shift(idle, 1, 0)
    y = first_row_with(c, "rR") + 2
    x0 = span(c, y)[1] + 1
    for i in range(reach):
        put(c, y - 1, x0 + i, "k")
        put(c, y, x0 + i, "G" if i < reach - 1 else "s")
        put(c, y + 1, x0 + i, "k")
    put(c, y, x0 + reach, "k")
    return c


def win(idle, hop):
    """Arm up beside the head, the hand open; the second frame is a small hop."""
    c = copy(idle)
    t = top(c)
    y_sh = first_row_with(c, "rR")
    x = span(c, y_sh)[1] + 1
    for y in range(t + 1, y_sh + 1):
        put(c, y, x - 1, "k")
        put(c, y, x, "G")
        put(c, y, x + 1, "k")
    put(c, t, x, "s")
    put(c, t - 1, x, "k")
    put(c, t, x - 1, "k")
    put(c, t, x + 1, "k")
    return shift(c, 0, -hop)


def lying(crouch):
    """The crouch turned on its back: the head on the left, lying on the floor."""
    ys = [y for y in range(H) if any(p != "." for p in crouch[y])]
    xs = [x for x in range(W) if any(crouch[y][x] != "." for y in range(H))]
    y0, y1, x0, x1 = ys[0], ys[-1], xs[0], xs[-1]
    h, w = y1 - y0 + 1, x1 - x0 + 1
    out = blank()
    left = (W - h) // 2
    for y in range(h):
        for x in range(w):
            p = crouch[y0 + y][x0 + x]
            # Turned a quarter anticlockwise: the top of the head goes to the left.
            put(out, H - 1 - x, left + y, p, over=True)
    return out


def ghost(run, tone):
    c = blank()
    for y in range(H):
        for x in range(W):
            if run[y][x] != ".":
                c[y][x] = tone
    return c


# --- the other three characters -------------------------------------------------------------------

def recolour(palette, swaps):
    out = []
    for line in palette:
        key = line.split()[0]
        out.append(f"{key} {swaps[key]}" if key in swaps else line)
    return out


def antenna(cell, name, frame):
    t = top(cell)
    x0, x1 = span(cell, t)
    x = (x0 + x1) // 2
    put(cell, t - 1, x, "k")
    put(cell, t - 2, x - 1, "k")
    put(cell, t - 2, x, "r")
    put(cell, t - 2, x + 1, "k")
    put(cell, t - 3, x, "k")


def ears(cell, name, frame):
    t = top(cell)
    x0, x1 = span(cell, t)
    for x in (x0, x1):
        for y in (t - 1, t - 2):
            put(cell, y, x - 1, "k")
            put(cell, y, x, "h")
            put(cell, y, x + 1, "k")
        put(cell, t - 3, x, "k")


def headband(cell, name, frame):
    t = top(cell)
    y = t + 2
    for x in range(W):
        if cell[y][x] in "Ggh":
            cell[y][x] = "r"
    back = -1 if name not in FACING_LEFT else 1
    x0, x1 = span(cell, y)
    bx = x0 if back < 0 else x1
    flap = frame % 2
    for i in range(1, 4):
        put(cell, y - 1, bx + back * i, "k")
        put(cell, y, bx + back * i, "r")
        put(cell, y + 1, bx + back * i, "k")
    put(cell, y, bx + back * 4, "k")
    put(cell, y + 1 + flap, bx + back * 2, "R", over=cell[y + 1 + flap][bx + back * 2] == "k")
    put(cell, y + 2 + flap, bx + back * 2, "k")
    put(cell, y + 1 + flap, bx + back * 3, "k")


def mask(cell, name, frame):
    # The lower face is covered: the ninja shows only its eyes.
    for y in range(H):
        for x in range(W):
            if cell[y][x] == "t":
                cell[y][x] = "g"


KINDS = [
    # key, what it is, palette swaps, headgear, afterimage tone
    ("robot", "a tin robot with a visor and an amber antenna light",
     {"G": "#a09db8", "g": "#6f6c8a", "h": "#d6d3e6", "s": "#7cc4ea", "t": "#3b86c6",
      "r": "#ffb347", "R": "#c9702a", "b": "#2e2c43", "n": "#4a4763"},
     [antenna], "#c8eefa"),
    ("ninja", "a masked ninja in slate with a crimson headband",
     {"G": "#4a4763", "g": "#2e2c43", "h": "#6f6c8a", "r": "#b8344a", "R": "#7a1f3d",
      "b": "#2e2c43", "n": "#4a4763"},
     [mask, headband], "#a09db8"),
    ("blossom", "a rose-pink rabbit-eared runner with a yellow bow-scarf",
     {"G": "#e4709e", "g": "#a84377", "h": "#ffb3d1", "r": "#ffe27a", "R": "#c9702a"},
     [ears], "#ffb3d1"),
]


def main():
    names, palette, cells = read_sheet(os.path.join(SPRITES, "courier.txt"))
    names = names[:HAND_DRAWN]
    palette = [l for l in palette if not l.startswith("W ")]
    cells["attack_0"] = attack(cells["idle_0"], 2)
    cells["attack_1"] = attack(cells["idle_0"], 3)
    cells["death_0"] = copy(cells["hurt_1"])
    cells["death_1"] = lying(cells["crouch_0"])
    cells["win_0"] = win(cells["idle_0"], 0)
    cells["win_1"] = win(cells["idle_0"], 1)
    all_names = names + MADE
    cells["ghost"] = ghost(cells["run_2"], "W")

    header = [
        "The courier: a mint-hooded runner with an orange scarf. Faces right; flip to face left.",
        "Rows of six cells: idle, jump, fall and run; then crouch, wall slide (the wall on the right,",
        "touched by column 12), swim, back-view climb, knock-back and the double-jump spin; the",
        "last row (attack, death, win pose, dash afterimage) is made from those by tools/make_chars.py.",
    ]
    write_sheet(os.path.join(SPRITES, "courier.txt"), header, all_names,
                palette + ["# the dash afterimage", "W #8fe3c4"], cells)

    controller = open(os.path.join(ANIMS, "player.json"), encoding="utf-8").read()
    body = controller[controller.index("\"parameters\""):]
    for key, what, swaps, gear, tone in KINDS:
        kc = {}
        for n in all_names:
            c = copy(cells[n])
            if n != "ghost":
                frame = int(n.rsplit("_", 1)[1]) if re.search(r"_\d$", n) else 0
                for g in gear:
                    g(c, n, frame)
            kc[n] = c
        kc["ghost"] = ghost(kc["run_2"], "W")
        pal = recolour(palette, swaps) + ["# the dash afterimage", f"W {tone}"]
        write_sheet(os.path.join(SPRITES, f"{key}.txt"),
                    [f"The {key}: {what}. Made by tools/make_chars.py from the courier's cells; edit there."],
                    all_names, pal, kc)
        text = "{\n  // The " + key + ": the courier's controller with the " + key + "'s sheet (tools/make_chars.py).\n  " \
               + body.replace("chars/courier", f"chars/{key}")
        open(os.path.join(ANIMS, f"player_{key}.json"), "w", encoding="utf-8").write(text)


if __name__ == "__main__":
    main()
