"""Levels 6 and 7 of the first world, written by tools/make_levels.py through tools/world_levels.py.

Drawn bottom-up like the levels before them, with the same layout helpers. Every pit is a gap in
the ground down to the map's bottom row, so the kill zone under the map catches a fall.
"""
from make_levels import G0, Level, Ref, pit, save_points


def glacier_traps():
    """Level 6: a glacier of traps. Cracked stones over a safe dip, then a cracked bridge over a pit,
    burning blocks on a shelf and in a trough, a falling block that opens the way, and a bridge
    with a burning block on it."""
    L = Level(124, 22)
    L.ground(0, 123, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((6, 'f'), (10, 't'), (35, 't'), (48, 'f'), (61, 't'), (67, 'f'), (89, 't'), (106, 'f'), (117, 't')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in (7, 8, 9)])
    # cracked stones over a dip two deep: a stone crumbles under a player who lingers, and the dip
    # below only costs a climb back out
    L.fill(13, 26, G0 - 1, G0, '.'); L.fill(13, 26, G0 - 2, G0 - 2, 'I')
    for x in (15, 16, 19, 20, 23, 24):
        L.put("TrapBlock", x, G0 + 1, 1, 1)
    L.coins([(x, G0 - 1) for x in (17, 18, 21, 22)])
    # a bridge of cracked ice over a pit: keep running and it holds
    pit(L, 29, 34)
    for x in range(29, 35):
        L.put("TrapBlock", x, G0, 1, 1)
    L.coins([(x, G0 + 3) for x in (30, 31, 32, 33)])
    # a burning block pacing a plank overhead: safe to run under, coins up on it for the bold
    L.fill(37, 38, G0 + 1, G0 + 2, 'I')
    L.fill(40, 47, G0 + 4, G0 + 4, 'P')
    L.put("FireBlock", 45, G0 + 5, 1, 1, startMove_Right=False)
    L.coins([(x, G0 + 5) for x in (41, 43, 46)])
    # a trough between two ice walls with a burning block on its floor: jump it or put it out
    L.fill(52, 52, G0 + 1, G0 + 2, 'I'); L.fill(58, 58, G0 + 1, G0 + 2, 'I')
    L.put("FireBlock", 55, G0 + 1, 1, 1)
    L.coins([(x, G0 + 5) for x in (54, 55, 56)])
    # halfway: the save point; the hidden one is past the door
    save_points(L, 63.5, 90, 90.5)
    # ice steps up to a high shelf; it ends over a shaft that only the falling block fills, and
    # riding it down into the zone below opens the door of blocks ahead
    L.fill(68, 69, G0 + 1, G0 + 2, 'I')
    L.fill(71, 72, G0 + 1, G0 + 4, 'I')
    L.ground(74, 80, G0 + 6)
    L.coins([(x, G0 + 7) for x in (75, 77, 79)])
    L.put("FallingBlock", 81, G0 + 6, 1, 1)
    L.fill(82, 87, G0 + 7, 21, '#'); L.fill(82, 87, G0 + 7, G0 + 7, 'W')
    door = [L.put("Block", 87, y, 1, 1) for y in range(G0 + 1, G0 + 7)]
    L.put("UnlockZone", 81, G0 + 1, 2, 1, objectIds=",".join(str(i) for i in door))
    L.coins([(x, G0 + 1) for x in (83, 84, 85)])
    # a bridge of cracked ice with a burning block pacing it, between two ice kerbs
    L.fill(95, 95, G0 + 1, G0 + 1, 'I'); L.fill(104, 104, G0 + 1, G0 + 1, 'I')
    pit(L, 96, 103)
    for x in range(96, 104):
        L.put("TrapBlock", x, G0, 1, 1)
    L.put("FireBlock", 100, G0 + 1, 1, 1, startMove_Right=False)
    L.coins([(x, G0 + 4) for x in (97, 99, 101, 103)])
    # a side shaft of rock and ice over the run, a star at its top
    L.fill(107, 107, G0 + 3, G0 + 14, 'R')
    L.fill(111, 111, G0 + 3, G0 + 14, 'W')
    L.coins([(109, G0 + 6), (109, G0 + 9), (109, G0 + 12)])
    L.put("LevelEnd", 119, G0 + 1)
    L.fill(121, 123, G0 + 1, G0 + 8, 'W')
    # stars: high over the middle cracked stone, over the burning block's plank, at the top of the shaft
    L.put("Star", 19.5, G0 + 6.5)
    L.put("Star", 43.5, G0 + 7.5)
    L.put("Star", 109.5, G0 + 14.5)
    # puzzle pieces: one on the floor of the dip, one in a secret nook by the exit
    L.put("PuzzlePiece", 25.5, G0 - 0.5)
    L.put("SecretArea", 113, G0 + 1, 4, 3)
    L.put("PuzzlePiece", 115.5, G0 + 1.5); L.coins([(114, G0 + 1)])
    # a heart on the shelf, a walker on the run after the door
    L.put("HeartItem", 78.5, G0 + 8.5)
    L.put("Dinosaur", 93.5, G0 + 1, choice=4, startMove_Right=False)
    return L


