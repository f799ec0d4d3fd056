#!/usr/bin/env python3
"""Writes the scene props the glove can strike (content/Prefabs/Props/), the pooled items trees shed
(content/Prefabs/Pools/) and the 3D coin a bottle showers. Every prop faces +Z with its foot at the
root's origin and sits on the "SceneObj" layer. A breakable one keeps its whole look in plain meshes
listed in SceneObject.meshRenderers and its pieces, each a body, under an inactive child node.

    python3 tools/content/props.py
"""
import json, math, os

ROOT = os.path.join(os.path.dirname(__file__), '..', '..', 'content')
HEADER = "// Made by tools/content/props.py: change the script, not this file.\n"


def write(rel, obj):
    path = os.path.join(ROOT, rel + '.prefab.json')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        f.write(HEADER)
        f.write(json.dumps(obj, indent=1, ensure_ascii=False))
        f.write('\n')


def r(v):
    return [round(x, 4) for x in v] if isinstance(v, (list, tuple)) else round(v, 4)


def mat(name, color, **extra):
    m = {'Name': name, 'Color': color}
    m.update(extra)
    return m


def look(name, mesh, material, at=(0, 0, 0), scale=(1, 1, 1), rot=None, shadow=True):
    n = {'name': name, 'position': r(at), 'scale': r(scale),
         'components': [{'type': 'MeshRenderer', 'fields': {'Mesh': mesh, 'Material': material, 'CastShadow': shadow}}]}
    if rot:
        n['rotation'] = r(rot)
    return n


def box(size, center=(0, 0, 0), trigger=False):
    f = {'size': r(size), 'center': r(center)}
    if trigger:
        f['isTrigger'] = True
    return {'type': 'BoxCollider', 'fields': f}


def sphere(radius, center=(0, 0, 0), trigger=False):
    f = {'radius': r(radius), 'center': r(center)}
    if trigger:
        f['isTrigger'] = True
    return {'type': 'SphereCollider', 'fields': f}


def body(mass, kinematic=False, gravity=True, drag=0.0):
    f = {'mass': mass}
    if kinematic:
        f['isKinematic'] = True
    if not gravity:
        f['useGravity'] = False
    if drag:
        f['drag'] = drag
    return {'type': 'Rigidbody', 'fields': f}


def piece(name, at, size, material, mass, mesh='Box', out=None, rot=None):
    """A loose piece of a broken prop. Its shape sits a little out from the node, away from the prop's
    middle and up, so a burst centred on the node throws it outward instead of straight up."""
    if out is None:
        out = (at[0], 0, at[2])
    l = math.hypot(out[0], out[2]) or 1.0
    off = (0.12 * out[0] / l, 0.1, 0.12 * out[2] / l)
    n = {'name': name, 'position': r(at),
         'components': [body(mass), box(size, off)],
         'children': [look('Mesh', mesh, material, off, size, rot)]}
    return n


def scene_object(kind, renderers, **fields):
    f = {'objectType': kind, 'meshRenderers': [{'component': p, 'type': 'MeshRenderer'} for p in renderers]}
    f.update(fields)
    return {'type': 'SceneObject', 'fields': f}


def broken(name, pieces, active=False):
    return {'name': name, 'active': active, 'children': pieces}


def ring(n, radius, y, size, material, mass, mesh='Box', prefix='Piece'):
    out = []
    for i in range(n):
        a = 2 * math.pi * i / n
        x, z = radius * math.cos(a), radius * math.sin(a)
        out.append(piece('%s%d' % (prefix, i), (x, y, z), size, material, mass, mesh,
                         rot=(0, -math.degrees(a), 0)))
    return out


