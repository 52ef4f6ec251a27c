#!/usr/bin/env python3
"""Draws the world map of the start scene as text sprites in content/sprites/map/ and writes where
its level nodes stand into content/tables/world_map.json.

    python3 tools/make_world_map.py [--preview FILE.png]

The world is a chain of twelve small islands along a winding route, one per level in table order,
their looks taking turns as the levels' do (meadow, reef, glacier, meadow, ...). It is painted at 16
art pixels a unit and cut into:
- `map/<look><n>` (`map/meadow1`, `map/reef2`, ... `map/glacier12`): island n with its shore and
  shallows, the open sea left transparent; its pivot is node n, so the game puts it at the node;
- `map/sea`: a 48 x 32 tile of the sea with wave marks, tiled under everything;
- `map/step`: a stone of the road between two nodes (the game lays them along the straight line);
- `map/done`, `map/marker`: the rings round a completed node and round the one the keys marked.
Rocks stand in the sea beside the road; the half view of sea before the first island has a compass
rose and a boat (on island 1's sprite), the one past the last a lighthouse (on island 12's).
Each node stands on open ground of its island, and nothing tall is drawn where a node, its stars
(1.1 units above it) or the road between nodes go. world_map.json holds, per node in order, its
look, its island sprite and its position (world units), and the top and bottom of the map, which
the game reads instead of placing nodes itself. Colours come from content/ART.md's palette rows.
Only the standard library is used; the output is deterministic.
"""
import json
import math
import os
import random

OUT = "content/sprites/map/"
DATA = "content/tables/world_map.json"
KEYS = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789"
PPU = 16
LOOKS = ("meadow", "reef", "glacier")

# The route in world units, one node per level: about 6.5 units apart, up and down by turns so the
# road winds and each island has room for its node's stars. Whole art pixels, so nodes draw crisp.
ROUTE = [(0, -2.0), (6.5, 1.375), (13.0, -1.5), (19.5, 2.0), (26.0, -2.5), (32.5, 0.75),
         (38.75, -1.75), (45.25, 1.875), (51.75, -2.125), (58.0, 1.25), (64.5, -2.625), (71.0, 0.5)]
HALF_VIEW = 10  # half the map camera's view (20 units at 640 virtual pixels): an end node can come to the middle
HALF_VIEW_H = 5.625  # and half its height (360 virtual pixels)
# The map reaches up and down only as far as the view may go with every node's plate (1 unit below
# it) and star row (1.6 above) clear of the overlay's buttons (1.3 at the bottom) and title (1.2 at
# the top): a drag never hides a node.
TOP = math.floor((min(y for _, y in ROUTE) - 1 - 1.3 + 2 * HALF_VIEW_H) * 16) / 16
BOTTOM = math.ceil((max(y for _, y in ROUTE) + 1.6 + 1.2 - 2 * HALF_VIEW_H) * 16) / 16
LEFT, RIGHT = ROUTE[0][0] - HALF_VIEW - 1, ROUTE[-1][0] + HALF_VIEW + 1
W, H = int((RIGHT - LEFT) * PPU), 16 * PPU
OX, OY = int(-LEFT * PPU), 8 * PPU  # the world origin on the canvas

SEA = "#3b86c6"
SEA_MARK = "#4f98d2"
SEA_CREST = "#62aadd"
SHALLOW = "#62aadd"
SHALLOW2 = "#7cc4ea"
FOAM = "#c8eefa"


def to_px(wx, wy):
    return (round(OX + wx * PPU), round(OY - wy * PPU))


NODE_PX = [to_px(*n) for n in ROUTE]


def look_of(n):
    return LOOKS[n % len(LOOKS)]


def near_path(x, y, pad):
    """True near a node, its stars (1.1 units above) or the straight road between two nodes."""
    for (nx, ny) in NODE_PX:
        if abs(x - nx) < 16 + pad and ny - 34 - pad < y < ny + 14 + pad:
            return True
    for (ax, ay), (bx, by) in zip(NODE_PX, NODE_PX[1:]):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        if math.hypot(x - (ax + t * dx), y - (ay + t * dy)) < 5 + pad:
            return True
    return False


def away(n):
    """+1 when node n is low on the map (its island grows south, away from its neighbours), else -1."""
    return 1 if ROUTE[n][1] < 0 else -1


