#!/usr/bin/env python3
"""Writes the shipped levels (content/levels/levelNN.json), their recorded solutions
(content/inputs/levelNN.win.json and, where a level can be lost, levelNN.lose.json) and the
registry's level list. Run from anywhere: python3 tools/levels/make_levels.py

Each level below is one function returning (level, win, lose); win and lose are Moves (lose is
None for a level that cannot be lost). The curve: steering (1-3), then one new kind of object per
level, then levels that combine them; from level 21 on, each object again in a new role (poison
that is crossed at a gap, a bomb that opens a way, a rock that is rolled, a blade that must be
given room, a button that closes)."""

import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lvl import *  # noqa: E402,F401,F403

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
DOG = (-3, -6.55)

LEVELS = []


def shipped(fn):
    LEVELS.append(fn)
    return fn


# 1. Steering: one cake along the floor, with the path drawn and a hint.
@shipped
def first_sniff():
    t = Tiles()
    lv = level("Level01", 1, t, [
        dog(*DOG),
        cake("Cake", 2.6, -7.05),
        guide([(-2.2, -6.2), (0.2, -6.6), (2.6, -7.0)]),
        hint("Drag to sniff out the cake!"),
    ] + stars((-1.0, -4.0), (1.2, -2.5), (3.2, -4.5)))
    win = Moves(DOG).go((2.6, -7.0), over=0.3)
    best = Moves(DOG).go((-1.0, -4.0), (1.2, -2.5), (3.2, -4.5), (2.6, -7.0), over=0.3)
    return lv, win, best, None


# 2. Steering round a corner: up, over a wall, down to the cake (high on the right this time).
@shipped
def over_the_wall():
    t = Tiles().fill(8, 19, 9, 30)  # a pillar from the floor up to y = -1.5
    t.fill(13, 22, 16, 22)          # a shelf on the right for the cake, top at y = -3
    lv = level("Level02", 1, t, [
        dog(*DOG),
        cake("Cake", 3.0, -2.55),
        guide([(-2.2, -6.2), (-1.2, -0.6), (1.2, -0.6), (3.0, -2.4)]),
        hint("Steer up, over the wall and down!", y=150),
    ] + stars((-2.0, 2.5), (0.0, 4.5), (2.6, -5.5)))
    win = Moves(DOG).go((-1.2, -0.6), (1.2, -0.6), (3.0, -2.5), over=0.3)
    best = (Moves(DOG).go((-1.2, -3.0), (-2.0, 2.5), (0.0, 4.5), (1.4, 2.0), (1.4, -5.5), (2.6, -5.5), s=0.8).rest()
            .go((-1.2, -0.6), (1.2, -0.6), (3.0, -2.5), over=0.3))
    return lv, win, best, None


# 3. Two cakes: one on a high shelf, one deep under it; let go between them or chain them.
@shipped
def two_treats():
    t = Tiles()
    t.fill(9, 13, 16, 13)   # high shelf on the right, top at y = 1.5
    t.fill(1, 21, 11, 21)   # a middle ledge over the dog, right end open
    lv = level("Level03", 2, t, [
        dog(*DOG),
        cake("CakeHigh", 3.5, 1.95),
        cake("CakeLow", 3.2, -7.05),
    ] + stars((-3.3, -1.0), (-0.5, 4.5), (3.5, -1.5)))
    win = (Moves(DOG).go((3.2, -7.0), over=0.3).rest()
           .go((2.6, -4.0), (2.6, 0.0), (-0.8, 0.0), (-0.8, 3.5), s=0.8).go((3.8, 3.5), s=0.8, over=0.3)
           .slide((3.8, 1.9), wall="right"))
    best = (Moves(DOG).go((3.2, -7.0), over=0.3).rest()
            .go((2.6, -4.0), (3.5, -1.5), (2.6, 0.0), (-3.3, -1.0), (-0.5, 4.5), s=0.8).go((3.8, 3.5), s=0.8, over=0.3)
            .slide((3.8, 1.9), wall="right"))
    return lv, win, best, None


# 4. Traps: weave the nose through a tunnel of spikes, low under one and high over the next.
@shipped
def spikes():
    t = Tiles()
    t.fill(6, 22, 16, 25)    # the tunnel's roof, bottom at y = -5
    t.fill(7, 26, 8, 27)     # a block hanging from it, bottom at y = -6
    t.fill(12, 29, 13, 30)   # a block on the floor, top at y = -6.5
    lv = level("Level04", 1, t, [
        dog(*DOG),
        trap("Hanging", -0.5, -6.26, rotation=180),
        trap("Standing", 2.0, -6.24),
        cake("Cake", 3.5, -7.05),
    ] + stars((-3.3, -2.0), (1.5, -2.2), (3.5, 2.5)))
    win = (Moves(DOG).go((-1.6, -7.3), s=0.5).slide((0.7, -7.3), s=0.45, wall="down", over=0)
           .go((0.7, -5.2), s=0.5, over=0.3).slide((3.8, -5.2), wall="up").slide((3.8, -7.0), wall="right"))
    best = (Moves(DOG).go((-1.8, -3.0), (-3.3, -2.0), (1.5, -2.2), (3.5, 2.5), s=0.9).rest()
            .go((-1.6, -7.3), s=0.5).slide((0.7, -7.3), s=0.45, wall="down", over=0)
            .go((0.7, -5.2), s=0.5, over=0.3).slide((3.8, -5.2), wall="up").slide((3.8, -7.0), wall="right"))
    lose = Moves(DOG).go((1.5, -6.2))
    return lv, win, best, lose


# 5. Poison water: thread the nose through the slot between a wall and a slime pit, then climb
# to the cake on the far side.
@shipped
def slime_pit():
    t = Tiles()
    t.fill(1, 30, 16, 30)    # a raised floor, top at y = -7
    t.clear(6, 30, 13, 30)   # the pit
    t.fill(8, 4, 11, 27)     # a wall from the top, ending at y = -6
    t.fill(15, 14, 16, 14)   # the cake's shelf high on the far side, top at y = 1
    dog_at = (-3, -6.05)
    lv = level("Level05", 1, t, [
        dog(*dog_at),
        pool("SlimeA", -0.5, -7.2),
        pool("SlimeB", 1.5, -7.2),
        cake("Cake", 3.5, 1.45),
    ] + stars((-3.3, 1.0), (3.0, 4.5), (3.2, -5.8)))
    win = (Moves(dog_at).go((-0.1, -6.45), s=0.5).slide((2.3, -6.2), s=0.5, wall="up", over=0)
           .go((2.3, 3.0), s=0.8).go((3.8, 3.0), s=0.6, over=0.3).slide((3.8, 1.4), wall="right"))
    best = (Moves(dog_at).go((-1.5, -2.0), (-3.3, 1.0), s=0.9).rest()
            .go((-0.1, -6.45), s=0.5).slide((2.3, -6.2), s=0.5, wall="up", over=0).go((3.4, -6.4), (2.3, -5.5), s=0.6)
            .go((2.3, 4.5), (3.0, 4.5), s=0.8).go((3.8, 4.5), s=0.6, over=0.3).slide((3.8, 1.4), wall="right"))
    lose = Moves(dog_at).go((0.5, -7.0))
    return lv, win, best, lose


# 6. A button: it takes away the red gate of the cake's cage.
@shipped
def press_it():
    t = Tiles()
    t.fill(10, 18, 16, 18)   # cage floor, top at y = -1
    t.fill(10, 12, 16, 12)   # cage roof, bottom at y = 1.5
    lv = level("Level06", 1, t, [
        dog(*DOG),
        gate("Gate", 0.75, 0.25, 0.5, 2.5),
        cake("Cake", 3.0, -0.6),
        button("Button", 3.55, -7.3, [hide("/Gate")]),
        trap("TrapLeft", 0.6, -7.26),
        trap("TrapRight", 2.35, -7.26),
    ] + stars((-1.5, 4.5), (2.6, 3.5), (3.7, -4.0)))
    win = (Moves(DOG).go((3.8, -4.5), s=0.8, over=0.3).slide((3.8, -7.2), wall="right").rest()
           .go((-0.5, -4.0), (-0.5, 0.2), (3.0, -0.5), s=0.8, over=0.3))
    best = (Moves(DOG).go((-0.8, -3.0), (-1.5, 4.5), (2.6, 3.5), s=0.9).rest()
            .go((3.0, -4.0), (3.7, -4.0), (3.8, -4.0), s=0.8, over=0.3).slide((3.8, -7.2), wall="right").rest()
            .go((-0.5, -4.0), (-0.5, 0.2), (3.0, -0.5), s=0.8, over=0.3))
    lose = Moves(DOG).go((0.6, -6.9))
    shortcut = Moves(DOG).go((-0.5, -4.0), (-0.5, 0.2), (3.0, -0.5), s=0.8, over=1.0)
    return lv, win, best, lose, [shortcut]


