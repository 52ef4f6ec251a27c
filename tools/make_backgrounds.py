#!/usr/bin/env python3
"""Draws the background strips of the three level looks as text sprites in content/sprites/bg/.

    python3 tools/make_backgrounds.py

Per look (meadow, reef, glacier): a sky column (`<look>_sky`, bands darkest at the top with one
dithered row between bands), a far and a near strip that repeat sideways (`<look>_far`,
`<look>_near`, pivot bottom), and an overlay tile that scrolls by itself (clouds, bubbles, snow).
Every strip is periodic: its outline is a sum of sines with whole numbers of waves across the
strip, so the right edge meets the left. Colours come from content/ART.md's palette rows.
Only the standard library is used; the output is deterministic.
"""
import math
import random

OUT = "content/sprites/bg/"
KEYS = "abcdefghijklmnopqrstuvwxyz"


def write(name, comment, pivot, palette, rows):
    """palette: list of '#rrggbb' (index 0.. in rows), None is transparent."""
    chars = {}
    lines = [f"# {comment}", "ppu 16", f"pivot {pivot}", "palette"]
    for i, c in enumerate(palette):
        ch = "." if c is None else KEYS[i]
        chars[i] = ch
        lines.append(f"{ch} {'transparent' if c is None else c}")
    lines.append("pixels")
    for r in rows:
        lines.append("".join(chars[v] for v in r))
    with open(OUT + name + ".txt", "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {OUT}{name}.txt: {len(rows[0])}x{len(rows)}")


def sky(name, comment, ramp, height=180, width=16):
    """Bands of equal height, ramp[0] at the top; a checker row where two bands meet."""
    n = len(ramp)
    band = height / n
    rows = []
    for y in range(height):
        b = min(n - 1, int(y / band))
        row = [b] * width
        if b + 1 < n and int((y + 1) / band) != b:
            row = [b if (x + y) % 2 else b + 1 for x in range(width)]
        rows.append(row)
    write(name, comment, "bottom", ramp, rows)


def wave(x, w, parts):
    return sum(a * math.sin(2 * math.pi * (k * x / w) + p) for a, k, p in parts)


def ridge(width, height, base, parts, rng_seed, tones, rim=1, dither_band=None):
    """A filled silhouette: tones = (rim, body, lower); index 0 of the palette is transparent."""
    rows = [[0] * width for _ in range(height)]
    for x in range(width):
        top = height - int(round(base + wave(x, width, parts)))
        top = max(0, min(height - 1, top))
        for y in range(top, height):
            d = y - top
            v = tones[0] if d < rim else tones[1]
            if dither_band is not None and y >= dither_band:
                v = tones[2] if (y >= dither_band + 2 or (x + y) % 2 == 0) else tones[1]
            rows[y][x] = v
    return rows