class Canvas:
    """A sparse canvas over the whole map: only what is painted is stored."""
    def __init__(self):
        self.px = {}

    def put(self, x, y, c):
        x, y = int(x), int(y)
        if 0 <= x < W and 0 <= y < H and c is not None:
            self.px[(x, y)] = c

    def get(self, x, y):
        return self.px.get((int(x), int(y)))


def blob(lobes, wobble, seed):
    """A land mask: the union of wobbly ellipses (cx, cy, rx, ry) in canvas pixels."""
    rnd = random.Random(seed)
    parts = [[(rnd.uniform(0.02, wobble), k, rnd.uniform(0, 6.3)) for k in (3, 5, 8, 13)] for _ in lobes]
    mask = set()
    for (cx, cy, rx, ry), waves in zip(lobes, parts):
        for y in range(int(cy - ry * 1.3), int(cy + ry * 1.3) + 1):
            for x in range(int(cx - rx * 1.3), int(cx + rx * 1.3) + 1):
                a = math.atan2((y - cy) / ry, (x - cx) / rx)
                r = 1 + sum(amp * math.sin(k * a + p) for amp, k, p in waves)
                if ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= r * r:
                    mask.add((x, y))
    return mask


def grow(mask, d):
    """Pixels within d (a rounded square) of the mask."""
    out = set(mask)
    for (x, y) in mask:
        for dy in range(-d, d + 1):
            for dx in range(-d, d + 1):
                if dx * dx + dy * dy <= d * d + d:
                    out.add((x + dx, y + dy))
    return out


