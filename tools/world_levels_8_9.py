"""Levels 8 and 9 of the first world, written by tools/make_levels.py through tools/world_levels.py.

Each function draws one map bottom-up and returns it; LEVELS lists them in table order with the
tileset and environment of their look, as world_levels.LEVELS does.
"""
from make_levels import G0, Level, Ref, cave, pit, save_points


def ids(objs):
    """A switch's or reveal block's list of Tiled ids, as the map property wants it."""
    return ",".join(str(i) for i in objs)


def door(L, x, y0, y1):
    """A door of plain blocks in column x, rows y0..y1; returns their ids for a switch."""
    return [L.put("Block", x, y, 1, 1) for y in range(y0, y1 + 1)]


def reef_switches():
    """Level 8: a sunken lock. Sink onto switches to open doors, bump reveal blocks, slip past walkers on the seabed."""
    L = cave(124, ((6, 't'), (12, 'f'), (30, 't'), (38, 'f'), (68, 't'), (84, 'f'), (99, 't'), (106, 'f')))
    L.coins([(7, G0 + 3), (8, G0 + 4), (9, G0 + 5), (10, G0 + 4), (11, G0 + 3)])
    # the first lock, taught with nothing around: a wall hangs from the roof, a door of blocks fills
    # the gap under it and the switch lies on the sand just before it; coins lead down to it
    L.fill(22, 23, G0 + 5, 19, 'W')
    first = door(L, 22, G0 + 1, G0 + 4)
    L.put("Switch", 21, G0 + 1, 1, 1, objectIds=ids(first))
    L.coins([(21, 16), (21, 13), (20, 10)])
    # a walker on the seabed between two coral walls, a bee above it
    L.fill(27, 27, G0 + 1, G0 + 3, 'W')
    L.fill(41, 41, G0 + 1, G0 + 3, 'W')
    L.put("Dinosaur", 33.5, G0 + 1, choice=3, startMoveRight=True)
    L.coins([(x, G0 + 6) for x in (30, 33, 36, 39)])
    L.put("BeeEnemy", 35.5, 15)
    L.put("HeartItem", 43.5, G0 + 1.5)
    # halfway: the save point before the tunnel, the hidden one inside it
    save_points(L, 44.5, 58, 58.5)
    # the tunnel: the roof comes down to three tiles over the sand; it ends in a door, and its switch
    # is hidden until the reveal block hanging from the tunnel's roof is bumped
    L.fill(47, 67, G0 + 4, 19, '#')
    L.fill(47, 67, G0 + 4, G0 + 4, 'W')
    L.fill(66, 66, G0 + 1, G0 + 3, '.')
    tunnel_door = door(L, 66, G0 + 1, G0 + 3)
    hidden_switch = L.put("Switch", 65, G0 + 1, 1, 1, objectIds=ids(tunnel_door))
    look = L.put("Waypoint", 62, G0 + 3)
    L.put("RevealBlock", 59, G0 + 3, 1, 1, itemIds=ids([hidden_switch]), targetPos=Ref(look), timeStop=0.6)
    L.coins([(x, G0 + 2) for x in (49, 50, 55, 61, 62)])
    L.put("Spikes", 54.5, G0 + 1); L.put("Spikes", 56.5, G0 + 1)
    L.put("PuzzlePiece", 55.5, G0 + 1.5)
    # the vault: a rock hangs from the roof with a star shut inside; a switch on the open sand
    # before it takes away the blocks under the vault's mouth
    L.fill(73, 80, 14, 19, 'R')
    L.fill(75, 78, 15, 18, '.')
    mouth = [L.put("Block", x, 14, 1, 1) for x in (76, 77)]
    L.fill(76, 77, 14, 14, '.')
    L.put("Switch", 70, G0 + 1, 1, 1, objectIds=ids(mouth))
    L.put("Star", 76.5, 16.5)
    L.coins([(75, 15), (78, 15), (77, 18)])
    # the last lock, guarded: two walkers pace the sand before it and over its switch, a bee above
    L.fill(82, 82, G0 + 1, G0 + 2, 'W')
    L.fill(95, 96, G0 + 5, 19, 'W')
    last = door(L, 95, G0 + 1, G0 + 4)
    L.put("Switch", 94, G0 + 1, 1, 1, objectIds=ids(last))
    L.put("Dinosaur", 86.5, G0 + 1, choice=3, startMoveRight=True)
    L.put("Dinosaur", 91.5, G0 + 1, choice=3, startMoveRight=False)
    L.put("BeeEnemy", 88.5, 13)
    L.coins([(x, 12) for x in (85, 87, 89, 91)])
    # past it the seabed rises in steps to the exit, under a low roof, a bee in the open water
    L.ground(100, 123, G0 + 2)
    L.ground(108, 123, G0 + 4)
    L.put("BeeEnemy", 103.5, 14)
    L.fill(110, 122, G0 + 9, 19, '#')
    L.fill(113, 114, G0 + 7, G0 + 8, 'W')  # a lintel: the way in is low, level with the door
    L.put("LevelEnd", 117, G0 + 5)
    # a reveal block in open water over the walker's pen: it shows a ring of coins and a star
    shown = [L.put("Coin", x + 0.5, y + 0.5) for x, y in ((32, 12), (33, 13), (35, 13), (36, 12))]
    star = L.put("Star", 34.5, 14.5)
    ring = L.put("Waypoint", 34.5, 12)
    L.put("RevealBlock", 34, G0 + 6, 1, 1, itemIds=ids(shown + [star]), targetPos=Ref(ring), timeStop=0.6)
    # the hidden grotto: the first step's sand is only a cover over a hollow with a star and a puzzle
    # piece; a coin over it is the hint
    L.fill(103, 106, G0 - 1, G0 + 2, '.')
    L.put("SecretArea", 103, G0 - 1, 4, 4)
    L.put("Star", 103.5, G0 - 0.5); L.put("PuzzlePiece", 105.5, G0 - 0.5)
    L.coins([(104, G0), (105, G0 + 4)])
    return L