WOOD = mat('CaskWood', '#B5773F')
HOOP = mat('CaskHoop', '#50545C')
GLASS = mat('BottleGlass', '#3FAE6A', Emission=[0.02, 0.08, 0.04, 1])
CORK = mat('Cork', '#C89A62')
GOLD = mat('Coin', '#FFC83A', Emission=[0.25, 0.18, 0.02, 1])
CHINA = mat('China', '#F4F1EA')
BLUE = mat('ChinaBlue', '#3E6FD8')
RED = mat('CarRed', '#E2404A')
DARK = mat('Tyre', '#2A2A30')
WINDOW = mat('CarGlass', '#9FD8F0')
SNOW = mat('Snow', '#F7FAFF')
CARROT = mat('Carrot', '#F08A24')
COAL = mat('Coal', '#222226')
PINK = mat('PigPink', '#F5A0B4')
PINKD = mat('PigSnout', '#E07890')
BOARD_W = mat('BoardWhite', '#F8F4EC')
BOARD_R = mat('BoardRed', '#E23A3A')
POST = mat('BoardPost', '#8A5A3B')
PIPE = mat('Pipe', '#6FA04A')
PIPED = mat('PipeRim', '#4E7A32')
PLATE = mat('ButtonPlate', '#70747E')
KNOB = mat('ButtonKnob', '#E23A3A', Emission=[0.2, 0.02, 0.02, 1])
STAMP = mat('Stamp', '#D8DCE4')
BALLOON = mat('Balloon', '#FF5A8A', Emission=[0.1, 0.02, 0.05, 1])
STRING = mat('String', '#EEEEEE')
FLY_B = mat('FlyBody', '#303438')
FLY_W = mat('FlyWing', '#CFE8F8')
FLY_E = mat('FlyEye', '#C83030')
LEAF = mat('Leaf', '#4FAF5A')
NUT = mat('Coconut', '#6E4A2C')


# The glove flies at chest height (about 1.3 m): props are built small and scaled up to meet it.
SIZE = {'Cask': 1.5, 'Bottle': 1.6, 'Broken': 1.6, 'Pig': 1.7, 'Car': 1.3}
FLY_Y = 1.35


def cask():
    whole = [look('Body', 'Cylinder', WOOD, (0, 0.45, 0), (0.7, 0.45, 0.7)),
             look('HoopLow', 'Cylinder', HOOP, (0, 0.18, 0), (0.74, 0.04, 0.74), shadow=False),
             look('HoopHigh', 'Cylinder', HOOP, (0, 0.72, 0), (0.74, 0.04, 0.74), shadow=False)]
    pieces = ring(6, 0.28, 0.45, (0.22, 0.8, 0.08), WOOD, 32, prefix='Stave')
    pieces.append(piece('Lid', (0, 0.85, 0), (0.5, 0.06, 0.5), WOOD, 32, out=(0.3, 0, 0.3)))
    write('Prefabs/Props/Cask', {
        'name': 'Cask', 'layer': 'SceneObj', 'scale': SIZE['Cask'],
        'components': [box((0.7, 0.9, 0.7), (0, 0.45, 0)),
                       scene_object('Cask', [w['name'] for w in whole])],
        'children': [broken('Broken', pieces)] + whole})


def bottle():
    whole = [look('Glass', 'Cylinder', GLASS, (0, 0.3, 0), (0.28, 0.3, 0.28)),
             look('Neck', 'Cylinder', GLASS, (0, 0.7, 0), (0.11, 0.12, 0.11)),
             look('Cork', 'Cylinder', CORK, (0, 0.85, 0), (0.09, 0.04, 0.09), shadow=False)]
    write('Prefabs/Props/Bottle', {
        'name': 'Bottle', 'layer': 'SceneObj', 'scale': SIZE['Bottle'],
        'components': [box((0.3, 0.9, 0.3), (0, 0.45, 0)),
                       scene_object('Bottle', [w['name'] for w in whole], count=10)],
        'children': whole})


def coin():
    # Its shape starts as a trigger; a bottle that throws it makes the shape solid so it lands and rolls.
    write('Prefabs/Fight/Coin3D', {
        'name': 'Coin3D',
        'components': [body(1, drag=0.2), sphere(0.14, trigger=True)],
        'children': [look('Face', 'Cylinder', GOLD, (0, 0, 0), (0.26, 0.03, 0.26), (90, 0, 0))]})


def fly():
    # A big bug buzzing at head height; struck, it is batted away.
    y = FLY_Y
    whole = [look('Body', 'Sphere', FLY_B, (0, y, 0), (0.34, 0.28, 0.46)),
             look('Head', 'Sphere', FLY_B, (0, y + 0.02, 0.26), (0.22, 0.2, 0.2)),
             look('EyeL', 'Sphere', FLY_E, (-0.08, y + 0.06, 0.33), (0.1, 0.1, 0.1), shadow=False),
             look('EyeR', 'Sphere', FLY_E, (0.08, y + 0.06, 0.33), (0.1, 0.1, 0.1), shadow=False),
             look('WingL', 'Sphere', FLY_W, (-0.2, y + 0.16, -0.04), (0.34, 0.03, 0.18), (0, 0, 20), False),
             look('WingR', 'Sphere', FLY_W, (0.2, y + 0.16, -0.04), (0.34, 0.03, 0.18), (0, 0, -20), False)]
    write('Prefabs/Props/Fly', {
        'name': 'Fly', 'layer': 'SceneObj',
        'components': [body(2, kinematic=True), sphere(0.3, (0, FLY_Y, 0)),
                       scene_object('Fly', [w['name'] for w in whole])],
        'children': whole})


