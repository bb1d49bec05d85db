"""Building blocks for the shipped levels: tiles, the level objects from content/templates, hooks,
and recorded stick input. make_levels.py uses them to write content/levels and content/inputs.

Geometry: the view is 9 x 16 m centred on (0, 0); the tile grid is 18 x 32 cells of 0.5 m, row 0 at
the top. Rows 0-3 sit behind the top bar and stay solid; the bottom row is the floor (its top at
y = -7.5)."""

import json
import math

COLS, ROWS, CELL = 18, 32, 0.5
FLOOR = -7.5
NOSE_SPEED = 6.5
DOG_SKINS = 6
# Where the nose tip sits at rest, from the dog's origin (mirrored when the dog faces left).
FACE = (0.78, 0.32)


def cell_center(col, row):
    return (-4.5 + CELL / 2 + CELL * col, 8 - CELL / 2 - CELL * row)


def x_of(col):
    """Left edge of a column."""
    return -4.5 + CELL * col


def y_of(row):
    """Top edge of a row."""
    return 8 - CELL * row


def r2(v):
    return round(v, 3)


def pos(x, y):
    return [r2(x), r2(y)]


def call(target, op, arg=None):
    a = {"target": target, "call": op}
    if arg is not None:
        a["arg"] = arg
    return a


STEP = call("/", "LevelController.AddCompleteStep")
WIN = call("/", "LevelController.LevelComplete")
FAIL = call("/", "LevelController.Faild")
KILL_DOG = call("/", "LevelController.KillDog")


def hide(path):
    return call(path, "SetActive", False)


def show(path):
    return call(path, "SetActive", True)


class Tiles:
    """A 18 x 32 grid: the outer frame and the hidden top rows are solid; carve or fill more."""

    def __init__(self):
        self.g = [["." for _ in range(COLS)] for _ in range(ROWS)]
        for r in range(ROWS):
            for c in range(COLS):
                if r < 4 or r == ROWS - 1 or c == 0 or c == COLS - 1:
                    self.g[r][c] = "#"

    def fill(self, c0, r0, c1, r1, ch="#"):
        """Fills columns c0..c1 and rows r0..r1, both inclusive."""
        for r in range(min(r0, r1), max(r0, r1) + 1):
            for c in range(min(c0, c1), max(c0, c1) + 1):
                self.g[r][c] = ch
        return self

    def clear(self, c0, r0, c1, r1):
        return self.fill(c0, r0, c1, r1, ".")

    def rows(self):
        for r in range(4):
            assert all(ch == "#" for ch in self.g[r]), "the rows behind the top bar stay solid"
        return ["".join(row) for row in self.g]


def obj(name, x=None, y=None, template=None, components=None, children=None, set_=None, active=True,
        rotation=None, scale=None):
    o = {}
    if template:
        o["template"] = template
    o["name"] = name
    if not active:
        o["active"] = False
    if x is not None:
        o["position"] = pos(x, y)
    if rotation:
        o["rotation"] = rotation
    if scale is not None:
        o["scale"] = scale
    if set_:
        o["set"] = set_
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


# --- level objects (templates) -------------------------------------------------------------------

def dog(x, y, poisoned=(KILL_DOG, FAIL)):
    """The dog; `poisoned` is the hook every one of its bodies (one per dog of the shop) runs when
    poison water reaches it: by default the dog dies and the level is lost."""
    s = {f"Body/Skin{i}:DogBody": {"CustomEvent": list(poisoned)} for i in range(DOG_SKINS)}
    return obj("Dog", x, y, template="templates/dog", set_=s)


def hooks(kind, on_touch=None, custom=None, **fields):
    d = dict(fields)
    if on_touch:
        d["OnTriggerEnter"] = on_touch
    if custom:
        d["CustomEvent"] = custom
    return {kind: d} if d else None


def merge(*sets):
    out = {}
    for s in sets:
        if s:
            for k, v in s.items():
                out.setdefault(k, {}).update(v)
    return out or None


def cake(name, x, y, on_touch=(STEP,), falls=False):
    s = hooks("Cake", on_touch=list(on_touch))
    comps = None
    if falls:
        # A cake that drops when what holds it goes: a solid shape on a body of its own.
        s = merge(s, {"BoxShape": {"isSensor": False}})
        comps = [{"type": "RigidBody2D", "bodyType": "Dynamic", "fixedRotation": True}]
    return obj(name, x, y, template="templates/cake", set_=s, components=comps)


