#!/usr/bin/env python3
"""Writes the scenery pieces (content/Prefabs/Scenery/) and big levels 1-3
(content/Prefabs/Level/BigLevel_N.prefab.json) from the layouts below.

Run from the repository root:  python3 tools/levels/make_levels.py
The JSON it writes is the content the game loads; edit the layouts here and run it again.

A big level is five arenas, one every ARENA_PITCH units along +Z. Each arena node
("Level_<s>") holds its start marker "PlayerPos_<b>_<s>" (the player faces +Z there), the
characters as direct children, and its scenery under the holder "Scenery". The player's glove
reaches about 7.5 units ahead, so goals stand 6.5 to 7.3 units in front of the marker.
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
ARENA_PITCH = 26.0
ARENA_HALF_WIDTH = 3.8
ARENA_BACK = -3.0
ARENA_FRONT = 11.0

# Characters come from their own prefabs; set to False to write levels of scenery only.
WITH_CHARACTERS = True
# Scenery collides with the glove and with ragdolls.
WITH_COLLIDERS = True


def r(v):
    return round(v, 3)


def vec(v):
    return [r(x) for x in v]


def mat(name, color, **extra):
    m = {"Name": name, "Color": color}
    m.update(extra)
    return m


def shape(name, mesh, color, pos, scale, rot=None, shadow=True, matname=None, **matextra):
    n = {"name": name, "position": vec(pos), "scale": vec(scale) if isinstance(scale, (list, tuple)) else scale,
         "components": [{"type": "MeshRenderer", "fields": {
             "Mesh": mesh, "Material": mat(matname or name, color, **matextra), "CastShadow": shadow}}]}
    if rot:
        n["rotation"] = vec(rot)
    return n


def box_collider(size, center=(0, 0, 0)):
    return {"type": "BoxCollider", "fields": {"size": vec(size), "center": vec(center)}}


def solid(node, size, center=(0, 0, 0)):
    """Gives a scenery root its static collision box."""
    if WITH_COLLIDERS:
        node.setdefault("components", []).append(box_collider(size, center))
    return node


def write(path, obj):
    full = os.path.join(CONTENT, path + ".prefab.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")


# ---------------------------------------------------------------- scenery pieces

def scenery_pieces():
    pieces = {}
    pieces["Tree"] = solid({
        "name": "Tree", "layer": "Obstacle", "tag": "Tree",
        "children": [
            shape("Trunk", "Cylinder", "#8A5A3B", (0, 0.75, 0), (0.34, 0.75, 0.34)),
            shape("Crown", "Sphere", "#4FAF5A", (0, 2.1, 0), (1.7, 1.5, 1.7), matname="Leaves"),
            shape("CrownTop", "Sphere", "#66C46A", (0.15, 2.75, -0.1), (1.1, 1.0, 1.1), shadow=False, matname="LeavesLight"),
            shape("CrownSide", "Sphere", "#449E50", (-0.55, 1.85, 0.2), (0.9, 0.8, 0.9), shadow=False, matname="LeavesDark"),
        ]}, (0.5, 3.4, 0.5), (0, 1.7, 0))
    pieces["AutumnTree"] = solid({
        "name": "AutumnTree", "layer": "Obstacle", "tag": "Tree",
        "children": [
            shape("Trunk", "Cylinder", "#7A4E33", (0, 0.8, 0), (0.32, 0.8, 0.32)),
            shape("Crown", "Sphere", "#E8893A", (0, 2.15, 0), (1.6, 1.45, 1.6), matname="Leaves"),
            shape("CrownTop", "Sphere", "#F2B045", (-0.1, 2.8, 0.1), (1.0, 0.9, 1.0), shadow=False, matname="LeavesLight"),
            shape("CrownSide", "Sphere", "#CF5B33", (0.5, 1.9, -0.2), (0.85, 0.75, 0.85), shadow=False, matname="LeavesDark"),
        ]}, (0.5, 3.4, 0.5), (0, 1.7, 0))
    pieces["Pine"] = solid({
        "name": "Pine", "layer": "Obstacle", "tag": "Tree",
        "children": [
            shape("Trunk", "Cylinder", "#6E4A34", (0, 0.45, 0), (0.3, 0.45, 0.3)),
            shape("Low", "Cone", "#2F7D5B", (0, 1.4, 0), (1.9, 1.5, 1.9), matname="Needles"),
            shape("Mid", "Cone", "#37906A", (0, 2.25, 0), (1.45, 1.25, 1.45), shadow=False, matname="NeedlesMid"),
            shape("Top", "Cone", "#F4F8FF", (0, 2.95, 0), (0.9, 0.95, 0.9), shadow=False, matname="SnowCap"),
        ]}, (0.6, 3.4, 0.6), (0, 1.7, 0))
    pieces["Crate"] = solid({
        "name": "Crate", "layer": "Obstacle",
        "children": [
            shape("Box", "Box", "#C8905A", (0, 0.4, 0), (0.8, 0.8, 0.8), matname="Wood"),
            shape("Band", "Box", "#94623A", (0, 0.4, 0), (0.82, 0.13, 0.82), shadow=False, matname="WoodDark"),
            shape("Slat", "Box", "#94623A", (0, 0.4, 0), (0.13, 0.82, 0.82), shadow=False, matname="WoodDark"),
        ]}, (0.8, 0.8, 0.8), (0, 0.4, 0))
    pieces["Rock"] = solid({
        "name": "Rock", "layer": "Obstacle",
        "children": [
            shape("Stone", "Sphere", "#9AA0A8", (0, 0.38, 0), (1.2, 0.8, 1.0), (0, 20, 0)),
            shape("Chip", "Sphere", "#858B94", (0.45, 0.22, 0.3), (0.55, 0.42, 0.5), shadow=False, matname="StoneDark"),
        ]}, (1.1, 0.8, 0.9), (0, 0.4, 0))
    pieces["SnowRock"] = solid({
        "name": "SnowRock", "layer": "Obstacle",
        "children": [
            shape("Stone", "Sphere", "#8E97A6", (0, 0.38, 0), (1.2, 0.8, 1.0), (0, 20, 0)),
            shape("Snow", "Sphere", "#F6FAFF", (0, 0.62, 0), (1.0, 0.38, 0.85), (0, 20, 0), shadow=False, matname="Snow"),
        ]}, (1.1, 0.8, 0.9), (0, 0.4, 0))
    pieces["HayBale"] = solid({
        "name": "HayBale", "layer": "Obstacle",
        "children": [
            shape("Hay", "Cylinder", "#E9C65B", (0, 0.45, 0), (0.9, 0.55, 0.9), (0, 0, 90)),
            shape("Band", "Cylinder", "#B98C2E", (0.25, 0.45, 0), (0.93, 0.04, 0.93), (0, 0, 90), shadow=False, matname="Twine"),
            shape("Band2", "Cylinder", "#B98C2E", (-0.25, 0.45, 0), (0.93, 0.04, 0.93), (0, 0, 90), shadow=False, matname="Twine"),
        ]}, (1.1, 0.9, 0.9), (0, 0.45, 0))
    pieces["Cactus"] = solid({
        "name": "Cactus", "layer": "Obstacle",
        "children": [
            shape("Stem", "Capsule", "#4E9A52", (0, 0.95, 0), (0.5, 0.95, 0.5), matname="Cactus"),
            shape("ArmL", "Capsule", "#4E9A52", (-0.42, 1.15, 0), (0.26, 0.35, 0.26), matname="Cactus"),
            shape("ArmR", "Capsule", "#4E9A52", (0.4, 1.4, 0), (0.24, 0.3, 0.24), matname="Cactus"),
            shape("Flower", "Sphere", "#FF6F91", (0, 1.95, 0), (0.2, 0.14, 0.2), shadow=False),
        ]}, (0.6, 1.9, 0.6), (0, 0.95, 0))
    pieces["Bush"] = {
        "name": "Bush",
        "children": [
            shape("Leaves", "Sphere", "#5BB562", (0, 0.3, 0), (0.9, 0.6, 0.8)),
            shape("Leaves2", "Sphere", "#4CA356", (0.4, 0.22, 0.1), (0.6, 0.45, 0.55), shadow=False),
        ]}
    pieces["Flowers"] = {
        "name": "Flowers",
        "children": [shape("Bloom%d" % i, "Sphere", c, (dx, 0.12, dz), (0.16, 0.16, 0.16), shadow=False)
                     for i, (dx, dz, c) in enumerate([(0, 0, "#FF6F91"), (0.3, 0.2, "#FFD166"), (-0.25, 0.25, "#FFFFFF"),
                                                      (0.1, -0.3, "#B388FF"), (-0.35, -0.15, "#FFD166")])]}
    pieces["Snowman"] = {
        "name": "Snowman",
        "children": [
            shape("Base", "Sphere", "#F6FAFF", (0, 0.4, 0), (0.8, 0.8, 0.8), matname="Snow"),
            shape("Body", "Sphere", "#F6FAFF", (0, 0.98, 0), (0.58, 0.58, 0.58), matname="Snow"),
            shape("Head", "Sphere", "#F6FAFF", (0, 1.42, 0), (0.4, 0.4, 0.4), matname="Snow"),
            shape("Nose", "Cone", "#FF8A3D", (0, 1.42, -0.26), (0.08, 0.22, 0.08), (-90, 0, 0), shadow=False),
            shape("Hat", "Cylinder", "#2B2D42", (0, 1.68, 0), (0.3, 0.1, 0.3), shadow=False),
        ]}
    # A fence segment four units long along X: posts and two rails.
    fence = {"name": "Fence", "children": []}
    for i, x in enumerate([-2, 0, 2]):
        fence["children"].append(shape("Post%d" % i, "Box", "#F7F4EC", (x, 0.42, 0), (0.14, 0.84, 0.14), matname="Paint"))
    fence["children"].append(shape("RailTop", "Box", "#F7F4EC", (0, 0.68, 0), (4.1, 0.1, 0.07), shadow=False, matname="Paint"))
    fence["children"].append(shape("RailLow", "Box", "#F7F4EC", (0, 0.36, 0), (4.1, 0.1, 0.07), shadow=False, matname="Paint"))
    pieces["Fence"] = solid(fence, (4.1, 0.9, 0.15), (0, 0.45, 0))
    wood = json.loads(json.dumps(fence).replace("#F7F4EC", "#A8744A"))
    wood["name"] = "WoodFence"
    pieces["WoodFence"] = wood
    for name, p in pieces.items():
        write("Prefabs/Scenery/" + name, p)


# ---------------------------------------------------------------- arenas

THEMES = {
    1: {"lawn": "#86CB6A", "floors": ["#EED9A4", "#E4D08E", "#EBD39B", "#E6CC95", "#F0DCA8"], "path": "#D8C08A",
        "fence": "Fence", "tree": "Tree", "rock": "Rock", "decor": ["Bush", "Flowers", "HayBale"], "edge": "#6DB257"},
    2: {"lawn": "#D9B46C", "floors": ["#E9C98E", "#E2BE82", "#EAC68C", "#E5C184", "#EDCD94"], "path": "#C9A063",
        "fence": "WoodFence", "tree": "AutumnTree", "rock": "Rock", "decor": ["Cactus", "Rock", "Crate"], "edge": "#C79E58"},
    3: {"lawn": "#EEF4FB", "floors": ["#D7E6F5", "#DCE9F7", "#D2E2F2", "#DAE7F5", "#D5E4F4"], "path": "#C4D6EA",
        "fence": "WoodFence", "tree": "Pine", "rock": "SnowRock", "decor": ["Snowman", "Pine", "SnowRock"], "edge": "#DDE8F4"},
}


def nested(prefab, name, pos, rot=None, scale=None, overrides=None):
    n = {"prefab": prefab, "name": name, "position": vec(pos)}
    if rot is not None:
        n["rotation"] = vec(rot)
    if scale is not None:
        n["scale"] = scale
    if overrides:
        n["overrides"] = overrides
    return n


def man(name, pos, goal=False, yaw=180, move=None, speed=None, distance=None, radius=None, center=None, angle=None):
    """A person from the character prefab, facing the player unless turned; `move` = "Line" or "Circle"."""
    fields = {"forTarget": goal}
    if move is None:
        fields["moveOpen"] = False
    else:
        fields["moveOpen"] = True
        fields["moveType"] = move
    if speed is not None:
        fields["speed"] = speed
    if distance is not None:
        fields["moveDistance"] = distance
    if radius is not None:
        fields["radius"] = radius
    if center is not None:
        fields["center"] = vec(center)
    if angle is not None:
        fields["angle"] = angle
    return nested("Prefabs/Characters/Man", name, pos, (0, yaw, 0), overrides={"PeopleMove": fields})


def animal(kind, name, pos, yaw=0):
    """Sheep and elks walk three units ahead and back: kept to the sides, heading along the arena."""
    return nested("Prefabs/Characters/" + kind, name, pos, (0, yaw, 0))


def arena(big, s, theme, scenery, characters):
    z0 = (s - 1) * ARENA_PITCH
    floor_len = ARENA_FRONT - ARENA_BACK
    centre_z = (ARENA_FRONT + ARENA_BACK) / 2
    holder = {"name": "Scenery", "children": [
        shape("Floor", "Plane", theme["floors"][s - 1], (0, 0.01, centre_z),
              (2 * ARENA_HALF_WIDTH / 10, 1, floor_len / 10), shadow=False, matname="ArenaFloor"),
        shape("Border", "Plane", theme["edge"], (0, 0.005, centre_z),
              ((2 * ARENA_HALF_WIDTH + 0.8) / 10, 1, (floor_len + 0.8) / 10), shadow=False, matname="ArenaBorder"),
    ]}
    # Fences down both sides and across the far end, leaving the near end open to the camera.
    k = 0
    for side in (-1, 1):
        z = ARENA_BACK + 2.2
        while z + 2 <= ARENA_FRONT + 0.01:
            holder["children"].append(nested("Prefabs/Scenery/" + theme["fence"], "Fence_%d" % k,
                                             (side * ARENA_HALF_WIDTH, 0, z + 2), (0, 90, 0)))
            k += 1
            z += 4
    for x in (-2.1, 2.1):
        holder["children"].append(nested("Prefabs/Scenery/" + theme["fence"], "Fence_%d" % k, (x, 0, ARENA_FRONT)))
        k += 1
    # Trees outside the fences frame the arena.
    for j, (x, z) in enumerate([(-5.6, 1.0), (5.8, 3.5), (-6.0, 7.5), (5.6, 9.5), (-5.2, 12.0), (5.4, 13.0), (1.2, 13.6), (-2.4, 14.2)]):
        holder["children"].append(nested("Prefabs/Scenery/" + theme["tree"], "Frame_%d" % j, (x, 0, z), (0, (j * 47) % 360, 0),
                                         scale=round(0.9 + 0.08 * ((j * 5) % 4), 2)))
    for j, (x, z) in enumerate([(-4.8, -1.5), (5.0, 6.5), (-4.8, 10.2)]):
        d = theme["decor"][j % len(theme["decor"])]
        holder["children"].append(nested("Prefabs/Scenery/" + d, "Decor_%d" % j, (x, 0, z), (0, 30 * j, 0)))
    for piece in scenery:
        holder["children"].append(piece)
    node = {"name": "Level_%d" % s, "position": [0, 0, z0], "children": [
        {"name": "PlayerPos_%d_%d" % (big, s)},
        holder,
    ]}
    if WITH_CHARACTERS:
        node["children"].extend(characters)
    return node


def finish(big, theme):
    """Past the last arena: a finish arch with a chequered banner and a wood closing the view."""
    z = 4 * ARENA_PITCH + ARENA_FRONT + 6
    node = {"name": "Finish", "position": [0, 0, z], "children": [
        shape("PostL", "Box", "#F4F1E8", (-2.4, 1.6, 0), (0.35, 3.2, 0.35), matname="Paint"),
        shape("PostR", "Box", "#F4F1E8", (2.4, 1.6, 0), (0.35, 3.2, 0.35), matname="Paint"),
        shape("Beam", "Box", "#E4473C", (0, 3.25, 0), (5.3, 0.5, 0.4), matname="Banner"),
    ]}
    for i in range(10):
        node["children"].append(shape("Check%d" % i, "Box", "#222831" if i % 2 else "#FFFFFF", (-2.25 + i * 0.5, 2.75, 0), (0.5, 0.5, 0.3),
                                      shadow=False, matname="CheckDark" if i % 2 else "CheckLight"))
    for j in range(14):
        x = -9.5 + j * 1.5
        node["children"].append(nested("Prefabs/Scenery/" + theme["tree"], "Wood_%d" % j, (x, 0, 5 + (j * 7) % 4),
                                       (0, (j * 61) % 360, 0), scale=round(1.1 + 0.1 * (j % 3), 2)))
    return node


def big_level(big, arenas, theme=None):
    theme = theme or THEMES[big]
    length = ARENA_PITCH * 5
    root = {"name": "BigLevel_%d" % big, "children": [
        shape("Lawn", "Plane", theme["lawn"], (0, 0, length / 2 - 10), (4.0, 1, length / 10 + 2), shadow=False),
    ]}
    ground = {"name": "Ground", "position": [0, -0.5, length / 2 - 10]}
    if WITH_COLLIDERS:
        ground["components"] = [box_collider((40, 1, length + 20))]
    root["children"].append(ground)
    # A trodden path joins the arenas.
    for s in range(1, 5):
        z = (s - 1) * ARENA_PITCH + ARENA_FRONT + (ARENA_PITCH - (ARENA_FRONT - ARENA_BACK)) / 2
        root["children"].append(shape("Path_%d" % s, "Plane", theme["path"], (0, 0.008, z), (0.22, 1, (ARENA_PITCH - (ARENA_FRONT - ARENA_BACK)) / 10 + 0.1), shadow=False))
    for s, (scenery, characters) in enumerate(arenas, start=1):
        root["children"].append(arena(big, s, theme, scenery, characters))
    root["children"].append(finish(big, theme))
    write("Prefabs/Level/BigLevel_%d" % big, root)


def P(kind, name, pos, yaw=0, scale=None):
    return nested("Prefabs/Scenery/" + kind, name, pos, (0, yaw, 0), scale=scale)


def crate_stack(prefix, x, z, yaw=0):
    """Two crates side by side and two on top: a wall at the glove's height that the straight punch cannot pass."""
    return [P("Crate", prefix + "_0", (x - 0.42, 0, z), yaw), P("Crate", prefix + "_1", (x + 0.42, 0, z), -yaw),
            P("Crate", prefix + "_2", (x - 0.4, 0.8, z), yaw * 2), P("Crate", prefix + "_3", (x + 0.44, 0.8, z), -yaw)]