def pipe():
    # A length of pipe stood on end; every hit knocks it on.
    whole = [look('Tube', 'Cylinder', PIPE, (0, 0.75, 0), (0.5, 0.75, 0.5)),
             look('RimLow', 'Cylinder', PIPED, (0, 0.05, 0), (0.56, 0.05, 0.56), shadow=False),
             look('RimHigh', 'Cylinder', PIPED, (0, 1.45, 0), (0.56, 0.05, 0.56), shadow=False)]
    write('Prefabs/Props/Pipe', {
        'name': 'Pipe', 'layer': 'SceneObj',
        'components': [body(20, kinematic=True), box((0.5, 1.5, 0.5), (0, 0.75, 0)),
                       scene_object('Pipe', [])],
        'children': whole})


def vase():
    whole = [look('Belly', 'Sphere', CHINA, (0, 0.35, 0), (0.6, 0.7, 0.6)),
             look('Band', 'Cylinder', BLUE, (0, 0.38, 0), (0.62, 0.06, 0.62), shadow=False),
             look('Neck', 'Cylinder', CHINA, (0, 0.78, 0), (0.26, 0.14, 0.26))]
    pieces = ring(5, 0.2, 0.3, (0.22, 0.3, 0.06), CHINA, 80, prefix='Shard') + \
        ring(3, 0.12, 0.65, (0.16, 0.2, 0.06), BLUE, 80, prefix='Chip')
    write('Prefabs/Props/Broken', {
        'name': 'Broken', 'layer': 'SceneObj', 'scale': SIZE['Broken'],
        'components': [box((0.6, 0.9, 0.6), (0, 0.45, 0)),
                       scene_object('Broken', [w['name'] for w in whole])],
        'children': [broken('Pieces', pieces)] + whole})


def car():
    # A car drives along its own right axis (CarControl), so it is built nose to +X: its length lies
    # along X and its wheels turn about Z, each in a hub that the wheel loop spins.
    whole = [look('Chassis', 'Box', RED, (0, 0.45, 0), (2.0, 0.4, 1.0)),
             look('Cabin', 'Box', RED, (-0.1, 0.85, 0), (1.1, 0.4, 0.9)),
             look('Windows', 'Box', WINDOW, (-0.1, 0.87, 0), (1.0, 0.3, 0.92), shadow=False)]
    hubs, looks = [], [w['name'] for w in whole]
    for i, (x, z) in enumerate([(0.65, 0.5), (0.65, -0.5), (-0.65, 0.5), (-0.65, -0.5)]):
        hub = {'name': 'Wheel%d' % i, 'position': r((x, 0.25, z)),
               'children': [look('Tyre', 'Cylinder', DARK, (0, 0, 0), (0.5, 0.12, 0.5), (90, 0, 0))]}
        hubs.append(hub)
        looks.append('Wheel%d/Tyre' % i)
    pieces = [{'name': 'Shell', 'position': [0, 0, 0],
               'components': [body(200), box((2.0, 0.4, 1.0), (0, 0.45, 0))],
               'children': [look('Mesh', 'Box', DARK, (0, 0.45, 0), (2.0, 0.4, 1.0))]},
              piece('Roof', (-0.1, 1.05, 0), (1.1, 0.1, 0.9), RED, 26, out=(0.01, 0, 0)),
              piece('DoorL', (0, 0.7, 0.5), (0.8, 0.4, 0.06), RED, 26, out=(0, 0, 1)),
              piece('DoorR', (0, 0.7, -0.5), (0.8, 0.4, 0.06), RED, 26, out=(0, 0, -1)),
              piece('Bonnet', (0.75, 0.7, 0), (0.5, 0.06, 0.9), RED, 26, out=(1, 0, 0))]
    for i, (x, z) in enumerate([(0.65, 0.55), (0.65, -0.55), (-0.65, 0.55), (-0.65, -0.55)]):
        pieces.append(piece('Tyre%d' % i, (x, 0.25, z), (0.5, 0.5, 0.12), DARK, 26, out=(x, 0, z)))
    write('Prefabs/Props/Car', {
        'name': 'Car', 'layer': 'SceneObj', 'scale': SIZE['Car'],
        'components': [box((2.0, 1.1, 1.0), (0, 0.55, 0)),
                       scene_object('Car', looks),
                       {'type': 'CarControl', 'fields': {
                           'moveType': 'BackAndForth', 'moveDistance': 4, 'speed': 2, 'maxDelayTime': 2,
                           'wheels': [{'node': h['name']} for h in hubs]}}],
        'children': [broken('Wreck', pieces)] + whole + hubs})


