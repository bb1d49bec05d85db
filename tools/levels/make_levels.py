#!/usr/bin/env python3
"""Writes the shipped levels (content/levels/levelNN.json), their recorded solutions
(content/inputs/levelNN.win.json and, where a level can be lost, levelNN.lose.json) and the
registry's level list. Run from anywhere: python3 tools/levels/make_levels.py

Each level below is one function returning (level, win, lose); win and lose are Moves (lose is
None for a level that cannot be lost). The curve: steering (1-3), then one new kind of object per
level, then levels that combine them."""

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
    ])
    win = Moves(DOG).go((2.6, -7.0))
    return lv, win, None


# 2. Steering round a corner: up, over a wall, down to the cake.
@shipped
def over_the_wall():
    t = Tiles().fill(8, 19, 9, 30)  # a pillar from the floor up to y = -1.5
    lv = level("Level02", 1, t, [
        dog(*DOG),
        cake("Cake", 2.8, -7.05),
        guide([(-2.2, -6.2), (-1.2, -0.6), (1.2, -0.6), (2.8, -6.9)]),
        hint("Steer up, over the wall and down!", y=150),
    ])
    win = Moves(DOG).go((-1.2, -0.6), (1.2, -0.6), (2.8, -6.9))
    return lv, win, None


# 3. Two cakes: one on a high shelf, one deep under it; let go between them or chain them.
@shipped
def two_treats():
    t = Tiles()
    t.fill(9, 13, 16, 13)   # high shelf on the right, top at y = 1.5
    t.fill(1, 21, 11, 21)   # a middle ledge over the dog, right end open
    lv = level("Level03", 2, t, [
        dog(*DOG),
        cake("CakeHigh", 3.2, 1.95),
        cake("CakeLow", 3.2, -7.05),
    ])
    win = (Moves(DOG).go((3.2, -7.0)).rest(1.2)
           .go((2.4, -6.0), (2.4, 0.4), (-0.6, 0.4), (-0.6, 2.1), (3.2, 2.1)))
    return lv, win, None


# 4. Traps: weave the nose through a tunnel of spikes, low under one and high over the next.
@shipped
def spikes():
    t = Tiles()
    t.fill(6, 22, 16, 25)    # the tunnel's roof, bottom at y = -5
    t.fill(7, 26, 8, 27)     # a block hanging from it, bottom at y = -6
    t.fill(11, 29, 12, 30)   # a block on the floor, top at y = -6.5
    lv = level("Level04", 1, t, [
        dog(*DOG),
        trap("Hanging", -0.5, -6.26, rotation=180),
        trap("Standing", 1.5, -6.24),
        trap("Floor", 2.55, -7.26),
        cake("Cake", 3.3, -7.05),
    ])
    win = Moves(DOG).go((-1.6, -6.75), (0.5, -6.75), (0.5, -5.5), (2.5, -5.5), (3.3, -6.9))
    lose = Moves(DOG).go((1.0, -6.2))
    return lv, win, lose


# 5. Poison water: thread the nose through the slot between a wall and a slime pit.
@shipped
def slime_pit():
    t = Tiles()
    t.fill(1, 30, 16, 30)    # a raised floor, top at y = -7
    t.clear(6, 30, 13, 30)   # the pit
    t.fill(8, 4, 12, 27)     # a wall from the top, ending at y = -6
    dog_at = (-3, -6.05)
    lv = level("Level05", 1, t, [
        dog(*dog_at),
        pool("SlimeA", -0.5, -7.2),
        pool("SlimeB", 1.5, -7.2),
        cake("Cake", 3.3, -6.55),
    ])
    win = Moves(dog_at).go((-1.0, -6.5), (3.2, -6.5))
    lose = Moves(dog_at).go((0.5, -7.0))
    return lv, win, lose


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
        button("Button", 2.2, -7.3, [hide("/Gate")]),
        trap("TrapLeft", 1.0, -7.26),
        trap("TrapRight", 3.4, -7.26),
    ])
    win = Moves(DOG).go((2.2, -6.95)).rest(1.2).go((0.0, -5.0), (0.0, 0.0), (2.9, -0.4))
    lose = Moves(DOG).go((1.0, -6.9))
    return lv, win, lose


