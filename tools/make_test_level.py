#!/usr/bin/env python3
"""Writes the movement test level, content/maps/moves.tmj, from the picture below.

    python3 tools/make_test_level.py

The map opens in Tiled like any other; this script is only a quick way to lay out a long test
course in code. Tile letters:
    G grass top   # dirt   W stone wall (slide and wall-jump)   P wooden plank
    R rock slide (slide while rising too)   I ice block   t grass tuft   f flower   . air
Objects are listed in tile coordinates (x from the left, y from the bottom).
"""
import json, sys

W, H = 130, 24
GROUND = 6  # row of the grass surface; the player walks on y = 7


def draw():
    """The course, left to right. Rows count from the bottom."""
    g = [['.'] * W for _ in range(H)]

    def fill(x0, x1, y0, y1, ch):
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                g[y][x] = ch

    fill(0, W - 1, 0, GROUND - 1, '#')
    fill(0, W - 1, GROUND, GROUND, 'G')
    # 1. Start: flat ground with a few flowers.
    g[GROUND + 1][5] = 't'; g[GROUND + 1][8] = 'f'
    # 2. A raised ledge to jump onto and walk off.
    fill(20, 29, GROUND, GROUND + 1, '#'); fill(20, 29, GROUND + 2, GROUND + 2, 'G')
    # 3. A wall shaft: in through the doorway on the left, wall-jump up, out over the right wall.
    fill(36, 36, GROUND + 3, 18, 'W')
    fill(43, 43, GROUND + 1, 16, 'W')
    # 4. A rock-slide pillar: slides while rising as well as falling.
    fill(54, 54, GROUND + 1, 16, 'R')
    # 5. A low tunnel: one tile of headroom, crouch to pass.
    fill(60, 70, GROUND + 2, GROUND + 3, '#')
    # 6. An ice floor.
    fill(76, 90, GROUND, GROUND, 'I')
    # 7. A water pool dug into the ground.
    fill(103, 109, 1, GROUND, '.')
    # 8. A vine area up to a high platform.
    fill(115, 115, 10, 18, '#')
    fill(115, 124, 19, 19, 'P')
    g[GROUND + 1][112] = 't'; g[GROUND + 1][126] = 'f'
    return ["".join(row) for row in reversed(g)]


# Tile ids in tiles/moves.tsj (the terrain sheet): 0 grass, 1 dirt, 2 stone, 3 plank, 4 tuft, 5 flower, 6 ice, 7 rock slide.
IDS = {'G': 0, '#': 1, 'W': 2, 'P': 3, 't': 4, 'f': 5, 'I': 6, 'R': 7}

# (class, x, y, width, height, properties) in tiles, y from the bottom.
OBJECTS = [
    ("PlayerStart", 3, GROUND + 1, 0, 0, {}),
    ("IceZone", 76, GROUND + 1, 15, 4, {}),
    ("WaterZone", 103, 1, 7, GROUND + 1.5, {}),
    ("VineZone", 113, GROUND + 1, 2, 13, {}),
    ("RopeAnchor", 49, GROUND + 5, 0, 0, {}),
]

def main():
    rows = draw()
    w, h = W, H
    data = []
    for r in rows:
        r = r.ljust(w, '.')
        for ch in r:
            data.append(IDS[ch] + 1 if ch in IDS else 0)
    solid = [d for d in data]
    decor = [0] * len(data)
    for i, d in enumerate(data):
        if d in (IDS['t'] + 1, IDS['f'] + 1):
            decor[i] = d
            solid[i] = 0
    objects = []
    for n, (cls, x, y, ow, oh, props) in enumerate(OBJECTS, start=1):
        # Tiled measures from the top-left in pixels.
        px, py = x * 16, (h - y - oh) * 16
        o = {"id": n, "name": cls, "class": cls, "x": px, "y": py, "width": ow * 16, "height": oh * 16,
             "rotation": 0, "visible": True}
        if ow == 0 and oh == 0:
            o["point"] = True
            o["y"] = (h - y) * 16
        if props:
            o["properties"] = [{"name": k, "type": t, "value": v} for k, (t, v) in props.items()]
        objects.append(o)
    tmj = {
        "type": "map", "version": "1.10", "tiledversion": "1.10.2", "orientation": "orthogonal",
        "renderorder": "right-down", "width": w, "height": h, "tilewidth": 16, "tileheight": 16,
        "infinite": False, "nextlayerid": 4, "nextobjectid": len(objects) + 1,
        "properties": [{"name": "environment", "type": "string", "value": "normal"}],
        "tilesets": [{"firstgid": 1, "source": "tiles/moves.tsj"}],
        "layers": [
            {"id": 1, "name": "Ground", "type": "tilelayer", "width": w, "height": h, "x": 0, "y": 0,
             "opacity": 1, "visible": True, "data": solid,
             "properties": [{"name": "physicsLayer", "type": "string", "value": "Ground"}]},
            {"id": 2, "name": "Decor", "type": "tilelayer", "width": w, "height": h, "x": 0, "y": 0,
             "opacity": 1, "visible": True, "data": decor,
             "properties": [{"name": "collision", "type": "bool", "value": False}]},
            {"id": 3, "name": "Objects", "type": "objectgroup", "draworder": "topdown", "x": 0, "y": 0,
             "opacity": 1, "visible": True, "objects": objects},
        ],
    }
    out = sys.argv[1] if len(sys.argv) > 1 else "content/maps/moves.tmj"
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        json.dump(tmj, f, indent=1)
        f.write("\n")
    print(f"wrote {out}: {w}x{h} tiles, {len(objects)} objects")

if __name__ == "__main__":
    main()