def snowman():
    whole_parts = [look('Base', 'Sphere', SNOW, (0, 0.38, 0), (0.76, 0.76, 0.76)),
                   look('Body', 'Sphere', SNOW, (0, 0.98, 0), (0.56, 0.56, 0.56)),
                   look('Head', 'Sphere', SNOW, (0, 1.42, 0), (0.4, 0.4, 0.4)),
                   look('Nose', 'Cone', CARROT, (0, 1.42, 0.24), (0.08, 0.2, 0.08), (90, 0, 0), False),
                   look('Hat', 'Cylinder', COAL, (0, 1.66, 0), (0.3, 0.14, 0.3))]
    whole = {'name': 'Whole', 'children': whole_parts}
    pieces = [piece('Ball0', (0, 0.38, 0), (0.6, 0.6, 0.6), SNOW, 80, 'Sphere', out=(0, 0, -1)),
              piece('Ball1', (0, 0.98, 0), (0.46, 0.46, 0.46), SNOW, 80, 'Sphere', out=(-1, 0, 0.2)),
              piece('Ball2', (0, 1.42, 0), (0.34, 0.34, 0.34), SNOW, 80, 'Sphere', out=(1, 0, 0.2)),
              piece('Nose', (0, 1.42, 0.24), (0.08, 0.08, 0.2), CARROT, 80, out=(0, 0, 1)),
              piece('Hat', (0, 1.66, 0), (0.3, 0.14, 0.3), COAL, 80, 'Cylinder', out=(0.2, 0, -1))]
    puff = {'name': 'Puff', 'active': False, 'position': [0, 0.9, 0], 'components': [{
        'type': 'ParticleSystem', 'fields': {
            'Duration': 0.2, 'Looping': False, 'PlayOnAwake': True, 'RateOverTime': 0,
            'Bursts': [{'Time': 0, 'Count': 30, 'Cycles': 1, 'Interval': 0}],
            'Shape': 'Sphere', 'Radius': 0.5, 'SimulationSpace': 'World', 'MaxParticles': 30,
            'RenderMode': 'Billboard', 'StartSize': {'Min': 0.1, 'Max': 0.22},
            'StartSpeed': {'Min': 1.5, 'Max': 3.5}, 'StartLifetime': {'Min': 0.5, 'Max': 0.9},
            'StartColor': '#FFFFFF', 'GravityModifier': 0.8, 'Drag': 0.8,
            'Material': {'Name': 'SnowPuff', 'Color': '#FFFFFF', 'RenderQueue': 3000, 'Unlit': True,
                         'Texture': 'Effects/Dot'}}}]}
    write('Prefabs/Props/Snowman', {
        'name': 'Snowman', 'layer': 'SceneObj',
        'components': [box((0.76, 1.8, 0.76), (0, 0.9, 0)),
                       scene_object('Snowman', ['Whole/' + p['name'] for p in whole_parts])],
        'children': [whole, broken('Broken', pieces), puff]})


ARROW = mat('TipArrow', '#FF5A36', Emission=[0.3, 0.08, 0.04, 1])


def tip_arrow(y):
    # The tutorial's tip over a goal prop: it bobs along its holder's z, which the holder turns to
    # point up; the arrow itself is turned back upright, pointing down at the prop.
    return {'name': 'ArrowHolder', 'position': [0, y, 0], 'rotation': [-90, 0, 0], 'children': [
        {'name': 'Arrow', 'active': False, 'rotation': [90, 0, 0], 'children': [
            look('Shaft', 'Box', ARROW, (0, 0.22, 0), (0.16, 0.36, 0.07), shadow=False),
            look('Tip', 'Cone', ARROW, (0, -0.12, 0), (0.42, 0.34, 0.1), (180, 0, 0), shadow=False)]}]}


def set_target(**fields):
    f = {'arrow': {'node': 'ArrowHolder/Arrow'}, 'height': 0.5}
    f.update(fields)
    return {'type': 'SetTarget', 'fields': f}


