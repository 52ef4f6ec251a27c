#!/usr/bin/env python3
"""Writes the three first levels, content/maps/level1.tmj .. level3.tmj, and (through
tools/world_levels.py) the levels after them.

    python3 tools/make_levels.py

The maps open and save in Tiled like any other; this script only lays them out quickly. Each level
is drawn bottom-up with fill() calls; tile letters (the same in every tileset of the levels):
    G surface   # fill   W wall (slide and wall-jump)   P plank   R rock slide   I ice block
    t f decoration   . air
Objects are (class, x, y, width, height) in tiles, x from the left, y from the bottom; a coin is
placed by its centre. Keyword arguments of put() become the object's custom properties. Item ids come from the Tiled object ids, so append coins at the end of a list
to keep the saved status of the coins already there.
"""
import json

G0 = 4  # row of the surface; the player walks on y = G0 + 1
IDS = {'G': 0, '#': 1, 'W': 2, 'P': 3, 't': 4, 'f': 5, 'I': 6, 'R': 7}
DECOR = ('t', 'f')


class Ref(int):
    """An object property that points at another object of the map, by the id `Level.put` returned."""


def tiled_property(name, value):
    """Property names may hold a dot (`Component.member`); pass them as put(..., **{"A.b": 1})."""
    if isinstance(value, Ref):
        kind = "object"
    elif isinstance(value, bool):
        kind = "bool"
    elif isinstance(value, int):
        kind = "int"
    elif isinstance(value, float):
        kind = "float"
    else:
        kind = "string"
    return {"name": name, "type": kind, "value": int(value) if kind == "object" else value}


class Level:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.g = [['.'] * w for _ in range(h)]
        self.objects = []

    def fill(self, x0, x1, y0, y1, ch):
        for y in range(max(0, y0), min(self.h - 1, y1) + 1):
            for x in range(max(0, x0), min(self.w - 1, x1) + 1):
                self.g[y][x] = ch

    def ground(self, x0, x1, top):
        """Solid ground from the bottom up to row `top`, its top row a surface tile."""
        self.fill(x0, x1, 0, top - 1, '#')
        self.fill(x0, x1, top, top, 'G')

    def put(self, cls, x, y, w=0, h=0, **props):
        """Places an object and returns its Tiled id, for other objects' `Ref` properties."""
        self.objects.append((cls, x, y, w, h, props))
        return len(self.objects)

    def coins(self, points):
        for (x, y) in points:
            self.put("Coin", x + 0.5, y + 0.5)

    def write(self, path, tileset, environment):
        W, H = self.w, self.h
        solid, decor = [], []
        for row in reversed(self.g):
            for ch in row:
                gid = IDS[ch] + 1 if ch in IDS else 0
                solid.append(0 if ch in DECOR else gid)
                decor.append(gid if ch in DECOR else 0)
        objs = []
        for n, (cls, x, y, w, h, props) in enumerate(self.objects, start=1):
            o = {"id": n, "name": "", "type": cls, "x": x * 16, "y": (H - y - h) * 16,
                 "width": w * 16, "height": h * 16, "rotation": 0, "visible": True}
            if props:
                o["properties"] = [tiled_property(k, v) for k, v in props.items()]
            if w == 0 and h == 0:
                o["point"] = True
                o["y"] = (H - y) * 16
            objs.append(o)
        tmj = {
            "type": "map", "version": "1.8", "tiledversion": "1.8.2", "orientation": "orthogonal",
            "renderorder": "right-down", "width": W, "height": H, "tilewidth": 16, "tileheight": 16,
            "infinite": False, "nextlayerid": 4, "nextobjectid": len(objs) + 1,
            "properties": [{"name": "environment", "type": "string", "value": environment}],
            "tilesets": [{"firstgid": 1, "source": f"tiles/{tileset}.tsj"}],
            "layers": [
                {"id": 1, "name": "Ground", "type": "tilelayer", "width": W, "height": H, "x": 0, "y": 0,
                 "opacity": 1, "visible": True, "data": solid,
                 "properties": [{"name": "physicsLayer", "type": "string", "value": "Ground"}]},
                {"id": 2, "name": "Decor", "type": "tilelayer", "width": W, "height": H, "x": 0, "y": 0,
                 "opacity": 1, "visible": True, "data": decor,
                 "properties": [{"name": "collision", "type": "bool", "value": False}]},
                {"id": 3, "name": "Objects", "type": "objectgroup", "draworder": "topdown", "x": 0, "y": 0,
                 "opacity": 1, "visible": True, "objects": objs},
            ],
        }
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            json.dump(tmj, f, indent=1)
            f.write("\n")
        print(f"wrote {path}: {W}x{H} tiles, {len(objs)} objects")