# 7. A key card: it stays, and opens the padlocked door of the cake's room.
@shipped
def the_key():
    t = Tiles()
    t.fill(10, 25, 16, 25)   # the room's roof, bottom at y = -5
    t.fill(1, 17, 12, 17)    # a ledge, top at y = -0.5
    t.fill(3, 13, 9, 13)     # a low ceiling over it, bottom at y = 1
    lv = level("Level07", 1, t, [
        dog(*DOG),
        locked("Door", 0.75, -6.25, 0.5, 2.5),
        cake("Cake", 3.0, -7.05),
        pool("Slime", -0.5, -0.2),
        unlocker("Key", -3.2, 0.2, [hide("/Door")]),
    ])
    win = (Moves(DOG).go((-0.2, -4.0), (2.8, -4.0), (2.8, 0.5), (-3.2, 0.4)).rest(1.5)
           .go((2.7, -7.0)))
    lose = Moves(DOG).go((-0.2, -4.0), (2.8, -4.0), (2.8, 0.5), (-0.5, 0.5), (-0.5, 0.0))
    return lv, win, lose


# 8. The boy: one button opens the cake's cage, the other the trapdoor under the boy.
@shipped
def the_boy():
    t = Tiles()
    t.fill(1, 18, 5, 18).fill(9, 18, 10, 18)   # the boy's platform, top at y = -1 (gate between)
    t.fill(5, 19, 5, 21).fill(9, 19, 9, 21)    # the pit under the trapdoor
    t.fill(1, 22, 10, 22)                      # the pit's floor, a shelf over the dog
    t.fill(11, 25, 16, 25)                     # the cage's roof, top at y = -4.5
    lv = level("Level08", 1, t, [
        dog(*DOG),
        gate("Trapdoor", -0.75, -1.25, 1.5, 0.5),
        boy("Boy", -0.75, -0.37),
        pool("Slime", -0.75, -2.8, width=1.5, on_touch=[KILL_DOG, FAIL]),
        button("TrapdoorButton", -2.8, -0.8, [hide("/Trapdoor")]),
        gate("Gate", 1.25, -6.25, 0.5, 2.5),
        button("GateButton", 2.75, -4.3, [hide("/Gate")]),
        cake("Cake", 3.2, -7.05),
    ])
    win = Moves(DOG).go((0.5, -4.0), (2.75, -4.0)).rest(1.2).go((2.7, -6.9))
    lose = Moves(DOG).go((0.5, -4.0), (1.5, -4.0), (1.5, 0.8), (-2.8, 0.8), (-2.8, -0.5))
    return lv, win, lose


# 9. A monster: touching it loses; sneak the nose over it twice, once through a narrow gap.
@shipped
def sneak_past():
    t = Tiles()
    t.fill(6, 24, 16, 24)    # a shelf, top at y = -4
    t.fill(3, 19, 16, 19)    # a low ceiling over it, bottom at y = -2
    lv = level("Level09", 2, t, [
        dog(*DOG),
        monster("Monster", 0.6, -7.0),
        cake("CakeLow", 3.3, -7.05),
        monster("Guard", 1.2, -3.5, look="monstar2"),
        cake("CakeHigh", 3.3, -3.55),
    ])
    win = (Moves(DOG).go((-0.8, -5.4), (2.0, -5.4), (3.2, -6.9)).rest(1.2)
           .go((-2.1, -2.5), (2.3, -2.5), (3.2, -3.4)))
    lose = Moves(DOG).go((0.6, -6.3))
    return lv, win, lose