def target_board():
    # the rings stand out towards -z, the side the player sees (the post behind them)
    whole = [look('Post', 'Cylinder', POST, (0, 0.6, 0.05), (0.1, 0.6, 0.1)),
             look('Ring0', 'Cylinder', BOARD_R, (0, 1.4, 0), (1.0, 0.04, 1.0), (90, 0, 0)),
             look('Ring1', 'Cylinder', BOARD_W, (0, 1.4, -0.01), (0.7, 0.04, 0.7), (90, 0, 0), False),
             look('Ring2', 'Cylinder', BOARD_R, (0, 1.4, -0.02), (0.4, 0.04, 0.4), (90, 0, 0), False),
             look('Bull', 'Cylinder', BOARD_W, (0, 1.4, -0.03), (0.14, 0.04, 0.14), (90, 0, 0), False)]
    pieces = []
    for i, (x, y) in enumerate([(-0.25, 0.25), (0.25, 0.25), (-0.25, -0.25), (0.25, -0.25)]):
        pieces.append(piece('Quarter%d' % i, (x, 1.4 + y, 0), (0.48, 0.48, 0.05), BOARD_R if i % 3 == 0 else BOARD_W,
                            100, out=(x, 0, 0.15)))
    pieces.append(piece('Post', (0, 0.6, 0.05), (0.1, 1.2, 0.1), POST, 100, out=(0, 0, 1)))
    write('Prefabs/Props/TargetBoard', {
        'name': 'TargetBoard', 'layer': 'SceneObj',
        'components': [box((1.0, 1.9, 0.3), (0, 0.95, 0)),
                       scene_object('TargetGoal', [w['name'] for w in whole]), set_target()],
        'children': [broken('Broken', pieces)] + whole + [tip_arrow(2.3)]})


def pig():
    whole = [look('Belly', 'Sphere', PINK, (0, 0.45, 0), (0.7, 0.6, 0.9)),
             look('Snout', 'Cylinder', PINKD, (0, 0.5, 0.46), (0.24, 0.06, 0.2), (90, 0, 0)),
             look('EarL', 'Cone', PINK, (-0.18, 0.78, 0.22), (0.14, 0.16, 0.1)),
             look('EarR', 'Cone', PINK, (0.18, 0.78, 0.22), (0.14, 0.16, 0.1)),
             look('Slot', 'Box', COAL, (0, 0.76, -0.05), (0.04, 0.02, 0.24), shadow=False)]
    for i, (x, z) in enumerate([(-0.2, 0.25), (0.2, 0.25), (-0.2, -0.25), (0.2, -0.25)]):
        whole.append(look('Leg%d' % i, 'Cylinder', PINK, (x, 0.1, z), (0.14, 0.1, 0.14)))
    shards = ring(6, 0.25, 0.45, (0.26, 0.36, 0.06), PINK, 80, prefix='Shard')
    shards.append(piece('Snout', (0, 0.5, 0.46), (0.24, 0.2, 0.06), PINKD, 80, out=(0, 0, 1)))
    # what the piggy bank held: a spill of coins
    coins = []
    for i in range(8):
        a = 2 * math.pi * i / 8
        coins.append(piece('Coin%d' % i, (0.12 * math.cos(a), 0.4 + 0.03 * i, 0.12 * math.sin(a)),
                           (0.2, 0.03, 0.2), GOLD, 80, 'Cylinder', out=(math.cos(a), 0, math.sin(a))))
    write('Prefabs/Props/Pig', {
        'name': 'Pig', 'layer': 'SceneObj', 'scale': SIZE['Pig'],
        'components': [box((0.7, 0.8, 0.9), (0, 0.4, 0)),
                       scene_object('Pig', [w['name'] for w in whole]), set_target(height=0.3)],
        'children': [broken('Broken', shards), broken('Coins', coins)] + whole + [tip_arrow(1.0)]})


