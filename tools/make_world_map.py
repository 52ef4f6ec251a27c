#!/usr/bin/env python3
"""Draws the world map of the start scene as text sprites in content/sprites/map/.

    python3 tools/make_world_map.py

The map is painted on one canvas that covers the camera's bounds (36 x 16 world units at
16 art pixels a unit, the origin in the middle) and cut into:
- `map/meadow`, `map/reef`, `map/glacier`: each island with its shore and shallows, the open sea
  left transparent; their pivot is the world origin, so all three are placed at the map's origin;
- `map/sea`: a 48 x 32 tile of the sea with wave marks, tiled under everything;
- `map/step`: a stone of the path between the level nodes.
The level nodes of the three-level map sit at (-8, -2.2), (0, 1.6) and (8, -2.2) (`WorldMap.NodeAt`);
each stands on open ground of its island, and nothing tall is drawn where a node, its stars or the
path between nodes go. Colours come from content/ART.md's palette rows. Only the standard library
is used; the output is deterministic.
"""
import math
import random

OUT = "content/sprites/map/"
KEYS = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789"
PPU = 16
W, H = 36 * PPU, 16 * PPU
OX, OY = W // 2, H // 2  # the world origin on the canvas

SEA = "#3b86c6"
SEA_MARK = "#4f98d2"
SEA_CREST = "#62aadd"
SHALLOW = "#62aadd"
SHALLOW2 = "#7cc4ea"
FOAM = "#c8eefa"

NODES = [(-8, -2.2), (0, 1.6), (8, -2.2)]


def to_px(wx, wy):
    return (OX + wx * PPU, OY - wy * PPU)


NODE_PX = [to_px(*n) for n in NODES]


def near_path(x, y, pad):
    """True near a node, its stars (1.1 units above) or the straight path between two nodes."""
    for (nx, ny) in NODE_PX:
        if abs(x - nx) < 16 + pad and ny - 34 - pad < y < ny + 14 + pad:
            return True
    for (ax, ay), (bx, by) in zip(NODE_PX, NODE_PX[1:]):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        if math.hypot(x - (ax + t * dx), y - (ay + t * dy)) < 5 + pad:
            return True
    return False


class Canvas:
    def __init__(self):
        self.px = [[None] * W for _ in range(H)]

    def put(self, x, y, c):
        x, y = int(x), int(y)
        if 0 <= x < W and 0 <= y < H and c is not None:
            self.px[y][x] = c

    def get(self, x, y):
        if 0 <= x < W and 0 <= y < H:
            return self.px[y][x]
        return None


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


def meadow(cv):
    nx, ny = NODE_PX[0]
    top = blob([(nx - 10, ny - 2, 82, 42), (nx - 48, ny - 26, 44, 26), (nx + 38, ny + 20, 40, 26),
                (nx - 30, ny + 34, 36, 20)], 0.07, 11)
    look = {"top": ("#95d66a", "#4fae54", "#2f7a4a"), "cliff": ("#b8865a", "#8a5a44", "#5e3a3a"),
            "shore": ("#e0b884", "#b8865a"), "shallow": (SHALLOW, SHALLOW2)}
    island(cv, top, 5, look, 12)
    speckle(cv, top, ("#2f7a4a",), 0.025, 13)
    rnd = random.Random(14)
    taken = []
    for (x, y) in place(rnd, top, 26, 6, 9, taken):
        tree(cv, x, y)
        taken.append((x, y))
    for (x, y) in place(rnd, top, 8, 2, 6, taken):
        rock(cv, x, y)
        taken.append((x, y))
    for (x, y) in place(rnd, top, 30, 1, 3, taken, margin=1):
        flower(cv, x, y, rnd.choice(("#ffe27a", "#f06a4f", "#fff1a8")))
    return top


def reef(cv):
    nx, ny = NODE_PX[1]
    rnd = random.Random(21)
    # a ring of coral round a lagoon, broken by two channels, with a sand cay in the middle
    ring = set()
    cx, cy, rx, ry = nx, ny - 4, 62, 40
    for y in range(int(cy - ry - 8), int(cy + ry + 8)):
        for x in range(int(cx - rx - 8), int(cx + rx + 8)):
            a = math.atan2((y - cy) / ry, (x - cx) / rx)
            d = math.hypot((x - cx) / rx, (y - cy) / ry) - (1 + 0.05 * math.sin(5 * a + 1) + 0.03 * math.sin(11 * a))
            if abs(d) < 0.085 and not (0.15 < a < 0.55 or -2.7 < a < -2.3):
                ring.add((x, y))
    lagoon = blob([(cx, cy, rx - 2, ry - 2)], 0.03, 22)
    shallow = grow(lagoon | ring, 5)
    for (x, y) in grow(shallow, 1) - shallow:
        if (x + y) % 2 == 0:
            cv.put(x, y, SHALLOW)
    for (x, y) in shallow:
        cv.put(x, y, SHALLOW)
    for (x, y) in lagoon:
        cv.put(x, y, SHALLOW2)
    # pale sand showing through the lagoon
    for _ in range(60):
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
    cay = blob([(nx, ny - 4, 32, 20), (nx + 22, ny - 10, 16, 12), (nx - 14, ny + 6, 20, 10)], 0.06, 23)
    look = {"top": ("#fff1a8", "#e0b884", "#b8865a"), "cliff": ("#b8865a", "#8a5a44", "#5e3a3a"),
            "shore": ("#e0b884", "#b8865a"), "shallow": (SHALLOW2, SHALLOW2)}
    island(cv, cay, 2, look, 24)
    speckle(cv, cay, ("#b8865a", "#fff1a8"), 0.02, 25, shape="-")
    taken = []
    for (x, y) in place(rnd, cay, 5, 4, 10, taken):
        palm(cv, x, y)
        taken.append((x, y))
    # a few rocks out on the ring
    for (x, y) in rnd.sample(sorted(ring), 6):
        rock(cv, x, y, ("#a09db8", "#6f6c8a", "#4a4763"))
    return lagoon | ring