# 10. A rock: the button takes the gate away, the rock falls on the monster that guards the cake.
@shipped
def rock_drop():
    t = Tiles()
    t.fill(6, 26, 16, 26)                        # the corridor's roof, top at y = -5
    t.clear(11, 26, 12, 26)                      # its hole over the monster (the gate fills it)
    t.fill(10, 22, 10, 25).fill(13, 22, 13, 25)  # the rock's shaft
    lv = level("Level10", 2, t, [
        dog(*DOG),
        gate("Gate", 1.5, -5.25, 1.0, 0.5),
        rock("Rock", 1.5, -4.58),
        monster("Monster", 1.5, -7.0),
        cake("Cake", 3.3, -7.05),
        button("Button", -0.8, -4.82, [hide("/Gate")]),
    ])
    win = Moves(DOG).go((-2.0, -4.3), (-0.8, -4.3), (-0.8, -4.7)).rest(1.5).go((3.2, -6.9))
    lose = Moves(DOG).go((1.5, -6.4))
    return lv, win, lose


# 11. Boxes: breaking one drops its rock and stops the nose. Drop the right one.
@shipped
def two_boxes():
    t = Tiles()
    t.fill(1, 20, 16, 20)              # a shelf, bottom at y = -2.5
    t.clear(7, 20, 8, 20).clear(12, 20, 13, 20)   # two holes, each plugged by a box
    lv = level("Level11", 1, t, [
        dog(*DOG),
        box("BoxOverBoy", -0.5, -2.25),
        rock("RockOverBoy", -0.5, -1.33, custom=None),
        boy("Boy", -0.5, -6.87),
        box("BoxOverMonster", 2.0, -2.25),
        rock("RockOverMonster", 2.0, -1.33),
        monster("Monster", 2.0, -7.0),
    ])
    win = Moves(DOG).go((0.8, -4.5), (2.0, -3.0))
    lose = Moves(DOG).go((-0.5, -3.0))
    return lv, win, lose


# 12. A dumbbell: push it off its pillar into the pit of monsters, not into the boy's.
@shipped
def dumbbell_push():
    t = Tiles()
    t.fill(7, 18, 10, 30)     # the pillar, top at y = -1
    t.fill(14, 18, 16, 30)    # the right wall of the monsters' pit
    t.fill(1, 18, 3, 30)      # the left wall of the boy's pit
    t.fill(1, 13, 5, 13)      # the dog's shelf, top at y = 1.5
    dog_at = (-3, 2.45)
    lv = level("Level12", 2, t, [
        dog(*dog_at),
        dumbbell("Dumbbell", 0.0, -0.74),
        boy("Boy", -1.75, -6.87),
        monster("MonsterTop", 1.75, -6.0),
        monster("MonsterBottom", 1.75, -7.0, look="monstar2"),
    ])
    win = Moves(dog_at).go((-1.2, 2.6), (-1.2, -0.7), (0.9, -0.7)).rest(1.0)
    lose = Moves(dog_at).go((2.0, 2.6), (2.0, -0.7), (-0.9, -0.7)).rest(1.0)
    return lv, win, lose


# 13. The fist: pick it up first, then punch through two monsters to the cake.
@shipped
def the_fist():
    t = Tiles()
    t.fill(6, 25, 16, 25)    # the corridor's roof, top at y = -4.5
    lv = level("Level13", 3, t, [
        dog(*DOG),
        monster("MonsterNear", 0.0, -7.0, custom=[STEP]),
        monster("MonsterFar", 1.6, -7.0, look="monstar2", custom=[STEP]),
        cake("Cake", 3.3, -7.05),
        trap("Saw", 0.8, -4.24),
        fist("Fist", 2.8, -4.05),
    ])
    win = Moves(DOG).go((-1.9, -3.6), (1.6, -3.5), (2.8, -4.0)).rest(1.5).go((3.3, -6.9))
    lose = Moves(DOG).go((0.0, -6.4))
    return lv, win, lose