# 7. A key card: it stays, and opens the padlocked door of the cake's room.
@shipped
def the_key():
    t = Tiles()
    t.fill(10, 25, 16, 25)   # the room's roof, bottom at y = -5
    t.fill(1, 17, 12, 17)    # a ledge, top at y = -0.5
    t.fill(3, 12, 9, 12)     # a low ceiling over it, bottom at y = 1.5
    lv = level("Level07", 1, t, [
        dog(*DOG),
        locked("Door", 0.75, -6.25, 0.5, 2.5),
        cake("Cake", 3.0, -7.05),
        pool("Slime", -0.5, -0.2),
        unlocker("Key", -3.55, 0.7, [hide("/Door")]),
    ] + stars((3.6, -2.0), (2.0, 4.5), (-3.5, 3.5)))
    win = (Moves(DOG).go((-0.2, -3.5), (2.8, -3.5), (2.8, 0.7), s=0.8).go((-3.8, 0.7), s=0.6, over=0.3).rest()
           .go((2.8, -7.0), s=0.8, over=0.3))
    best = (Moves(DOG).go((-0.2, -3.5), (2.8, -3.5), (3.6, -2.0), (2.9, 4.5), (2.0, 4.5), (-3.5, 3.5), s=0.8)
            .go((-3.5, 0.5), s=0.6, over=0.2).rest()
            .go((2.8, -7.0), s=0.8, over=0.3))
    lose = Moves(DOG).go((-0.2, -3.5), (2.8, -3.5), (2.8, 0.8), (-0.5, 0.8), s=0.8).go((-0.5, -0.2), s=0.8, over=0.3)
    shortcut = Moves(DOG).go((2.8, -7.0), s=0.8, over=1.0)
    return lv, win, best, lose, [shortcut]


# 8. The boy: the heart button opens the cake's cage, the cross button the trapdoor under the boy.
# Each pair carries its own colour and its own symbol.
@shipped
def the_boy():
    t = Tiles()
    t.fill(1, 18, 5, 18).fill(9, 18, 10, 18)   # the boy's platform, top at y = -1 (gate between)
    t.fill(5, 19, 5, 21).fill(9, 19, 9, 21)    # the pit under the trapdoor
    t.fill(1, 22, 10, 22)                      # the pit's floor, a shelf over the dog
    t.fill(11, 25, 16, 25)                     # the cage's roof, top at y = -4.5
    t.fill(9, 7, 16, 7).fill(15, 11, 16, 11)   # a pocket high on the right under a long roof, from y = 2.5 to 4
    lv = level("Level08", 1, t, [
        dog(*DOG),
        marked(gate("Trapdoor", -0.75, -1.25, 1.5, 0.5), "markTriangle", 0.45),
        boy("Boy", -0.75, -0.37),
        pool("Slime", -0.75, -2.8, width=1.5, on_touch=[KILL_DOG, FAIL]),
        marked(button("TrapdoorButton", -2.8, -0.8, [hide("/Trapdoor")]), "markTriangle", 0.36),
        marked(gate("Gate", 1.25, -6.25, 0.5, 2.5, color=SAFE), "markCircle", 0.45),
        marked(button("GateButton", 3.82, 3.5, [hide("/Gate")], rotation=90, color=SAFE), "markCircle", 0.36),
        cake("Cake", 3.2, -7.05),
        trap("SawOnCage", 3.3, -4.26),
        trap("SawOverDog", -3.0, -2.26),
        trap("SawInPocket", 3.45, 2.74),
    ] + stars((-3.3, 3.5), (-1.5, 4.5), (3.6, -3.0)))
    win = (Moves(DOG).go((0.5, -4.0), (1.8, -4.0), s=0.7).go((1.8, 3.8), s=1.0, over=0.3).slide((3.9, 3.8), s=0.6, wall="up").rest()
           .go((2.7, -7.0), s=0.8, over=0.3))
    best = (Moves(DOG).go((0.5, -4.0), (3.6, -3.2), s=0.7).rest()
            .go((0.5, -4.0), (1.8, -4.0), s=0.7).go((1.8, 3.8), s=1.0, over=0.3).go((-0.5, 3.7), (-1.5, 4.6), (-3.3, 3.5), s=0.8).rest()
            .go((0.5, -4.0), (1.8, -4.0), s=0.7).go((1.8, 3.8), s=1.0, over=0.3).slide((3.9, 3.8), s=0.6, wall="up").rest()
            .go((2.7, -7.0), s=0.8, over=0.3))
    lose = Moves(DOG).go((0.5, -4.0), (1.5, -4.0), (1.5, 0.8), (-2.8, 0.8), (-2.8, -0.5), s=0.8)
    shortcut = Moves(DOG).go((2.7, -7.0), s=0.8, over=1.0)   # straight at the cake, its gate shut
    return lv, win, best, lose, [shortcut]


# 9. A monster: touching it loses; sneak the nose over it twice, once through a narrow gap.
@shipped
def sneak_past():
    t = Tiles()
    t.fill(6, 24, 16, 24)    # a shelf, top at y = -4
    t.fill(3, 18, 16, 18)    # a low ceiling over it, bottom at y = -1.5
    lv = level("Level09", 2, t, [
        dog(*DOG),
        monster("Monster", 0.6, -7.0),
        cake("CakeLow", 3.5, -7.05),
        monster("Guard", 1.2, -3.5, look="monstar2"),
        cake("CakeHigh", 3.5, -3.55),
    ] + stars((-3.4, -0.5), (0.0, 4.0), (3.5, 3.0)))
    win = (Moves(DOG).go((-0.8, -4.7), s=0.6, over=0.2).slide((3.8, -4.7), wall="up").slide((3.8, -6.9), wall="right").rest()
           .go((-2.1, -1.7), s=0.6, over=0.3).slide((3.8, -1.7), wall="up").slide((3.8, -3.5), wall="right"))
    best = (Moves(DOG).go((-1.6, -3.0), (-3.5, -3.0), (-3.5, 1.5), (0.0, 4.0), (3.5, 3.0), s=0.8).rest()
            .go((-0.8, -4.7), s=0.6, over=0.2).slide((3.8, -4.7), wall="up").slide((3.8, -6.9), wall="right").rest()
            .go((-2.1, -1.7), s=0.6, over=0.3).slide((3.8, -1.7), wall="up").slide((3.8, -3.5), wall="right"))
    lose = Moves(DOG).go((0.6, -7.0), s=0.8, over=0.3)
    return lv, win, best, lose


# 10. A rock: the button high on the wall takes the gate away, the rock falls on the monster that
# guards the cake.
@shipped
def rock_drop():
    t = Tiles()
    t.fill(6, 26, 16, 26)                        # the corridor's roof, top at y = -5
    t.clear(11, 26, 12, 26)                      # its hole over the monster (the gate fills it)
    t.fill(10, 22, 10, 25).fill(13, 22, 13, 25)  # the rock's shaft
    t.fill(1, 13, 4, 13).fill(1, 17, 4, 17)      # a pocket high on the left, from y = -0.5 to 1
    t.fill(5, 14, 6, 14)                         # a lintel over its mouth, bottom at y = 0.5
    lv = level("Level10", 2, t, [
        dog(*DOG),
        gate("Gate", 1.5, -5.25, 1.0, 0.5),
        rock("Rock", 1.5, -4.58),
        monster("Monster", 1.5, -7.0),
        cake("Cake", 3.3, -7.05),
        button("Button", -3.82, 0.25, [hide("/Gate")], rotation=-90),
    ] + stars((-3.3, 3.0), (3.5, 0.0), (1.5, -2.5)))
    win = (Moves(DOG).go((-1.5, 0.6), s=1.0, over=0.3).slide((-3.9, 0.3), s=0.6, wall="up").rest(2.0)
           .go((3.4, -6.9), s=0.8, over=0.3))
    best = (Moves(DOG).go((-1.2, -2.2), (1.5, -2.2), s=0.8).rest().go((-1.2, -3.0), (3.5, 0.0), s=0.8).rest()
            .go((-0.8, -2.5), (-0.5, 2.5), (-3.3, 3.0), s=0.8).rest()
            .go((-1.5, 0.6), s=1.0, over=0.3).slide((-3.9, 0.3), s=0.6, wall="up").rest(2.0)
            .go((3.4, -6.9), s=0.8, over=0.3))
    lose = Moves(DOG).go((1.5, -6.4))
    shortcut = Moves(DOG).go((-2.0, -4.3), (0.5, -4.3), (0.5, -6.0), s=0.7).go((3.4, -6.9), s=0.7, over=0.5)
    return lv, win, best, lose, [shortcut]

