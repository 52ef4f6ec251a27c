#!/usr/bin/env python3
"""Writes the movement test course, content/maps/moves.tmj.

    python3 tools/make_test_level.py

The map opens in Tiled like any other; this script only lays out a long test course quickly, with
the same tile letters and `Level` writer as tools/make_levels.py.
"""
import sys

from make_levels import Level

W, H = 130, 24
GROUND = 6  # row of the grass surface; the player walks on y = 7


def course():
    """The course, left to right. Rows count from the bottom."""
    L = Level(W, H)
    L.ground(0, W - 1, GROUND)
    # 1. Start: flat ground with a few flowers.
    L.g[GROUND + 1][5] = 't'; L.g[GROUND + 1][8] = 'f'
    # 2. A raised ledge to jump onto and walk off.
    L.fill(20, 29, GROUND, GROUND + 1, '#'); L.fill(20, 29, GROUND + 2, GROUND + 2, 'G')
    # 3. A wall shaft: in through the doorway on the left, wall-jump up, out over the right wall.
    L.fill(36, 36, GROUND + 3, 18, 'W')
    L.fill(43, 43, GROUND + 1, 16, 'W')
    # 4. A rock-slide pillar: slides while rising as well as falling.
    L.fill(54, 54, GROUND + 1, 16, 'R')
    # 5. A low tunnel: one tile of headroom, crouch to pass.
    L.fill(60, 70, GROUND + 2, GROUND + 3, '#')
    # 6. An ice floor.
    L.fill(76, 90, GROUND, GROUND, 'I')
    # 7. A water pool dug into the ground.
    L.fill(103, 109, 1, GROUND, '.')
    # 8. A vine area up to a high platform.
    L.fill(115, 115, 10, 18, '#')
    L.fill(115, 124, 19, 19, 'P')
    L.g[GROUND + 1][112] = 't'; L.g[GROUND + 1][126] = 'f'

    L.put("PlayerStart", 3, GROUND + 1)
    L.put("IceZone", 76, GROUND + 1, 15, 4)
    L.put("WaterZone", 103, 1, 7, GROUND + 1.5)
    L.put("VineZone", 113, GROUND + 1, 2, 13)
    L.put("RopeAnchor", 49, GROUND + 5)
    return L


if __name__ == "__main__":
    course().write(sys.argv[1] if len(sys.argv) > 1 else "content/maps/moves.tmj", "moves", "normal")