# 14. A bomb: touch it and it blows away the cracked blocks that seal the cake in.
@shipped
def the_bomb():
    t = Tiles()
    t.fill(7, 24, 10, 24)    # the bomb's ledge, top at y = -4
    lv = level("Level14", 1, t, [
        dog(*DOG),
        cracked("VaultWall", 2.25, -6.75, 0.5, 1.5),
        cracked("VaultRoof", 3.25, -6.25, 1.5, 0.5),
        cake("Cake", 3.3, -7.05),
        bomb("Bomb", 0.0, -3.6, targets=["/VaultWall", "/VaultRoof"]),
        trap("Saw", 0.5, -7.26),
        trap("SawOnLedge", 0.9, -3.74),
    ])
    win = Moves(DOG).go((-1.0, -3.5), (-0.3, -3.6)).rest(1.5).go((1.2, -6.2), (3.2, -6.9))
    lose = Moves(DOG).go((0.5, -7.0))
    return lv, win, lose


# 15. A collapsing slab on two supports: take away the one over the monster and it tips onto him.
@shipped
def tip_the_slab():
    t = Tiles()
    lv = level("Level15", 1, t, [
        dog(*DOG),
        gate("PegRed", 0.85, -3.25, 0.5, 0.5),
        locked("PegLocked", -0.85, -3.25, 0.5, 0.5),
        collapsed("Slab", 0.0, -2.76),
        boy("Boy", -1.3, -6.87),
        monster("Monster", 1.5, -7.0),
        button("Button", 3.5, 1.0, [hide("/PegRed")], rotation=90),
        unlocker("Key", -3.4, 1.0, [hide("/PegLocked")]),
    ])
    win = Moves(DOG).go((-1.0, -4.5), (2.5, -4.5), (3.5, 1.0))
    lose = Moves(DOG).go((-2.0, -4.5), (-3.4, 1.0))
    return lv, win, lose


# 16. A push blade: a button shoves it a second later, away from the button's side.
@shipped
def the_blade():
    t = Tiles()
    t.fill(5, 24, 12, 24)    # a shelf with the buttons under it, bottom at y = -4.5
    t.fill(14, 30, 14, 30)   # a stop for the blade in front of the cake
    lv = level("Level16", 2, t, [
        dog(*DOG),
        boy("Boy", -1.2, -6.87),
        blade("Blade", 0.3, -6.97),
        monster("Monster", 1.7, -7.0, custom=[STEP]),
        cake("Cake", 3.5, -7.05),
        button("PushRight", -0.7, -4.68, [call("/Blade", "PushBlade.PushRight")], rotation=180),
        arrow("ArrowRight", -0.7, -5.2, +1),
        button("PushLeft", 1.3, -4.68, [call("/Blade", "PushBlade.PushLeft")], rotation=180),
        arrow("ArrowLeft", 1.3, -5.2, -1),
    ])
    win = Moves(DOG).go((-0.7, -4.9)).rest(3.0).go((2.0, -5.8), (3.5, -6.8))
    lose = Moves(DOG).go((0.6, -5.6), (1.3, -4.9)).rest(1.0)
    return lv, win, lose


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
        unlocker("Key", -3.2, 0.6, [hide("/LockedGate")]),
    ])
    win = (Moves(DOG).go((0.5, -4.5), (0.5, 0.6), (-3.2, 0.6)).rest(2.0)
           .go((3.0, -6.0), (3.5, -6.9)))
    lose = Moves(DOG).go((-0.5, -2.75)).rest(1.0)
    return lv, win, lose


# 18. A chain: the key drops the slab on the bomb, the bomb blows the floor away, the slab falls on.
@shipped
def chain_reaction():
    t = Tiles()
    t.fill(6, 10, 6, 30).fill(11, 10, 11, 30)   # the shaft's walls; inside x = -1 .. 1
    t.fill(1, 24, 3, 24)                        # a ledge on the dog's side, top at y = -4
    t.fill(15, 18, 16, 18)                      # a ledge on the key's side, top at y = -1
    lv = level("Level18", 1, t, [
        dog(*DOG),
        locked("LockedGate", 0.0, 0.75, 2.0, 0.5),
        collapsed("Slab", 0.0, 1.24, width=1.6),
        cracked("CrackedFloor", 0.0, -3.25, 2.0, 0.5),
        bomb("Bomb", 0.0, -2.6, targets=["/CrackedFloor"]),
        monster("Monster", 0.0, -7.0),
        trap("SawLeft", -3.2, -3.74),
        trap("SawRight", 3.4, -0.74),
        unlocker("Key", 3.0, -6.8, [hide("/LockedGate")]),
    ])
    win = Moves(DOG).go((-2.0, -5.0), (-2.0, 4.0), (2.25, 4.0), (2.25, -6.0), (3.0, -6.8))
    lose = Moves(DOG).go((-2.0, -5.0), (-2.0, -3.0), (-3.0, -3.3))
    return lv, win, lose