# 11. Boxes: breaking one drops its rock and stops the nose. Drop the right one, from below: the
# nose must go round the shelf to get under the boxes.
@shipped
def two_boxes():
    t = Tiles()
    t.fill(3, 20, 16, 20)                          # a shelf, top at y = -2; a gap by the left wall
    t.clear(5, 20, 6, 20).clear(10, 20, 11, 20)    # two holes, each plugged by a box
    t.fill(12, 21, 12, 26)                         # a stop under the shelf, right of the monster's box
    dog_at = (3.1, -1.05)
    lv = level("Level11", 1, t, [
        dog(*dog_at),
        box("BoxOverBoy", -1.5, -3.0),
        rock("RockOverBoy", -1.5, -2.07, custom=None),
        boy("Boy", -1.5, -6.87),
        box("BoxOverMonster", 1.0, -3.0),
        rock("RockOverMonster", 1.0, -2.07),
        monster("Monster", 1.0, -7.0),
        hint("Drop a rock on the monster!", y=330),
        trap("SawOnShelf", -0.25, -1.76),
        trap("SawOnFloor", -3.4, -7.26),
    ] + stars((2.5, 2.5), (-2.5, 3.0), (-3.5, -4.8)))

    def under(m):
        return m.go((1.3, -4.0), s=0.6, over=0.3).go((1.3, -2.0), s=0.6, over=0.3)

    win = under(Moves(dog_at).go((1.5, 0.6), (-3.9, 0.6), s=0.7, over=0.2).slide((-3.8, -4.0), wall="left", over=0))
    best = under(Moves(dog_at).go((1.5, 0.6), (2.5, 2.5), s=0.7).rest().go((1.5, 0.6), (-2.5, 3.0), s=0.7).rest()
                 .go((1.5, 0.6), (-3.9, 0.6), s=0.7, over=0.2).slide((-3.8, -4.8), wall="left", over=0).go((-3.0, -4.0), s=0.6))
    lose = (Moves(dog_at).go((1.5, 0.6), (-3.9, 0.6), s=0.7, over=0.2).slide((-3.8, -4.0), wall="left", over=0)
            .go((-1.5, -4.0), s=0.5).go((-1.5, -2.0), s=0.6, over=0.3))
    return lv, win, best, lose


# 12. A dumbbell: push it off its pillar into the pit of monsters, not into the boy's.
PUSH = float(os.environ.get("PUSH", "2.2"))


@shipped
def dumbbell_push():
    t = Tiles()
    t.fill(7, 18, 10, 30)     # the pillar, top at y = -1
    t.fill(14, 18, 16, 30)    # the right wall of the monsters' pit
    t.fill(1, 18, 3, 30)      # the left wall of the boy's pit
    t.fill(1, 13, 4, 13)      # the dog's shelf, top at y = 1.5
    dog_at = (-3, 2.45)
    lv = level("Level12", 2, t, [
        dog(*dog_at),
        dumbbell("Dumbbell", 0.0, -0.74),
        wall("Roof", 0.0, 0.2, 3.0, 1.0),
        trap("SawOnRoof", 0.0, 0.94),
        trap("SawLeft", -3.25, -0.76),
        trap("SawRight", 3.25, -0.76),
        trap("SawOnPillar", -1.22, -2.6, rotation=90),   # over the weight: it can only be pushed from the side
        boy("Boy", -1.75, -6.87),
        monster("MonsterTop", 1.75, -6.0),
        monster("MonsterBottom", 1.75, -7.0, look="monstar2"),
        hint("Push the weight onto the monsters!", y=-250),
    ] + stars((-0.5, 4.5), (3.3, 4.0), (1.75, -3.0)))
    # Under the roof's overhang into the slot, down onto the pillar top, then along it pushing the
    # weight: the overhang and the pillar, not the timing, put the nose at the weight's height.
    def push(m):
        return m.go((-1.9, -0.1), s=0.6).go((0.6, -0.8), s=0.5, lean=(0, -0.15), over=PUSH).rest()

    win = push(Moves(dog_at))
    best = push(Moves(dog_at).go((-0.5, 4.5), (3.3, 4.0), (1.75, 1.5), s=0.8).go((1.75, -3.0), s=0.6).rest())
    lose = Moves(dog_at).go((1.75, 1.5), s=0.8).go((1.75, -5.5), s=0.8, over=0.5)
    return lv, win, best, lose


# 13. The fist: pick it up first, then punch through two monsters to the cake.
@shipped
def the_fist():
    t = Tiles()
    t.fill(6, 25, 16, 25)    # the corridor's roof, top at y = -4.5
    lv = level("Level13", 3, t, [
        dog(*DOG),
        monster("MonsterNear", 0.0, -7.0, custom=[STEP]),
        monster("MonsterFar", 1.6, -7.0, look="monstar2", custom=[STEP]),
        cake("Cake", 3.5, -7.05),
        trap("Saw", 0.8, -4.24),
        fist("Fist", 3.55, -4.05),
    ] + stars((-3.3, 2.0), (0.0, 4.5), (3.5, 1.5)))
    win = (Moves(DOG).go((-1.9, -2.5), s=0.7).go((3.9, -2.5), s=0.7, over=0.3).slide((3.8, -4.2), wall="right").rest()
           .go((3.9, -7.0), s=0.8, over=0.4))
    best = (Moves(DOG).go((-1.9, -2.5), (-3.3, 2.0), (0.0, 4.5), (3.5, 1.5), s=0.8).go((3.9, 1.0), s=0.7, over=0.3)
            .slide((3.8, -4.2), wall="right").rest()
            .go((3.9, -7.0), s=0.8, over=0.4))
    lose = Moves(DOG).go((0.0, -6.4))
    shortcut = Moves(DOG).go((3.9, -7.0), s=0.8, over=0.4)
    return lv, win, best, lose, [shortcut]


# 14. A bomb: touch it and it blows away the cracked stone that seals the cake in.
@shipped
def the_bomb():
    t = Tiles()
    t.fill(7, 24, 10, 24)    # the bomb's ledge, top at y = -4
    lv = level("Level14", 1, t, [
        dog(*DOG),
        cracked("VaultWall", 2.25, -6.75, 0.5, 1.5),
        cracked("VaultRoof", 3.25, -6.25, 1.5, 0.5),
        cake("Cake", 3.4, -7.05),
        bomb("Bomb", 0.0, -3.6, targets=["/VaultWall", "/VaultRoof"]),
        trap("Saw", 0.5, -7.26),
        trap("SawOnLedge", 1.0, -3.74),
    ] + stars((-3.3, -1.0), (0.0, 3.5), (3.5, -3.0)))
    win = (Moves(DOG).go((-0.3, -1.5), s=0.8).go((-0.15, -3.3), s=0.5, over=0.3).rest(1.5)
           .go((1.4, -6.0), s=0.7).go((3.9, -7.0), s=0.7, over=0.4))
    best = (Moves(DOG).go((-1.6, -3.0), (-3.3, -1.0), (0.0, 3.5), (3.5, -3.0), s=0.8).rest()
            .go((-0.3, -1.5), s=0.8).go((-0.15, -3.3), s=0.5, over=0.3).rest(1.5)
            .go((1.4, -6.0), s=0.7).go((3.9, -7.0), s=0.7, over=0.4))
    lose = Moves(DOG).go((0.5, -7.0))
    shortcut = Moves(DOG).go((1.4, -6.0), s=0.7).go((3.9, -7.0), s=0.7, over=1.0)
    return lv, win, best, lose, [shortcut]


# 15. A slab on two pegs in a closed bay: take away the peg over the monster (the button in the
# right wall's niche) and the slab tips onto him; the key takes the other peg, and the slab falls
# short. The slab cannot be shoved out of its bay, and it falls far from the boy.
@shipped
def tip_the_slab():
    t = Tiles()
    t.fill(1, 11, 4, 11)                           # the dog's shelf high on the left, top at y = 2.5
    t.fill(9, 14, 15, 14)                          # the bay's roof, bottom at y = 0.5
    t.fill(9, 15, 9, 17).fill(15, 15, 15, 17)      # its walls, down to y = -1
    t.fill(1, 18, 4, 18).fill(1, 21, 4, 21)        # a deep niche in the left wall, from y = -2.5 to -1.5
    t.fill(12, 18, 12, 30)                         # a divider up to the bay: the slab falls one side or the other
    dog_at = (-3.0, 3.45)
    lv = level("Level15", 1, t, [
        dog(*dog_at),
        gate("PegRed", 2.75, -0.75, 0.5, 0.5),
        locked("PegLocked", 0.75, -0.75, 0.5, 0.5),
        collapsed("Slab", 1.75, -0.26),
        boy("Boy", 0.6, -6.87),
        monster("Monster", 3.0, -7.0),
        button("Button", -3.82, -2.25, [hide("/PegRed")], rotation=-90),
        unlocker("Key", -0.5, 2.0, [hide("/PegLocked")]),
        hint("Drop the slab on the monster!", y=-330),
        trap("SawOnBay", 0.8, 1.24),
        trap("SawOnFloor", -1.6, -7.26),
    ] + stars((-1.0, 5.0), (3.0, 1.5), (-1.0, -5.5)))
    win = (Moves(dog_at).go((-1.6, 0.0), (-1.0, -2.25), s=0.7).go((-3.9, -2.25), s=0.6, over=0.3).rest())
    best = (Moves(dog_at).go((-1.0, 5.0), s=0.8).rest().go((1.0, 3.0), (3.0, 1.5), s=0.8).rest()
            .go((-1.6, 0.0), (-1.0, -5.5), s=0.7).rest()
            .go((-1.6, 0.0), (-1.0, -2.0), s=0.7).go((-3.9, -2.0), s=0.6, over=0.3).rest())
    lose = Moves(dog_at).go((-0.5, 2.0), s=0.7, over=0.3).rest()
    shoves = [
        Moves(dog_at).go((-1.2, 0.0), (1.75, -1.5), s=0.7).go((1.75, 0.5), s=0.8, over=1.5).rest(),
        Moves(dog_at).go((-1.2, 0.0), (-0.2, -0.4), s=0.7).go((3.0, -0.4), s=0.8, over=1.5).rest(),
        Moves(dog_at).go((-1.2, 0.0), (1.25, -1.5), s=0.7).go((1.25, 0.5), s=0.8, over=1.5).rest(),
        Moves(dog_at).go((-1.2, 0.0), (2.25, -1.5), s=0.7).go((2.25, 0.5), s=0.8, over=1.5).rest(),
    ]
    return lv, win, best, lose, shoves


