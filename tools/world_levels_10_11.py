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
    L.put("Star", 55, G0 + 13.5)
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


def reef_dive():
    """Level 11: a deep reef. Dive from a high shelf to the seabed, thread low and high tunnels of
    spikes and bees, and dive again to the exit; a current of coins shows the way."""
    w, h = 130, 36
    L = Level(w, h)
    L.ground(0, w - 1, G0)
    L.fill(0, w - 1, h - 2, h - 1, '#')  # the cave roof
    L.fill(0, 0, 0, h - 1, 'W'); L.fill(w - 1, w - 1, 0, h - 1, 'W')
    # the high shelf of the start, with a grotto under its far end
    L.ground(1, 21, 25)
    L.put("PlayerStart", 3, 26)
    for x, ch in ((6, 't'), (11, 'f'), (18, 't')):
        L.g[26][x] = ch
    L.put("VideoOffer", 5, 26, 3, 2)
    L.fill(15, 21, G0 + 1, G0 + 3, '.')
    L.put("Star", 16.5, G0 + 1.5); L.coins([(18, G0 + 1), (19, G0 + 1)])
    for x, ch in ((24, 't'), (30, 'f'), (37, 't')):
        L.g[G0 + 1][x] = ch
    # the dive: open water from the shelf down to the sand, bees on the way down
    L.coins([(23, 24), (25, 22), (27, 20), (30, 18), (33, 16), (35, 14), (36, 12), (37, 10), (38, 8), (40, 6)])
    L.put("BeeEnemy", 29.5, 23)
    L.put("BeeEnemy", 38.5, 17)
    L.put("BeeEnemy", 31.5, 10)
    L.put("PuzzlePiece", 24.5, 13.5)
    # the rock beyond the dive, the tunnels cut through it
    L.fill(42, 116, G0 + 1, h - 3, '#')
    # the low tunnel: three tiles high, spikes and bees on its sand: swim over them
    L.fill(42, 60, G0 + 1, G0 + 3, '.')
    L.put("Spikes", 46.5, G0 + 1); L.put("Spikes", 53.5, G0 + 1); L.put("Spikes", 58.5, G0 + 1)
    L.put("BeeEnemy", 50.5, G0 + 1.2)
    L.put("BeeEnemy", 56.5, G0 + 1.2)
    L.coins([(x, G0 + 2) for x in (44, 46, 48, 52, 54, 58)])
    # a chamber up to the high tunnel, the save point on its sand
    L.fill(61, 66, G0 + 1, 20, '.')
    L.put("SavePoint", 62.5, G0 + 1)
    L.put("HeartItem", 65.5, G0 + 1.5)
    L.coins([(64, y) for y in (8, 11, 14, 17)])
    # the high tunnel: spikes and bees along its floor
    L.fill(67, 100, 18, 20, '.')
    for x in (72.5, 80.5, 88.5, 95.5):
        L.put("Spikes", x, 18)
    L.put("BeeEnemy", 76.5, 18.25)
    L.put("BeeEnemy", 84.5, 18.25)
    L.put("BeeEnemy", 92.5, 18.25)
    L.coins([(x, 19) for x in (69, 71, 74, 77, 79, 82, 85, 87, 90, 93, 97)])
    # a secret room over the high tunnel: a star and a puzzle piece
    L.fill(78, 82, 21, 23, '.')
    L.put("SecretArea", 78, 21, 5, 3)
    L.put("Star", 79.5, 21.5); L.put("PuzzlePiece", 81.5, 22.5)
    # a narrow chimney up from the tunnel to a star under the roof
    L.fill(98, 99, 21, 31, '.')
    L.coins([(98, 23), (99, 25), (98, 27), (99, 29)])
    L.put("Star", 98.5, 31.25)
    # the hidden save at the tunnel's end, then the last dive to the exit under a low roof
    resume = L.put("ResumePoint", 102.5, 18)
    L.put("HiddenSave", 101, 18, 2, 3, **{"HiddenSave.savePos": Ref(resume)})
    L.fill(101, 116, 18, 20, '.'); L.fill(105, 116, G0 + 1, 17, '.')
    L.coins([(105, 17), (107, 15), (108, 13), (109, 11), (110, 9), (111, 7), (112, 6), (115, 6)])
    L.put("BeeEnemy", 109.5, 16)
    L.put("BeeEnemy", 113.5, 11)
    L.fill(117, 128, G0 + 5, h - 3, '#')
    for x, ch in ((106, 'f'), (110, 't'), (119, 'f'), (126, 't')):
        L.g[G0 + 1][x] = ch
    L.put("LevelEnd", 123, G0 + 1)
    return L


# (function, map file, tileset, environment) in level-table order
LEVELS = [
    (meadow_powerups, "content/maps/level10.tmj", "moves", "normal"),
    (reef_dive, "content/maps/level11.tmj", "seabed", "water"),
]