# 19. Bowling: the button frees a rock that keeps rolling; down the slope it takes both monsters.
@shipped
def bowling():
    t = Tiles()
    t.fill(13, 20, 16, 20)   # the monsters' shelf, top at y = -2
    slope = Slope((-4.0, 1.6), (2.0, -2.0))
    rx, ry = slope.at(0.8, 0.42)
    px, py = slope.at(0.8 + 0.42 + 0.17, 0.4)
    lv = level("Level19", 3, t, [
        dog(*DOG),
        slope.plank("Slope"),
        rock("Rock", rx, ry, keep=True, custom=[STEP]),
        obj("Peg", px, py, rotation=r2(slope.angle), components=[
            {"type": "SpriteRenderer", "sprite": "tile", "size": [0.3, 0.8], "order": 3, "color": GATE},
            {"type": "BoxShape", "size": [0.3, 0.8]}]),
        monster("MonsterNear", 2.55, -1.5),
        monster("MonsterFar", 3.52, -1.5, look="monstar2"),
        button("Button", -1.0, -7.3, [hide("/Peg")]),
        trap("Saw", 0.8, -7.26),
        trap("SawHanging", 3.0, -2.76, rotation=180),
        cake("Cake", 3.4, -7.05),
    ])
    win = Moves(DOG).go((-1.0, -6.95)).rest(3.0).go((-0.2, -5.6), (2.0, -5.6), (3.3, -6.9))
    lose = Moves(DOG).go((0.8, -6.9))
    return lv, win, lose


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
        fist("Fist", 2.6, 0.4),
        trap("Saw", 0.6, 0.26),
        monster("MonsterCorridor", 0.5, -7.0, custom=[STEP]),
        bomb("Bomb", 2.1, -7.14, targets=["/CrackedWall"]),
        cake("Cake", 3.4, -7.05),
        trap("SawInAlcove", 0.0, -0.76, rotation=180),
        cracked("CrackedWall", 1.25, -1.25, 0.5, 1.5),
        box("Box", 2.75, -2.0, scale=[1.5, 1]),
        dumbbell("Dumbbell", 2.75, -1.24),
        monster("MonsterPit", 2.75, -4.0, look="monstar2", custom=[STEP]),
    ])
    win = (Moves(DOG).go((-2.0, -5.0), (-2.0, 1.0), (2.6, 1.0), (2.6, 0.45)).rest(2.0)
           .go((2.1, -6.9), (3.3, -6.9)).rest(2.0)
           .go((-2.0, -3.0), (-2.0, -1.6), (2.0, -1.6)))
    lose = Moves(DOG).go((0.5, -6.4))
    return lv, win, lose

def main():
    names = []
    os.makedirs(os.path.join(CONTENT, "inputs"), exist_ok=True)
    for i, fn in enumerate(LEVELS, start=1):
        name = f"level{i:02d}"
        lv, win, lose = fn()
        write_json(os.path.join(CONTENT, "levels", name + ".json"), lv)
        write_json(os.path.join(CONTENT, "inputs", name + ".win.json"), win.json(), indent=None)
        lose_path = os.path.join(CONTENT, "inputs", name + ".lose.json")
        if lose is not None:
            write_json(lose_path, lose.json(), indent=None)
        elif os.path.exists(lose_path):
            os.remove(lose_path)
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