# 16. A push blade shut in with the boy and the monster: a button shoves it a second later, away
# from the button's side. The nose cannot reach the blade: the monster guards the only way in.
@shipped
def the_blade():
    t = Tiles()
    t.fill(2, 26, 15, 26).clear(11, 26, 12, 26)    # the bay's roof, top at y = -5, a way in over the monster
    t.fill(2, 27, 2, 30).fill(15, 27, 15, 30)      # its walls
    t.fill(4, 21, 13, 21)                          # the buttons' shelf, bottom at y = -3
    dog_at = (-2.5, -4.05)
    lv = level("Level16", 2, t, [
        dog(*dog_at),
        boy("Boy", -2.3, -6.87),
        blade("Blade", -0.2, -6.97),
        monster("Monster", 1.75, -7.0, custom=[STEP]),
        cake("Cake", 1.25, -7.05),
        button("PushLeft", -0.5, -3.18, [call("/Blade", "PushBlade.PushLeft")], rotation=180),
        arrow("ArrowLeft", -0.5, -3.7, -1),
        button("PushRight", 1.5, -3.18, [call("/Blade", "PushBlade.PushRight")], rotation=180),
        arrow("ArrowRight", 1.5, -3.7, +1),
        trap("SawOnCeiling", 1.0, 5.74, rotation=180),
        trap("SawOnRoof", 2.9, -4.76),
        trap("SawOnShelf", 0.5, -2.26),
    ] + stars((-3.5, 3.0), (2.0, 4.0), (3.6, -2.0)))
    win = (Moves(dog_at).go((1.5, -3.95), s=0.6).go((1.5, -3.2), s=0.5, over=0.3).rest(3.0)
           .go((1.4, -4.3), s=0.7).go((1.4, -7.2), s=0.6, over=0.3))
    best = (Moves(dog_at).go((-3.5, -2.0), (-3.5, 3.0), (2.0, 4.0), (3.6, -2.0), s=0.8).rest()
            .go((1.5, -3.95), s=0.6).go((1.5, -3.2), s=0.5, over=0.3).rest(3.0)
            .go((1.4, -4.3), s=0.7).go((1.4, -7.2), s=0.6, over=0.3))
    lose = Moves(dog_at).go((-0.5, -3.2), s=0.6, over=0.2).rest(3.0)
    shortcut = Moves(dog_at).go((1.4, -4.3), s=0.7).go((1.4, -7.2), s=0.6, over=1.0)
    return lv, win, best, lose, [shortcut]

# 17. Slime that falls: the key drops it on the monster, the red button on the dog.
@shipped
def slime_drop():
    t = Tiles()
    t.fill(1, 20, 8, 20).clear(2, 20, 4, 20)      # left shelf over the dog, with the red gate's hole
    t.fill(11, 20, 16, 20).clear(12, 20, 14, 20)  # right shelf over the monster, with the locked gate's hole
    lv = level("Level17", 2, t, [
        dog(*DOG),
        gate("RedGate", -2.75, -2.25, 1.5, 0.5),
        pool("BlobOverDog", -2.75, -1.7, width=1.2, falls=True),
        button("Button", -0.5, -2.68, [hide("/RedGate")], rotation=180),
        locked("LockedGate", 2.25, -2.25, 1.5, 0.5),
        pool("BlobOverMonster", 2.25, -1.7, width=1.2, falls=True),
        monster("Monster", 2.25, -7.0, custom=[STEP]),
        cake("Cake", 3.5, -7.05),
        unlocker("Key", -3.6, -1.6, [hide("/LockedGate")]),
        trap("SawOnWall", -3.77, 1.8, rotation=-90),
        trap("SawOnShelf", 3.5, -1.76),
        trap("SawOnCeiling", -2.5, 5.74, rotation=180),
    ] + stars((3.6, -4.0), (3.5, 1.5), (-1.5, 4.0)))
    win = (Moves(DOG).go((0.5, -4.5), s=0.8).go((0.5, 0.0), s=0.8).go((-3.9, 0.0), s=0.8, over=0.3)
           .slide((-3.8, -1.9), s=0.6, wall="left", over=0).rest(2.0)
           .go((3.0, -5.5), s=0.8).go((3.9, -7.0), s=0.6, over=0.4))
    best = (Moves(DOG).go((0.5, -4.5), (3.6, -4.0), (0.5, -3.8), (0.5, 1.5), (3.5, 1.5), (0.5, 2.5), (-1.5, 4.0), s=0.8)
            .go((-1.5, 0.0), s=0.8).go((-3.9, 0.0), s=0.8, over=0.3).slide((-3.8, -1.9), s=0.6, wall="left", over=0).rest(2.0)
            .go((3.0, -5.5), s=0.8).go((3.9, -7.0), s=0.6, over=0.4))
    lose = Moves(DOG).go((-0.5, -3.2), s=0.6).go((-0.5, -2.5), s=0.5, over=0.3).rest(1.0)
    shortcut = Moves(DOG).go((3.0, -5.5), s=0.8).go((3.9, -7.0), s=0.6, over=0.4)
    return lv, win, best, lose, [shortcut]


# 18. A chain: the key drops the slab on the bomb, the bomb blows the floor away, the slab falls on.
@shipped
def chain_reaction():
    t = Tiles()
    t.fill(6, 10, 6, 30).fill(11, 10, 11, 30)   # the shaft's walls; inside x = -1 .. 1
    t.fill(1, 24, 3, 24)                        # a ledge on the dog's side, top at y = -4
    lv = level("Level18", 1, t, [
        dog(*DOG),
        locked("LockedGate", 0.0, 0.75, 2.0, 0.5),
        collapsed("Slab", 0.0, 1.24, width=1.6),
        cracked("CrackedFloor", 0.0, -3.25, 2.0, 0.5),
        bomb("Bomb", 0.0, -2.6, targets=["/CrackedFloor"]),
        monster("Monster", 0.0, -7.0),
        trap("SawLeft", -3.2, -3.74),
        unlocker("Key", 3.5, -6.8, [hide("/LockedGate")]),
        hint("Crush the monster at the bottom of the shaft!", y=370),
    ] + stars((-2.5, 4.5), (2.2, 0.5), (-3.3, -1.5)))
    win = Moves(DOG).go((-2.0, -5.0), (-2.0, 4.0), s=0.8).go((3.9, 4.0), s=0.8, over=0.3).slide((3.8, -7.2), s=0.8, wall="right")
    best = (Moves(DOG).go((-2.0, -5.0), (-2.0, -2.6), (-3.3, -1.5), (-2.0, 2.0), (-2.5, 4.5), s=0.8).go((3.9, 4.5), s=0.8, over=0.3)
            .slide((3.8, 1.5), s=0.8, wall="right", over=0).go((2.2, 0.5), s=0.6).go((3.9, 0.0), s=0.6, over=0.3)
            .slide((3.8, -7.2), s=0.8, wall="right"))
    lose = Moves(DOG).go((-2.0, -5.0), (-2.0, -3.0), s=0.8).go((-3.2, -3.3), s=0.6, over=0.3)
    # Down the shaft without the key: the locked gate holds the slab and keeps the nose from the bomb.
    shortcut = Moves(DOG).go((-2.0, -5.0), (-2.0, 4.0), (0.0, 4.0), s=0.8).go((0.0, 0.5), s=0.6, over=1.0)
    return lv, win, best, lose, [shortcut]