def island(cv, top, cliff_h, look, seed):
    """Shallows, foam, shore, the cliff under the land's south edge and the land's surface.

    look: dict of tones: top (highlight, base, shadow), cliff (light, base, dark), shore (base, dark),
    shallow (outer, inner)."""
    rnd = random.Random(seed)
    body = set(top)
    for (x, y) in top:
        for d in range(1, cliff_h + 1):
            body.add((x, y + d))
    shore = grow(body, 2)
    foam = grow(shore, 1)
    inner = grow(foam, 5)
    # the shallows meet the open sea in one checker row
    for (x, y) in grow(inner, 1) - inner:
        if (x + y) % 2 == 0:
            cv.put(x, y, look["shallow"][0])
    for (x, y) in inner - foam:
        cv.put(x, y, look["shallow"][0])
    for (x, y) in foam - shore:
        # a broken line of foam round the shore
        if (x // 3 + y // 2) % 3:
            cv.put(x, y, FOAM)
    for (x, y) in shore - body:
        cv.put(x, y, look["shore"][1] if (x, y - 1) in shore - body and (x, y + 1) not in shore else look["shore"][0])
    for (x, y) in body - top:
        # the cliff: lit on the first row, dark on the last, strata flecks between
        below = (x, y + 1) not in body
        above = (x, y - 1) in top
        c = look["cliff"][2] if below else look["cliff"][0] if above else look["cliff"][1]
        if not below and not above and rnd.random() < 0.12:
            c = look["cliff"][2]
        cv.put(x, y, c)
    for (x, y) in top:
        lit = (x - 1, y) not in top or (x, y - 1) not in top
        dark = (x + 1, y) not in top or (x, y + 1) not in top
        c = look["top"][2] if dark else look["top"][0] if lit else look["top"][1]
        cv.put(x, y, c)
    return body


def speckle(cv, top, tones, rate, seed, shape="v"):
    """Small marks of texture over a surface: grass tufts, snow drifts, sand ripples."""
    rnd = random.Random(seed)
    pts = sorted(top)
    for (x, y) in pts:
        if rnd.random() < rate and (x + 2, y) in top and (x, y + 1) in top:
            if shape == "v":
                cv.put(x, y, tones[0]); cv.put(x + 2, y, tones[0]); cv.put(x + 1, y + 1, tones[0])
            else:
                cv.put(x, y, tones[0]); cv.put(x + 1, y, tones[0]); cv.put(x + 2, y, tones[1] if len(tones) > 1 else tones[0])


def tree(cv, x, y):
    """A round tree, its foot at (x, y): trunk, a crown lit from the top left, a dark underside."""
    for dy in range(0, 3):
        cv.put(x, y - dy, "#5e3a3a")
    cv.put(x + 1, y, "#3b2530")
    for dy in range(-5, 6):
        for dx in range(-5, 6):
            if dx * dx + dy * dy <= 22:
                cx, cy = x + dx, y - 7 + dy
                c = "#2f7a4a"
                if dx + dy < -4:
                    c = "#4fae54"
                if dx + dy < -7:
                    c = "#95d66a"
                if dy >= 3 or dx + dy > 5:
                    c = "#1f4b3a"
                cv.put(cx, cy, c)
    # a shadow on the ground to the right
    for dx in range(1, 5):
        if cv.get(x + dx, y + 1) in ("#4fae54", "#95d66a"):
            cv.put(x + dx, y + 1, "#2f7a4a")


def pine(cv, x, y, snow):
    """A snowy pine, its foot at (x, y)."""
    cv.put(x, y, "#3b2530"); cv.put(x, y - 1, "#3b2530")
    for row in range(0, 11):
        half = (row % 4) + row // 4
        yy = y - 2 - (10 - row)
        for dx in range(-half, half + 1):
            c = "#4f6f8a" if dx < 0 else "#3f5c78"
            if row % 4 == 0 and snow:
                c = "#f2f8ff"
            cv.put(x + dx, yy, c)


def palm(cv, x, y):
    """A palm on the sand: a bent trunk and four fronds."""
    for i in range(7):
        cv.put(x + (1 if i > 3 else 0), y - i, "#8a5a44" if i % 2 else "#b8865a")
    tx, ty = x + 1, y - 7
    for dx, dy in ((-1, 0), (-2, 0), (-3, 1), (-4, 2), (1, 0), (2, 0), (3, 1), (4, 2),
                   (-1, -1), (-2, -2), (1, -1), (2, -2), (0, -1)):
        cv.put(tx + dx, ty + dy, "#4fae54" if dy < 0 or abs(dx) < 3 else "#2f7a4a")
    cv.put(tx, ty + 1, "#5e3a3a")


def rock(cv, x, y, tones=("#a09db8", "#6f6c8a", "#4a4763")):
    for dx, dy, t in ((0, 0, 1), (1, 0, 1), (2, 0, 2), (0, -1, 0), (1, -1, 1), (1, -2, 0), (-1, 0, 1), (3, 0, 2), (2, -1, 1)):
        cv.put(x + dx, y + dy, tones[t])


def flower(cv, x, y, c):
    cv.put(x, y, c); cv.put(x, y + 1, "#2f7a4a")


def mountain(cv, x, y, h, tones, snow):
    """A peak standing at (x, y), lit on its left flank, snow on the top third."""
    for row in range(h):
        half = row * 7 // 8 + 1
        yy = y - h + row
        for dx in range(-half, half + 1):
            c = tones[0] if dx < 0 else tones[1]
            if dx == half or row == h - 1:
                c = tones[2]
            if row < h // 3 + (1 if dx % 3 == 0 else 0):
                c = snow[0] if dx < 0 else snow[1]
            cv.put(x + dx, yy, c)


def place(rnd, top, count, pad, space, taken, margin=3):
    """Spots on a surface away from the path and each other (and margin pixels from its edge)."""
    pts = sorted(top)
    got = []
    tries = 0
    while len(got) < count and tries < 5000:
        tries += 1
        x, y = rnd.choice(pts)
        if any((x + dx, y + dy) not in top for dx in (-margin, margin) for dy in (-margin * 3, 1)):
            continue
        if near_path(x, y, pad):
            continue
        if any(abs(x - a) < space and abs(y - b) < space for a, b in taken + got):
            continue
        got.append((x, y))
    return sorted(got, key=lambda p: p[1])


def meadow(cv, n):
    nx, ny = NODE_PX[n]
    v = away(n)
    rnd = random.Random(100 + n)
    s = rnd.choice((-1, 1))
    top = blob([(nx, ny - 6, 34, 26), (nx + s * 12, ny + v * 24, 24, 15), (nx - s * 20, ny + v * 8, 16, 14)],
               0.07, 11 + n)
    look = {"top": ("#95d66a", "#4fae54", "#2f7a4a"), "cliff": ("#b8865a", "#8a5a44", "#5e3a3a"),
            "shore": ("#e0b884", "#b8865a"), "shallow": (SHALLOW, SHALLOW2)}
    island(cv, top, 5, look, 12 + n)
    speckle(cv, top, ("#2f7a4a",), 0.025, 13 + n)
    taken = []
    for (x, y) in place(rnd, top, 9, 6, 9, taken):
        tree(cv, x, y)
        taken.append((x, y))
    for (x, y) in place(rnd, top, 3, 2, 6, taken):
        rock(cv, x, y)
        taken.append((x, y))
    for (x, y) in place(rnd, top, 12, 1, 3, taken, margin=1):
        flower(cv, x, y, rnd.choice(("#ffe27a", "#f06a4f", "#fff1a8")))
    return top


def reef(cv, n):
    nx, ny = NODE_PX[n]
    v = away(n)
    rnd = random.Random(200 + n)
    # a ring of coral round a lagoon, broken by two channels, with a sand cay in the middle
    ring = set()
    cx, cy, rx, ry = nx, ny - 4 + v * 4, 44, 32
    gap = rnd.uniform(0, 6.28)
    for y in range(int(cy - ry - 8), int(cy + ry + 8)):
        for x in range(int(cx - rx - 8), int(cx + rx + 8)):
            a = math.atan2((y - cy) / ry, (x - cx) / rx)
            d = math.hypot((x - cx) / rx, (y - cy) / ry) - (1 + 0.05 * math.sin(5 * a + 1 + n) + 0.03 * math.sin(11 * a))
            da = (a - gap) % 6.283
            if abs(d) < 0.11 and not (da < 0.4 or 2.9 < da < 3.3):
                ring.add((x, y))
    lagoon = blob([(cx, cy, rx - 2, ry - 2)], 0.03, 22 + n)
    shallow = grow(lagoon | ring, 5)
    for (x, y) in grow(shallow, 1) - shallow:
        if (x + y) % 2 == 0:
            cv.put(x, y, SHALLOW)
    for (x, y) in shallow:
        cv.put(x, y, SHALLOW)
    for (x, y) in lagoon:
        cv.put(x, y, SHALLOW2)
    # pale sand showing through the lagoon
    for _ in range(30):
        x, y = rnd.choice(sorted(lagoon))
        for dx in range(rnd.randint(2, 5)):
            if (x + dx, y) in lagoon:
                cv.put(x + dx, y, "#a0d8f0")
    for (x, y) in sorted(ring):
        cv.put(x, y, "#1f5a7c" if (x, y + 1) not in ring else "#2d6b94")
    heads = ("#f06a4f", "#b8344a", "#ffb347", "#6a4f7e")
    for (x, y) in sorted(ring):
        if rnd.random() < 0.09:
            c = rnd.choice(heads)
            for dx, dy in ((0, 0), (1, 0), (0, -1), (1, -1)):
                cv.put(x + dx, y + dy, c)
            cv.put(x, y - 1, "#ffe27a" if c != "#6a4f7e" else "#a867d9")
    # breakers on the outside of the ring
    for (x, y) in sorted(grow(ring, 2) - grow(ring, 1)):
        if (x, y) not in lagoon and (x // 2 + y) % 4 == 0:
            cv.put(x, y, "#e6f7ff")
    s = rnd.choice((-1, 1))
    cay = blob([(nx, ny - 6, 24, 20), (nx + s * 14, ny + v * 10, 12, 9)], 0.05, 23 + n)
    look = {"top": ("#fff1a8", "#e0b884", "#b8865a"), "cliff": ("#b8865a", "#8a5a44", "#5e3a3a"),
            "shore": ("#e0b884", "#b8865a"), "shallow": (SHALLOW2, SHALLOW2)}
    island(cv, cay, 2, look, 24 + n)
    speckle(cv, cay, ("#b8865a", "#fff1a8"), 0.02, 25 + n, shape="-")
    taken = []
    for (x, y) in place(rnd, cay, 3, 4, 10, taken):
        palm(cv, x, y)
        taken.append((x, y))
    # a few rocks out on the ring, off the road
    rocks = [p for p in sorted(ring) if not near_path(p[0], p[1], 3)]
    for (x, y) in rnd.sample(rocks, min(4, len(rocks))):
        rock(cv, x, y, ("#a09db8", "#6f6c8a", "#4a4763"))
    return lagoon | ring | cay


def glacier(cv, n):
    nx, ny = NODE_PX[n]
    v = away(n)
    rnd = random.Random(300 + n)
    s = rnd.choice((-1, 1))
    top = blob([(nx, ny - 6, 34, 26), (nx - s * 14, ny + v * 24, 26, 15), (nx + s * 22, ny - 20, 18, 12)],
               0.07, 31 + n)
    look = {"top": ("#f2f8ff", "#dcebf8", "#a9c2e2"), "cliff": ("#c4d8ee", "#8fb0dc", "#7f97c2"),
            "shore": ("#a09db8", "#6f6c8a"), "shallow": (SHALLOW, SHALLOW2)}
    island(cv, top, 6, look, 32 + n)
    speckle(cv, top, ("#c4d8ee", "#f2f8ff"), 0.02, 33 + n, shape="-")
    # peaks where the island has room, clear of the node, its stars and the road
    taken = []
    for (x, y) in place(rnd, top, 40, 3, 14, taken, margin=4):
        h = rnd.randint(10, 16)
        if len(taken) < 2 and mountain_fits(x, y, h):
            mountain(cv, x, y, h, ("#9bb2d8", "#8aa3cc", "#7f97c2"), ("#f2f8ff", "#d4e2f4"))
            taken.append((x, y))
    for (x, y) in place(rnd, top, 6, 6, 8, taken):
        pine(cv, x, y, True)
        taken.append((x, y))
    for (x, y) in place(rnd, top, 3, 2, 6, taken):
        rock(cv, x, y, ("#d6d3e6", "#a09db8", "#6f6c8a"))
    # floes drifting off the shore
    for (fx, fy, fw) in ((nx - 50 * s, ny + v * 40, 6), (nx + 48 * s, ny - v * 8, 4)):
        if not near_path(fx, fy, 4):
            for dx in range(fw):
                cv.put(fx + dx, fy, "#f2f8ff")
                cv.put(fx + dx, fy + 1, "#a9c2e2")
            cv.put(fx - 1, fy + 1, "#a9c2e2")
    return top


PAINT = {"meadow": meadow, "reef": reef, "glacier": glacier}


def islets(cv, spots):
    """Rocks out in the open sea, so the water between the islands is not empty."""
    for (x, y) in spots:
        for dx in range(-3, 5):
            for dy in (1, 2):
                if abs(dx) + dy < 5 and (x + y + dx) % 3:
                    cv.put(x + dx, y + dy + 1, FOAM if dy == 2 else SHALLOW)
        rock(cv, x, y)


def write(name, comment, pivot, rows):
    """rows: lists of '#rrggbb' or None (transparent)."""
    colours = sorted({c for r in rows for c in r if c is not None})
    if len(colours) > len(KEYS):
        raise SystemExit(f"{name}: {len(colours)} colours, more than the keys")
    key = {c: KEYS[i] for i, c in enumerate(colours)}
    lines = [f"# {comment}", "# Drawn by tools/make_world_map.py; edit the script, not this file.", "ppu 16",
             f"pivot {pivot}", "palette", ". transparent"]
    lines += [f"{key[c]} {c}" for c in colours]
    lines.append("pixels")
    lines += ["".join("." if c is None else key[c] for c in r) for r in rows]
    with open(OUT + name + ".txt", "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {OUT}{name}.txt: {len(rows[0])}x{len(rows)}, {len(colours)} colours")


def cut(cv, name, comment, pivot_px):
    """The canvas trimmed to what is drawn, the pivot at a canvas pixel (the island's node)."""
    xs = [x for x, _ in cv.px]
    ys = [y for _, y in cv.px]
    l, r, t, b = min(xs), max(xs) + 1, min(ys), max(ys) + 1
    rows = [[cv.px.get((x, y)) for x in range(l, r)] for y in range(t, b)]
    px, py = pivot_px
    pivot = f"{(px - l) / (r - l):.6f} {(py - t) / (b - t):.6f}"
    write(name, comment, pivot, rows)


def ring(name, comment, tones, n, inner):
    """A round frame n px across with an ink outline inside and out: tones = (light, base, dark),
    lit from the top left."""
    c = (n - 1) / 2
    rows = [[None] * n for _ in range(n)]
    for y in range(n):
        for x in range(n):
            d = math.hypot(x - c, y - c)
            if inner <= d < n / 2:
                if d < inner + 1 or d >= n / 2 - 1:
                    rows[y][x] = "#1b1a2a"
                else:
                    t = (x - c) + (y - c)
                    rows[y][x] = tones[0] if t < -c * 0.6 else tones[2] if t > c * 0.6 else tones[1]
    write(name, comment, "center", rows)


def sea_tile():
    w, h = 48, 32
    rows = [[SEA] * w for _ in range(h)]
    for (x, y) in ((4, 5), (28, 12), (12, 22), (38, 27)):
        for dx in range(5):
            rows[y][(x + dx) % w] = SEA_MARK
        rows[y - 1][(x + 1) % w] = SEA_CREST
        rows[y - 1][(x + 2) % w] = SEA_CREST
    write("sea", "The open sea of the world map: a tile with a few wave marks, tiled under the islands.", "top-left", rows)


def step():
    L, B, S, D = "#fff1a8", "#e0b884", "#b8865a", "#5e3a3a"
    rows = [[None, L, L, B, B, None],
            [L, B, B, B, B, S],
            [S, B, B, B, S, S],
            [None, D, D, D, D, None]]
    write("step", "A stone of the path between two level nodes.", "center", rows)


def png(path, canvases):
    """A preview of the whole map (the islands over the sea) for looking at without the game."""
    import struct
    import zlib
    def rgb(c):
        return bytes(int(c[i:i + 2], 16) for i in (1, 3, 5))
    raw = bytearray()
    for y in range(H):
        raw.append(0)
        for x in range(W):
            c = SEA
            for cv in canvases:
                c = cv.px.get((x, y), c)
            raw += rgb(c)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw))) + chunk(b"IEND", b""))


