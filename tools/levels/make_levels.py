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
import math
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
# Coins, keys, props, goal boards, reward arenas and win effects in the arenas.
WITH_REWARDS = True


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

# Where a struck tree drops what it sheds: in the crown, a little towards the player's side.
CENTER = {"name": "Center", "position": [0, 2.1, -0.4]}


def shedding(kind):
    """A scenery tree shakes and sheds when the glove meets it (leaves, or snowballs from a pine)."""
    return {"type": "TreeControl", "fields": {"treeType": kind, "center": {"node": "Center"}, "radius": 0.8}}


def scenery_pieces():
    pieces = {}
    pieces["Tree"] = solid({
        "name": "Tree", "layer": "Obstacle", "tag": "Tree", "components": [shedding("Greenery")],
        "children": [CENTER,
            shape("Trunk", "Cylinder", "#8A5A3B", (0, 0.75, 0), (0.34, 0.75, 0.34)),
            shape("Crown", "Sphere", "#4FAF5A", (0, 2.1, 0), (1.7, 1.5, 1.7), matname="Leaves"),
            shape("CrownTop", "Sphere", "#66C46A", (0.15, 2.75, -0.1), (1.1, 1.0, 1.1), shadow=False, matname="LeavesLight"),
            shape("CrownSide", "Sphere", "#449E50", (-0.55, 1.85, 0.2), (0.9, 0.8, 0.9), shadow=False, matname="LeavesDark"),
        ]}, (0.5, 3.4, 0.5), (0, 1.7, 0))
    pieces["AutumnTree"] = solid({
        "name": "AutumnTree", "layer": "Obstacle", "tag": "Tree", "components": [shedding("Greenery")],
        "children": [CENTER,
            shape("Trunk", "Cylinder", "#7A4E33", (0, 0.8, 0), (0.32, 0.8, 0.32)),
            shape("Crown", "Sphere", "#E8893A", (0, 2.15, 0), (1.6, 1.45, 1.6), matname="Leaves"),
            shape("CrownTop", "Sphere", "#F2B045", (-0.1, 2.8, 0.1), (1.0, 0.9, 1.0), shadow=False, matname="LeavesLight"),
            shape("CrownSide", "Sphere", "#CF5B33", (0.5, 1.9, -0.2), (0.85, 0.75, 0.85), shadow=False, matname="LeavesDark"),
        ]}, (0.5, 3.4, 0.5), (0, 1.7, 0))
    pieces["Pine"] = solid({
        "name": "Pine", "layer": "Obstacle", "tag": "Tree", "components": [shedding("PipeTree")],
        "children": [CENTER,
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
    pieces["Snowman"] = solid({
        "name": "Snowman", "layer": "Obstacle",
        "children": [
            shape("Base", "Sphere", "#F6FAFF", (0, 0.4, 0), (0.8, 0.8, 0.8), matname="Snow"),
            shape("Body", "Sphere", "#F6FAFF", (0, 0.98, 0), (0.58, 0.58, 0.58), matname="Snow"),
            shape("Head", "Sphere", "#F6FAFF", (0, 1.42, 0), (0.4, 0.4, 0.4), matname="Snow"),
            shape("Nose", "Cone", "#FF8A3D", (0, 1.42, -0.26), (0.08, 0.22, 0.08), (-90, 0, 0), shadow=False),
            shape("Hat", "Cylinder", "#2B2D42", (0, 1.68, 0), (0.3, 0.1, 0.3), shadow=False),
        ]}, (0.8, 1.75, 0.8), (0, 0.88, 0))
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


def arena(big, s, theme, scenery, characters, key=False, is_reward=False):
    z0 = (s - 1) * ARENA_PITCH
    characters = list(characters)
    extras, goals = dress(big, s, theme, scenery, characters, key, is_reward) if WITH_REWARDS else ([], None)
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
        for c in characters:
            # a goal points its tip arrow (shown on the tutorial arenas) at the one in its own copy
            fields = c.get("overrides", {}).get("PeopleMove")
            if fields is not None and fields.get("forTarget"):
                fields["arrow"] = {"node": "Level_%d/%s/ArrowHolder/Arrow" % (s, c["name"])}
        node["children"].extend(characters)
    if goals is not None:
        node["children"].append(goals)
    node["children"].extend(extras)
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
    if big <= 3:
        arenas = [hand(big, s, sc, ch) for s, (sc, ch) in enumerate(arenas, start=1)]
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
    keys = key_arenas(big)
    bonus = reward_arena(big)
    for s, (scenery, characters) in enumerate(arenas, start=1):
        root["children"].append(arena(big, s, theme, scenery, characters, s in keys, s == bonus))
    if bonus and WITH_REWARDS:
        # the marker that makes arena `bonus` a reward arena (its name carries the arena)
        root["children"].append({"name": "Reward_%d" % bonus, "components": [{"type": "RewardLevel"}]})
    root["children"].append(finish(big, theme))
    write("Prefabs/Level/BigLevel_%d" % big, root)


def P(kind, name, pos, yaw=0, scale=None):
    return nested("Prefabs/Scenery/" + kind, name, pos, (0, yaw, 0), scale=scale)


def crate_stack(prefix, x, z, yaw=0):
    """Two crates side by side and two on top: a wall at the glove's height that the straight punch cannot pass."""
    return [P("Crate", prefix + "_0", (x - 0.42, 0, z), yaw), P("Crate", prefix + "_1", (x + 0.42, 0, z), -yaw),
            P("Crate", prefix + "_2", (x - 0.4, 0.8, z), yaw * 2), P("Crate", prefix + "_3", (x + 0.44, 0.8, z), -yaw)]



# ---------------------------------------------------------------- rewards, props and goals in the arenas

# The drag (reference pixels, + to the right) that wins each arena, as the play tests keep it:
# the coins, keys and props go on and off the glove's line of that drag.
WIN_DRAGS = {
    1: [20, 320, 0, 0, 0],
    2: [-374, 380, 0, 374, -374],
    3: [-374, 346, -40, 0, 0],
    4: [-245, -389, 259, -330, -230],
    5: [410, 259, -43, 216, -190],
    6: [230, -370, -389, -370, -350],
    7: [90, 72, -390, -43, 390],
    8: [-403, -72, -390, 58, -230],
    9: [-210, 403, 245, -245, 370],
    10: [-374, 158, 270, -370, 58],
    11: [-374, -230, 230, -370, 403],
    12: [-58, 370, 370, 403, -389],
    13: [-374, -390, 374, 86, 389],
    14: [-230, -389, 58, 389, 390],
    15: [389, 245, -410, -390, -389],
    16: [-370, -403, -389, 70, -389],
    17: [-374, 389, -374, 418, 403],
    18: [-389, -403, 403, 270, 389],
    19: [-245, -230, 389, -389, 389],
    20: [389, -389, 370, 403, -389],
    21: [-374, 390, 389, -389, -370],
    22: [403, 403, 403, 403, 403],
    23: [370, -374, 389, -374, -216],
    24: [403, 250, -389, -230, -389],
    25: [-389, -403, -374, 389, 374],
    26: [403, -389, 403, 389, -374],
    27: [389, -245, -250, -346, 389],
    28: [403, -389, 403, -374, -389],
    29: [389, -374, 389, -374, -374],
    30: [-374, -389, 403, -310, -389],
}

# The glove's path as the strike builds it: from the hand (x ±0.26, y 1.42, z 0.36 from the start
# marker) to a point 7.5 ahead, bent by the drag; 13 points of a quadratic curve.
HAND = (0.26, 1.42, 0.36)
AIM_Z, AIM_Y, AIM_BIAS, SLIDE_PX, MAX_ANGLE = 7.5, 1.3, 1.8, 1080 * 0.4, 40.0
SWEEP = 0.24


def _angle_between(a, b):
    la = math.sqrt(sum(v * v for v in a))
    lb = math.sqrt(sum(v * v for v in b))
    if la * lb < 1e-12:
        return 0.0
    c = max(-1.0, min(1.0, sum(x * y for x, y in zip(a, b)) / (la * lb)))
    return math.degrees(math.acos(c))


def glove_path(dx):
    right = dx >= 0
    hx = HAND[0] if right else -HAND[0]
    h = (hx, HAND[1], HAND[2])
    angle = max(-MAX_ANGLE, min(MAX_ANGLE, dx / SLIDE_PX * MAX_ANGLE))
    gx = hx + AIM_BIAS * math.sin(angle * 0.11780973) + (-0.3 if right else 0.3)
    g = (gx, AIM_Y, AIM_Z)
    y = (h[1] + g[1]) / 2
    if angle == 0:
        c = (hx, y, (h[2] + g[2]) / 2)
    else:
        dist = math.sqrt(sum((a - b) ** 2 for a, b in zip(h, g)))
        l = abs(dist * 0.5 / math.cos(math.radians(angle)))
        beta = _angle_between((0, 0, h[2] - g[2]), tuple(a - b for a, b in zip(h, g)))
        ax = 90 - abs(angle) - abs(beta)
        cc = l * math.cos(math.radians(ax))
        c = (hx + cc if angle > 0 else hx - cc, y, h[2] + l * math.sin(math.radians(ax)))
    pts = []
    for i in range(13):
        t = i / 12
        u = 1 - t
        pts.append(tuple(u * u * h[k] + 2 * u * t * c[k] + t * t * g[k] for k in range(3)))
    return pts


def path_at(path, z):
    """The point of the path at depth z (the path only moves away from the player)."""
    for a, b in zip(path, path[1:]):
        if a[2] <= z <= b[2]:
            t = (z - a[2]) / (b[2] - a[2]) if b[2] != a[2] else 0
            return tuple(a[k] + (b[k] - a[k]) * t for k in range(3))
    return path[-1]


def path_distance(path, x, z):
    """Horizontal distance from (x, z) to the path."""
    best = 1e9
    for a, b in zip(path, path[1:]):
        ax, az, bx, bz = a[0], a[2], b[0], b[2]
        vx, vz = bx - ax, bz - az
        l2 = vx * vx + vz * vz
        t = 0 if l2 == 0 else max(0, min(1, ((x - ax) * vx + (z - az) * vz) / l2))
        best = min(best, math.hypot(x - ax - vx * t, z - az - vz * t))
    return best


def occupied(scenery, chars):
    """Where things stand in an arena: (x, z, radius) of its pieces and characters."""
    spots = []
    for n in scenery:
        x, _, z = n["position"]
        spots.append((x, z, 0.75))
    for c in chars:
        x, _, z = c["position"]
        spots.append((x, z, 0.55))
        yaw = c.get("rotation", [0, 0, 0])[1] % 360
        fields = c.get("overrides", {}).get("PeopleMove", {})
        if "Sheep" in c["prefab"] or "Elk" in c["prefab"]:
            # animals walk three units ahead and back: keep their lane clear
            step = 1 if yaw < 90 or yaw > 270 else -1
            spots += [(x, z + step * k, 0.55) for k in (0.75, 1.5, 2.25, 3.0)]
        elif fields.get("moveOpen") and fields.get("moveType") == "Line":
            step = 1 if yaw < 180 else -1
            d = fields.get("moveDistance", 2.0)
            spots += [(x + step * d * k / 4, z, 0.55) for k in (1, 2, 3, 4)]
        elif fields.get("moveOpen") and fields.get("moveType") == "Circle":
            cx, _, cz = fields.get("center", [x, 0, z])
            rad = fields.get("radius", 1.0)
            spots += [(cx + rad * math.cos(a * math.pi / 4), cz + rad * math.sin(a * math.pi / 4), 0.55) for a in range(8)]
    return spots


def clear_of(spots, x, z, gap):
    return all(math.hypot(x - sx, z - sz) >= gap + r for sx, sz, r in spots)


def reward(kind, name, pos):
    # coins stand on edge and spin about the vertical: their own z axis is turned to point up
    rot = (-90, 0, 0) if kind == "Coin" else None
    return nested("Prefabs/Rewards/" + kind, name, [round(v, 3) for v in pos], rot)


def prop(kind, name, pos, yaw=0, overrides=None):
    return nested("Prefabs/Props/" + kind, name, pos, (0, yaw, 0), overrides=overrides)


def win_effect(s, at):
    """Confetti over the goal, played as the arena's winning strike starts back."""
    ps = {"type": "ParticleSystem", "fields": {
        "Duration": 0.3, "Looping": False, "PlayOnAwake": False, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 70, "Cycles": 1, "Interval": 0}],
        "Shape": "Cone", "ConeAngle": 35, "Radius": 0.4, "SimulationSpace": "World", "MaxParticles": 80,
        "RenderMode": "Mesh", "Mesh": "Box", "StartSize": {"Min": 0.07, "Max": 0.14},
        "StartSpeed": {"Min": 4, "Max": 7}, "StartLifetime": {"Min": 1.4, "Max": 2.2},
        "GravityModifier": 0.6, "Drag": 1.2, "AngularVelocity": {"Min": -400, "Max": 400},
        "StartColorRandom": {"Keys": [{"Time": 0, "Color": "#FF5660"}, {"Time": 0.33, "Color": "#FFD640"},
                                      {"Time": 0.66, "Color": "#50CE7C"}, {"Time": 1, "Color": "#5494FF"}]},
        "Material": {"Name": "ArenaConfetti", "Color": "#FFFFFF"}}}
    return {"name": "WinEffect", "position": vec(at), "rotation": [-90, 0, 0], "components": [
        ps, {"type": "WinEffect", "fields": {"winEffect": {"component": "Level_%d/WinEffect" % s, "type": "ParticleSystem"}}}]}


def reward_arena(big):
    """About every third big level has one reward arena (never the first, where the level starts)."""
    return 2 + (big // 3) % 4 if big % 3 == 0 else None


def key_arenas(big):
    """Three keys over each big level from big level 2 on, in three different arenas."""
    if big < 2:
        return set()
    d = Dice(big * 31 + 7)
    arenas = [1, 2, 3, 4, 5]
    keys = set()
    while len(keys) < 3:
        keys.add(d.pick(arenas))
    return keys


def dress(big, s, theme, scenery, chars, key, is_reward):
    """What an arena gets besides its layout: coins and a diamond on the winning hook, a key,
    props on and off the glove's line, maybe a goal board or pig for the goal, the win effect.
    Returns (children for the arena node, goal prop holder or None)."""
    d = Dice(big * 977 + s * 131 + 5)
    dx = INTENDED[(big, s)] if MAKE_ALL is not None and (big, s) in INTENDED else WIN_DRAGS[big][s - 1]
    path = glove_path(dx)
    # the other ways left open to the goal, which the props beside the line leave open too
    others = [glove_path(o) for o in OPEN_DRAGS.get((big, s), [])[::2]]

    def off_ways(x, z, gap):
        return all(path_distance(o, x, z) >= gap for o in others)
    goal = next((c for c in chars if c.get("name") == "Goal"), None)
    gx, _, gz = goal["position"] if goal else (0, 0, 7.0)
    spots = occupied(scenery, chars)
    snowy = big in SNOW_LEVELS
    tutorial = big == 1
    out = []
    taken = []   # (x, z, r) of what this dressing has put down

    def free(x, z, gap):
        return clear_of(spots, x, z, gap) and clear_of(taken, x, z, gap) and abs(x) <= 3.1 and 1.2 <= z <= 9.8

    # Coins in a row along the hook, from just ahead of the player to short of the goal.
    last_z = min(gz - 1.3, 5.6)
    n = 3 if tutorial else 3 + int(d.next() * 3)
    zs = [1.6 + (last_z - 1.6) * i / max(1, n - 1) for i in range(n)] if last_z > 2.2 else [1.8]
    key_i = len(zs) // 2 if key else -1
    for i, z in enumerate(zs):
        x, y, _ = path_at(path, z)
        kind = "Key" if i == key_i else "Coin"
        out.append(reward(kind, "%s_%d" % (kind, i), (x, y, z)))
        taken.append((x, z, 0.3))
    if not tutorial and d.next() < 0.4 and gz - 0.9 > last_z + 0.5:
        z = gz - 0.9
        x, y, _ = path_at(path, z)
        if clear_of(spots, x, z, 0.1):
            out.append(reward("Diamond", "Diamond_0", (x, y, z)))
            taken.append((x, z, 0.3))

    if is_reward:
        # The reward arena: three rows of coins for its three strikes, on a straight line and two hooks.
        for r_i, rdx in enumerate((-260, 0, 260)):
            rpath = glove_path(rdx if rdx != 0 else 2)
            for j in range(4):
                z = 2.2 + j * 0.9
                x, y, _ = path_at(rpath, z)
                if clear_of(spots, x, z, 0.35) and clear_of(taken, x, z, 0.2):
                    out.append(reward("Coin", "Bonus_%d_%d" % (r_i, j), (x, y, z)))
                    taken.append((x, z, 0.3))
        x, y, _ = path_at(glove_path(2), 5.4)
        if clear_of(spots, x, 5.4, 0.3):
            out.append(reward("Diamond", "Diamond_1", (x, y + 0.2, 5.4)))

    # One thing the winning hook smashes on its way (not in the first tutorial arenas).
    if not (tutorial and s < 3):
        kinds = ["Bottle", "Broken", "Balloon", "Cask"] if not tutorial else ["Bottle", "Balloon", "Cask"]
        kind = kinds[(big + s) % len(kinds)] if tutorial else d.pick(kinds)
        for z in (3.0, 2.6, 3.6, 4.2, 2.3):
            if z > gz - 1.6:
                continue
            x, _, _ = path_at(path, z)
            if clear_of(spots, x, z, 0.45) and clear_of(taken, x, z, 0.05):
                out.append(prop(kind, "OnPath_0", (round(x, 3), 0, round(z + 0.25, 3)), int(d.range(-20, 20))))
                taken.append((x, z + 0.25, 0.5))
                break

    # Props beside the line: knocked by another hook, never in the winning one's way.
    side = ["Pipe", "Fly", "Balloon", "Broken", "Cask", "Bottle"]
    if snowy:
        side = ["Snowman", "Snowman", "Pipe", "Fly", "Balloon"]
    count = 1 if tutorial else 1 + int(d.next() * 2.2)
    placed = 0
    for attempt in range(40):
        if placed >= count:
            break
        x = round(d.range(-2.9, 2.9), 2)
        z = round(d.range(2.0, 9.4), 2)
        if path_distance(path, x, z) < 1.35 or not off_ways(x, z, 1.0) or not free(x, z, 0.9):
            continue
        kind = side[(placed + int(d.next() * len(side))) % len(side)]
        out.append(prop(kind, "Side_%d" % placed, (x, 0, z), int(d.range(0, 360)) if kind != "Fly" else 180))
        taken.append((x, z, 0.6))
        placed += 1

    # The button and its stamp, on a few arenas: a hook that finds the button drops the stamp 2.5 ahead.
    if not tutorial and (big * 7 + s) % 9 == 0:
        for attempt in range(30):
            x = round(d.range(-2.8, 2.8), 2)
            z = round(d.range(2.2, 5.6), 2)
            if path_distance(path, x, z) < 1.35 or path_distance(path, x, z + 2.5) < 0.8 or not off_ways(x, z, 1.0) or not free(x, z, 0.8):
                continue
            out.append(prop("Button", "ButtonStand", (x, 0, z)))
            taken.append((x, z, 0.5))
            break

    # A car on the lane outside the left fence from big level 4 on, driving up and down the arena.
    if big >= 4 and d.next() < 0.45:
        out.append(prop("Car", "Car_0", (-4.7, 0, 1.6), -90,
                        overrides={"CarControl": {"moveType": "BackAndForth", "moveDistance": 6, "speed": round(d.range(1.6, 2.6), 2),
                                                  "maxDelayTime": 3}}))
        out.append(shape("Lane", "Plane", "#6E6A66", (-4.7, 0.006, 4.8), (0.16, 1, 1.0), shadow=False, matname="Lane"))

    # The goal as a board or a pig on some arenas from big level 2 on: where a still goal stands on the line.
    holder = None
    board_width = goal.pop("board", None) if goal is not None else None
    if board_width is not None:
        # a hand-made arena's goal as a board, as wide as its make asks
        node = prop("TargetBoard", "TargetBoard", (gx, 0, gz), 0)
        if board_width != 1:
            node["scale"] = vec((board_width, board_width, board_width))
        holder = {"name": "Goals", "children": [node]}
        chars.remove(goal)
    elif goal is not None and big >= 2 and not goal["overrides"]["PeopleMove"].get("moveOpen") \
            and path_distance(path, gx, gz) < 0.3 and (big * 5 + s * 3) % 4 == 0:
        pig = big % 2 == 1
        fields = {}
        if not pig and big >= 10:
            # it slides across the line and back, never further from it than it can be hit
            fields = {"openMove": True, "moveDistance": 1.2, "speed": 0.8, "randomTime": False,
                      "maxDelayTime": round(d.range(0.5, 1.5), 2)}
        bx = gx - 0.6 if fields else gx
        name = "Pig" if pig else "TargetBoard"
        node = prop(name, name, (round(bx, 3), 0, gz), 180 if pig else 0, overrides={"SetTarget": fields} if fields else None)
        holder = {"name": "Goals", "children": [node]}
        chars.remove(goal)

    out.append(win_effect(s, (gx, 2.4, gz)))
    return out, holder


def reward_pieces():
    """The collectables that float in the arenas, on the "RewardProp" layer, shapes as triggers."""
    coin = mat("RewardCoin", "#FFC83A", Emission=[0.25, 0.18, 0.02, 1])
    gem = mat("RewardDiamond", "#59D8FF", Emission=[0.1, 0.25, 0.35, 1])
    gem_dark = mat("RewardDiamondDeep", "#2A9FE0", Emission=[0.05, 0.15, 0.25, 1])
    write("Prefabs/Rewards/Coin", {
        "name": "Coin", "layer": "RewardProp",
        "components": [{"type": "SphereCollider", "fields": {"radius": 0.26, "isTrigger": True}},
                       {"type": "RewardProp", "fields": {"rewardType": "Coin", "speed": 4}}],
        "children": [
            {"name": "Face", "rotation": [0, 0, 90], "scale": [0.42, 0.05, 0.42], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Cylinder", "Material": "Materials/Coin", "CastShadow": True}}]},
            {"name": "Rim", "rotation": [0, 0, 90], "scale": [0.3, 0.06, 0.3], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Cylinder", "Material": coin, "CastShadow": False}}]},
        ]})
    write("Prefabs/Rewards/Diamond", {
        "name": "Diamond", "layer": "RewardProp",
        "components": [{"type": "SphereCollider", "fields": {"radius": 0.28, "isTrigger": True}},
                       {"type": "RewardProp", "fields": {"rewardType": "Diamond", "upTime": 0.6, "upDistance": 0.2}}],
        "children": [
            {"name": "Crown", "position": [0, 0.08, 0], "scale": [0.34, 0.14, 0.34], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Cone", "Material": gem, "CastShadow": True}}]},
            {"name": "Point", "position": [0, -0.12, 0], "rotation": [180, 0, 0], "scale": [0.34, 0.26, 0.34], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Cone", "Material": gem_dark, "CastShadow": False}}]},
        ]})
    write("Prefabs/Rewards/Key", {
        "name": "Key", "layer": "RewardProp", "rotation": [0, 0, 30],
        "components": [{"type": "SphereCollider", "fields": {"radius": 0.3, "isTrigger": True}},
                       {"type": "RewardProp", "fields": {"rewardType": "Key"}}],
        "children": [
            {"name": "Bow", "position": [0, 0.16, 0], "rotation": [90, 0, 0], "scale": [0.24, 0.05, 0.24], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Cylinder", "Material": "Materials/Key", "CastShadow": True}}]},
            {"name": "Shaft", "position": [0, -0.08, 0], "scale": [0.06, 0.34, 0.05], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Box", "Material": "Materials/Key", "CastShadow": True}}]},
            {"name": "Bit", "position": [0.06, -0.2, 0], "scale": [0.1, 0.06, 0.05], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Box", "Material": "Materials/Key", "CastShadow": False}}]},
            {"name": "Bit2", "position": [0.05, -0.1, 0], "scale": [0.08, 0.05, 0.05], "components": [
                {"type": "MeshRenderer", "fields": {"Mesh": "Box", "Material": "Materials/Key", "CastShadow": False}}]},
        ]})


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

    def fork(self):
        """A generator of its own drawn from this one, so that trying a plan leaves this one's draws alone."""
        f = Dice(0)
        f.v = int(self.next() * 0x7FFFFFFF)
        return f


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


# Which make of each arena the levels use, per big level (arenas 1 to 5), picked with the arena
# solver (`solve` in tools/Haymaker.Bench) for a winning share that falls along the game. Make 0 of
# a later arena is the first layout (`later_arena`), makes 1-6 lay it out from its ways to the goal
# (`planned_arena`); a make of a hand-made arena of big levels 1 to 3 moves its goal (see `hand`).
PICKS = {
    1: [0, 0, 7, 7, 6],
    2: [1, 0, 6, 5, 1],
    3: [3, 1, 0, 6, 3],
    4: [1, 1, 1, 0, 0],
    5: [0, 1, 1, 1, 0],
    6: [1, 0, 1, 0, 0],
    7: [0, 1, 0, 1, 0],
    8: [1, 1, 0, 2, 0],
    9: [0, 1, 2, 1, 0],
    10: [1, 1, 0, 0, 2],
    11: [1, 0, 2, 0, 3],
    12: [1, 0, 0, 3, 3],
    13: [3, 0, 3, 2, 8],
    14: [1, 6, 2, 3, 0],
    15: [3, 2, 0, 0, 7],
    16: [0, 9, 3, 0, 9],
    17: [11, 7, 3, 12, 9],
    18: [3, 3, 10, 0, 11],
    19: [2, 0, 11, 11, 12],
    20: [3, 3, 0, 3, 12],
    21: [7, 0, 9, 3, 0],
    22: [3, 9, 11, 12, 11],
    23: [0, 7, 10, 3, 10],
    24: [11, 0, 3, 13, 9],
    25: [11, 10, 12, 10, 14],
    26: [11, 12, 9, 11, 11],
    27: [3, 9, 0, 9, 14],
    28: [9, 10, 12, 13, 14],
    29: [11, 14, 14, 14, 11],
    30: [9, 13, 13, 0, 12],
}
# Set by --make N: every arena in its make N, for the solver to try.
MAKE_ALL = None


def make_of(big, s):
    if MAKE_ALL is not None:
        return MAKE_ALL
    return PICKS.get(big, [0] * 5)[s - 1]


# Per arena of the makes that plan their ways: the drag the coins follow in a trial, and every drag
# of the ways left open to the goal (the props beside the line keep off them).
INTENDED = {}
OPEN_DRAGS = {}
SWEEP_DRAGS = [round(-432 + 864 * i / 60, 2) for i in range(61)]


def ways_to(gx, gz, reach=0.55):
    """The runs of neighbouring drags whose glove path ends near the goal: the ways a strike can take to it."""
    runs, cur = [], []
    for dx in SWEEP_DRAGS:
        p = glove_path(dx)
        near = any(math.hypot(q[0] - gx, q[2] - gz) < reach for q in p if q[2] > gz - 1.2)
        if near:
            cur.append(dx)
        elif cur:
            runs.append(cur)
            cur = []
    if cur:
        runs.append(cur)
    return runs


# Half the width a blocker stops the glove in (a crate wall is two crates wide).
BLOCKER_HALF = {"rock": 0.55, "wall": 0.85, "person": 0.3}


def off_paths(paths, taken, x, z, gap):
    """(x, z) at least `gap` from every path and outside every (x, z, radius) already taken."""
    return all(path_distance(q, x, z) >= gap for q in paths) and all(math.hypot(x - a, z - b) >= r for a, b, r in taken)


def shut_ways(d, theme, hard, keep, shut, gx, gz):
    """Blockers for the shut ways, each until every drag of it meets one before the goal, never in a
    kept way. Returns (scenery, people, drags left open, what stands where, the kept paths)."""
    keep_paths = [glove_path(x) for r in keep for x in r]
    keep_paths += [glove_path(max(-432, r[0] - 14.4)) for r in keep] + [glove_path(min(432, r[-1] + 14.4)) for r in keep]
    taken = [(gx, gz, 0.8)]
    scenery, chars, open_left = [], [], []

    def clear(x, z, gap):
        return off_paths(keep_paths, taken, x, z, gap)

    n = 0
    for r in shut:
        left = list(r)
        for attempt in range(60):
            if not left:
                break
            z = d.range(1.8, 4.8)
            x = path_at(glove_path(left[len(left) // 2]), z)[0] + d.range(-0.1, 0.1)
            roll = d.next()
            kinds = ["person", "rock", "wall"] if roll < 0.2 + 0.3 * hard else ["wall", "rock", "person"] if roll < 0.5 + 0.2 * hard else ["rock", "person"]
            kind = next((k for k in kinds if clear(x, z, BLOCKER_HALF[k] + 0.4)), None)
            if abs(x) > 3.0 or kind is None:
                continue
            half = BLOCKER_HALF[kind]
            met = [u for u in left if path_distance(glove_path(u), x, z) < half + 0.2]
            if not met:
                continue
            if kind == "person":
                chars.append(man("Bystander_%d" % n, (round(x, 3), 0, round(z, 3)), yaw=int(d.range(160, 200))))
            elif kind == "wall":
                scenery += crate_stack("Wall_%d" % n, round(x, 3), round(z, 3), int(d.range(-8, 8)))
            else:
                scenery.append(P(theme["rock"], "Block_%d" % n, (round(x, 3), 0, round(z, 3)), int(d.range(0, 360))))
            taken.append((x, z, half + 0.5))
            n += 1
            left = [u for u in left if u not in met]
        if left:
            open_left.append(left)
    return scenery, chars, open_left, taken, keep_paths


def planned_arena(big, s, theme, make):
    """A later arena laid out from its ways to the goal: of the three or so ways a strike can take,
    `open` stay open and blockers shut the others (a straight one is always shut). The fewer ways,
    the harder; walkers make it harder still. Makes 1-3 leave 3, 2 or 1 ways; 4-6 the same, dealt again;
    7 and 8 one way with a crowd close by it; 9-12 as 7 and 8 with the goal walking a long line; 13 and 14
    as 9-12 with the goal walking a longer line, faster."""
    crowded = make >= 7
    # makes 9 to 12: as 7 and 8 (dealt again), with the goal walking a long line across the arena, so that it
    # stands in its one open way only part of the time
    striding = make >= 9
    # makes 13 and 14: the goal strides further and faster, so it crosses its way sooner
    fast = make >= 13
    want = 1 if crowded else [3, 2, 1][(make - 1) % 3]
    d = Dice(big * 10 + s + 104729 * (make - 4 if crowded else (make - 1) // 3 + 1))
    hard = (big - 4) / 26.0
    side = d.sign()
    gx = side * d.range(0.75, 1.25)
    gz = d.range(6.6, 7.1)
    runs = ways_to(gx, gz)
    straight = [r for r in runs if min(abs(x) for x in r) < 20]
    others = [r for r in runs if r not in straight]
    # the ways kept: the dice's choice among those that are not straight, unless the others cannot
    # be shut without shutting a kept one too; then the next choice
    order = sorted(others, key=lambda r: d.next())
    keep_n = max(1, min(want, len(order)))
    choices = [order[i:] + order[:i] for i in range(len(order))] or [[]]
    best = None
    # a goal that walks across the middle meets the straight punch on its way: makes 9-12 shut the
    # straight line too, whatever it reaches
    near_straight = [x for x in SWEEP_DRAGS if abs(x) < 30]
    for choice in choices:
        keep = choice[:keep_n]
        shut = [r for r in runs if r not in keep]
        if striding:
            shut.append([x for x in near_straight if not any(x in r for r in keep)])
        plan = shut_ways(d.fork(), theme, hard, keep, shut, gx, gz)
        if best is None or len(plan[2]) < len(best[2][2]):
            best = (keep, shut, plan)
        if not plan[2]:
            break
    keep, shut, (scenery, chars, left, taken, keep_paths) = best
    keep = keep + left

    def clear(x, z, gap):
        return off_paths(keep_paths, taken, x, z, gap)

    if striding:
        # the walk goes from the goal's spot towards the other side; the crowd keeps off it
        walk_dir = 1 if gx < 0 else -1
        walk_len = round(d.range(3.2, 3.6) if fast else d.range(2.8, 3.4), 1)
        for k in range(7):
            taken.append((gx + walk_dir * walk_len * k / 6, gz, 0.75))
    # people round the goal, off the open ways; in makes 7 and 8 a crowd stands close by its way
    # and shaves its edges
    crowd = 3 + int(d.next() * 2) if crowded else int(hard * 2.5 + d.next() * 0.8)
    for i in range(crowd):
        for attempt in range(30):
            x = d.range(-2.6, 2.6)
            z = d.range(gz - 2.2, gz + 0.6) if crowded else d.range(gz - 1.8, gz + 1.2)
            if clear(x, z, 0.58 if crowded else 0.8):
                chars.append(man("Bystander_%d" % (i + 5), (round(x, 3), 0, round(z, 3)), yaw=int(d.range(150, 210))))
                taken.append((x, z, 0.9))
                break
    walkers = big >= 8 and d.next() < 0.25 + 0.45 * hard
    if striding:
        chars.insert(0, man("Goal", (round(gx, 3), 0, round(gz, 3)), goal=True, yaw=90 if gx < 0 else 270, move="Line",
                            speed=round(d.range(1.5, 2.1) if fast else d.range(1.0, 1.0 + 0.6 * hard), 2), distance=walk_len))
    elif walkers:
        yaw = 90 if gx < 0 else 270
        chars.insert(0, man("Goal", (round(gx, 3), 0, round(gz, 3)), goal=True, yaw=yaw, move="Line",
                            speed=round(d.range(0.9, 1.0 + 0.6 * hard), 2), distance=round(d.range(2.0, 2.6), 1)))
    else:
        chars.insert(0, man("Goal", (round(gx, 3), 0, round(gz, 3)), goal=True))
    # animals graze along the fences, outside the ways
    for i in range(1 + int(d.next() * 1.6)):
        kind_a = d.pick(theme["animals"])
        ax = (1 if i % 2 == 0 else -1) * side * d.range(2.5, 2.8)
        az = d.range(4.5, 9.2)
        chars.append(animal(kind_a, "%s_%d" % (kind_a, i), (round(ax, 3), 0, round(az, 3)), 0 if az < 6.8 else 180))
    scenery.append(side_filler(theme, d, side))
    INTENDED[(big, s)] = keep[0][len(keep[0]) // 2]
    OPEN_DRAGS[(big, s)] = [x for r in keep for x in r]
    return scenery, chars


def later_arena(big, s, theme):
    """One arena of a later big level: the shape comes from the level's number, harder the further on."""
    make = make_of(big, s)
    if make >= 1:
        return planned_arena(big, s, theme, make)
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


def hand(big, s, scenery, chars):
    """A hand-made arena in its make: the goal where it was (0), nearer (1, 2), nearer the middle (3, 4),
    alone with the goal (5), alone in the middle at the depth most bends reach, with the props in
    front of it gone (6), or there as a goal board half as wide again as the prop (7: the gentlest
    arenas of the game, a board being wider than a person)."""
    make = make_of(big, s)
    if make == 0:
        return scenery, chars
    out = []
    for c in chars:
        c = json.loads(json.dumps(c))
        if c.get("name") == "Goal":
            x, y, z = c["position"]
            if make in (1, 4):
                z -= 0.5
            if make == 2:
                z -= 1.0
            if make in (3, 4):
                x *= 0.4
            if make in (6, 7):
                x, z = 0.0, 6.6
            if make == 7:
                c["board"] = 1.5
            c["position"] = vec((x, y, z))
            if make == 6:
                c["overrides"]["PeopleMove"] = {"forTarget": True, "moveOpen": False}
                c["rotation"] = vec((0, 180, 0))
        elif make in (5, 6, 7) and "Man" in c["prefab"]:
            continue
        out.append(c)
    if make in (6, 7):
        # nothing between the player and the goal: only what stands beside the line stays
        scenery = [p for p in scenery if abs(p["position"][0]) > 2.0 or p["position"][2] > 8.0]
    return scenery, out


def later_levels():
    for big in range(4, 31):
        theme = LATER_THEMES[later_theme(big)]
        big_level(big, [later_arena(big, s, theme) for s in range(1, 6)], theme)


def main():
    scenery_pieces()
    reward_pieces()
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
        ([P("Rock", "Rock_0", (1.2, 0, 4.4)), P("Cactus", "Cactus_0", (-2.8, 0, 6.4)), P("Crate", "Crate_0", (2.8, 0, 2.8), 20)],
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
    if "--no-rewards" in sys.argv:
        WITH_REWARDS = False
    if "--make" in sys.argv:
        MAKE_ALL = int(sys.argv[sys.argv.index("--make") + 1])
    if "--content" in sys.argv:
        # write into another content folder (the solver's trials)
        CONTENT = os.path.abspath(sys.argv[sys.argv.index("--content") + 1])
    main()