# 19. Bowling: the button frees a rock that keeps rolling; down the slope it takes both monsters.
@shipped
def bowling():
    t = Tiles()
    t.fill(13, 20, 16, 20)   # the monsters' shelf, top at y = -2
    t.fill(1, 27, 4, 27)     # a low roof over the button's nook, bottom at y = -6
    t.fill(1, 23, 2, 23)     # the cake's ledge on the left wall, top at y = -3.5
    slope = Slope((-4.0, 1.6), (2.0, -2.0))
    rx, ry = slope.at(0.8, 0.42)
    px, py = slope.at(0.8 + 0.42 + 0.17, 0.4)
    lv = level("Level19", 3, t, [
        dog(2.5, -6.55),
        slope.plank("Slope"),
        rock("Rock", rx, ry, keep=True, custom=[STEP]),
        obj("Peg", px, py, rotation=r2(slope.angle), components=[
            {"type": "SpriteRenderer", "sprite": "tile", "size": [0.3, 0.8], "order": 3, "color": GATE},
            {"type": "BoxShape", "size": [0.3, 0.8]}]),
        monster("MonsterNear", 2.55, -1.5),
        monster("MonsterFar", 3.52, -1.5, look="monstar2"),
        button("Button", -3.82, -6.75, [hide("/Peg")], rotation=-90),
        trap("Saw", -0.6, -7.26),
        trap("SawHanging", 3.0, -2.76, rotation=180),
        cake("Cake", -3.5, -3.05),
    ] + stars((-1.0, -4.5), (3.6, -4.0), (-2.5, -1.2)))
    win = (Moves((2.5, -6.55)).go((1.0, -6.6), s=0.7).go((-3.9, -6.6), s=0.6, over=0.3).rest(3.5)
           .go((0.0, -1.5), s=0.8).go((-3.9, -1.5), s=0.7, over=0.3).slide((-3.8, -3.3), wall="left"))
    best = (Moves((2.5, -6.55)).go((1.0, -4.5), (-1.0, -4.5), (-2.5, -1.2), s=0.8).rest()
            .go((3.6, -4.0), s=0.7).rest()
            .go((1.0, -6.6), s=0.7).go((-3.9, -6.6), s=0.6, over=0.3).rest(3.5)
            .go((0.0, -1.5), s=0.8).go((-3.9, -1.5), s=0.7, over=0.3).slide((-3.8, -3.3), wall="left"))
    lose = Moves((2.5, -6.55)).go((-0.6, -7.3), s=0.7, over=0.3)
    shortcut = Moves((2.5, -6.55)).go((0.0, -1.5), s=0.8).go((-3.9, -1.5), s=0.7, over=0.3).slide((-3.8, -3.3), wall="left")
    return lv, win, best, lose, [shortcut]


# 20. Everything at once: the fist, a monster, a bomb that opens the alcove, and there a box that
# drops the dumbbell on the monster shut in below it. Breaking the box stops the nose: keep it last.
@shipped
def grand_finale():
    t = Tiles()
    t.fill(6, 25, 16, 25)                        # the corridor's roof, top at y = -4.5
    t.fill(6, 20, 16, 20).clear(13, 20, 15, 20)  # the alcove's floor, with the box in its hole
    t.fill(11, 21, 11, 24)                       # the left wall of the closed pit under the box
    t.fill(6, 16, 16, 16)                        # the alcove's ceiling, top at y = 0
    lv = level("Level20", 3, t, [
        dog(*DOG),
        fist("Fist", 3.5, 0.4),
        trap("Saw", 0.6, 0.26),
        monster("MonsterCorridor", 0.5, -7.0, custom=[STEP]),
        bomb("Bomb", 2.1, -7.14, targets=["/CrackedWall"]),
        cake("Cake", 3.4, -7.05),
        trap("SawInAlcove", 0.0, -0.76, rotation=180),
        cracked("CrackedWall", 1.25, -1.25, 0.5, 1.5),
        box("Box", 2.75, -2.0, scale=[1.5, 1]),
        dumbbell("Dumbbell", 2.75, -1.24),
        monster("MonsterPit", 2.75, -4.0, look="monstar2", custom=[STEP]),
    ] + stars((-3.3, 4.5), (2.0, 4.5), (-3.5, -2.5)))
    win = (Moves(DOG).go((-2.0, -5.0), (-2.0, 1.5), s=0.8).go((3.9, 1.5), s=0.7, over=0.3).slide((3.8, 0.4), wall="right").rest()
           .go((2.1, -6.9), s=0.8).go((3.9, -7.0), s=0.7, over=0.3).rest()
           .go((-2.0, -3.0), (-2.0, -1.6), s=0.7).go((2.3, -1.6), s=0.6, over=0.2).slide((2.5, -1.7), wall="down"))
    best = (Moves(DOG).go((-2.0, -5.0), (-2.0, 1.5), (-3.3, 4.5), (2.0, 4.5), s=0.8)
            .go((3.9, 3.0), s=0.7, over=0.3).slide((3.8, 0.4), wall="right").rest()
            .go((2.1, -6.9), s=0.8).go((3.9, -7.0), s=0.7, over=0.3).rest()
            .go((-2.0, -3.0), (-3.5, -2.5), (-2.0, -1.6), s=0.7).go((2.3, -1.6), s=0.6, over=0.2).slide((2.5, -1.7), wall="down"))
    lose = Moves(DOG).go((0.5, -6.4))
    return lv, win, best, lose


# 21. Poison on a shelf: the only way down is the one gap in it, far from the dog's high perch.
@shipped
def the_gap():
    t = Tiles()
    t.fill(12, 11, 16, 11)                         # the dog's perch high on the right, top at y = 2.5
    t.fill(1, 20, 16, 20).clear(3, 20, 5, 20)      # a shelf across the screen, top at y = -2, a gap at x = -3 .. -1.5
    t.fill(8, 26, 8, 30)                           # a low wall on the floor, top at y = -5
    dog_at = (3.0, 3.45)
    lv = level("Level21", 1, t, [
        dog(*dog_at),
        pool("SlimeLeft", -3.65, -1.8, width=0.7),
        pool("SlimeA", -0.35, -1.8, width=2.3),
        pool("SlimeB", 1.95, -1.8, width=2.3),
        pool("SlimeC", 3.55, -1.8, width=0.9),
        cake("Cake", 3.5, -7.05),
        trap("SawUnderShelf", 1.5, -2.76, rotation=180),
    ] + stars((-3.5, 4.5), (0.0, 0.0), (-3.5, -6.8)))
    win = (Moves(dog_at).go((-2.25, 0.5), s=0.8).go((-2.25, -4.0), s=0.7)
           .go((3.9, -4.0), s=0.7, over=0.3).slide((3.9, -7.0), wall="right"))
    best = (Moves(dog_at).go((-0.5, 3.5), (-3.5, 4.5), s=0.8).go((0.0, 0.0), s=0.8).go((-2.25, 0.0), s=0.8)
            .go((-2.25, -4.0), s=0.7).go((-3.5, -6.8), s=0.7).go((-1.8, -4.0), s=0.7)
            .go((3.9, -4.0), s=0.7, over=0.3).slide((3.9, -7.0), wall="right"))
    lose = Moves(dog_at).go((0.5, -1.7), s=0.8, over=0.3)
    return lv, win, best, lose


# 22. A bomb that opens the way: it sits under the floor the monster stands on; the blast drops
# the monster into the slime below, and the corridor to the cake is free.
@shipped
def drop_the_guard():
    t = Tiles()
    t.fill(1, 10, 11, 11)                          # the corridor's ceiling, bottom at y = 2: no way over the monster
    t.fill(12, 11, 13, 11)                         # a stop over the corridor's mouth, bottom at y = 2
    t.fill(1, 14, 11, 14).clear(7, 14, 9, 14)      # its floor, top at y = 1; cracked stone under the monster
    t.fill(1, 20, 11, 20)                          # a lower shelf, top at y = -2
    dog_at = (3.0, -6.55)
    lv = level("Level22", 1, t, [
        dog(*dog_at),
        cracked("CrackedFloor", -0.25, 0.75, 1.5, 0.5),
        monster("Monster", -0.25, 1.5),
        pool("Slime", -0.4, -1.8, width=1.6),
        bomb("Bomb", 1.1, -1.64, targets=["/CrackedFloor"]),
        cake("Cake", -3.5, 1.45),
        trap("SawOnFloor", -1.0, -7.26),
    ] + stars((3.5, 4.5), (-2.0, 4.0), (-3.5, -6.8)))
    win = (Moves(dog_at).go((2.2, -1.0), (1.1, -1.0), s=0.8).go((1.1, -1.6), s=0.5, over=0.15).rest(1.5)
           .go((2.2, -1.0), s=0.8).go((2.2, 2.0), s=0.6, over=0.3).go((1.2, 1.5), (-3.9, 1.5), s=0.6, over=0.3))
    best = (Moves(dog_at).go((2.0, -4.5), (-2.0, -4.5), (-3.5, -6.8), s=0.8).rest()
            .go((2.2, -1.0), (1.1, -1.0), s=0.8).go((1.1, -1.6), s=0.5, over=0.15).rest(1.5)
            .go((2.0, -1.0), (3.2, 0.0), (3.2, 3.5), (3.5, 4.5), (-2.0, 4.0), s=0.8).rest()
            .go((2.2, -1.0), s=0.8).go((2.2, 2.0), s=0.6, over=0.3).go((1.2, 1.5), (-3.9, 1.5), s=0.6, over=0.3))
    lose = Moves(dog_at).go((2.2, -1.0), s=0.8).go((2.2, 2.0), s=0.6, over=0.3).go((1.2, 1.5), (-3.9, 1.5), s=0.6, over=0.3)
    return lv, win, best, lose


