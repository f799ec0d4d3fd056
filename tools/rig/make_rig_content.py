#!/usr/bin/env python3
"""Writes the player rig's content: the rig prefab, the skins (fighters, gloves, arm materials),
the aiming dot, the two impact effects and the rig's animations. Run from the repository root:
    python3 tools/rig/make_rig_content.py
The hand bones are turned so that the glove placements PlayerControl gives the hand gloves
(fixed numbers, from the original art) end up facing forward at the hands."""
import json, math, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

# ------------------------------------------------------------------ quaternions (x, y, z, w), our frame

def qmul(a, b):
    ax, ay, az, aw = a; bx, by, bz, bw = b
    return (aw*bx + ax*bw + ay*bz - az*by,
            aw*by - ax*bz + ay*bw + az*bx,
            aw*bz + ax*by - ay*bx + az*bw,
            aw*bw - ax*bx - ay*by - az*bz)

def qinv(q):
    x, y, z, w = q
    return (-x, -y, -z, w)

def axis(ax, deg):
    h = math.radians(deg) / 2
    s = math.sin(h)
    return (ax[0]*s, ax[1]*s, ax[2]*s, math.cos(h))

def euler(x, y, z):
    # Z first, then X, then Y (the engine's convention)
    return qmul(axis((0, 1, 0), y), qmul(axis((1, 0, 0), x), axis((0, 0, 1), z)))

def rotate(q, v):
    p = (v[0], v[1], v[2], 0.0)
    r = qmul(qmul(q, p), qinv(q))
    return (r[0], r[1], r[2])

def to_matrix(q):
    cols = [rotate(q, (1, 0, 0)), rotate(q, (0, 1, 0)), rotate(q, (0, 0, 1))]
    return [[cols[c][r] for c in range(3)] for r in range(3)]

def to_euler(q):
    m = to_matrix(q)
    x = math.degrees(math.asin(max(-1.0, min(1.0, -m[1][2]))))
    y = math.degrees(math.atan2(m[0][2], m[2][2]))
    z = math.degrees(math.atan2(m[1][0], m[1][1]))
    back = euler(x, y, z)
    d = abs(sum(a*b for a, b in zip(back, q)))
    assert d > 0.9999, (q, back)
    return [round(x, 3), round(y, 3), round(z, 3)]

def sub(a, b): return tuple(a[i] - b[i] for i in range(3))
def r3(v): return [round(c, 4) for c in v]

# ------------------------------------------------------------------ writing

def write(rel, obj):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")

def mesh(name, shape, color, pos=(0, 0, 0), scale=(1, 1, 1), rot=None, shadow=True, kind="MeshRenderer", unlit=False, children=None):
    mat = {"Name": name, "Color": color}
    if unlit: mat["Unlit"] = True
    n = {"name": name, "position": r3(pos), "scale": r3(scale),
         "components": [{"type": kind, "fields": {"Mesh": shape, "Material": mat, "CastShadow": shadow}}]}
    if rot is not None: n["rotation"] = rot
    if children: n["children"] = children
    return n

# ------------------------------------------------------------------ skins

MEN = [  # shirt, trousers, skin, hair
    ("#FA8E3C", "#404860", "#F4C496", "#3C281E"),
    ("#3FA7E8", "#2E3A58", "#F0BE8C", "#1E1A18"),
    ("#5CC46A", "#3A3A48", "#E8B080", "#6E4428"),
    ("#E8505A", "#262A3A", "#F6CCA4", "#D8A848"),
    ("#9A6CE0", "#34304A", "#C88C60", "#141010"),
    ("#F2C43C", "#504040", "#F4C496", "#7A3A20"),
    ("#2E2E36", "#1C1C22", "#E0A878", "#C8C8D0"),
    ("#FFFFFF", "#3060C0", "#F4C496", "#F0D060"),
]
FISTS = [  # glove, cuff
    ("#E4303A", "#FAFAFA"),
    ("#2F7DE8", "#FAFAFA"),
    ("#F2B818", "#2A2A2A"),
    ("#2A2A30", "#E4303A"),
    ("#40C070", "#FAFAFA"),
    ("#F070B0", "#FFFFFF"),
    ("#9050E0", "#F2D040"),
    ("#F0F0F0", "#E4303A"),
]

