"""The levels after the first three, written by tools/make_levels.py (their layout helpers are its own).

Each level function draws one map bottom-up and returns it; LEVELS lists them in table order with
the tileset and environment of their look. Every pit is a gap in the ground down to the map's
bottom row, so the kill zone under the map catches a fall.
"""
from make_levels import G0, Level, Ref, cave, pit, save_points


def meadow_blocks():
    """Level 4: a meadow of blocks. Coin and item blocks, a switch that opens a door, the first dinosaurs."""
    L = Level(110, 22)
    L.ground(0, 109, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((5, 't'), (14, 'f'), (22, 'f'), (41, 't'), (58, 'f'), (66, 't'), (93, 'f'), (100, 't')):
        L.g[G0 + 1][x] = ch
    # a row of blocks to bump from below: coins, a heart, a brick to break
    for x in (8, 9, 11):
        L.put("CoinBlock", x, G0 + 4, 1, 1, amount=3)
    heart = L.put("HeartItem", 10.5, G0 + 5.5)
    L.put("ItemBlock", 10, G0 + 4, 1, 1, obj=Ref(heart))
    L.put("Brick", 12, G0 + 4, 1, 1)
    L.coins([(x, G0 + 1) for x in (8, 9, 10, 11)])
    # a low ledge, and the first dinosaur pacing the flat beyond it
    L.ground(16, 20, G0 + 2)
    L.coins([(x, G0 + 3) for x in (17, 18, 19)])
    L.put("Dinosaur", 25.5, G0 + 1, choice=4, startMove_Right=False)
    # a pit to jump, coins over it
    pit(L, 37, 39)
    L.coins([(37, G0 + 4), (38, G0 + 5), (39, G0 + 4)])
    # a switch before a door of blocks: walking over it takes the door away, one block at a time
    door = [L.put("Block", 47, y, 1, 1) for y in range(G0 + 1, G0 + 5)]
    L.put("Switch", 43, G0 + 1, 1, 1, objectIds=",".join(str(i) for i in door), timeReset=6.5)
    L.fill(47, 47, G0 + 5, G0 + 12, 'W')
    # plank steps up beside the door to a shelf with a star
    L.fill(39, 40, G0 + 2, G0 + 2, 'P')
    L.fill(43, 45, G0 + 5, G0 + 5, 'P')
    # halfway: the save point, then a dinosaur that charges
    save_points(L, 53.5, 74, 74.5)
    L.put("Dinosaur", 63.5, G0 + 1, choice=5, startMove_Right=False)
    L.coins([(x, G0 + 1) for x in (56, 57, 58)])
    # a hidden coin burst and a second pit
    burst = L.put("CoinBurst", 67, G0 + 5, 1, 1)
    L.put("InvisibleBlock", 67, G0 + 4, 1, 1, haveSomethinsHide=True, obj=Ref(burst))
    pit(L, 70, 72)
    # steps up to a high meadow and down to the exit
    L.ground(78, 82, G0 + 2)
    L.ground(83, 90, G0 + 4)
    L.coins([(x, G0 + 5) for x in (84, 86, 88)])
    L.put("Dinosaur", 87.5, G0 + 5, choice=4, startMove_Right=True)
    L.put("LevelEnd", 104, G0 + 1)
    L.fill(107, 109, G0 + 1, G0 + 8, 'W')
    # stars: on top of the block row, on the shelf by the door, over the second pit
    L.put("Star", 9.5, G0 + 7.5)
    L.put("Star", 44.5, G0 + 7.5)
    L.put("Star", 71.5, G0 + 6.5)
    # a secret nook on the high meadow with a puzzle piece
    L.put("SecretArea", 91, G0 + 1, 4, 3)
    L.put("PuzzlePiece", 92.5, G0 + 1.5); L.coins([(93, G0 + 1)])
    L.put("CoinMultiplier", 96, G0 + 1, 7, 1)
    return L


def reef_bees():
    """Level 5: open water under a cave roof. Swim over coral, duck the bees, sink into a tunnel, find the hidden grotto."""
    L = cave(96, ((6, 't'), (11, 'f'), (20, 't'), (27, 'f'), (36, 't'), (52, 'f'), (66, 't'), (79, 'f'), (88, 't')))
    # coral heads to swim over, coins over each
    for x0, top in ((13, G0 + 6), (24, G0 + 9), (34, G0 + 7)):
        L.fill(x0, x0 + 1, G0 + 1, top, 'W')
        L.coins([(x0, top + 2), (x0 + 1, top + 2)])
    # bees in open water, one between each pair of coral heads
    L.put("BeeEnemy", 19.5, 15)
    L.put("BeeEnemy", 29.5, 12)
    L.put("BeeEnemy", 40.5, 16)
    # a pocket in the roof with a star: swim up into it
    L.fill(27, 29, 19, 19, '.')
    L.put("Star", 28.5, 19.25)
    # the tunnel: the roof comes down to five tiles over the sand; the save point is inside
    L.fill(46, 62, G0 + 6, 19, '#')
    L.fill(46, 62, G0 + 6, G0 + 6, 'W')
    L.coins([(x, G0 + 3) for x in (48, 51, 57, 60)])
    save_points(L, 54.5, 60, 61.5)
    L.put("Spikes", 50.5, G0 + 1); L.put("Spikes", 58.5, G0 + 1)
    # past the tunnel a rock arch with a star under it, a last bee, and the seabed rising to the exit
    L.fill(70, 73, G0 + 5, G0 + 6, 'R')
    L.fill(70, 70, G0 + 1, G0 + 4, 'R')
    L.put("Star", 72.5, G0 + 1.5)
    L.put("BeeEnemy", 77.5, 13)
    L.put("ShieldItem", 66.5, G0 + 2.5)
    L.ground(82, 95, G0 + 2)
    L.put("LevelEnd", 90, G0 + 3)
    # a low roof over the exit: the way in is along the sand
    L.fill(87, 94, G0 + 6, 19, '#')
    # the hidden grotto: a stone wall left of the exit hides a star and a puzzle piece
    L.put("SecretArea", 83, G0 + 3, 4, 3)
    L.put("Star", 84.5, G0 + 3.5); L.put("PuzzlePiece", 85.5, G0 + 4.5)
    L.coins([(x, 16) for x in (64, 66, 68)])
    return L


# (function, map file, tileset, environment) in level-table order, from level 4 on
LEVELS = [
    (meadow_blocks, "content/maps/level4.tmj", "moves", "normal"),
    (reef_bees, "content/maps/level5.tmj", "seabed", "water"),
]


def write_all():
    for make, path, tileset, environment in LEVELS:
        make().write(path, tileset, environment)

from world_levels_6_7 import LEVELS as LEVELS_6_7
LEVELS += LEVELS_6_7
from world_levels_8_9 import LEVELS as LEVELS_8_9
LEVELS += LEVELS_8_9
from world_levels_10_11 import LEVELS as LEVELS_10_11
LEVELS += LEVELS_10_11