# ---------------------------------------------------------------- big levels 4 to 30

SNOW_LEVELS = {3, 6, 9, 14, 19, 20, 25, 26}


def shade(hexcol, f):
    """The colour lightened (f > 0) or darkened (f < 0) by the fraction f."""
    c = [int(hexcol[i:i + 2], 16) for i in (1, 3, 5)]
    c = [min(255, max(0, round(v + (255 - v) * f if f > 0 else v * (1 + f)))) for v in c]
    return "#%02X%02X%02X" % tuple(c)


def palette(floor, lawn, path, edge, fence, tree, rock, decor, animals):
    return {"lawn": lawn, "floors": [shade(floor, f) for f in (0.0, -0.03, 0.04, -0.05, 0.07)], "path": path,
            "fence": fence, "tree": tree, "rock": rock, "decor": decor, "edge": edge, "animals": animals}


# Later themes; the snowfield is kept for the snowy big levels only.
LATER_THEMES = {
    "meadow": palette("#EBD6A0", "#7FC766", "#D6BE88", "#68AE54", "Fence", "Tree", "Rock", ["Bush", "Flowers", "HayBale"], ["Sheep"]),
    "orchard": palette("#E8C88C", "#D3A862", "#C79B5E", "#BF924F", "WoodFence", "AutumnTree", "Rock", ["Crate", "HayBale", "Bush"], ["Sheep", "Elk"]),
    "desert": palette("#F0D9A8", "#E6C98B", "#D9B576", "#D3B070", "WoodFence", "Cactus", "Rock", ["Cactus", "Rock", "Crate"], ["Elk"]),
    "farm": palette("#E9CF96", "#A7CF6A", "#CDAE72", "#8FBD58", "WoodFence", "Tree", "HayBale", ["HayBale", "Crate", "Flowers"], ["Sheep"]),
    "garden": palette("#F1DDB2", "#6FC27A", "#DCC79A", "#5CAF68", "Fence", "Tree", "Rock", ["Flowers", "Bush", "Flowers"], ["Sheep"]),
    "canyon": palette("#E5B98E", "#C98F62", "#BE8458", "#B47B50", "WoodFence", "Cactus", "Rock", ["Rock", "Crate", "Cactus"], ["Elk"]),
    "snow": palette("#D7E6F5", "#EEF4FB", "#C4D6EA", "#DDE8F4", "WoodFence", "Pine", "SnowRock", ["Snowman", "Pine", "SnowRock"], ["Elk"]),
}
THEME_CYCLE = ["orchard", "meadow", "desert", "farm", "garden", "canyon"]