def meadow_climbs():
    """Level 7: a meadow of climbs. Vines up a cliff, a rope over a dip, a wall shaft; then a rope
    over a pit into vines up a cliff, a rope off its edge, and vines hanging over the last pit."""
    L = Level(140, 22)
    L.ground(0, 139, G0)
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((5, 't'), (11, 'f'), (29, 't'), (47, 'f'), (58, 't'), (74, 'f'), (103, 'f'), (120, 't'), (128, 'f')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in (7, 8, 9, 10)])
    # vines up the face of a cliff too high to jump; they go on above its top
    L.put("VineZone", 14, G0 + 1, 2, 11)
    L.ground(16, 27, G0 + 6)
    L.coins([(15, G0 + 3), (15, G0 + 5), (15, G0 + 7)])
    L.coins([(x, G0 + 7) for x in (19, 21, 23, 25)])
    # a rope over a dip: fly into the ring, swing, let go with a jump; the dip only costs a climb
    L.fill(36, 44, G0 - 1, G0, '.'); L.fill(36, 44, G0 - 2, G0 - 2, 'G')
    L.put("RopeAnchor", 38.5, G0 + 4.5)
    L.coins([(x, G0 + 6) for x in (40, 41, 42)])
    # a wall shaft: in under the left wall, up the walls, out over the right one
    L.fill(51, 51, G0 + 3, G0 + 12, 'W')
    L.fill(55, 55, G0 + 1, G0 + 9, 'W')
    L.coins([(53, G0 + 4), (53, G0 + 7), (53, G0 + 10)])
    # halfway: the save point; the hidden one is past the rope off the cliff
    save_points(L, 60.5, 102, 103.5)
    # a rope over a pit, letting go towards vines up a higher cliff
    pit(L, 64, 71)
    L.put("RopeAnchor", 66.5, G0 + 4.5)
    L.coins([(x, G0 + 6) for x in (68, 69, 70)])
    L.put("VineZone", 76, G0 + 1, 2, 7)
    L.ground(78, 90, G0 + 6)
    L.coins([(77, G0 + 4), (77, G0 + 6)])
    # a rope off the cliff's edge over a wide pit
    pit(L, 91, 101)
    L.put("RopeAnchor", 93.5, G0 + 8.5)
    L.coins([(x, G0 + 7) for x in (96, 97, 98, 99)])
    # vines hanging from a plank at the edge of the last pit, too wide to jump: climb out along
    # them and jump off (Space); at their left end they climb on past the plank, to a star on it
    pit(L, 110, 116)
    L.fill(106, 109, G0 + 12, G0 + 12, 'P')
    L.put("VineZone", 106, G0 + 4, 4, 8.6)
    L.put("VineZone", 105, G0 + 4, 1, 11)
    L.coins([(x, G0 + 8) for x in (112, 113, 114)])
    L.put("LevelEnd", 132, G0 + 1)
    L.fill(136, 139, G0 + 1, G0 + 8, 'W')
    # stars: at the top of the first vines, over the top of the shaft's taller left wall, on the
    # plank the last vines hang from
    L.put("Star", 15, G0 + 10.5)
    L.put("Star", 51.5, G0 + 15.5)
    L.put("Star", 107.5, G0 + 13.5)
    # puzzle pieces: one on the floor of the dip under the first rope, one in a secret nook by the exit
    L.put("PuzzlePiece", 43.5, G0 - 0.5)
    L.put("SecretArea", 124, G0 + 1, 4, 3)
    L.put("PuzzlePiece", 126.5, G0 + 1.5); L.coins([(125, G0 + 1)])
    # enemies: a walker on the cliff top, a bee low in the last pit, a walker before the exit
    L.put("Dinosaur", 87.5, G0 + 7, choice=4, startMove_Right=True)
    L.put("BeeEnemy", 113.5, G0 + 1.5)
    L.put("Dinosaur", 122.5, G0 + 1, choice=4, startMove_Right=False)
    return L


# (function, map file, tileset, environment) in level-table order, after level 5
LEVELS = [
    (glacier_traps, "content/maps/level6.tmj", "frost", "ice"),
    (meadow_climbs, "content/maps/level7.tmj", "moves", "normal"),
]