def pit(L, x0, x1):
    """A gap in the ground from the surface down to the bottom row, the kill zone under it."""
    L.fill(x0, x1, 0, G0, '.')


def save_points(L, save_x, hidden_x, resume_x):
    """A save point on the ground at save_x, and a hidden one (a 2 x 3 zone from hidden_x) that resumes at resume_x."""
    L.put("SavePoint", save_x, G0 + 1)
    resume = L.put("ResumePoint", resume_x, G0 + 1)
    L.put("HiddenSave", hidden_x, G0 + 1, 2, 3, **{"HiddenSave.savePos": Ref(resume)})


def meadow():
    """Level 1: a sunny meadow. A ledge, a dip, plank steps, a wall shaft and vines to a high meadow."""
    L = Level(100, 22)
    L.ground(0, 99, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((6, 't'), (13, 'f'), (15, 't'), (30, 'f'), (52, 't'), (80, 'f'), (84, 't'), (90, 'f')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in range(8, 12)])
    # a ledge two high, coins over it
    L.ground(16, 23, G0 + 2)
    L.coins([(x, G0 + 4) for x in (18, 19, 20, 21)])
    # a dip with a coin at the bottom
    L.fill(27, 31, G0 - 1, G0, '.'); L.fill(27, 31, G0 - 2, G0 - 2, 'G')
    L.coins([(29, G0 - 1)])
    # plank steps up and back down
    L.fill(35, 38, G0 + 2, G0 + 2, 'P')
    L.fill(41, 44, G0 + 4, G0 + 4, 'P')
    L.coins([(42, G0 + 6), (43, G0 + 6)])
    # a wall shaft: in under the left wall, wall-jump up, out over the right one
    L.fill(54, 54, G0 + 3, G0 + 12, 'W')
    L.fill(59, 59, G0 + 1, G0 + 9, 'W')
    L.coins([(56, G0 + 4), (57, G0 + 6), (56, G0 + 8)])
    # vines up to a high plank meadow
    L.put("VineZone", 67, G0 + 1, 2, 9)
    L.fill(69, 78, G0 + 9, G0 + 9, 'P')
    L.coins([(x, G0 + 10) for x in (71, 73, 75, 77)])
    L.put("LevelEnd", 94, G0 + 1)
    L.fill(96, 99, G0 + 1, G0 + 8, 'W')
    # enemies: a bee over the run down from the ledge, a patroller in the dip, a charger before the
    # shaft, and one released near the flag
    L.put("BeeEnemy", 25.5, G0 + 2.2)
    L.put("Dinosaur", 29.5, G0 - 1, choice=4, startMove_Right=True)
    L.put("Dinosaur", 48.5, G0 + 1, choice=5)
    late = L.put("Dinosaur", 89.5, G0 + 1, choice=3, startMoveRight=False)
    L.put("EnemySpawn", 82, G0 + 1, 1, 5, release1=Ref(late))
    # pick-ups: a fire flask past the ledge, shoes after the dip, a magnet under the vines, a shield up top
    L.put("ShoesItem", 33.5, G0 + 1.5)
    L.put("RedBullet_Item", 24.5, G0 + 1.5)
    L.put("MagnetItem", 64.5, G0 + 1.5)
    L.put("HeartItem", 45.5, G0 + 1.5)
    L.put("ShieldItem", 72.5, G0 + 10.5)
    # death and going on (out of the enemies' reach, as spikes kill them too): spikes on the first
    # plank step and under the high meadow, a save point halfway, a hidden one by the vines
    L.put("Spikes", 36.5, G0 + 3); L.put("Spikes", 37.5, G0 + 3)
    save_points(L, 50.5, 66, 66.5)
    L.put("Spikes", 70.5, G0 + 1); L.put("Spikes", 71.5, G0 + 1)
    # the video offer: a sign over a zone near the start
    L.put("VideoOffer", 5, G0 + 1, 3, 2)
    # stars, puzzle pieces (dressed by content/tables/puzzles.json, in this order) and a secret nook
    L.put("Star", 14.5, G0 + 1.5); L.put("Star", 56.5, G0 + 10.5); L.put("Star", 74.5, G0 + 11.5)
    L.put("PuzzlePiece", 23.5, G0 + 3.5); L.put("PuzzlePiece", 44.5, G0 + 5.5)
    L.put("SecretArea", 86, G0 + 1, 5, 3)
    L.put("PuzzlePiece", 88.5, G0 + 1.5); L.coins([(87, G0 + 1), (89, G0 + 2)])
    # blocks to hit from below over the first coins: bricks, a coin block, a coin burst, a hidden block
    L.put("Brick", 7, G0 + 4, 1, 1)
    L.put("CoinBlock", 8, G0 + 4, 1, 1, amount=3)
    burst = L.put("CoinBurst", 9, G0 + 5, 1, 1)
    L.put("ItemBlock", 9, G0 + 4, 1, 1, obj=Ref(burst))
    L.put("Brick", 10, G0 + 4, 1, 1)
    L.put("InvisibleBlock", 13, G0 + 4, 1, 1)
    # blocks: a row of coin blocks over the ledge, a hidden coin burst over the dip,
    # a vault of blocks round the magnet that a switch opens, and the coin multiplier before the flag
    for x in range(18, 22):
        L.put("CoinBlock", x, G0 + 6, 1, 1, amount=2)
    burst = L.put("CoinBurst", 29, G0 + 3, 1, 1)
    L.put("InvisibleBlock", 29, G0 + 2, 1, 1, haveSomethinsHide=True, obj=Ref(burst))
    door = [L.put("Block", 61, y, 1, 1) for y in range(G0 + 1, G0 + 4)]
    for y in range(G0 + 1, G0 + 4):
        L.put("Block", 65, y, 1, 1)
    for x in range(61, 66):
        L.put("Block", x, G0 + 4, 1, 1)
    L.coins([(x, G0 + 1) for x in (62, 63)])
    L.put("Switch", 60, G0 + 1, 1, 1, objectIds=",".join(str(i) for i in door))
    L.put("CoinMultiplier", 79, G0 + 1, 12, 1)
    return L


