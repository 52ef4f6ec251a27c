#!/usr/bin/env python3
"""Draws the level's exit house and its win sparkle as sprite text sheets.

python3 tools/make_exit_house.py rewrites content/sprites/props/exit_house.txt and win_fx.txt.
The house is drawn in layers (roof, walls, door, window, pennant) and gets its ink outline
computed round the silhouette, so a change to one part keeps the outline right.
"""
import math
import os

W, H = 32, 40
ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "sprites", "props")

PAL = {
    ".": "transparent", "k": "#1b1a2a",
    "1": "#7a1f3d", "2": "#b8344a", "3": "#f06a4f",          # roof tiles
    "a": "#3b2530", "b": "#5e3a3a", "c": "#8a5a44", "d": "#b8865a", "e": "#e0b884",  # wood
    "s": "#4a4763", "t": "#6f6c8a", "u": "#a09db8",          # stone footing, chimney
    "o": "#ffb347", "y": "#ffe27a", "w": "#fff1a8",          # lamp light
    "g": "#c9702a",
}


def blank():
    return [["."] * W for _ in range(H)]


def house(door_open, glow, wave):
    g = blank()
    # chimney behind the roof
    for y in range(5, 13):
        for x in range(21, 25):
            g[y][x] = "t" if x < 24 else "s"
    for x in range(21, 25):
        g[5][x] = "u"
    # roof: a triangle from the ridge at row 4 to the eaves at row 15, lit from the top left
    for y in range(4, 16):
        half = (y - 4) + 4
        for x in range(16 - half, 16 + half):
            if 0 < x < W - 1:
                g[y][x] = "3" if x < 16 - half + 2 or y == 4 else ("1" if x >= 16 + half - 2 or y == 15 else "2")
        if y % 3 == 0:
            for x in range(16 - half + 2, 16 + half - 2, 4):
                if 0 < x < W - 1:
                    g[y][x] = "1"
    # walls
    for y in range(16, 36):
        for x in range(4, 28):
            g[y][x] = "d" if x < 6 else ("b" if x > 25 else "c")
        if y % 4 == 3:
            for x in range(6, 26):
                g[y][x] = "b"
    # stone footing
    for y in range(36, 39):
        for x in range(3, 29):
            g[y][x] = "u" if y == 36 else ("t" if x % 5 else "s")
    # window with lamp light
    for y in range(19, 25):
        for x in range(6, 12):
            edge = y in (19, 24) or x in (6, 11)
            g[y][x] = "a" if edge else ("w" if glow and (x + y) % 2 else ("y" if glow or wave else "o"))
    g[21][6:12] = ["a"] * 6
    # door frame and door
    for y in range(22, 36):
        for x in range(14, 24):
            g[y][x] = "a"
    light = "w" if glow > 1 else "y"
    inside_w = {0: 0, 1: 3, 2: 6, 3: 8}[door_open]
    for y in range(23, 36):
        for x in range(15, 23):
            if x - 15 < inside_w:
                g[y][x] = light if (x + y) % 3 else "o"
            else:
                g[y][x] = "b" if (x - 15) % 3 == 0 else "c"
    if door_open < 3:
        g[29][21 if door_open == 0 else 15 + inside_w + 1] = "y"  # the handle
    # pennant on the ridge, waving
    for y in range(0, 5):
        g[y][16] = "a"
    cloth = [(17, 0), (18, 0), (19, 0), (17, 1), (18, 1), (19, 1), (20, 1), (17, 2), (18, 2)] if wave == 0 else \
            [(17, 1), (18, 1), (19, 0), (20, 0), (17, 2), (18, 2), (19, 1), (20, 1), (21, 1)]
    for x, y in cloth:
        g[y][x] = "y" if y == 0 or (x, y) == (17, 1) else "o"
    return outline(g)


def outline(g):
    out = [row[:] for row in g]
    for y in range(H):
        for x in range(W):
            if g[y][x] != ".":
                continue
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                nx, ny = x + dx, y + dy
                if 0 <= nx < W and 0 <= ny < H and g[ny][nx] not in (".", "k"):
                    out[y][x] = "k"
                    break
    return out


def sparkle(frame, size=32):
    """A ring of four-point stars that opens and fades out in size (light: no outline)."""
    g = [["."] * size for _ in range(size)]
    c = size / 2 - 0.5
    r = 4 + frame * 3.5
    arm = [3, 3, 2, 1][frame]
    for i in range(8):
        ang = i * math.pi / 4 + frame * 0.2
        cx, cy = int(round(c + r * math.cos(ang))), int(round(c + r * math.sin(ang)))
        col = "w" if i % 2 == 0 else "y"
        for d in range(-arm, arm + 1):
            for px, py in ((cx + d, cy), (cx, cy + d)):
                if 0 <= px < size and 0 <= py < size:
                    g[py][px] = col if abs(d) < arm else "o"
    return g


def write(name, header, frames, names, pal):
    used = sorted({ch for f in frames for row in f for ch in row} | {"."})
    lines = header + ["names " + " ".join(names), "palette"]
    lines += [f"{ch} {pal[ch]}" for ch in used]
    lines.append("pixels")
    cols = len(frames)
    for y in range(len(frames[0])):
        lines.append("".join("".join(f[y]) for f in frames))
    path = os.path.join(ROOT, name)
    with open(path, "w") as fh:
        fh.write("\n".join(lines) + "\n")
    return path


def main():
    frames = [house(0, 0, 0), house(0, 0, 1), house(1, 1, 0), house(2, 1, 1), house(3, 2, 0), house(3, 2, 1)]
    names = ["idle_0", "idle_1", "end_0", "end_1", "end_2", "end_3"]
    write("exit_house.txt", [
        "# The exit house at the end of a level: idle (the pennant waves), then the door opening",
        "# on the lamp-lit room when the player arrives. Drawn by tools/make_exit_house.py.",
        "ppu 16", "pivot bottom", f"cell {W} {H}"], frames, names, PAL)
    write("win_fx.txt", [
        "# The sparkle ring over the exit house once the level is won. Drawn by tools/make_exit_house.py.",
        "ppu 16", "pivot center", "cell 32 32"], [sparkle(i) for i in range(4)], [str(i) for i in range(4)], PAL)


if __name__ == "__main__":
    main()
