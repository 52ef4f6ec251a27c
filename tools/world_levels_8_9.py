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


# (function, map file, tileset, environment) in level-table order, levels 8 and 9
LEVELS = [
    (reef_switches, "content/maps/level8.tmj", "seabed", "water"),
]