# 23. A rock to roll: the nose gets behind it, by the far wall, and rolls it along the shelf into
# the shaft where the monster guards the way to the cake.
@shipped
def roll_the_rock():
    t = Tiles()
    t.fill(1, 12, 9, 12)                           # the rock's shelf, top at y = 2
    t.fill(9, 13, 9, 26)                           # the shaft's left wall, down to y = -5.5
    t.fill(13, 10, 16, 28)                         # a block on the right, top at y = 3: the dog's perch; under it
                                                   # a tunnel to the cake no taller than the monster
    dog_at = (3.0, 3.95)
    lv = level("Level23", 1, t, [
        dog(*dog_at),
        rock("Rock", -2.6, 2.42, custom=None),
        monster("Monster", 1.5, -7.0),
        cake("Cake", 3.5, -7.05),
        trap("SawOnCeiling", -0.5, 5.74, rotation=180),
    ] + stars((-3.5, 5.2), (-1.5, 0.5), (-3.0, -6.5)))
    push = lambda m: (m.go((-1.0, 4.6), (-3.6, 4.6), s=0.8).go((-3.6, 2.4), s=0.6)
                      .go((2.2, 2.4), s=0.6, over=0.3).rest(1.5))
    win = push(Moves(dog_at)).go((1.25, 3.5), s=0.8).go((1.25, -7.3), s=0.8, over=0.3).go((3.9, -7.0), s=0.6, over=0.3)
    best = (push(Moves(dog_at).go((-1.0, 4.6), (-3.5, 5.2), s=0.8).rest())
            .go((1.25, 3.5), s=0.8).go((1.25, -6.5), (-3.0, -6.5), (-1.5, 0.5), (-0.3, -6.5), s=0.7)
            .go((1.25, -7.3), s=0.6, over=0.3).go((3.9, -7.0), s=0.6, over=0.3))
    lose = Moves(dog_at).go((1.25, 3.5), s=0.8).go((1.5, -6.3), s=0.8, over=0.3)
    # Down the shaft past the monster's left side and under him to the cake, the rock left where it was.
    shortcut = Moves(dog_at).go((1.25, 3.5), s=0.8).go((0.75, -5.0), s=0.8).go((0.75, -7.2), s=0.5).go((3.9, -7.2), s=0.6, over=0.3)
    return lv, win, best, lose, [shortcut]


# 24. The blade goes a second after its button: press it and get the nose out of the corridor in
# time, or the blade runs into the nose instead of the monster.
@shipped
def out_of_the_way():
    t = Tiles()
    t.fill(1, 12, 5, 12)                           # the dog's shelf high on the left, top at y = 2
    t.fill(1, 27, 16, 27).clear(8, 27, 9, 27)      # the corridor's roof, bottom at y = -6, a hole at x = -0.5 .. 0.5
    t.fill(1, 26, 6, 26).fill(11, 26, 16, 26)      # thicker beside the hole, top at y = -5
    t.fill(1, 28, 5, 30)                           # the corridor's left end is solid: the blade sits against it
    dog_at = (-3.0, 2.95)
    lv = level("Level24", 1, t, [
        dog(*dog_at),
        blade("Blade", -1.05, -6.97),
        button("Button", 0.0, -7.3, [call("/Blade", "PushBlade.PushRight")]),
        arrow("Arrow", 1.4, -6.9, +1),
        monster("Monster", 3.3, -7.0, custom=[STEP]),
        hint("Send the blade into the monster!", y=330),
        trap("SawOnRoof", 2.5, -4.76),
        trap("SawOnWall", -3.77, -2.0, rotation=-90),
    ] + stars((3.5, 4.5), (2.0, -1.0), (-1.5, -4.2)))
    press = lambda m: m.go((0.0, -4.0), s=0.8).go((0.0, -7.2), s=0.6, over=0.6).rest(2.5)
    win = press(Moves(dog_at))
    best = press(Moves(dog_at).go((1.0, 3.5), (3.5, 4.5), (2.0, -1.0), s=0.8).go((-1.5, -4.2), s=0.6).rest())
    lose = Moves(dog_at).go((-1.0, 0.0), s=0.8).go((-3.6, -2.0), s=0.6, over=0.3)
    # Pressing the button and keeping the nose in the corridor stops the blade on the nose.
    shortcut = Moves(dog_at).go((0.0, -4.0), s=0.8).go((0.0, -7.2), s=0.6, over=4.0)
    return lv, win, best, lose, [shortcut]


# 25. A button that closes: the key drops two rocks at once, one on the monster and one down the
# boy's tube; the red button first puts a roof in the tube over the boy.
@shipped
def roof_first():
    t = Tiles()
    t.fill(1, 12, 14, 12).clear(4, 12, 5, 12).clear(12, 12, 13, 12)   # a tier, top at y = 2, two holes; open at the right end
    t.fill(3, 10, 3, 11).fill(6, 10, 6, 11).fill(11, 10, 11, 11).fill(14, 10, 14, 11)  # cups for the rocks
    t.fill(3, 13, 3, 30).fill(6, 13, 6, 30)        # the boy's tube down to the floor: nothing gets in but the rock
    t.fill(1, 13, 2, 30)                           # solid beside it
    dog_at = (0.5, -6.55)
    lv = level("Level25", 1, t, [
        dog(*dog_at),
        locked("LockLeft", -2.0, 1.75, 1.0, 0.5),
        locked("LockRight", 2.0, 1.75, 1.0, 0.5),
        rock("RockOverBoy", -2.0, 2.42, custom=None),
        rock("RockOverMonster", 2.0, 2.42),
        unlocker("Key", -3.55, 3.6, [hide("/LockLeft"), hide("/LockRight")]),
        wall("Roof", -2.0, -4.0, 1.0, 0.5, color=GATE, active=False),
        button("Button", -0.82, -2.0, [show("/Roof")], rotation=-90),
        boy("Boy", -2.0, -6.87),
        monster("Monster", 2.5, -7.0),
        hint("Crush the monster, keep the boy safe!", y=360),
        trap("SawOnTier", 0.0, 2.24),
    ] + stars((0.0, -0.5), (-0.5, 4.5), (3.6, -6.9)))
    roof = lambda m: m.go((-0.3, -2.0), s=0.8).go((-1.1, -2.0), s=0.6, over=0.3).rest()
    key = lambda m: (m.go((3.5, -3.0), (3.5, 4.6), s=0.8).go((-3.9, 4.6), s=0.7, over=0.3)
                     .slide((-3.9, 2.8), wall="left").rest(3.0))
    win = key(roof(Moves(dog_at)))
    best = key(roof(Moves(dog_at).go((2.5, -5.2), (3.6, -5.2), s=0.7).go((3.6, -6.9), s=0.5).rest())
               .go((1.5, -3.0), (0.0, -0.5), s=0.7).rest()
               .go((3.5, -3.0), (3.5, 4.2), (-0.5, 4.5), s=0.8).rest())
    lose = key(Moves(dog_at))
    shortcut = roof(key(Moves(dog_at)))
    return lv, win, best, lose, [shortcut]

# 26. A tower of monsters in a shaft, the cake at its top: the fist from the far corner punches
# the bottom one, and each that falls onto the armed nose goes too.
@shipped
def monster_tower():
    t = Tiles()
    t.fill(7, 10, 11, 10)                           # the dog's perch over the shaft, top at y = 3
    t.fill(6, 12, 10, 12)                           # the shaft's roof, bottom at y = 1.5
    t.fill(6, 13, 6, 30).fill(10, 13, 10, 28)       # its walls; the right one open at the foot
    dog_at = (0.25, 3.95)
    lv = level("Level26", 1, t, [
        dog(*dog_at),
        monster("MonsterLow", -0.25, -7.0),
        monster("MonsterMid", -0.25, -6.0, look="monstar2"),
        monster("MonsterTop", -0.25, -5.0),
        cake("Cake", -0.6, 1.15),
        fist("Fist", 3.5, -7.05),
        trap("SawOnWall", 3.77, -2.5, rotation=90),
    ] + stars((-3.5, 5.0), (-3.5, -6.5), (3.0, 0.5)))
    def punch(m):
        return (m.go((2.0, -7.3), s=0.8, over=0.3).slide((3.9, -7.2), wall="down")
                .slide((-1.0, -7.2), wall="down", over=0.5).slide((-0.9, 1.3), wall="left"))

    win = punch(Moves(dog_at).go((2.0, 3.0), s=0.8))
    best = punch(Moves(dog_at).go((-1.5, 3.5), (-3.5, 5.0), s=0.8).go((-3.5, -6.5), s=0.8).rest()
                 .go((2.0, 3.0), (3.0, 0.5), s=0.8))
    lose = Moves(dog_at).go((2.0, 3.0), s=0.8).go((2.0, -7.3), s=0.8, over=0.3).slide((-1.0, -7.2), wall="down")
    return lv, win, best, lose