def meadow():
    # The hills strip (bg/hills) is the far layer; the near one is a darker row of rounded hills
    # with trees, still pulled towards the sky.
    w, h = 128, 48
    rows = ridge(w, h, 22, [(5, 1, 0.3), (3, 3, 1.1), (1.5, 7, 2.0)], 1, (1, 2, 3), rim=2, dither_band=38)
    rnd = random.Random(7)
    for cx in (14, 47, 70, 101, 118):
        top = h - int(round(22 + wave(cx, w, [(5, 1, 0.3), (3, 3, 1.1), (1.5, 7, 2.0)])))
        r = rnd.choice((4, 5, 6))
        cy = top - r + 1
        for y in range(cy - r, cy + r + 1):
            for x in range(cx - r, cx + r + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r + r and 0 <= y < h:
                    lit = (x - cx) + (y - cy) < -r // 2
                    rows[y][x % w] = 1 if lit else 4
    write("meadow_near", "Meadow, near hills with round trees: sky-tinted greens, no outline. Tiled across.",
          "bottom", [None, "#86c4a8", "#6fb294", "#5c9f86", "#5c9f86"], rows)
    clouds("meadow_clouds", "#f7f4ff", "#d2eefa")


def clouds(name, white, under):
    """Three clouds over a 20-tile strip, drifting left on the sky; one cloud shape, three sizes."""
    w, h = 320, 48
    rows = [[0] * w for _ in range(h)]
    rnd = random.Random(3)
    for cx, cy, rx, ry in ((40, 10, 22, 6), (170, 24, 30, 8), (262, 14, 16, 5)):
        for y in range(cy - ry, cy + ry + 1):
            for x in range(cx - rx, cx + rx + 1):
                dx, dy = (x - cx) / rx, (y - cy) / ry
                bump = 0.25 * math.sin(x * 0.45 + cx)
                if dx * dx + (dy + (bump if dy < 0 else 0)) ** 2 <= 1 and 0 <= y < h:
                    rows[y][x % w] = 2 if dy > 0.45 else 1
    write(name, "Clouds drifting over the sky, white with a sky-tinted underside, no outline. Scrolls left.",
          "center", [None, white, under], rows)


def reef():
    sky("reef_sky", "Open water behind the reef: light from the surface at the top, deep blue below.",
        ["#3a8fc0", "#2f7fb2", "#2670a2", "#1f6192", "#195282", "#144570"])
    w, h = 128, 64
    far = ridge(w, h, 26, [(9, 1, 0.0), (5, 2, 2.2), (2, 5, 0.7)], 2, (1, 2, 3), rim=1, dither_band=52)
    # Arches of rock: holes the light comes through.
    for cx, cy, r in ((40, 44, 5), (96, 48, 4)):
        for y in range(cy - r, cy + r + 1):
            for x in range(cx - r, cx + r + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r and rows_ok(far, x, y) and far[y][x] != 0:
                    far[y][x] = 0
    write("reef_far", "Reef, far rock ridges with arches: blue-tinted stone, no outline. Tiled across.",
          "bottom", [None, "#3a7ea8", "#2d6b94", "#245b82"], far)
    # Near: coral heads and kelp, darker and a little warmer than the far rock.
    w, h = 128, 56
    near = ridge(w, h, 10, [(3, 2, 0.4), (2, 5, 1.3)], 5, (1, 2, 3), rim=1, dither_band=50)
    rnd = random.Random(11)
    for kx in (6, 19, 33, 58, 71, 90, 112, 121):
        tall = rnd.randint(22, 40)
        phase = rnd.random() * 6
        for i in range(tall):
            y = h - 8 - i
            x = kx + int(round(1.5 * math.sin(i * 0.35 + phase)))
            if y >= 0:
                near[y][x % w] = 4
                if i % 6 == 3:
                    near[y][(x + 1) % w] = 4
                    near[y][(x + 2) % w] = 4
    for cx, r in ((45, 7), (82, 6), (104, 5)):
        cy = h - 10
        for y in range(cy - r, cy + 1):
            for x in range(cx - r, cx + r + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r and ((x + y) % 3 != 0 or y > cy - 2):
                    near[y][x % w] = 5
    write("reef_near", "Reef, near coral heads and swaying kelp in deep tones, no outline. Tiled across.",
          "bottom", [None, "#2a6a8c", "#1f5a7c", "#1a4c6a", "#2f7a6a", "#6a4f7e"], near)
    # Bubbles rising in the open water: rings with a glint, two sizes.
    w, h = 64, 64
    b = [[0] * w for _ in range(h)]
    rnd = random.Random(5)
    for _ in range(4):
        cx, cy, r = rnd.randrange(w), rnd.randrange(h), rnd.choice((1, 1, 2))
        for y in range(cy - r - 1, cy + r + 2):
            for x in range(cx - r - 1, cx + r + 2):
                d = math.hypot(x - cx, y - cy)
                if r - 0.2 <= d <= r + 0.7:
                    b[y % h][x % w] = 1
        b[(cy - r) % h][(cx - r + 1) % w] = 2
    write("reef_bubbles", "Bubbles rising through the water behind the reef: pale rings with a glint. Scrolls up.",
          "center", [None, "#8fd3f0", "#e6f7ff"], b)


def rows_ok(rows, x, y):
    return 0 <= y < len(rows) and 0 <= x < len(rows[0])


def glacier():
    sky("glacier_sky", "A cold, clear sky over the glacier: pale blue, whitening towards the horizon.",
        ["#7fa3d6", "#8fb0dc", "#a3c0e6", "#b7d0ee", "#cadff4", "#dcebf8"])
    w, h = 128, 72
    parts = [(12, 1, 0.5), (7, 2, 2.5), (4, 4, 1.0), (2, 9, 0.2)]
    far = ridge(w, h, 34, parts, 3, (1, 2, 3), rim=1, dither_band=60)
    for x in range(w):
        top = h - int(round(34 + wave(x, w, parts)))
        # Snow on the peaks: everything above a line, and a lit left face.
        for y in range(max(0, top), min(h, 30)):
            far[y][x] = 4 if (wave(x + 1, w, parts) - wave(x - 1, w, parts)) > 0 else 5
    write("glacier_far", "Glacier, far mountains with snowy peaks lit from the left, no outline. Tiled across.",
          "bottom", [None, "#9bb2d8", "#8aa3cc", "#7f97c2", "#f2f8ff", "#d4e2f4"], far)
    w, h = 128, 48
    near = ridge(w, h, 16, [(4, 2, 1.7), (3, 3, 0.2), (1, 8, 1.0)], 4, (1, 2, 3), rim=2, dither_band=40)
    # Dark pines on the ice ridges.
    rnd = random.Random(9)
    for px in (12, 27, 31, 64, 88, 93, 117):
        top = h - int(round(16 + wave(px, w, [(4, 2, 1.7), (3, 3, 0.2), (1, 8, 1.0)])))
        tall = rnd.randint(10, 15)
        for i in range(tall):
            half = (i + 2) // 3
            y = top - tall + i + 2
            for x in range(px - half, px + half + 1):
                if 0 <= y < h:
                    near[y][x % w] = 4 if x <= px else 5
    write("glacier_near", "Glacier, near ice ridges with dark pines, no outline. Tiled across.",
          "bottom", [None, "#e8f2fc", "#c4d8ee", "#a9c2e2", "#4f6f8a", "#3f5c78"], near)
    clouds("glacier_clouds", "#f2f8ff", "#c6d6ec")
    w, h = 64, 64
    s = [[0] * w for _ in range(h)]
    rnd = random.Random(13)
    for _ in range(14):
        x, y = rnd.randrange(w), rnd.randrange(h)
        s[y][x] = 1
        if rnd.random() < 0.4:
            s[y][(x + 1) % w] = 1; s[(y + 1) % h][x] = 1; s[(y + 1) % h][(x + 1) % w] = 2
    write("glacier_snow", "Snow falling in front of the glacier's sky: single flakes and a few 2x2 ones. Scrolls down.",
          "center", [None, "#f7f4ff", "#d4e2f4"], s)


if __name__ == "__main__":
    meadow()
    reef()
    glacier()