def cave(w, decor):
    """A reef's cave w tiles wide: the seabed, the roof, a wall at each end, the start and the
    seabed's decoration ((x, tile) pairs)."""
    L = Level(w, 22)
    L.ground(0, w - 1, G0)
    L.fill(0, w - 1, 20, 21, '#')  # the cave roof
    L.fill(0, 0, 0, 21, 'W'); L.fill(w - 1, w - 1, 0, 21, 'W')
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in decor:
        L.g[G0 + 1][x] = ch
    return L


def reef():
    """Level 2: a reef under water. Swim over coral walls and under an overhang, through a low tunnel."""
    L = cave(90, ((5, 't'), (9, 'f'), (14, 't'), (23, 't'), (27, 'f'), (40, 't'), (45, 't'), (70, 'f'), (76, 't'), (82, 't')))
    L.coins([(7, G0 + 3), (8, G0 + 4), (9, G0 + 5), (10, G0 + 4), (11, G0 + 3)])
    # a coral wall to swim over
    L.fill(17, 18, G0 + 1, G0 + 7, 'W')
    L.coins([(17, G0 + 9), (18, G0 + 9)])
    # an overhang from the roof: swim under it
    L.fill(28, 30, 12, 19, 'W')
    L.coins([(29, 10), (29, 8)])
    # a barnacle rock pillar
    L.fill(38, 38, G0 + 1, G0 + 9, 'R')
    L.coins([(x, 16) for x in (36, 37, 39, 40)])
    # a low tunnel: the roof comes down to four tiles over the sand
    L.fill(50, 64, G0 + 5, 19, '#')
    L.fill(50, 64, G0 + 5, G0 + 5, 'W')
    L.coins([(x, G0 + 2) for x in (52, 55, 58, 61)])
    # the seabed rises in steps to the flag
    L.ground(70, 89, G0 + 2)
    L.ground(76, 89, G0 + 4)
    L.fill(72, 74, 12, 12, 'P')
    L.coins([(72, 13), (73, 13), (74, 13)])
    L.put("LevelEnd", 85, G0 + 5)
    # the roof comes down over the last step: the way to the exit is along the sand
    L.fill(82, 88, G0 + 7, 19, '#')
    # enemies: walkers on the seabed and a bee in open water
    L.put("Dinosaur", 24.5, G0 + 1, choice=3, startMoveRight=True)
    L.put("Dinosaur", 44.5, G0 + 1, choice=4, startMove_Right=False)
    L.put("BeeEnemy", 34.5, 10)
    # pick-ups: a shield before the pillar, a heart on the way up
    L.put("ShieldItem", 33.5, G0 + 1.5)
    L.put("HeartItem", 67.5, G0 + 1.5)
    # death and going on: a save point halfway, a hidden one at the end of the tunnel, spikes after
    # it on the seabed and on the first step
    save_points(L, 45.5, 62, 65.5)
    L.put("Spikes", 68.5, G0 + 1); L.put("Spikes", 69.5, G0 + 1)
    L.put("Spikes", 72.5, G0 + 3); L.put("Spikes", 75.5, G0 + 3)
    # the video offer: a sign over a zone near the start
    L.put("VideoOffer", 12, G0 + 1, 3, 2)
    # stars, puzzle pieces (dressed by content/tables/puzzles.json, in this order) and a secret nook
    L.put("Star", 9.5, G0 + 6.5); L.put("Star", 29.5, 6.5); L.put("Star", 73.5, 14.5)
    L.put("PuzzlePiece", 17.5, G0 + 10.5); L.put("PuzzlePiece", 57.5, G0 + 2.5)
    L.put("SecretArea", 77, G0 + 5, 5, 3)
    L.put("PuzzlePiece", 79.5, G0 + 5.5); L.coins([(78, G0 + 5), (80, G0 + 6)])
    # blocks: a row of coin blocks to swim up into, a block that shows three coins, bricks over coins
    for x in range(21, 25):
        L.put("CoinBlock", x, G0 + 5, 1, 1, amount=3)
    shown = [L.put("Coin", x + 0.5, G0 + 8.5) for x in (32, 33, 34)]
    look = L.put("Waypoint", 33, G0 + 7)
    L.put("RevealBlock", 33, G0 + 4, 1, 1, itemIds=",".join(str(i) for i in shown), targetPos=Ref(look), timeStop=0.8)
    for x in range(43, 47):
        L.put("Brick", x, G0 + 6, 1, 1)
    L.coins([(x, G0 + 8) for x in (43, 44, 45, 46)])
    return L