def later_theme(big):
    if big in SNOW_LEVELS:
        return "snow"
    plain = [b for b in range(4, big + 1) if b not in SNOW_LEVELS]
    return THEME_CYCLE[(len(plain) - 1) % len(THEME_CYCLE)]


class Dice:
    """A small fixed generator, so the levels come out the same on every machine and Python."""

    def __init__(self, n):
        self.v = (n * 2654435761 + 12345) & 0xFFFFFFFF

    def next(self):
        self.v = (self.v * 1103515245 + 12345) & 0x7FFFFFFF
        return self.v / 0x7FFFFFFF

    def range(self, a, b):
        return a + (b - a) * self.next()

    def pick(self, items):
        return items[min(len(items) - 1, int(self.next() * len(items)))]

    def sign(self):
        return -1 if self.next() < 0.5 else 1


def blocker(theme, name, x, z, d, yaw=0):
    """Scenery on "Obstacle" that a straight punch meets: the theme's own tree or rock, or crates."""
    kind = d.pick([theme["rock"], theme["tree"], "Crate"])
    if kind == "Crate":
        return crate_stack(name, x, z, yaw)
    return [P(kind, name, (x, 0, z), yaw)]


def side_filler(theme, d, used_x):
    """A piece of decor near a fence, on the side the arena's hook does not need."""
    x = -used_x * d.range(2.6, 3.0) if used_x else d.sign() * 2.8
    return P(d.pick(theme["decor"]), "Side_0", (x, 0, d.range(7.6, 9.4)), int(d.range(0, 360)))