def boy(name, x, y, hurt=(FAIL,), on_touch=None, mode="cake"):
    s = hooks("Boy", on_touch=on_touch, custom=list(hurt) if hurt else None, startMode=mode)
    return obj(name, x, y, template="templates/boy", set_=s)


def trap(name, x, y, on_touch=(FAIL,), rotation=None):
    return obj(name, x, y, template="templates/trap", set_=hooks("Trap", on_touch=list(on_touch)), rotation=rotation)


def pool(name, x, y, width=2.0, on_touch=(KILL_DOG, FAIL), falls=False):
    """Poison water; `falls` makes it a blob of slime that drops and lands like a solid."""
    comps = None
    s = hooks("PosionWater", on_touch=list(on_touch))
    if falls:
        comps = [{"type": "RigidBody2D", "bodyType": "Dynamic", "fixedRotation": True}]
        s = merge(s, {"BoxShape": {"isSensor": False}})
    sc = None if width == 2.0 else [r2(width / 2.0), 1]
    return obj(name, x, y, template="templates/poison_water", set_=s, components=comps, scale=sc)


def button(name, x, y, on_touch, rotation=None, color=None):
    s = hooks("TouchToUnlock", on_touch=list(on_touch))
    if color:
        s = merge(s, {"SpriteRenderer": {"color": color}})
    return obj(name, x, y, template="templates/touch_button", set_=s, rotation=rotation)


def marked(o, sprite, size):
    """Puts a symbol on an object (a gate or a button), so a pair shows by shape as well as colour."""
    o.setdefault("children", []).append(obj("Mark", 0, 0, components=[
        {"type": "SpriteRenderer", "sprite": sprite, "size": [size, size], "order": 8}]))
    return o


def unlocker(name, x, y, on_touch):
    return obj(name, x, y, template="templates/unlocker", set_=hooks("Unlocker", on_touch=list(on_touch)))


def box(name, x, y, on_touch=None, scale=None):
    return obj(name, x, y, template="templates/box", set_=hooks("BoxToDestroy", on_touch=list(on_touch) if on_touch else None),
               scale=scale)


def fist(name, x, y):
    return obj(name, x, y, template="templates/fist")


def rock(name, x, y, custom=(STEP,), keep=False):
    return obj(name, x, y, template="templates/rock", set_=hooks("Rock", custom=list(custom) if custom else None, keepIt=keep))


def dumbbell(name, x, y, custom=(STEP,), rotation=None):
    return obj(name, x, y, template="templates/dumbbell", set_=hooks("Dumbbell", custom=list(custom) if custom else None),
               rotation=rotation)


def collapsed(name, x, y, width=2.0):
    sc = None if width == 2.0 else [r2(width / 2.0), 1]
    return obj(name, x, y, template="templates/collapsed", scale=sc)


def star(name, x, y):
    """A collectible star: the nose tip picks it up on touch. Three per level, off the plain route."""
    return obj(name, x, y, template="templates/star")


def stars(*points):
    return [star(f"Star{i + 1}", x, y) for i, (x, y) in enumerate(points)]


def bomb(name, x, y, targets=(), custom=None):
    return obj(name, x, y, template="templates/bomb",
               set_=hooks("Bomb", custom=list(custom) if custom else None, destroyTargets=list(targets)))


def blade(name, x, y):
    return obj(name, x, y, template="templates/push_blade")


def monster(name, x, y, look="monster1", custom=None, on_touch=None, growl=True):
    touch = list(on_touch or [])
    if growl:
        touch.append(call("/" + name, "MonsterSound.Play"))
    return obj(name, x, y, template="templates/monster",
               set_=hooks("Monster", on_touch=touch or None, custom=list(custom) if custom else None, currentMonstar=look))


GATE = "#ff5252"      # gates that a button opens share the button's red
SAFE = "#66bb6a"      # a second pair of button and gate, green where the first is red
LOCKED = "#ffe082"    # gates that a key card opens carry a padlock
CRACKED = "#d4a35f"   # cracked sandstone that a bomb blows away (warm, with dark cracks; the slab is grey)