# 27. A bomb that is dropped, not touched: shut in at the top of a shaft, it falls when the button
# opens its trapdoor, and its blast takes the monster at the bottom and the vault's cracked door.
@shipped
def bombs_away():
    t = Tiles()
    t.fill(7, 6, 11, 6)                             # the bomb's chamber: its roof, top at y = 5, a passage over it
    t.fill(7, 7, 7, 30).fill(11, 7, 11, 30)         # the shaft's walls, from the chamber to the floor
    t.clear(7, 19, 7, 21)                           # a window into the shaft from the left, y = -3 .. -1.5
    t.clear(11, 28, 11, 30)                         # the vault's door at the foot of the shaft (cracked stone)
    t.fill(12, 27, 16, 27)                          # the vault's roof, bottom at y = -6
    t.fill(1, 12, 4, 12)                            # the dog's shelf, top at y = 2
    dog_at = (-3.1, 2.95)
    lv = level("Level27", 1, t, [
        dog(*dog_at),
        gate("Trapdoor", 0.25, 3.25, 1.5, 0.5),
        bomb("Bomb", 0.25, 3.86, targets=["/Monster", "/VaultDoor"]),
        monster("Monster", 0.25, -7.0),
        cracked("VaultDoor", 1.25, -6.75, 0.5, 1.5),
        cake("Cake", 3.5, -7.05),
        button("Button", 3.82, 2.0, [hide("/Trapdoor")], rotation=90),
        trap("SawInVault", 2.5, -5.76, rotation=180),
    ] + stars((-3.5, -6.8), (3.0, -2.5), (-2.0, 5.3)))
    press = lambda m: m.go((-1.5, 5.5), s=0.8).go((3.0, 5.5), s=0.7).go((3.0, 2.0), s=0.7).go((3.9, 2.0), s=0.6, over=0.3).rest(2.0)
    enter = lambda m: m.go((-1.5, 1.5), (-1.5, -2.25), s=0.8).go((0.25, -2.25), s=0.6).go((0.25, -7.2), s=0.7, over=0.2).go((3.9, -7.05), s=0.6, over=0.3)
    win = enter(press(Moves(dog_at)))
    best = enter(press(Moves(dog_at).go((-1.5, 3.5), (-2.0, 5.3), s=0.8).rest()).go((-1.5, 1.5), (-1.5, 0.0), (-3.5, -6.8), s=0.8).rest()
                 .go((-1.5, 5.5), (3.0, 5.5), (3.0, -2.5), s=0.7).rest())
    lose = Moves(dog_at).go((-1.5, 1.5), (-1.5, -2.25), s=0.8).go((0.25, -2.25), s=0.6).go((0.25, -6.3), s=0.7, over=0.3)
    shortcut = enter(Moves(dog_at))
    return lv, win, best, lose, [shortcut]


def upright_pool(name, x, y0, y1):
    """Poison water standing on a wall's face, from y0 up to y1."""
    length = y1 - y0
    return obj(name, x, (y0 + y1) / 2, template="templates/poison_water", rotation=90, scale=[r2(length / 2.0), 1],
               set_=hooks("PosionWater", on_touch=[KILL_DOG, FAIL]))


# 28. A wall from floor to ceiling, slimed on both faces: the one way through is a hole near the
# floor, far below the dog, and the cake sits high on the far side.
@shipped
def through_the_wall():
    t = Tiles()
    t.fill(8, 4, 8, 30).clear(8, 26, 8, 27)         # the wall at x = -0.5 .. 0, a hole at y = -6 .. -5
    t.fill(13, 18, 16, 18)                          # the dog's shelf on the right, top at y = -1
    t.fill(1, 9, 2, 9)                              # the cake's ledge on the left wall, top at y = 3.5
    dog_at = (3.05, -0.05)
    lv = level("Level28", 1, t, [
        dog(*dog_at),
        upright_pool("SlimeLeftHigh", -0.7, -4.8, 6.0),
        upright_pool("SlimeRightHigh", 0.2, -4.8, 6.0),
        upright_pool("SlimeLeftLow", -0.7, -7.5, -6.2),
        upright_pool("SlimeRightLow", 0.2, -7.5, -6.2),
        cake("Cake", -3.5, 3.95),
    ] + stars((3.5, -6.8), (-3.5, -6.8), (-3.4, -2.5)))
    through = lambda m: m.go((1.5, -0.5), (1.5, -5.5), s=0.8).go((-1.8, -5.5), s=0.6)
    climb = lambda m: m.go((-1.8, 5.9), s=0.8, over=0.3).slide((-3.9, 5.8), wall="up").slide((-3.9, 3.8), wall="left")
    win = climb(through(Moves(dog_at)))
    best = climb(through(Moves(dog_at).go((1.5, -0.5), (1.5, -5.5), (3.5, -6.8), s=0.8).rest())
                 .go((-3.5, -6.8), s=0.6).go((-2.0, -4.5), (-3.4, -2.5), (-1.8, -1.0), s=0.7))
    lose = Moves(dog_at).go((1.5, -0.5), (1.5, -2.0), s=0.8).go((0.0, -2.0), s=0.6, over=0.3)
    return lv, win, best, lose

# 29. A slab that slides: the button takes the peg from under it, it runs down the chute and off
# the end onto the monster in the pit.
@shipped
def slab_slide():
    t = Tiles()
    t.fill(12, 10, 16, 10)                          # the dog's shelf high on the right, top at y = 3
    t.fill(11, 22, 11, 30)                          # the pit's left wall, top at y = -3
    t.fill(1, 22, 3, 30).clear(1, 23, 3, 26)        # a block by the left wall, top at y = -3, a niche in it at y = -5.5 .. -3.5
    slope = Slope((-4.0, 4.6), (0.8, 0.6))
    sx, sy = slope.at(1.4, 0.25)
    px, py = slope.at(1.4 + 0.8 + 0.2, 0.4)
    dog_at = (3.0, 3.95)
    lv = level("Level29", 1, t, [
        dog(*dog_at),
        slope.plank("Chute"),
        obj("Slab", sx, sy, template="templates/collapsed", rotation=r2(slope.angle), scale=[0.8, 1]),
        obj("Peg", px, py, rotation=r2(slope.angle), components=[
            {"type": "SpriteRenderer", "sprite": "tile", "size": [0.3, 0.8], "order": 3, "color": GATE},
            {"type": "BoxShape", "size": [0.3, 0.8]}]),
        button("Button", -3.82, -4.4, [hide("/Peg")], rotation=-90),
        trap("SawInNiche", -2.9, -5.26),
        monster("Monster", 3.45, -7.0),
        boy("Boy", -1.0, -6.87),
        hint("Drop the slab on the monster!", y=-100),
    ] + stars((-1.0, 5.3), (3.5, -3.0), (-3.5, 0.0)))
    press = lambda m: m.go((1.2, 3.6), (1.7, -0.5), (0.5, -2.0), s=0.8).go((0.5, -4.5), s=0.6).go((-3.9, -4.45), s=0.6, over=0.4).rest(3.0)
    win = press(Moves(dog_at))
    best = press(Moves(dog_at).go((1.5, 5.3), (-1.0, 5.3), s=0.8).rest().go((1.2, 3.6), (1.8, 2.0), (3.5, -3.0), s=0.7).rest()
                 .go((1.2, 3.6), (1.7, -0.5), (-3.5, 0.0), s=0.8).rest())
    lose = Moves(dog_at).go((1.2, 3.6), (1.2, 2.0), (3.4, 1.5), s=0.8).go((3.4, -6.3), s=0.6, over=0.5)
    shortcut = Moves(dog_at).go((1.0, 4.0), (-1.0, 3.6), s=0.7).go((-1.0, 2.5), s=0.5, over=1.5)
    return lv, win, best, lose, [shortcut]