def glacier_shafts():
    """Level 9: an ice fall. Climb shafts of ice and rock, outrun chargers on the ice, slide long over pits."""
    L = Level(140, 28)
    L.fill(0, 139, G0, G0, 'I')
    L.fill(0, 139, 0, G0 - 1, '#')
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((6, 'f'), (12, 't'), (40, 'f'), (55, 't'), (75, 'f'), (121, 'f'), (124, 't')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in (8, 9, 10)])
    # the first pit, short, after a run-up on the ice
    pit(L, 16, 18)
    L.coins([(16, G0 + 3), (17, G0 + 4), (18, G0 + 3)])
    # the first shaft: in under the rock on the left, wall-jump up the ice wall, out over it onto a
    # ledge; over the ledge a chimney of ice hangs out of reach of a plain jump, a star at its top
    L.fill(24, 24, G0 + 3, G0 + 14, 'R')
    L.fill(29, 29, G0 + 1, G0 + 11, 'W')
    L.fill(30, 40, G0 + 11, G0 + 11, 'P')
    L.coins([(26, G0 + 4), (27, G0 + 7), (26, G0 + 10)])
    L.fill(33, 33, G0 + 14, G0 + 21, 'W')
    L.fill(37, 37, G0 + 14, G0 + 21, 'W')
    L.coins([(35, G0 + 15), (35, G0 + 17)])
    L.put("Star", 35.5, G0 + 20.5)
    L.coins([(x, G0 + 12) for x in (33, 35, 37)])
    # down off the ledge onto the ice: a charger paces the flat
    L.put("Dinosaur", 50.5, G0 + 1, choice=5, startMove_Right=False)
    L.coins([(x, G0 + 1) for x in (45, 46)])
    # halfway: the save point, the hidden one before the long slide
    save_points(L, 57.5, 62, 62.5)
    # the long slide: a ramp of ice blocks down to a run of ice over three pits, a charger between them
    L.fill(64, 67, G0 + 1, G0 + 3, 'I')
    L.fill(68, 70, G0 + 1, G0 + 2, 'I')
    L.fill(71, 72, G0 + 1, G0 + 1, 'I')
    pit(L, 76, 79)
    pit(L, 85, 88)
    L.put("Dinosaur", 82.5, G0 + 1, choice=5, startMove_Right=False, attackRunSpeed=6)
    pit(L, 94, 97)
    L.coins([(77, G0 + 4), (78, G0 + 4), (86, G0 + 4), (87, G0 + 4), (95, G0 + 4), (96, G0 + 4)])
    # the second shaft, taller: in under the rock on the left, up the ice wall onto a high shelf of
    # ice; a charger waits on it
    L.fill(102, 102, G0 + 3, G0 + 17, 'R')
    L.fill(106, 106, G0 + 1, G0 + 13, 'W')
    L.fill(107, 114, G0 + 12, G0 + 13, 'I')
    L.coins([(104, G0 + 5), (104, G0 + 9), (104, G0 + 13)])
    L.put("PuzzlePiece", 110.5, G0 + 14.5)
    L.put("Dinosaur", 112.5, G0 + 14, choice=5, startMove_Right=False)
    # ice slabs step down from the shelf; under the shelf, back left, a star
    for x0, top in ((115, G0 + 10), (118, G0 + 7)):
        L.fill(x0, x0 + 2, top - 1, top, 'I')
    L.put("Star", 108.5, G0 + 1.5)
    L.coins([(110, G0 + 1), (112, G0 + 1)])
    # a charger on the last run of ice, a last wide pit, and the exit
    L.put("Dinosaur", 125.5, G0 + 1, choice=5, startMove_Right=False)
    pit(L, 128, 131)
    L.coins([(129, G0 + 4), (130, G0 + 4)])
    L.put("LevelEnd", 134, G0 + 1)
    L.fill(137, 139, G0 + 1, G0 + 10, 'W')
    # the hidden grotto at the back of the nook under the first ledge: a star and a puzzle piece
    L.put("SecretArea", 30, G0 + 1, 4, 3)
    L.put("Star", 31.5, G0 + 1.5); L.put("PuzzlePiece", 32.5, G0 + 2.5)
    L.coins([(36, G0 + 1), (38, G0 + 1)])
    # a heart by the save point
    L.put("HeartItem", 55.5, G0 + 1.5)
    return L


# (function, map file, tileset, environment) in level-table order, levels 8 and 9
LEVELS = [
    (reef_switches, "content/maps/level8.tmj", "seabed", "water"),
    (glacier_shafts, "content/maps/level9.tmj", "frost", "ice"),
]