def wall(name, x, y, w, h, sprite="tile", color=None, active=True, order=3, lock=False):
    """A solid block that hooks can take away (SetActive false) or a bomb can blow up."""
    sr = {"type": "SpriteRenderer", "sprite": sprite, "size": [r2(w), r2(h)], "order": order}
    if color:
        sr["color"] = color
    kids = None
    if lock:
        s = min(0.6, w, h) if min(w, h) >= 0.4 else 0.45
        kids = [obj("Lock", 0, 0, components=[{"type": "SpriteRenderer", "sprite": "lock", "size": [s, s], "order": order + 1}])]
    return obj(name, x, y, components=[sr, {"type": "BoxShape", "size": [r2(w), r2(h)]}], active=active, children=kids)


def gate(name, x, y, w, h, color=GATE):
    return wall(name, x, y, w, h, color=color)


def locked(name, x, y, w, h):
    return wall(name, x, y, w, h, color=LOCKED, lock=True)


def cracked(name, x, y, w=0.5, h=0.5):
    """Cracked stone that a bomb's blast takes away (list it in the bomb's destroyTargets): a grey
    block with dark zigzag cracks, so it never looks like the falling slab."""
    crack = "#4e342e"
    lines = []
    long_x = w >= h
    n = max(1, int(round(max(w, h) / 0.6)))
    for k in range(n):
        c = -max(w, h) / 2 + (k + 0.5) * max(w, h) / n
        a = min(w, h) / 2 - 0.04
        zig = [(c - 0.08, a), (c + 0.06, a * 0.3), (c - 0.05, -a * 0.3), (c + 0.07, -a)]
        pts = [(px, py) if long_x else (py, px) for px, py in zig]
        lines.append(obj(f"Crack{k}", components=[{"type": "LineRenderer", "width": 0.06, "color": crack, "endColor": crack,
                                                   "order": 4, "points": [[r2(x + px), r2(y + py), 0] for px, py in pts]}]))
    look = obj("Look", 0, 0, components=[
        {"type": "SpriteRenderer", "sprite": "tile", "size": [r2(w), r2(h)], "order": 3, "color": CRACKED}])
    return obj(name, x, y, components=[{"type": "BoxShape", "size": [r2(w), r2(h)]}], children=[look] + lines)


class Slope:
    """A straight plank whose top surface runs from a to b: places things on it and builds it."""

    def __init__(self, a, b, thickness=0.3):
        self.a, self.b, self.th = a, b, thickness
        dx, dy = b[0] - a[0], b[1] - a[1]
        self.length = math.hypot(dx, dy)
        self.u = (dx / self.length, dy / self.length)
        self.n = (-self.u[1], self.u[0]) if self.u[0] > 0 else (self.u[1], -self.u[0])  # points up
        self.angle = math.degrees(math.atan2(dy, dx))

    def at(self, s, height):
        """The point s metres along the surface from a, `height` above it."""
        return (self.a[0] + s * self.u[0] + height * self.n[0], self.a[1] + s * self.u[1] + height * self.n[1])

    def plank(self, name, color="#a1887f"):
        cx, cy = self.at(self.length / 2, -self.th / 2)
        return obj(name, cx, cy, rotation=r2(self.angle), components=[
            {"type": "SpriteRenderer", "sprite": "tile", "size": [r2(self.length), self.th], "order": 3, "color": color},
            {"type": "BoxShape", "size": [r2(self.length), self.th], "friction": 0.6}])


def arrow(name, x, y, direction, length=0.8, color="#ffffffdd"):
    """A painted arrow (a short line with a head) that shows which way something goes."""
    d = 1 if direction > 0 else -1
    tip = (x + d * length / 2, y)
    pts = [(x - d * length / 2, y), tip, (tip[0] - d * 0.25, y + 0.2), tip, (tip[0] - d * 0.25, y - 0.2)]
    return obj(name, components=[{"type": "LineRenderer", "width": 0.1, "color": color, "endColor": color, "order": 5,
                                  "points": [[r2(px), r2(py), 0] for px, py in pts]}])


def guide(points):
    names = [f"P{i}" for i in range(len(points))]
    return obj("Guide", components=[
        {"type": "LineRenderer", "width": 0.12, "color": "#ffffffaa", "endColor": "#ffffff55", "order": 5},
        {"type": "GuideLine", "r": "/Guide", "linePath": ["/Guide/" + n for n in names]}],
        children=[obj(n, x, y) for n, (x, y) in zip(names, points)])