def glacier(cv):
    nx, ny = NODE_PX[2]
    top = blob([(nx + 10, ny - 2, 82, 42), (nx + 48, ny - 26, 44, 26), (nx - 38, ny + 20, 40, 26),
                (nx + 30, ny + 34, 36, 20)], 0.07, 31)
    look = {"top": ("#f2f8ff", "#dcebf8", "#a9c2e2"), "cliff": ("#c4d8ee", "#8fb0dc", "#7f97c2"),
            "shore": ("#a09db8", "#6f6c8a"), "shallow": (SHALLOW, SHALLOW2)}
    island(cv, top, 6, look, 32)
    speckle(cv, top, ("#c4d8ee", "#f2f8ff"), 0.02, 33, shape="-")
    rnd = random.Random(34)
    # a range of peaks along the north of the island, clear of the node and its stars
    peaks = ((nx - 50, ny - 26, 18), (nx - 34, ny - 24, 26), (nx + 34, ny - 24, 28), (nx + 54, ny - 26, 20),
             (nx + 74, ny - 12, 24), (nx + 60, ny + 2, 14))
    for (x, base, h) in sorted(peaks, key=lambda p: p[1]):
        mountain(cv, x, base, h, ("#9bb2d8", "#8aa3cc", "#7f97c2"), ("#f2f8ff", "#d4e2f4"))
    taken = [(x, base) for x, base, _ in peaks]
    for (x, y) in place(rnd, top, 18, 6, 8, taken):
        if y > ny - 20:
            pine(cv, x, y, True)
            taken.append((x, y))
    for (x, y) in place(rnd, top, 8, 2, 6, taken):
        rock(cv, x, y, ("#d6d3e6", "#a09db8", "#6f6c8a"))
    # floes drifting off the shore
    for (fx, fy, fw) in ((nx - 120, ny + 40, 7), (nx - 110, ny - 40, 5), (nx + 118, ny + 60, 6), (nx - 96, ny + 70, 4)):
        for dx in range(fw):
            cv.put(fx + dx, fy, "#f2f8ff")
            cv.put(fx + dx, fy + 1, "#a9c2e2")
        cv.put(fx - 1, fy + 1, "#a9c2e2")
    return top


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


def cut(cv, name, comment):
    """The canvas trimmed to what is drawn, the pivot at the world origin."""
    ys = [y for y in range(H) if any(c is not None for c in cv.px[y])]
    xs = [x for x in range(W) if any(cv.px[y][x] is not None for y in range(H))]
    l, r, t, b = min(xs), max(xs) + 1, min(ys), max(ys) + 1
    rows = [[cv.px[y][x] for x in range(l, r)] for y in range(t, b)]
    pivot = f"{(OX - l) / (r - l):.6f} {(OY - t) / (b - t):.6f}"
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
                c = cv.px[y][x] or c
            raw += rgb(c)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw))) + chunk(b"IEND", b""))


def main():
    import sys
    # each island on its own canvas (their boxes overlap; their pixels do not)
    m, r, g = Canvas(), Canvas(), Canvas()
    meadow(m)
    islets(m, ((30, 30), (212, 36)))
    reef(r)
    islets(r, ((250, 232), (330, 226)))
    glacier(g)
    islets(g, ((540, 30), (380, 228)))
    cut(m, "meadow", "The meadow island of the world map (level 1's look), pivot at the map's origin.")
    cut(r, "reef", "The reef of the world map (level 2's look), pivot at the map's origin.")
    cut(g, "glacier", "The glacier island of the world map (level 3's look), pivot at the map's origin.")
    sea_tile()
    step()
    ring("done", "The gold ring round a completed level's node.", ("#ffe27a", "#ffb347", "#c9702a"), 24, 8.5)
    ring("marker", "The ring round the node the keys have marked, outside a completed one's.", ("#f7f4ff", "#d6d3e6", "#a09db8"), 30, 11.5)
    if len(sys.argv) > 2 and sys.argv[1] == "--preview":
        png(sys.argv[2], (m, r, g))


if __name__ == "__main__":
    main()