def later_arena(big, s, theme):
    """One arena of a later big level: the shape comes from the level's number, harder the further on."""
    d = Dice(big * 10 + s)
    hard = (big - 4) / 26.0                          # 0 at big level 4, 1 at 30
    walkers = big >= 8 and d.next() < 0.25 + 0.45 * hard
    circles = big >= 14 and walkers and d.next() < 0.5
    kinds = ["rock", "wall", "bystander", "pair"]
    kind = kinds[(big * 3 + s * 7) % len(kinds)]
    side = d.sign()                                  # the side the goal stands off the middle
    gx = side * d.range(0.3, 1.2)
    gz = d.range(6.5, 7.2)
    scenery, chars = [], []
    if kind == "rock":
        scenery += blocker(theme, "Block", gx * 0.6, d.range(3.3, 3.9), d, int(d.range(-10, 10)))
    elif kind == "wall":
        scenery += crate_stack("Wall", gx * 0.5, d.range(3.4, 3.8), int(d.range(-10, 10)))
    elif kind == "bystander":
        chars.append(man("Bystander", (gx * 0.7, 0, gz - d.range(1.4, 2.0)), yaw=int(d.range(160, 200))))
        scenery.append(P(theme["rock"], "Rock_0", (-side * d.range(1.6, 2.4), 0, d.range(3.2, 4.0)), int(d.range(0, 90))))
    else:
        scenery += blocker(theme, "Block", -side * 1.2, d.range(3.3, 3.8), d)
        scenery.append(P(theme["rock"], "Rock_1", (side * 1.3, 0, d.range(3.4, 3.9)), int(d.range(0, 90))))
    # More people crowd round the goal as the game goes on, each in a spot of its own.
    spots = [(-side, 1.6, 2.4, 5.4, 7.0), (side, 1.9, 2.5, 4.6, 5.4), (side, 1.9, 2.5, 7.4, 8.2)]
    # (a goal that walks a circle needs one flank left open for the hook)
    for i in range(int(hard * 2.5 + d.next() * 0.8)):
        if circles and i == 1:
            continue
        sx, x0, x1, z0, z1 = spots[i]
        chars.append(man("Bystander_%d" % (i + 1), (sx * d.range(x0, x1), 0, d.range(z0, z1)), yaw=int(d.range(150, 210))))
    if circles:
        chars.insert(0, man("Goal", (gx, 0, gz), goal=True, move="Circle", speed=round(d.range(0.8, 1.2), 2),
                            radius=round(d.range(0.7, 1.1), 2), center=(gx * 0.6, 0, gz), angle=int(d.range(0, 360))))
    elif walkers:
        yaw = 90 if gx < 0 else 270
        chars.insert(0, man("Goal", (gx, 0, gz), goal=True, yaw=yaw, move="Line",
                            speed=round(d.range(0.9, 1.0 + 0.6 * hard), 2), distance=round(d.range(2.0, 2.6), 1)))
    else:
        chars.insert(0, man("Goal", (gx, 0, gz), goal=True))
    # Animals graze along the fences.
    for i in range(1 + int(d.next() * 1.6)):
        kind_a = d.pick(theme["animals"])
        ax = (1 if i % 2 == 0 else -1) * side * d.range(2.4, 2.7)
        az = d.range(4.5, 9.2)
        # not on top of a person standing by the same fence
        for c in chars:
            cx, _, cz = c["position"]
            if abs(cx - ax) < 1.2 and abs(cz - az) < 1.4:
                az = az + 2.6 if az < 6.6 else az - 2.6
        # heading away from the player when near, so that its walk of three units stays in front
        d.next()
        chars.append(animal(kind_a, "%s_%d" % (kind_a, i), (ax, 0, az), 0 if az < 6.8 else 180))
    scenery.append(side_filler(theme, d, side))
    return scenery, chars