def hint(text, y=-330):
    """A tutorial bubble on its own canvas; it goes away the first time the stick moves."""
    return obj("Hint", components=[{"type": "UserGuide"}], children=[
        obj("HintCanvas", components=[{"type": "Canvas", "sortOrder": 5}], children=[
            obj("Bubble", 0, y, components=[{"type": "UiRect", "size": [600, 130]}, {"type": "Image", "sprite": "toast"}],
                children=[obj("Text", components=[{"type": "UiRect", "size": [580, 122]},
                                                  {"type": "Text", "text": text, "fontSize": 42, "outline": True}])])])])


def level(name, steps, tiles, objects):
    return {"name": name, "components": [{"type": "LevelController", "totalStepToComplete": steps}],
            "children": [obj("Tiles", components=[{"type": "TileLayer", "cell": CELL, "rows": tiles.rows(), "tileSprite": "tile"}])]
            + objects}


# --- recorded input ------------------------------------------------------------------------------

DEAD_ZONE = 0.12  # the joystick's: a deflection s moves the nose at (s - 0.12) / 0.88 of full speed


def effective(s):
    return max(0.0, (s - DEAD_ZONE) / (1 - DEAD_ZONE))


class Moves:
    """Stick input built from moves: `go` steers the tip in a straight line to a point at full
    deflection, `hold` keeps one direction for a time, `rest` lets the stick go."""

    def __init__(self, dog_at, t0=0.3):
        self.t = t0
        self.dog = dog_at
        self.at = None
        self.entries = []
        self.out = 0.0   # length of the nose now out, for the time it takes to draw back

    def _face(self, facing_right):
        return (self.dog[0] + (FACE[0] if facing_right else -FACE[0]), self.dog[1] + FACE[1])

    def _put(self, x, y):
        self.entries.append({"t": r2(self.t), "x": r2(x), "y": r2(y)})

    def go(self, *points, s=1.0, over=0.0, lean=(0.0, 0.0)):
        """Straight runs to each point with the stick at strength `s`; `over` keeps pushing the last
        run that many seconds longer (into a wall or through a target), so small timing errors of a
        player (or of the gates' jitter) end at the same place."""
        for (px, py) in points:
            if self.at is None:
                # The dog faces right only when the stick points right (straight up counts as left).
                self.at = self._face(True)
                if px - self.at[0] <= 0:
                    self.at = self._face(False)
                    assert px - self.at[0] <= 0, f"({px}, {py}) lies between the two faces: the dog would turn"
            first = not self.entries or self.entries[-1]["x"] == 0 and self.entries[-1]["y"] == 0
            right = self.at[0] > self.dog[0]
            dx, dy = px - self.at[0], py - self.at[1]
            d = math.hypot(dx, dy)
            sx, sy = max(-1, min(1, s * dx / d + lean[0])), max(-1, min(1, s * dy / d + lean[1]))
            if first and abs(sx) < 0.3:
                # The stroke's first push decides which way the dog faces: a short clear nudge that
                # way first, so a slightly wrong stick cannot turn the dog round.
                nx = 0.3 if right else -0.3
                self._put(nx, sy)
                m = math.hypot(nx, sy)
                k = NOSE_SPEED * effective(m) / m * 0.12
                self.t += 0.12
                self.at = (self.at[0] + nx * k, self.at[1] + sy * k)
                dx, dy = px - self.at[0], py - self.at[1]
                d = math.hypot(dx, dy)
                sx, sy = max(-1, min(1, s * dx / d + lean[0])), max(-1, min(1, s * dy / d + lean[1]))
            self._put(sx, sy)
            self.t += d / (NOSE_SPEED * effective(s))
            self.out += d
            self.at = (px, py)
        self.t += over
        return self

    def slide(self, *points, s=0.6, wall="up", over=0.3):
        """Runs along a wall to each point, leaning into it (`wall`: up, down, left or right), so the
        wall, not the timing, decides the line the nose keeps."""
        lean = {"up": (0, 0.25), "down": (0, -0.25), "left": (-0.25, 0), "right": (0.25, 0)}[wall]
        return self.go(*points, s=s, over=over, lean=lean)

    def hold(self, x, y, seconds):
        self._put(x, y)
        self.t += seconds
        return self

    def rest(self, seconds=None):
        """Lets go; the nose runs back to the face (by default for as long as that takes, and a bit)."""
        self._put(0, 0)
        self.t += seconds if seconds is not None else self.out / 15.0 + 0.5
        self.at = None
        self.out = 0.0
        return self

    def json(self):
        return self.entries


def write_json(path, data, indent=1):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=indent, ensure_ascii=False)
        f.write("\n")
