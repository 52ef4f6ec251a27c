"""Levels 10 and 11 of the first world, written by tools/make_levels.py through tools/world_levels.py.

Drawn bottom-up with the layout helpers of make_levels; LEVELS lists them in table order with the
tileset and environment of their look.
"""
from make_levels import G0, Level, Ref, cave, pit, save_points


def meadow_powerups():
    """Level 10: a meadow of power-ups. The fire flask, the shoes, the magnet and the shield, each
    met on its own against a few enemies, then a pack of dinosaurs and bees to cross with them."""
    L = Level(146, 22)
    L.ground(0, 145, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((6, 't'), (15, 'f'), (26, 't'), (36, 'f'), (42, 't'), (60, 'f'), (79, 't'), (83, 'f'),
                  (112, 't'), (116, 'f'), (130, 't')):
        L.g[G0 + 1][x] = ch
    L.put("VideoOffer", 5, G0 + 1, 3, 2)
    # the fire flask, then a dinosaur that only stands: shoot it or stomp it
    L.put("RedBullet_Item", 8.5, G0 + 1.5)
    L.coins([(x, G0 + 1) for x in (10, 11, 12, 13)])
    L.put("Dinosaur", 17.5, G0 + 1, choice=6)
    L.ground(20, 24, G0 + 2)
    L.coins([(x, G0 + 3) for x in (21, 22, 23)])
    # the shoes, and two pits with a patroller between them: quicker and longer jumps
    L.put("ShoesItem", 27.5, G0 + 1.5)
    pit(L, 31, 33)
    L.coins([(31, G0 + 4), (32, G0 + 5), (33, G0 + 4)])
    L.put("Dinosaur", 39.5, G0 + 1, choice=4, startMove_Right=False)
    pit(L, 45, 48)
    L.coins([(45, G0 + 4), (46, G0 + 5), (47, G0 + 5), (48, G0 + 4)])
    # a shaft hanging over the run, to wall-jump up for a star; the run goes on under it
    L.fill(52, 52, G0 + 3, G0 + 14, 'W')
    L.fill(57, 57, G0 + 3, G0 + 14, 'W')
    L.coins([(54, G0 + 6), (55, G0 + 9), (54, G0 + 11)])
    L.put("Star", 54.5, G0 + 13.5)
    # the magnet under a high arc of coins, bees low over the run and a charger after them
    L.put("MagnetItem", 60.5, G0 + 1.5)
    L.coins([(x, G0 + 9 + (x % 4 == 0)) for x in range(62, 77, 2)])
    L.put("BeeEnemy", 65.5, G0 + 1.3)
    L.put("BeeEnemy", 69.5, G0 + 4.5)
    L.put("BeeEnemy", 73.5, G0 + 1.3)
    L.put("Dinosaur", 78.5, G0 + 1, choice=5, startMove_Right=False)
    # halfway: the save point before the shield, a hidden one past the pack
    save_points(L, 81.5, 111, 111.5)
    # the shield, then a dip full of dinosaurs with bees over it; vines lead to a plank above it all
    L.put("ShieldItem", 85.5, G0 + 1.5)
    L.fill(89, 107, G0 - 1, G0, '.'); L.fill(89, 107, G0 - 2, G0 - 2, 'G')
    for x, right in ((91.5, True), (95.5, False), (98.5, True), (101.5, False), (105.5, True)):
        L.put("Dinosaur", x, G0 - 1, choice=4, startMove_Right=right)
    L.put("BeeEnemy", 93.5, G0 + 3)
    L.put("BeeEnemy", 103.5, G0 + 3)
    L.coins([(x, G0 - 1) for x in (93, 97, 100, 104)])
    L.put("VineZone", 87, G0 + 1, 2, 9)
    L.fill(89, 108, G0 + 9, G0 + 9, 'P')
    L.coins([(x, G0 + 10) for x in (90, 92, 94)])
    # a secret on the plank: a star and a puzzle piece
    L.put("SecretArea", 99, G0 + 10, 5, 3)
    L.put("Star", 100.5, G0 + 10.5); L.put("PuzzlePiece", 102.5, G0 + 10.5)
    L.put("BeeEnemy", 106.5, G0 + 11)
    # the last stretch: a step with a switch, a pit, and the vault it opens with a star inside
    L.ground(113, 117, G0 + 2)
    L.put("PuzzlePiece", 115.5, G0 + 6.5)
    pit(L, 119, 122)
    L.coins([(119, G0 + 5), (120, G0 + 6), (121, G0 + 6), (122, G0 + 5)])
    L.put("BeeEnemy", 120.5, G0 + 9)
    vault = [L.put("Block", x, y, 1, 1) for x in (125, 129) for y in range(G0 + 1, G0 + 4)]
    for x in range(125, 130):
        L.put("Block", x, G0 + 4, 1, 1)
    L.put("Switch", 115, G0 + 3, 1, 1, objectIds=",".join(str(i) for i in vault))
    L.put("Star", 127.5, G0 + 1.5); L.coins([(126, G0 + 1), (128, G0 + 1)])
    L.put("Dinosaur", 132.5, G0 + 1, choice=5, startMove_Right=False)
    L.put("CoinMultiplier", 134, G0 + 1, 7, 1)
    L.put("LevelEnd", 142, G0 + 1)
    L.fill(144, 145, G0 + 1, G0 + 8, 'W')
    return L


# (function, map file, tileset, environment) in level-table order
LEVELS = [
    (meadow_powerups, "content/maps/level10.tmj", "moves", "normal"),
]