SHOULDER = {1: (0.3, 1.42, 0.02), -1: (-0.3, 1.42, 0.02)}
HAND = {1: (0.26, 1.42, 0.36), -1: (-0.26, 1.42, 0.36)}
# where PlayerControl puts the hand gloves on the bones (see PlayerControl)
GLOVE_R = ((-0.148, -0.003, -0.02), euler(49.787, -73.00101, -77.694))
GLOVE_L = ((0.104, 0.008, -0.049), euler(-33.514, -157.734, 37.371))

def bone(side):
    # the right glove faces forward; the left one is mounted mirrored in y, so the bone adds half a turn about z
    pos, rot = (GLOVE_R if side > 0 else GLOVE_L)
    want = (0, 0, 0, 1) if side > 0 else axis((0, 0, 1), 180)
    q = qmul(want, qinv(rot))
    at = sub(sub(HAND[side], SHOULDER[side]), rotate(q, pos))
    return at, to_euler(q)

def man(i):
    shirt, trousers, skin, hair = MEN[i]
    kids = [
        mesh("Torso", "Capsule", shirt, (0, 1.2, 0), (0.46, 0.32, 0.34)),
        mesh("Belt", "Cylinder", trousers, (0, 0.92, 0), (0.4, 0.06, 0.3), shadow=False),
        mesh("Head", "Sphere", skin, (0, 1.72, 0), (0.3, 0.31, 0.3)),
        mesh("Hair", "Sphere", hair, (0, 1.76, -0.03), (0.32, 0.27, 0.31), shadow=False),
        mesh("LegL", "Capsule", trousers, (-0.12, 0.42, 0), (0.17, 0.42, 0.17)),
        mesh("LegR", "Capsule", trousers, (0.12, 0.42, 0), (0.17, 0.42, 0.17)),
    ]
    for side in (-1, 1):
        s = "R" if side > 0 else "L"
        at, rot = bone(side)
        sh = SHOULDER[side]
        hand = sub(HAND[side], sh)
        kids.append({
            "name": "Shoulder" + s, "position": r3(sh),
            "children": [
                mesh("Arm" + s, "Capsule", shirt, (0.02 * side, -0.1, 0.15), (0.12, 0.2, 0.12), rot=[-62, 0, -14 * side]),
                {"name": "joint58" if side > 0 else "joint24", "position": r3(at), "rotation": rot},
                mesh("RightGloves" if side > 0 else "LeftGloves", "Sphere", FISTS[0][0], hand, (0.44, 0.42, 0.46), kind="SkinnedMeshRenderer"),
            ],
        })
    write(f"Prefabs/Skins/People/Man_{i}.prefab.json", {"name": f"Man_{i}", "children": kids})
    write(f"Materials/Skins/Man_{i}.mat.json", {"Color": shirt, "Unlit": True})

def fist(i):
    glove, cuff = FISTS[i]
    # faces +z, where it flies; the cuff is towards the arm; the shape sits in a child so it can be switched on and off
    write(f"Prefabs/Skins/Fist/Fist_{i}.prefab.json", {
        "name": f"Fist_{i}",
        "children": [
            mesh("Fist", "Sphere", glove, (0, 0, 0), (0.48, 0.46, 0.5)),
            mesh("Thumb", "Sphere", glove, (0.17, 0.06, 0.02), (0.16, 0.2, 0.2), shadow=False),
            mesh("Knuckles", "Sphere", glove, (0, 0.07, 0.1), (0.36, 0.26, 0.3), shadow=False),
            mesh("Cuff", "Cylinder", cuff, (0, -0.02, -0.22), (0.27, 0.05, 0.27), rot=[90, 0, 0], shadow=False),
            {"name": "Hit", "scale": 0.5, "components": [{"type": "SphereCollider", "enabled": False}]},
        ],
    })

# ------------------------------------------------------------------ dot and effects

def track():
    write("Prefabs/Pools/Track.prefab.json", {
        "name": "Track",
        "children": [
            mesh("Ring", "Sphere", "#3A2A4A", (0, 0, 0), (0.17, 0.17, 0.17), shadow=False, unlit=True),
            mesh("Dot", "Sphere", "#FFFFFF", (0, 0, -0.03), (0.13, 0.13, 0.13), shadow=False, unlit=True),
        ],
    })