def later_levels():
    for big in range(4, 31):
        theme = LATER_THEMES[later_theme(big)]
        big_level(big, [later_arena(big, s, theme) for s in range(1, 6)], theme)


def main():
    scenery_pieces()
    # Big level 1: the meadow. Arena 1 teaches the straight punch, arena 2 the hook round a crate wall.
    big_level(1, [
        ([P("HayBale", "Hay_0", (-2.8, 0, 3.2), 80), P("HayBale", "Hay_1", (2.9, 0, 8.4), 100), P("Flowers", "Flowers_0", (2.6, 0, 1.6))],
         [man("Goal", (0, 0, 6.4), goal=True)]),
        (crate_stack("Wall", 0, 3.57) + [P("Bush", "Bush_0", (-3.0, 0, 7.6)), P("HayBale", "Hay_0", (3.0, 0, 5.6), 70)],
         [man("Goal", (0, 0, 6.8), goal=True)]),
        ([P("Rock", "Rock_0", (-2.6, 0, 4.0), 30), P("Tree", "Tree_0", (2.7, 0, 8.8)), P("Flowers", "Flowers_0", (-2.8, 0, 8.8))],
         [man("Goal", (1.0, 0, 6.8), goal=True), man("Bystander", (-1.6, 0, 5.2), yaw=160)]),
        ([P("Tree", "Tree_0", (1.8, 0, 4.0)), P("HayBale", "Hay_0", (-2.9, 0, 2.4), 90)],
         [man("Goal", (-1.0, 0, 6.4), goal=True), animal("Sheep", "Sheep_0", (2.5, 0, 8.6), 180), animal("Sheep", "Sheep_1", (-2.7, 0, 5.0), 0)]),
        (crate_stack("Wall", 0.9, 3.82, 10) + [P("Tree", "Tree_0", (-2.6, 0, 4.8))],
         [man("Goal", (-1.3, 0, 7.0), goal=True, yaw=90, move="Line", speed=1.2, distance=2.6), man("Bystander", (2.4, 0, 6.4), yaw=200)]),
    ])
    # Big level 2: the dry orchard, rocks and cactus, sheep grazing.
    big_level(2, [
        ([P("Rock", "Rock_0", (0, 0, 3.6)), P("Cactus", "Cactus_0", (-2.8, 0, 6.4)), P("Crate", "Crate_0", (2.8, 0, 2.8), 20)],
         [man("Goal", (0, 0, 6.8), goal=True), animal("Sheep", "Sheep_0", (2.4, 0, 9.0), 180)]),
        ([P("AutumnTree", "Tree_0", (-1.2, 0, 3.6)), P("Rock", "Rock_0", (2.6, 0, 4.8), 60)],
         [man("Goal", (-0.8, 0, 6.8), goal=True), man("Bystander", (1.4, 0, 5.6), yaw=190)]),
        (crate_stack("Wall", -0.6, 3.4, -8) + [P("Cactus", "Cactus_0", (2.8, 0, 8.0))],
         [man("Goal", (1.4, 0, 7.0), goal=True, yaw=270, move="Line", speed=1.0, distance=2.6)]),
        ([P("Rock", "Rock_0", (1.4, 0, 3.36), 10), P("Rock", "Rock_1", (-1.4, 0, 3.68), 70), P("Crate", "Crate_0", (-2.8, 0, 8.4))],
         [man("Goal", (0, 0, 6.4), goal=True), animal("Sheep", "Sheep_0", (-2.5, 0, 5.0), 0), animal("Sheep", "Sheep_1", (2.5, 0, 9.0), 180)]),
        ([P("AutumnTree", "Tree_0", (0, 0, 4.0)), P("Cactus", "Cactus_0", (2.8, 0, 2.4))],
         [man("Goal", (0.2, 0, 7.2), goal=True), man("Bystander", (-2.0, 0, 6.8), yaw=170), man("Bystander_1", (2.2, 0, 6.0), yaw=200)]),
    ])
    # Big level 3: the snowfield, pines and elks.
    big_level(3, [
        ([P("SnowRock", "Rock_0", (-2.6, 0, 3.2)), P("Snowman", "Snowman_0", (2.8, 0, 4.8), 200)],
         [man("Goal", (0, 0, 6.4), goal=True), animal("Elk", "Elk_0", (-2.6, 0, 9.6), 180)]),
        ([P("Pine", "Pine_0", (0, 0, 3.6)), P("SnowRock", "Rock_0", (2.7, 0, 7.2))],
         [man("Goal", (0.3, 0, 6.8), goal=True), man("Bystander", (-2.0, 0, 7.2), yaw=160)]),
        ([P("SnowRock", "Rock_0", (0.9, 0, 3.2), 40), P("Pine", "Pine_0", (-2.6, 0, 6.0))],
         [man("Goal", (-1.3, 0, 6.8), goal=True, yaw=90, move="Line", speed=1.0, distance=2.4), animal("Elk", "Elk_0", (2.6, 0, 9.6), 180)]),
        (crate_stack("Wall", 0, 3.4) + [P("Snowman", "Snowman_0", (-2.8, 0, 8.0), 160)],
         [man("Goal", (0, 0, 7.2), goal=True), man("Bystander", (2.2, 0, 5.2), yaw=200)]),
        ([P("Pine", "Pine_0", (-1.3, 0, 3.6)), P("Pine", "Pine_1", (1.5, 0, 4.16)), P("SnowRock", "Rock_0", (2.8, 0, 8.8))],
         [man("Goal", (0, 0, 7.0), goal=True), animal("Elk", "Elk_0", (-2.6, 0, 9.6), 180), man("Bystander", (2.0, 0, 6.4), yaw=200)]),
    ])
    later_levels()


if __name__ == "__main__":
    import sys
    if "--no-characters" in sys.argv:
        WITH_CHARACTERS = False
    if "--no-colliders" in sys.argv:
        WITH_COLLIDERS = False
    main()