def glacier():
    """Level 3: a glacier. Slide across ice, hop block to block over a dip, climb a frozen shaft."""
    L = Level(100, 22)
    L.ground(0, 99, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((6, 'f'), (11, 't'), (25, 't'), (47, 'f'), (70, 't'), (78, 'f'), (88, 't')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in (9, 10, 12, 13)])
    # ice steps up and a slide down the other side
    L.fill(16, 19, G0 + 1, G0 + 2, 'I')
    L.fill(20, 23, G0 + 1, G0 + 4, 'I')
    L.coins([(21, G0 + 6), (22, G0 + 6)])
    # a row of ice blocks over a frozen dip
    L.fill(29, 52, G0 - 1, G0, '.'); L.fill(29, 52, G0 - 2, G0 - 2, 'I')
    for x0 in (31, 36, 41, 46):
        L.fill(x0, x0 + 2, G0 + 1, G0 + 1, 'I')
        L.coins([(x0 + 1, G0 + 3)])
    L.coins([(39, G0 - 1)])
    # a frozen shaft: a rock-slide wall and an ice-brick wall, out at the top onto a ledge
    L.fill(60, 60, G0 + 3, G0 + 13, 'R')
    L.fill(64, 64, G0 + 1, G0 + 10, 'W')
    L.fill(65, 74, G0 + 10, G0 + 10, 'P')
    L.coins([(62, G0 + 5), (62, G0 + 8), (68, G0 + 11), (71, G0 + 11)])
    # a last icy run with a block to jump
    L.fill(80, 95, G0, G0, 'I')
    L.fill(86, 87, G0 + 1, G0 + 2, 'I')
    L.put("LevelEnd", 94, G0 + 1)
    L.fill(97, 99, G0 + 1, G0 + 8, 'W')
    # enemies: a patroller in the frozen dip, a bee over its ice blocks, a walker between two marks,
    # a charger on the last run
    L.put("Dinosaur", 34.5, G0 - 1, choice=4, startMove_Right=True)
    a = L.put("Waypoint", 68.5, G0 + 1)
    b = L.put("Waypoint", 76.5, G0 + 1)
    L.put("Dinosaur", 72.5, G0 + 1, choice=2, speedMove=1.5, waypoint1=Ref(a), waypoint2=Ref(b), faceRight=False)
    L.put("BeeEnemy", 44, G0 + 4)
    L.put("Dinosaur", 91.5, G0 + 1, choice=5, startMove_Right=False)
    # pick-ups: shoes and a magnet before the ice steps, a heart on the high ledge
    L.put("MagnetItem", 14.5, G0 + 1.5)
    L.put("ShoesItem", 10.5, G0 + 1.5)
    L.put("HeartItem", 67.5, G0 + 11.5)
    # death and going on: spikes on the higher ice step and before the last ice block, a save point
    # after the dip, a hidden one in the shaft
    L.put("Spikes", 21.5, G0 + 5); L.put("Spikes", 22.5, G0 + 5)
    save_points(L, 53.5, 62, 62.5)
    L.put("Spikes", 84.5, G0 + 1); L.put("Spikes", 85.5, G0 + 1)
    # the video offer: a sign over a zone near the start
    L.put("VideoOffer", 25, G0 + 1, 3, 2)
    # stars, puzzle pieces (dressed by content/tables/puzzles.json, in this order) and a secret nook
    L.put("Star", 22.5, G0 + 7.5); L.put("Star", 40.5, G0 - 0.5); L.put("Star", 69.5, G0 + 11.5)
    L.put("PuzzlePiece", 47.5, G0 + 2.5); L.put("PuzzlePiece", 73.5, G0 + 11.5)
    L.put("SecretArea", 88, G0 + 1, 5, 3)
    L.put("PuzzlePiece", 90.5, G0 + 1.5); L.coins([(89, G0 + 1), (91, G0 + 2)])
    # blocks: a hidden coin burst, a fire trap before the dip, a crumbling step over it, a fire block
    # pacing the last ice block, and a wall that opens when the falling block lands in its zone
    burst = L.put("CoinBurst", 12, G0 + 5, 1, 1)
    L.put("ItemBlock", 12, G0 + 4, 1, 1, obj=Ref(burst))
    L.put("FireTrap", 26, G0 + 1, 1, 1)
    L.put("TrapBlock", 39, G0 + 1, 1, 1)
    L.put("FireBlock", 47, G0 + 2, 1, 1)
    wall = [L.put("Block", 82, y, 1, 1) for y in range(G0 + 1, G0 + 7)]
    L.put("FallingBlock", 78, G0 + 3, 1, 1)
    L.put("UnlockZone", 77, G0 + 1, 3, 1, objectIds=",".join(str(i) for i in wall))
    return L


def main():
    meadow().write("content/maps/level1.tmj", "moves", "normal")
    reef().write("content/maps/level2.tmj", "seabed", "water")
    glacier().write("content/maps/level3.tmj", "frost", "ice")
    # the rest of the world, level 4 on
    import world_levels
    world_levels.write_all()


if __name__ == "__main__":
    main()