def mountain_fits(x, y, h):
    """A peak's whole footprint stays clear of the nodes, their stars and the road."""
    half = h * 7 // 8 + 1
    return not any(near_path(x + dx, y - dy, 2) for dx in (-half, 0, half) for dy in (0, h // 2, h))


def open_sea(canvases, x, y, d):
    return all(cv.get(x + dx, y + dy) is None for cv in canvases for dx in (-d, 0, d) for dy in (-d, 0, d))


def sea_rocks(canvases):
    """Rocks out in the open sea beside the road between islands, so the water is not empty; each
    goes on the canvas of the nearer island."""
    rnd = random.Random(7)
    for i, ((ax, ay), (bx, by)) in enumerate(zip(NODE_PX, NODE_PX[1:])):
        mx, my = (ax + bx) / 2, (ay + by) / 2
        dx, dy = bx - ax, by - ay
        ln = math.hypot(dx, dy)
        for side in (-1, 1):
            off = rnd.uniform(26, 44) * side
            x, y = int(mx - dy / ln * off), int(my + dx / ln * off)
            if 12 < y < H - 12 and not near_path(x, y, 8) and open_sea(canvases, x, y, 9):
                islets(canvases[i + (1 if side > 0 else 0)], ((x, y),))


def compass(cv, cx, cy, r):
    """A compass rose marked on the sea, as on a chart: a ring and four points, north in red."""
    for a in range(0, 360, 3):
        t = math.radians(a)
        cv.put(cx + round(r * math.cos(t)), cy + round(r * math.sin(t)), SEA_CREST)
    for (dx, dy, lit, dark) in ((0, -1, "#f06a4f", "#b8344a"), (0, 1, FOAM, "#a0d8f0"),
                                (1, 0, FOAM, "#a0d8f0"), (-1, 0, FOAM, "#a0d8f0")):
        length = r + 4 if dy else r
        for k in range(length):
            half = max(0, 3 - k * 3 // length)
            for w in range(-half, half + 1):
                # each point lit on one side, shaded on the other
                c = lit if w <= 0 else dark
                cv.put(cx + dx * k + dy * w, cy + dy * k + dx * w, c)
    for (dx, dy) in ((1, 1), (1, -1), (-1, 1), (-1, -1)):
        for k in range(2, r * 2 // 3):
            cv.put(cx + dx * k, cy + dy * k, SEA_CREST)
    cv.put(cx, cy, "#1b1a2a")
    # the N above the north point
    nx, ny = cx - 2, cy - r - 11
    for k in range(5):
        cv.put(nx, ny + k, FOAM)
        cv.put(nx + 4, ny + k, FOAM)
        cv.put(nx + 1 + k * 3 // 4, ny + k, FOAM)


def boat(cv, x, y):
    """A small sailing boat with its wake."""
    for dx in range(-6, 7):
        cv.put(x + dx, y, "#8a5a44" if abs(dx) < 6 else "#5e3a3a")
    for dx in range(-5, 6):
        cv.put(x + dx, y + 1, "#5e3a3a")
    for dy in range(1, 12):
        cv.put(x, y - dy, "#3b2530")
        for dx in range(1, 1 + (12 - dy) * 5 // 11):
            cv.put(x + dx, y - dy, "#f7f4ff" if dx < 4 else "#d6d3e6")
        for dx in range(1, 1 + (12 - dy) * 2 // 11):
            cv.put(x - dx, y - dy, "#d6d3e6")
    cv.put(x, y - 12, "#f06a4f"); cv.put(x + 1, y - 12, "#f06a4f")
    for dx in range(8, 22, 3):
        cv.put(x - dx, y + 1 + dx // 8, FOAM)
        cv.put(x - dx + 1, y + 1 + dx // 8, FOAM)


def lighthouse(cv, x, y):
    """A lighthouse on a rock at the end of the chain, where the road goes on another day."""
    rocks = blob([(x, y + 2, 12, 6)], 0.1, 91)
    look = {"top": ("#a09db8", "#6f6c8a", "#4a4763"), "cliff": ("#6f6c8a", "#4a4763", "#2b2940"),
            "shore": ("#a09db8", "#6f6c8a"), "shallow": (SHALLOW, SHALLOW2)}
    island(cv, rocks, 3, look, 92)
    for dy in range(0, 20):
        half = 3 if dy < 14 else 2
        band = "#f7f4ff" if (dy // 4) % 2 == 0 else "#f06a4f"
        for dx in range(-half, half + 1):
            cv.put(x + dx, y - dy, band if dx < half else "#b8344a" if band == "#f06a4f" else "#d6d3e6")
    for dx in range(-3, 4):
        cv.put(x + dx, y - 20, "#1b1a2a")
    for dx in range(-2, 3):
        for dy in (21, 22):
            cv.put(x + dx, y - dy, "#ffe27a")
    for dx in range(-3, 4):
        cv.put(x + dx, y - 23, "#1b1a2a")
    cv.put(x, y - 24, "#1b1a2a")
    # its light swept across the sea
    for k in range(4, 20):
        if k % 5 == 4:
            continue  # the beam comes in pulses
        for side in (-1, 1):
            cv.put(x + side * (3 + k), y - 22 - k // 5, "#fff1a8")
            cv.put(x + side * (3 + k), y - 21 + k // 6, "#ffe27a")


def ends(canvases):
    """Something to look at in the half views of sea past the first and the last island."""
    (fx, fy), (lx, ly) = NODE_PX[0], NODE_PX[-1]
    compass(canvases[0], fx - 104, fy - 30, 18)
    boat(canvases[0], fx - 62, fy - 66)
    islets(canvases[0], ((fx - 124, fy + 30), (fx - 30, fy - 100)))
    lighthouse(canvases[-1], lx + 96, ly + 10)
    islets(canvases[-1], ((lx + 70, ly + 60), (lx + 140, ly - 40), (lx + 130, ly + 70)))


def world_data():
    """What the game reads: each node's look, island and place, and the map's top and bottom."""
    nodes = [{"look": look_of(n), "island": f"map/{look_of(n)}{n + 1}", "x": x, "y": y} for n, (x, y) in enumerate(ROUTE)]
    lines = ",\n".join(json.dumps(nd, separators=(",", ":")) for nd in nodes)
    return f'{{"top":{TOP},"bottom":{BOTTOM},"nodes":[\n{lines}\n]}}\n'


def main():
    import sys
    # each island on its own canvas (their boxes may overlap; their pixels do not)
    canvases = []
    for n in range(len(ROUTE)):
        cv = Canvas()
        PAINT[look_of(n)](cv, n)
        canvases.append(cv)
    sea_rocks(canvases)
    ends(canvases)
    for old in os.listdir(OUT):
        if any(old.startswith(look) for look in LOOKS):
            os.remove(OUT + old)
    for n, cv in enumerate(canvases):
        look = look_of(n)
        cut(cv, f"{look}{n + 1}", f"Island {n + 1} of the world map ({look}), pivot at its level's node.", NODE_PX[n])
    sea_tile()
    step()
    ring("done", "The gold ring round a completed level's node.", ("#ffe27a", "#ffb347", "#c9702a"), 24, 8.5)
    ring("marker", "The ring round the node the keys have marked, outside a completed one's.", ("#f7f4ff", "#d6d3e6", "#a09db8"), 30, 11.5)
    with open(DATA, "w", encoding="utf-8", newline="\n") as f:
        f.write(world_data())
    print(f"wrote {DATA}: {len(ROUTE)} nodes")
    if len(sys.argv) > 2 and sys.argv[1] == "--preview":
        png(sys.argv[2], canvases)


if __name__ == "__main__":
    main()
