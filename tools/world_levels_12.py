"""Level 12, the first world's finale, written by tools/make_levels.py through tools/world_levels.py.

Drawn like the levels before it (tools/world_levels.py): bottom-up fill() calls, objects appended,
every pit a gap in the ground down to the map's bottom row.
"""
from make_levels import G0, Level, Ref, pit, save_points


def glacier_finale():
    """Level 12: the glacier's summit. Trap-block bridges, fire on the ice, a wall-jump shaft, a rope
    over a chasm, a switch vault, a frozen lake, a falling block that opens the last wall, then a
    gauntlet of dinosaurs and bees on the long slide to the exit."""
    L = Level(160, 26)
    L.ground(0, 159, G0)
    L.fill(0, 159, G0, G0, 'I')
    L.put("PlayerStart", 3, G0 + 1)
    for x, ch in ((5, 'f'), (9, 't'), (20, 'f'), (45, 't'), (88, 'f'), (117, 't'), (141, 'f'), (151, 't')):
        L.g[G0 + 1][x] = ch
    L.coins([(x, G0 + 1) for x in (6, 7, 8)])
    # a step of trap blocks over the flat: a fall here only drops onto the ice
    for x in range(11, 15):
        L.put("TrapBlock", x, G0 + 1, 1, 1)
    L.coins([(x, G0 + 3) for x in (11, 12, 13, 14)])
    # a fire trap on the flat, then the same step as a bridge over a real pit
    L.put("FireTrap", 18, G0 + 1, 1, 1)
    pit(L, 23, 28)
    for x in range(23, 29):
        L.put("TrapBlock", x, G0 + 1, 1, 1)
    L.coins([(x, G0 + 4) for x in (23, 25, 27)])
    # an ice ledge with a fire block walking it, and a charger on the flat after it
    L.ground(31, 41, G0 + 2); L.fill(31, 41, G0 + 2, G0 + 2, 'I')
    L.put("FireBlock", 36, G0 + 3, 1, 1)
    L.coins([(x, G0 + 5) for x in (33, 35, 37, 39)])
    L.put("Dinosaur", 48.5, G0 + 1, choice=5, startMove_Right=False)
    # the shaft: in under the rock wall, wall-jump up the ice bricks, out onto the cliff top
    L.fill(52, 52, G0 + 3, G0 + 11, 'R')
    L.fill(56, 56, G0 + 1, G0 + 10, 'W')
    L.ground(57, 66, G0 + 10)
    L.coins([(54, G0 + 4), (54, G0 + 7), (54, G0 + 10)])
    # over the rock wall a cap of rock with a hidden pocket open to the shaft, and the shaft going on
    # up its left side to a star
    L.fill(46, 52, G0 + 11, G0 + 19, 'R')
    L.fill(47, 52, G0 + 12, G0 + 14, '.')
    # the chasm: a rope ring to swing across from the cliff top to a lower shelf
    pit(L, 67, 79)
    L.put("RopeAnchor", 73, G0 + 13)
    L.coins([(68, G0 + 13), (70, G0 + 15), (75, G0 + 15), (77, G0 + 14)])
    L.ground(80, 86, G0 + 5); L.fill(80, 86, G0 + 5, G0 + 5, 'I')
    # halfway: the save point; a switch on a plank shelf opens the vault by the door
    save_points(L, 89.5, 100, 101.5)
    L.fill(90, 92, G0 + 4, G0 + 4, 'P')
    vault = [L.put("Block", 97, y, 1, 1) for y in range(G0 + 1, G0 + 3)]
    L.fill(97, 99, G0 + 3, G0 + 3, 'W')
    L.fill(99, 99, G0 + 1, G0 + 2, 'W')
    L.put("Switch", 91, G0 + 5, 1, 1, objectIds=",".join(str(i) for i in vault), timeReset=8.5)
    # the frozen lake: ice over deep water, a walker on its bed
    L.fill(104, 115, 1, G0, '.')
    L.put("WaterZone", 104, 1, 12, G0 + 0.5, **{"EnvironmentZone.outside": "ice"})
    L.put("Dinosaur", 109.5, 1, choice=3, startMove_Right=True)
    L.coins([(105, G0 + 2), (107, G0 + 3), (109, G0 + 3), (111, G0 + 3), (113, G0 + 2)])
    # a wall that opens when the falling block lands in its zone
    wall = [L.put("Block", 124, y, 1, 1) for y in range(G0 + 1, G0 + 7)]
    L.fill(124, 124, G0 + 7, G0 + 14, 'W')
    L.put("FallingBlock", 120, G0 + 3, 1, 1)
    L.put("UnlockZone", 119, G0 + 1, 3, 1, objectIds=",".join(str(i) for i in wall))
    # vines up the far side of that wall to a plank with a star
    L.put("VineZone", 125, G0 + 3, 2, 11)
    L.fill(127, 131, G0 + 12, G0 + 12, 'P')
    # the gauntlet: a shield first, then a patroller, a bee over a pit, spikes and a charger on the
    # long slide
    L.put("ShieldItem", 130.5, G0 + 1.5)
    L.put("Dinosaur", 134.5, G0 + 1, choice=4, startMove_Right=False)
    pit(L, 137, 139)
    L.put("BeeEnemy", 138, G0 + 4)
    L.put("Spikes", 143.5, G0 + 1); L.put("Spikes", 144.5, G0 + 1)
    L.put("Dinosaur", 148.5, G0 + 1, choice=5, startMove_Right=False)
    L.put("LevelEnd", 154, G0 + 1)
    L.fill(157, 159, G0 + 1, G0 + 8, 'W')
    # stars: at the top of the shaft, in the vault behind the switch, up the vines
    L.put("Star", 54.5, G0 + 16.5)
    L.put("Star", 98.5, G0 + 1.5)
    L.put("Star", 130.5, G0 + 13.5)
    # the hidden pocket over the shaft, with a puzzle piece
    L.put("SecretArea", 47, G0 + 12, 5, 3)
    L.put("PuzzlePiece", 48.5, G0 + 12.5); L.coins([(50, G0 + 12), (51, G0 + 12)])
    L.put("PuzzlePiece", 109.5, 1.5)
    L.put("CoinMultiplier", 149, G0 + 1, 5, 1)
    # pick-ups: a heart after the chasm, a magnet by the lake, a fire flask before the gauntlet
    L.put("HeartItem", 87.5, G0 + 1.5)
    L.put("MagnetItem", 102.5, G0 + 1.5)
    L.put("RedBullet_Item", 127.5, G0 + 1.5)
    # a reveal block by the save point that shows a row of coins high over the lake
    shown = [L.put("Coin", x + 0.5, G0 + 8.5) for x in (106, 108, 110, 112)]
    look = L.put("Waypoint", 109, G0 + 6)
    L.put("RevealBlock", 84, G0 + 8, 1, 1, itemIds=",".join(str(i) for i in shown), targetPos=Ref(look), timeStop=0.8)
    return L


LEVELS = [
    (glacier_finale, "content/maps/level12.tmj", "frost", "ice"),
]