# 30. The boy calls for help: the nose must reach him, but a monster fills the low corridor to his
# alcove; the key in the pocket high on the right drops the rock in the shaft over it.
@shipped
def help_the_boy():
    t = Tiles()
    t.fill(6, 20, 16, 20)                           # the corridor's floor, top at y = -2, reaching out to x = -1.5
    t.fill(11, 15, 16, 17).clear(12, 15, 13, 17)    # its roof, bottom at y = -1; the rock's shaft through it
    t.clear(14, 17, 16, 17)                         # the boy's alcove is taller, roof at y = -0.5
    t.fill(11, 9, 11, 14).fill(14, 9, 14, 14)       # the shaft's walls, up to y = 3.5
    t.fill(14, 8, 16, 8)                            # the key's pocket high on the right: its floor, top at y = 4
    dog_at = (-1.5, -6.55)
    lv = level("Level30", 1, t, [
        dog(*dog_at),
        locked("Lock", 2.0, 1.25, 1.0, 0.5),
        rock("Rock", 2.0, 1.92, custom=None),
        monster("Monster", 2.0, -1.5),
        boy("Boy", 3.4, -1.37, on_touch=[STEP], mode="help"),
        unlocker("Key", 3.5, 5.5, [hide("/Lock")]),
        trap("SawInPocket", 2.6, 4.24),
        hint("Reach the boy!", y=-330),
        trap("SawOnFloor", 1.0, -7.26),
    ] + stars((3.5, -5.5), (-3.5, -1.0), (-3.0, 4.6)))
    up = lambda m: m.go((-2.3, -3.0), (-2.3, 0.0), (0.5, 0.5), s=0.8)
    key = lambda m: up(m).go((0.5, 6.0), s=0.8, over=0.3).slide((3.9, 5.8), wall="up").rest(2.5)
    reach = lambda m: m.go((-2.3, -0.9), s=0.8).slide((3.9, -1.6), wall="down")
    win = reach(key(Moves(dog_at)))
    best = reach(key(Moves(dog_at).go((-2.3, -1.0), (-3.5, -1.0), s=0.8).rest()
                     .go((0.5, -4.0), (3.5, -5.5), s=0.8).rest()
                     .go((-2.3, -3.0), (-2.3, 3.0), (-3.0, 4.6), s=0.8).rest()))
    lose = Moves(dog_at).go((1.0, -6.9), s=0.7, over=0.3)
    # Down the shaft onto the rock from above: the padlocked gate holds it, and the monster stays.
    shortcut = reach(up(Moves(dog_at)).go((1.75, 3.0), (1.75, 2.6), s=0.6, over=1.0).rest())
    return lv, win, best, lose, [shortcut]

# 31. A box as the last touch: under a dumbbell in the shelf's hole, it drops the weight on the
# monster far below, and it stops the nose for good. Fetch the cake from the top left first.
@shipped
def box_last():
    t = Tiles()
    t.fill(1, 18, 3, 18)                            # the dog's ledge on the left wall, top at y = -1
    t.fill(14, 6, 16, 6)                            # the cake's ledge high on the right, top at y = 5
    t.fill(8, 14, 16, 14).clear(11, 14, 13, 14)     # a shelf, top at y = 1, a hole at x = 1 .. 2.5 over the monster
    t.fill(10, 15, 10, 16).fill(14, 15, 14, 16)     # a collar round the box, down to y = -0.5: it is reached from below
    t.fill(7, 22, 7, 30)                            # a low wall, top at y = -3: the monster's pit
    dog_at = (-3.25, -0.05)
    lv = level("Level31", 2, t, [
        dog(*dog_at),
        box("Box", 1.75, 0.0),
        dumbbell("Dumbbell", 1.75, 0.78),
        monster("Monster", 1.75, -7.0),
        cake("Cake", 3.5, 5.45),
        trap("SawOnShelf", 3.6, 1.24),
        trap("SawOnWall", -0.75, -2.76),
    ] + stars((-3.5, 3.5), (-3.5, -6.8), (3.6, -2.5)))
    cake_first = lambda m: m.go((-2.0, 2.0), s=0.8).go((-2.0, 5.6), s=0.8, over=0.2).slide((3.9, 5.6), wall="up").rest()
    break_it = lambda m: m.go((1.75, -1.5), s=0.8).go((1.75, -0.2), s=0.6, over=0.3).rest(3.0)
    win = break_it(cake_first(Moves(dog_at)))
    best = break_it(cake_first(Moves(dog_at).go((-2.0, -5.0), (-3.5, -6.8), s=0.8).rest()
                          .go((-2.0, -1.5), (2.8, -1.5), (3.6, -2.5), s=0.8).rest()
                          .go((-2.0, 2.0), (-3.5, 3.5), s=0.8).rest()))
    lose = Moves(dog_at).go((-1.5, -1.5), (1.75, -1.5), s=0.8).go((1.75, -6.5), s=0.7, over=0.3)
    # The box first: the dumbbell falls, but the nose is stopped short of the cake.
    shortcut = cake_first(break_it(Moves(dog_at)))
    return lv, win, best, lose, [shortcut]

# 32. A saw as a weapon: the monster that fills the low corridor to the cake stands on a red
# trapdoor; the button far down the left wall opens it, and he falls onto the saw in the pit.
@shipped
def onto_the_saw():
    t = Tiles()
    t.fill(5, 10, 9, 10)                            # the dog's platform high in the middle, top at y = 3
    t.fill(6, 21, 16, 21)                           # the corridor's roof, bottom at y = -3
    t.fill(6, 24, 16, 24).clear(10, 24, 12, 24)     # its floor, top at y = -4, a hole at x = 0.5 .. 2 for the trapdoor
    t.fill(6, 25, 9, 30).fill(13, 25, 16, 30)       # solid under it but for the pit
    t.fill(1, 24, 2, 30).clear(1, 28, 2, 30)        # a block by the left wall, top at y = -4, the button's niche under it
    dog_at = (-0.75, 3.95)
    lv = level("Level32", 1, t, [
        dog(*dog_at),
        gate("Trapdoor", 1.25, -4.25, 1.5, 0.5),
        monster("Monster", 1.25, -3.5),
        trap("SawInPit", 1.25, -7.26),
        button("Button", -3.82, -6.9, [hide("/Trapdoor")], rotation=-90),
        cake("Cake", 3.5, -3.55),
        trap("SawOnRoof", 2.5, -2.26),
    ] + stars((3.5, 5.0), (-3.5, 4.2), (0.5, -1.0)))
    press = lambda m: m.go((-2.3, 2.0), s=0.8).go((-2.3, -7.4), s=0.8, over=0.3).slide((-3.9, -7.2), wall="down").rest(2.0)
    enter = lambda m: m.go((-2.2, 2.0), s=0.8).go((-4.0, -3.7), s=0.8, over=0.3).go((3.9, -3.55), s=0.6, over=0.3)
    win = enter(press(Moves(dog_at)))
    best = enter(press(Moves(dog_at).go((1.0, 4.0), (3.5, 5.0), s=0.8).rest()
                       .go((-2.0, 4.4), (-3.5, 4.2), s=0.8).rest())
                 .go((0.8, 2.0), (0.5, -1.0), s=0.8).rest())
    lose = enter(Moves(dog_at))
    # Over the monster's head along the corridor's roof: there is no room, he catches the nose.
    shortcut = Moves(dog_at).go((-2.2, 2.0), s=0.8).go((-4.0, -3.7), s=0.8, over=0.3).slide((3.9, -3.1), wall="up")
    return lv, win, best, lose, [shortcut]

def main():
    names = []
    inputs = os.path.join(CONTENT, "inputs")
    os.makedirs(inputs, exist_ok=True)
    for old in os.listdir(inputs):
        if ".shortcut" in old:
            os.remove(os.path.join(inputs, old))
    for i, fn in enumerate(LEVELS, start=1):
        name = f"level{i:02d}"
        made = fn()
        lv, win, best, lose = made[:4]
        shortcuts = made[4] if len(made) > 4 else []
        write_json(os.path.join(CONTENT, "levels", name + ".json"), lv)
        write_json(os.path.join(inputs, name + ".win.json"), win.json(), indent=None)
        write_json(os.path.join(inputs, name + ".stars.json"), best.json(), indent=None)
        lose_path = os.path.join(inputs, name + ".lose.json")
        if lose is not None:
            write_json(lose_path, lose.json(), indent=None)
        elif os.path.exists(lose_path):
            os.remove(lose_path)
        for k, shortcut in enumerate(shortcuts, start=1):
            write_json(os.path.join(inputs, f"{name}.shortcut{k}.json"), shortcut.json(), indent=None)
        names.append("levels/" + name)
    # Only the level list of the registry is ours: its other fields and their layout stay as they are.
    reg_path = os.path.join(CONTENT, "templates", "registry.json")
    with open(reg_path, encoding="utf-8") as f:
        text = f.read()
    rows = [", ".join(f'"{n}"' for n in names[i:i + 5]) for i in range(0, len(names), 5)]
    listed = '"levels": [\n        ' + ",\n        ".join(rows) + ' ]'
    text, count = re.subn(r'"levels"\s*:\s*\[[^\]]*\]', listed, text)
    assert count == 1, "the registry names its levels once"
    json.loads(text)
    with open(reg_path, "w", encoding="utf-8") as f:
        f.write(text)
    print(f"{len(names)} levels written")


if __name__ == "__main__":
    main()