def button():
    """A button on a post and, 2.5 m ahead of it, a heavy stamp hanging 4 m up, pointing at the sky: struck,
    the button lets it go and it is driven down onto whatever stands below."""
    knob = look('Knob', 'Cylinder', KNOB, (0, 1.3, 0), (0.36, 0.08, 0.36))
    stamp = {'name': 'Fist_toilet_stamp', 'layer': 'SceneObj', 'position': [0, 4, 2.5], 'rotation': [-90, 0, 0],
             'components': [body(40, kinematic=True), box((0.9, 0.9, 0.5), (0, 0, 0), trigger=True),
                            {'type': 'ToiletStamp'}],
             'children': [look('Head', 'Box', STAMP, (0, 0, -0.1), (0.9, 0.9, 0.3)),
                          look('Grip', 'Cylinder', POST, (0, 0, 0.25), (0.16, 0.25, 0.16), (90, 0, 0))]}
    write('Prefabs/Props/Button', {
        'name': 'ButtonStand',
        'children': [
            {'name': 'Button', 'layer': 'SceneObj',
             'components': [box((0.5, 1.45, 0.5), (0, 0.72, 0)), scene_object('Button', [])],
             'children': [look('Post', 'Box', PLATE, (0, 0.6, 0), (0.3, 1.2, 0.3)),
                          look('Plate', 'Cylinder', PLATE, (0, 1.22, 0), (0.5, 0.04, 0.5)), knob]},
            {'name': 'Fist_toilet_stamp', 'children': [stamp]}]})


def balloon():
    whole = [look('Ball', 'Sphere', BALLOON, (0, 1.6, 0), (0.5, 0.6, 0.5)),
             look('Knot', 'Cone', BALLOON, (0, 1.28, 0), (0.08, 0.08, 0.08), (180, 0, 0), False),
             look('String', 'Cylinder', STRING, (0, 0.62, 0), (0.015, 0.62, 0.015), shadow=False)]
    pop = {'name': 'Pop', 'active': False, 'position': [0, 1.6, 0], 'components': [{
        'type': 'ParticleSystem', 'fields': {
            'Duration': 0.2, 'Looping': False, 'PlayOnAwake': False, 'RateOverTime': 0,
            'Bursts': [{'Time': 0, 'Count': 24, 'Cycles': 1, 'Interval': 0}],
            'Shape': 'Sphere', 'Radius': 0.3, 'SimulationSpace': 'World', 'MaxParticles': 24,
            'RenderMode': 'Billboard', 'StartSize': {'Min': 0.06, 'Max': 0.14},
            'StartSpeed': {'Min': 2.5, 'Max': 5}, 'StartLifetime': {'Min': 0.4, 'Max': 0.7},
            'StartColor': '#FF5A8A', 'GravityModifier': 0.6, 'Drag': 1.0,
            'Material': {'Name': 'Confetti', 'Color': '#FFFFFF', 'RenderQueue': 3000, 'Unlit': True,
                         'Texture': 'Effects/Dot'}}}]}
    write('Prefabs/Props/Balloon', {
        'name': 'Balloon', 'layer': 'SceneObj',
        'components': [sphere(0.3, (0, 1.6, 0)), scene_object('Balloon', [w['name'] for w in whole])],
        'children': [pop] + whole})


def tree():
    # A tree that sheds leaves; the glove meets it as scenery ("Obstacle", tagged "Tree").
    write('Prefabs/Props/Tree', {
        'name': 'Tree', 'layer': 'Obstacle', 'tag': 'Tree',
        'components': [box((0.5, 3.0, 0.5), (0, 1.5, 0)),
                       {'type': 'TreeControl', 'fields': {'treeType': 'Greenery', 'center': {'node': 'Center'}, 'radius': 0.8}}],
        'children': [look('Trunk', 'Cylinder', mat('Trunk', '#8A5A3B'), (0, 0.75, 0), (0.34, 0.75, 0.34)),
                     look('Crown', 'Sphere', LEAF, (0, 2.1, 0), (1.7, 1.5, 1.7)),
                     {'name': 'Center', 'position': [0, 2.1, 0.4]}]})


def pools():
    write('Prefabs/Pools/Leaf', {
        'name': 'Leaf',
        'components': [body(0.05, drag=4), box((0.18, 0.03, 0.12))],
        'children': [look('Blade', 'Box', LEAF, (0, 0, 0), (0.18, 0.02, 0.12), shadow=False)]})
    write('Prefabs/Pools/Snowball', {
        'name': 'Snowball',
        'components': [body(0.3, drag=0.3), sphere(0.1)],
        'children': [look('Ball', 'Sphere', SNOW, (0, 0, 0), (0.2, 0.2, 0.2), shadow=False)]})
    write('Prefabs/Pools/Fist_coconut_01', {
        'name': 'Fist_coconut_01',
        'components': [body(1.0, drag=0.1), sphere(0.13)],
        'children': [look('Nut', 'Sphere', NUT, (0, 0, 0), (0.26, 0.24, 0.26))]})


if __name__ == '__main__':
    cask(); bottle(); coin(); fly(); pipe(); vase(); car(); snowman(); target_board(); pig(); button(); balloon()
    tree(); pools()