def particles(name, count, texture, size, speed, life, colors=None, color="#FFFFFF", gravity=0.0, drag=0.0,
              mode="Billboard", radius=0.12, size_curve=None, spin=None, shape="Sphere", velocity_scale=None, mesh_name=None):
    f = {
        "Duration": 0.2, "Looping": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": count, "Cycles": 1, "Interval": 0}],
        "Shape": shape, "Radius": radius, "SimulationSpace": "World", "MaxParticles": count, "RenderMode": mode,
        "StartSize": {"Min": size[0], "Max": size[1]}, "StartSpeed": {"Min": speed[0], "Max": speed[1]},
        "StartLifetime": {"Min": life[0], "Max": life[1]}, "StartColor": color,
        "GravityModifier": gravity, "Drag": drag,
    }
    if colors: f["StartColorRandom"] = {"Keys": [{"Time": t, "Color": c} for t, c in colors]}
    if size_curve: f["SizeOverLifetime"] = {"Keys": [{"Time": t, "Value": v} for t, v in size_curve]}
    if spin: f["StartRotation"] = {"Min": 0, "Max": 360}; f["AngularVelocity"] = {"Min": -spin, "Max": spin}
    if velocity_scale is not None: f["VelocityScale"] = velocity_scale
    if texture:
        f["Material"] = {"Name": name, "Color": "#FFFFFF", "RenderQueue": 3000, "Unlit": True, "Texture": texture}
        f["ColorOverLifetime"] = {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.7, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#FFFFFF00"}]}
    else:
        f["Mesh"] = mesh_name or "Box"
        f["Material"] = {"Name": name, "Color": "#FFFFFF"}
    return {"name": name, "components": [{"type": "ParticleSystem", "fields": f}]}

def effects():
    warm = [(0, "#FFF06E"), (0.5, "#FFAA3C"), (1, "#FF6E96")]
    bomb = [
        particles("Stars", 24, "Effects/Star", (0.18, 0.36), (2.5, 5), (0.55, 0.95), warm, gravity=0.35, drag=2.2,
                  size_curve=[(0, 0.6), (0.15, 1.1), (1, 0)], spin=220),
        particles("Sparks", 18, "Effects/Dot", (0.05, 0.09), (5, 9), (0.2, 0.4), color="#FFFAD2", gravity=1,
                  mode="StretchedBillboard", velocity_scale=0.06),
        particles("Flash", 1, "Effects/Ring", (1.5, 1.5), (0, 0), (0.28, 0.28), color="#FFFFF0E6", shape="Point",
                  size_curve=[(0, 0.25), (1, 1)]),
        particles("Confetti", 14, None, (0.06, 0.11), (2.5, 4.5), (0.9, 1.4),
                  [(0, "#FF5A5A"), (0.33, "#FFD246"), (0.66, "#5AC878"), (1, "#5A8CFF")], gravity=0.9, drag=0.8,
                  mode="Mesh", size_curve=[(0, 1), (0.8, 1), (1, 0)], spin=400),
    ]
    write("Prefabs/Effects/Bomb.prefab.json", {"name": "Bomb", "children": bomb})
    cool = [(0, "#FFFFFF"), (0.5, "#FFE08C"), (1, "#FFC850")]
    other = [
        particles("Stars", 12, "Effects/Star", (0.14, 0.26), (2, 4), (0.4, 0.7), cool, gravity=0.3, drag=2.5,
                  size_curve=[(0, 0.6), (0.15, 1.1), (1, 0)], spin=200),
        particles("Dust", 10, "Effects/Dot", (0.2, 0.4), (0.8, 1.8), (0.4, 0.7), color="#E8E0D0C0", drag=3,
                  size_curve=[(0, 0.5), (1, 1.4)]),
        particles("Flash", 1, "Effects/Ring", (1.0, 1.0), (0, 0), (0.22, 0.22), color="#FFFFF0D0", shape="Point",
                  size_curve=[(0, 0.25), (1, 1)]),
    ]
    write("Prefabs/Effects/Bomb_AllOther.prefab.json", {"name": "Bomb_AllOther", "children": other})

def kick(name, x):
    p = particles(name, 10, "Effects/Dot", (0.18, 0.34), (0.6, 1.4), (0.35, 0.6), color="#EDE4D2B0", drag=3,
                  size_curve=[(0, 0.6), (1, 1.5)], shape="Hemisphere", radius=0.15)
    p["components"][0]["fields"]["PlayOnAwake"] = False
    p["position"] = [x, 0.05, 0.05]
    return p

# ------------------------------------------------------------------ the rig

def player():
    write("Prefabs/Fight/Player.prefab.json", {
        "name": "Player",
        "components": [
            {"type": "PlayerControl", "fields": {
                "rKickEffect": {"component": "KickR", "type": "ParticleSystem"},
                "lKickEffect": {"component": "KickL", "type": "ParticleSystem"},
                "ctrPoint": {"node": "Punch/FistRoot"},
                "line": {"component": "Punch", "type": "LineRenderer"},
            }},
            {"type": "Animator"},
            {"type": "AnimatorJson", "fields": {"controller": "Animations/Player"}},
        ],
        "children": [
            {"name": "Punch", "components": [
                {"type": "Punch", "fields": {
                    "handle": {"node": "Punch/FistRoot"},
                    "targetPoint": {"node": "Punch/TargetPoint"},
                }},
                {"type": "LineRenderer", "enabled": False, "fields": {
                    "StartWidth": 0.1, "EndWidth": 0.1,
                    "Material": "Materials/Skins/Man_0",
                }},
            ], "children": [
                # the arm starts at the striking shoulder (the wind-up animations put it there)
                {"name": "ArmRoot", "position": r3(SHOULDER[1]), "components": [{"type": "LinePoint"}]},
                {"name": "TargetPoint", "position": [0, 1.3, 7.5]},
                {"name": "FistRoot", "position": r3(HAND[1]), "components": [{"type": "LinePoint"}]},
            ]},
            {"name": "RightPos", "position": r3(HAND[1])},
            {"name": "LeftPos", "position": r3(HAND[-1])},
            kick("KickR", 0.14),
            kick("KickL", -0.14),
            {"prefab": "Prefabs/Skins/People/Man_0", "name": "Model"},
        ],
    })

# ------------------------------------------------------------------ animations

def key(t, *v): return [t] + [round(x, 4) for x in v]

def shoulder_world(side, yaw, lift=0.0):
    return rotate(axis((0, 1, 0), yaw), (SHOULDER[side][0], SHOULDER[side][1] + lift, SHOULDER[side][2]))

def arms(rot_r, rot_l, scale_r=None, scale_l=None):
    tr = [{"path": "Model/ShoulderR", "rotation": rot_r}, {"path": "Model/ShoulderL", "rotation": rot_l}]
    tr.append({"path": "Model/ShoulderR/ArmR", "scale": scale_r or [key(0, 0.12, 0.2, 0.12)]})
    tr.append({"path": "Model/ShoulderL/ArmL", "scale": scale_l or [key(0, 0.12, 0.2, 0.12)]})
    return tr

ARM = (0.12, 0.2, 0.12)
GONE = (0.0, 0.0, 0.0)

def ready(side):
    s = "Right" if side > 0 else "Left"
    launch = 0.22
    wind, through = 22 * side, -26 * side
    arm = [key(0, 0, 0, 0), key(0.14, 10, 0, 10 * side), key(launch, -12, 0, -6 * side), key(0.45, -12, 0, -6 * side)]
    still = [key(0, 0, 0, 0)]
    gone = [key(0, *ARM), key(launch - 0.001, *ARM), key(launch, *GONE)]
    tracks = arms(arm if side > 0 else still, still if side > 0 else arm,
                  gone if side > 0 else None, None if side > 0 else gone)
    tracks += [
        {"path": "Model", "rotation": [key(0, 0, 0, 0), key(0.14, 0, wind, 0), key(launch, 0, through, 0), key(0.45, 0, through, 0)],
         "position": [key(0, 0, 0, 0), key(0.14, 0, -0.05, -0.04), key(launch, 0, 0, 0.06), key(0.45, 0, 0, 0.06)]},
        {"path": "Punch/ArmRoot", "position": [key(0, *shoulder_world(side, 0)), key(launch, *[a + b for a, b in zip(shoulder_world(side, through), (0, 0, 0.06))]),
                                                 key(0.45, *[a + b for a, b in zip(shoulder_world(side, through), (0, 0, 0.06))])]},
    ]
    return {"name": s + "Ready", "length": 0.45, "tracks": tracks,
            "events": [{"time": launch, "function": "Event_Fist", "int": 3},
                       {"time": launch, "function": "Event_Effect", "int": side}]}

def back(side):
    s = "Right" if side > 0 else "Left"
    through = -26 * side
    arm = [key(0, -12, 0, -6 * side), key(0.7, -6, 0, 0), key(1.0, 0, 0, 0)]
    still = [key(0, 0, 0, 0)]
    gone = [key(0, *GONE), key(0.97, *GONE), key(1.0, *ARM)]
    tracks = arms(arm if side > 0 else still, still if side > 0 else arm,
                  gone if side > 0 else None, None if side > 0 else gone)
    root = [a + b for a, b in zip(shoulder_world(side, through), (0, 0, 0.06))]
    tracks += [
        {"path": "Model", "rotation": [key(0, 0, through, 0), key(0.35, 0, through * 0.4, 0), key(1.0, 0, 0, 0)],
         "position": [key(0, 0, 0, 0.06), key(1.0, 0, 0, 0)]},
        {"path": "Punch/ArmRoot", "position": [key(0, *root), key(0.35, *shoulder_world(side, through * 0.4)), key(1.0, *shoulder_world(side, 0))]},
    ]
    return {"name": s + "Back", "length": 1.0, "tracks": tracks, "events": [{"time": 1.0, "function": "Event_End"}]}

def controller():
    idle = {"name": "Idle", "loop": True, "length": 1.6, "tracks": arms(
        [key(0, 0, 0, 0), key(0.8, -4, 0, 2), key(1.6, 0, 0, 0)],
        [key(0, 0, 0, 0), key(0.8, -4, 0, -2), key(1.6, 0, 0, 0)]) + [
        {"path": "Model", "rotation": [key(0, 0, 0, 0)], "position": [key(0, 0, 0, 0), key(0.8, 0, -0.025, 0), key(1.6, 0, 0, 0)]}]}
    win = {"name": "Win", "loop": True, "length": 0.8, "tracks": arms(
        [key(0, -150, 0, -20), key(0.4, -165, 0, -28), key(0.8, -150, 0, -20)],
        [key(0, -150, 0, 20), key(0.4, -165, 0, 28), key(0.8, -150, 0, 20)]) + [
        {"path": "Model", "rotation": [key(0, 0, 0, 0)], "position": [key(0, 0, 0, 0), key(0.2, 0, 0.28, 0), key(0.4, 0, 0, 0), key(0.8, 0, 0, 0)]}]}
    lose = {"name": "Lose", "loop": True, "length": 2.0, "tracks": arms(
        [key(0, 55, 0, 10), key(1.0, 50, 0, 14), key(2.0, 55, 0, 10)],
        [key(0, 55, 0, -10), key(1.0, 50, 0, -14), key(2.0, 55, 0, -10)]) + [
        {"path": "Model", "rotation": [key(0, 14, 0, 0), key(1.0, 14, -8, 0), key(2.0, 14, 0, 0)], "position": [key(0, 0, -0.06, 0)]}]}
    clips = {c["name"]: c for c in [idle, ready(1), back(1), ready(-1), back(-1), win, lose]}
    values = {"Idle": 0, "RightReady": 1, "RightBack": 2, "LeftReady": -1, "LeftBack": -2, "Win": 3, "Lose": -3}
    write("Animations/Player.json", {
        "name": "Player",
        "parameters": [{"name": "Animation", "type": "int", "default": 0}],
        "defaultState": "Idle",
        "clips": clips,
        "states": [{"name": n, "clip": n} for n in values],
        "transitions": [{"from": "any", "to": n, "when": [["Animation", "==", v]], "duration": 0.06 if "Ready" in n else 0.12}
                        for n, v in values.items()],
    })

if __name__ == "__main__":
    for i in range(len(MEN)): man(i)
    for i in range(len(FISTS)): fist(i)
    track(); effects(); player(); controller()
    print("rig content written under", os.path.normpath(ROOT))
