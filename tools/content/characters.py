#!/usr/bin/env python3
"""Writes the character prefabs (people, sheep, elk), the crown, the character materials and one
emoji prefab per row of the emoji table. The figures are jointed solids: every limb is a body with a
shape and a joint to its parent part, and a few plain meshes for its look. Run it after changing a
figure; the JSON it writes is what the game loads.

    python3 tools/content/characters.py
"""
import json, math, os

ROOT = os.path.join(os.path.dirname(__file__), '..', '..', 'content')
HEADER = "// Made by tools/content/characters.py: change the script, not this file.\n"


def write(rel, obj):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        f.write(HEADER)
        f.write(json.dumps(obj, indent=1, ensure_ascii=False))
        f.write('\n')


def r(v):
    return [round(x, 4) for x in v] if isinstance(v, (list, tuple)) else round(v, 4)


# ------------------------------------------------------------------ materials

MATERIALS = {
    'Characters/Skin': '#FACEA8',
    'Characters/Shirt': '#5480E8',
    'Characters/Trousers': '#3E4468',
    'Characters/Hair': '#603E28',
    'Characters/Shoe': '#342C2C',
    'Characters/Eye': '#28242C',
    'Characters/Wool': '#F4F1EA',
    'Characters/SheepFace': '#3A3230',
    'Characters/ElkCoat': '#9A6438',
    'Characters/ElkBelly': '#D8B88C',
    'Characters/Antler': '#E9DCC0',
    'Characters/Hoof': '#2E2622',
    'Characters/Gold': '#FFC83A',
    'Characters/Ruby': '#E2304A',
    'Characters/Arrow': '#FF5A36',
}


def materials():
    for name, color in MATERIALS.items():
        write('Materials/' + name + '.mat.json', {'Color': color})
    # The goal's shirt: a warm red that stands out against the crowd's blue.
    write('Materials/TargetMaterial.mat.json', {'Color': '#F0483A', 'Emission': [0.12, 0.02, 0.0, 1]})


# ------------------------------------------------------------------ building blocks

def look(name, mesh, material, at=(0, 0, 0), scale=(1, 1, 1), rot=None, shadow=True, renderer='MeshRenderer'):
    n = {'name': name, 'position': r(at), 'scale': r(scale),
         'components': [{'type': renderer, 'fields': {'Mesh': mesh, 'Material': 'Materials/' + material, 'CastShadow': shadow}}]}
    if rot:
        n['rotation'] = r(rot)
    return n


def capsule_look(name, material, height, radius, at=(0, 0, 0), direction=1, shadow=True, renderer='MeshRenderer'):
    rot = None
    if direction == 0:
        rot = (0, 0, 90)
    elif direction == 2:
        rot = (90, 0, 0)
    return look(name, 'Capsule', material, at, (radius * 2, height / 2, radius * 2), rot, shadow, renderer)


def part(name, at, collider, mass, looks, joint=None, layer='People'):
    comps = [collider, {'type': 'Rigidbody', 'fields': {'mass': mass, 'isKinematic': True, 'continuous': True}}]
    if joint:
        parent, anchor, axis, swing, twist = joint
        comps.append({'type': 'CharacterJoint', 'fields': {
            'connectedBody': {'component': parent, 'type': 'Rigidbody'},
            'anchor': r(anchor), 'axis': r(axis), 'swingLimit': swing,
            'lowTwistLimit': -twist, 'highTwistLimit': twist}})
    return {'name': name, 'layer': layer, 'position': r(at), 'components': comps, 'children': looks}


def box(size, center=(0, 0, 0)):
    f = {'size': r(size)}
    if center != (0, 0, 0):
        f['center'] = r(center)
    return {'type': 'BoxCollider', 'fields': f}


def capsule(height, radius, direction=1, center=(0, 0, 0)):
    f = {'height': height, 'radius': radius, 'direction': direction}
    if center != (0, 0, 0):
        f['center'] = r(center)
    return {'type': 'CapsuleCollider', 'fields': f}


def sphere(radius):
    return {'type': 'SphereCollider', 'fields': {'radius': radius}}


def sensor(height, radius, center):
    # A trigger a little larger than the standing body: a downed body falling into it downs this one.
    return {'name': 'HitSensor', 'components': [
        {'type': 'CapsuleCollider', 'fields': {'height': height, 'radius': radius, 'direction': 1, 'center': r(center), 'isTrigger': True}},
        {'type': 'OnHit'}]}


def arrow(y):
    # The tutorial tip: a flat red arrow pointing down at the goal, hidden until a tip shows. It
    # hangs in a holder at a fifth of the scale, so the bob of 2.5 local units is half a metre.
    k = 5.0
    return {'name': 'ArrowHolder', 'position': [0, y, 0], 'scale': 1 / k, 'children': [
        {'name': 'Arrow', 'active': False, 'children': [
            look('Shaft', 'Box', 'Characters/Arrow', (0, 0.22 * k, 0), (0.16 * k, 0.36 * k, 0.07 * k), shadow=False),
            look('Tip', 'Cone', 'Characters/Arrow', (0, -0.12 * k, 0), (0.42 * k, 0.34 * k, 0.1 * k), (180, 0, 0), shadow=False),
        ]}]}


# ------------------------------------------------------------------ the person

def man():
    W = 'Characters/'
    parts = []
    parts.append(part('Pelvis', (0, 1.0, 0), box((0.32, 0.2, 0.2)), 3.0,
                      [look('PelvisLook', 'Box', W + 'Trousers', scale=(0.32, 0.2, 0.2))]))
    parts.append(part('Chest', (0, 1.33, 0), box((0.36, 0.45, 0.22)), 4.0, [
        look('ChestLook', 'Box', W + 'Shirt', scale=(0.36, 0.45, 0.22), renderer='SkinnedMeshRenderer'),
        look('Neck', 'Cylinder', W + 'Skin', (0, 0.24, 0), (0.09, 0.04, 0.09), shadow=False),
        {'name': 'Belly', 'position': [0, -0.1, 0.12]},
    ], ('Pelvis', (0, -0.22, 0), (0, 1, 0), 20, 20)))
    parts.append(part('Head', (0, 1.7, 0), sphere(0.12), 1.0, [
        look('HeadLook', 'Sphere', W + 'Skin', scale=(0.24, 0.25, 0.24)),
        look('Hair', 'Sphere', W + 'Hair', (0, 0.045, -0.025), (0.255, 0.19, 0.25), shadow=False),
        look('EyeL', 'Sphere', W + 'Eye', (-0.045, 0.01, 0.108), (0.035, 0.045, 0.02), shadow=False),
        look('EyeR', 'Sphere', W + 'Eye', (0.045, 0.01, 0.108), (0.035, 0.045, 0.02), shadow=False),
        look('Nose', 'Sphere', W + 'Skin', (0, -0.02, 0.118), (0.04, 0.04, 0.04), shadow=False),
    ], ('Chest', (0, -0.14, 0), (0, 1, 0), 30, 40)))
    for side, s in ((-1, 'L'), (1, 'R')):
        x = 0.25 * side
        parts.append(part('UpperArm' + s, (x, 1.4, 0), capsule(0.3, 0.06), 0.4, [
            capsule_look('UpperArm' + s + 'Look', W + 'Shirt', 0.3, 0.062)],
            ('Chest', (0, 0.15, 0), (0, -1, 0), 70, 30)))
        parts.append(part('LowerArm' + s, (x, 1.11, 0), capsule(0.28, 0.05), 0.3, [
            capsule_look('LowerArm' + s + 'Look', W + 'Skin', 0.28, 0.05, shadow=False),
            look('Hand' + s, 'Sphere', W + 'Skin', (0, -0.15, 0), (0.1, 0.1, 0.1), shadow=False)],
            ('UpperArm' + s, (0, 0.14, 0), (0, -1, 0), 60, 10)))
        parts.append(part('Thigh' + s, (0.1 * side, 0.7, 0), capsule(0.42, 0.08), 1.2, [
            capsule_look('Thigh' + s + 'Look', W + 'Trousers', 0.42, 0.08)],
            ('Pelvis', (0, 0.2, 0), (0, -1, 0), 50, 15)))
        parts.append(part('Shin' + s, (0.1 * side, 0.27, 0), capsule(0.42, 0.07), 0.8, [
            capsule_look('Shin' + s + 'Look', W + 'Trousers', 0.42, 0.07),
            look('Shoe' + s, 'Box', W + 'Shoe', (0, -0.225, 0.03), (0.13, 0.07, 0.2), shadow=False)],
            ('Thigh' + s, (0, 0.21, 0), (0, -1, 0), 60, 5)))
    parts.append(sensor(1.95, 0.34, (0, 0.97, 0)))
    parts.append({'name': 'EmojiPos', 'position': [0, 2.55, 0]})
    parts.append(arrow(3.25))
    return {
        'name': 'Man', 'layer': 'People', 'tag': 'Enemy',
        'components': [
            {'type': 'CapsuleCollider', 'fields': {'height': 1.82, 'radius': 0.22, 'direction': 1, 'center': [0, 0.91, 0]}},
            {'type': 'Rigidbody', 'fields': {'mass': 5.0, 'freezeRotation': True}},
            {'type': 'Animator'},
            {'type': 'CharacterMotion', 'fields': {'kind': 'Man'}},
            # A copy stands still unless its level lets it walk.
            {'type': 'PeopleMove', 'fields': {
                'moveOpen': False,
                'head': {'node': 'Head'}, 'belly': {'node': 'Chest/Belly'},
                'meshRenderer': {'component': 'Chest/ChestLook', 'type': 'SkinnedMeshRenderer'},
                'emojiPos': {'node': 'EmojiPos'}}},
        ],
        'children': parts,
    }


# ------------------------------------------------------------------ four-legged animals

def quadruped(name, layer, comp, body_size, body_y, coat, legs, leg_len, leg_r, hoof, head, extra_looks, mass):
    """body_size: box (x, y, z) of the trunk at height body_y, facing +Z; legs at the four corners."""
    W = 'Characters/'
    bx, by, bz = body_size
    parts = [part('Body', (0, body_y, 0), box(body_size), mass, [
        look('BodyLook', 'Box' if name == 'Elk' else 'Sphere', W + coat, scale=(bx * 1.05, by * 1.1, bz * 1.05))] + extra_looks.get('Body', []),
        layer=layer)]
    hx, hy, hz, hr = head
    parts.append(part('Head', (0, hy, hz), sphere(hr), mass * 0.15, extra_looks['Head'],
                      ('Body', (0, body_y - hy + by * 0.3, -(hz - bz / 2) + 0.02), (0, 0, 1), 35, 20), layer=layer))
    top = body_y - by / 2 + 0.02
    for fx, fz, s in ((-1, 1, 'FL'), (1, 1, 'FR'), (-1, -1, 'BL'), (1, -1, 'BR')):
        at = (fx * (bx / 2 - leg_r), top - leg_len / 2, fz * (bz / 2 - leg_r * 1.5))
        parts.append(part('Leg' + s, at, capsule(leg_len, leg_r), mass * 0.08, [
            capsule_look('Leg' + s + 'Look', W + coat if name == 'Elk' else W + 'SheepFace', leg_len, leg_r),
            look('Hoof' + s, 'Cylinder', W + hoof, (0, -leg_len / 2 + 0.03, 0), (leg_r * 2.2, 0.03, leg_r * 2.2), shadow=False)],
            ('Body', (0, leg_len / 2, 0), (0, -1, 0), 45, 10), layer=layer))
    return parts


def sheep():
    W = 'Characters/'
    head_looks = [
        look('HeadLook', 'Sphere', W + 'SheepFace', scale=(0.22, 0.24, 0.3)),
        look('Tuft', 'Sphere', W + 'Wool', (0, 0.1, -0.03), (0.22, 0.12, 0.2), shadow=False),
        look('EarL', 'Sphere', W + 'SheepFace', (-0.13, 0.04, -0.04), (0.14, 0.05, 0.07), shadow=False),
        look('EarR', 'Sphere', W + 'SheepFace', (0.13, 0.04, -0.04), (0.14, 0.05, 0.07), shadow=False),
        look('EyeL', 'Sphere', W + 'Wool', (-0.07, 0.04, 0.1), (0.05, 0.05, 0.04), shadow=False),
        look('EyeR', 'Sphere', W + 'Wool', (0.07, 0.04, 0.1), (0.05, 0.05, 0.04), shadow=False),
    ]
    body_looks = [look('Fluff', 'Sphere', W + 'Wool', (0, 0.12, -0.18), (0.5, 0.42, 0.45), shadow=False),
                  look('Tail', 'Sphere', W + 'Wool', (0, 0.05, -0.42), (0.14, 0.14, 0.12), shadow=False)]
    parts = quadruped('Sheep', 'People', 'SheepControl', (0.52, 0.46, 0.82), 0.66, 'Wool', None, 0.44, 0.05, 'Hoof',
                      (0, 0.86, 0.5, 0.13), {'Head': head_looks, 'Body': body_looks}, 6.0)
    parts.append(sensor(1.1, 0.5, (0, 0.55, 0)))
    parts.append({'name': 'EmojiPos', 'position': [0, 1.7, 0]})
    parts.append(arrow(2.35))
    return {
        'name': 'Sheep', 'layer': 'People', 'tag': 'Enemy',
        'components': [
            {'type': 'BoxCollider', 'fields': {'size': [0.5, 0.9, 1.0], 'center': [0, 0.47, 0.05]}},
            {'type': 'Rigidbody', 'fields': {'mass': 6.0, 'freezeRotation': True}},
            {'type': 'Animator'},
            {'type': 'CharacterMotion', 'fields': {'kind': 'Sheep'}},
            {'type': 'SheepControl', 'fields': {'forTarget': False, 'emojiPos': {'node': 'EmojiPos'}}},
        ],
        'children': parts,
    }


def elk():
    W = 'Characters/'
    antlers = []
    for side, s in ((-1, 'L'), (1, 'R')):
        antlers += [
            look('Antler' + s, 'Cylinder', W + 'Antler', (0.09 * side, 0.2, -0.02), (0.04, 0.13, 0.04), (0, 0, -25 * side), shadow=False),
            look('Tine' + s + '1', 'Cylinder', W + 'Antler', (0.2 * side, 0.32, 0.02), (0.035, 0.09, 0.035), (30, 0, -60 * side), shadow=False),
            look('Tine' + s + '2', 'Cylinder', W + 'Antler', (0.16 * side, 0.4, -0.04), (0.03, 0.08, 0.03), (-20, 0, -10 * side), shadow=False),
        ]
    head_looks = [
        look('HeadLook', 'Box', W + 'ElkCoat', scale=(0.2, 0.22, 0.26)),
        look('Muzzle', 'Box', W + 'ElkBelly', (0, -0.04, 0.16), (0.15, 0.13, 0.14), shadow=False),
        look('Nose', 'Sphere', W + 'Hoof', (0, -0.01, 0.235), (0.07, 0.05, 0.03), shadow=False),
        look('EyeL', 'Sphere', W + 'Eye', (-0.1, 0.04, 0.06), (0.03, 0.04, 0.04), shadow=False),
        look('EyeR', 'Sphere', W + 'Eye', (0.1, 0.04, 0.06), (0.03, 0.04, 0.04), shadow=False),
        look('EarL', 'Sphere', W + 'ElkCoat', (-0.14, 0.1, -0.07), (0.14, 0.05, 0.07), shadow=False),
        look('EarR', 'Sphere', W + 'ElkCoat', (0.14, 0.1, -0.07), (0.14, 0.05, 0.07), shadow=False),
    ] + antlers
    body_looks = [
        look('Neck', 'Box', W + 'ElkCoat', (0, 0.38, 0.56), (0.18, 0.5, 0.2), (25, 0, 0), shadow=False),
        look('Belly', 'Box', W + 'ElkBelly', (0, -0.18, 0), (0.36, 0.08, 0.8), shadow=False),
        look('Tail', 'Box', W + 'ElkBelly', (0, 0.12, -0.52), (0.1, 0.14, 0.06), shadow=False),
    ]
    parts = quadruped('Elk', 'Animal', 'ElkControl', (0.42, 0.44, 1.1), 1.12, 'ElkCoat', None, 0.86, 0.055, 'Hoof',
                      (0, 1.72, 0.7, 0.14), {'Head': head_looks, 'Body': body_looks}, 12.0)
    return {
        'name': 'Elk', 'layer': 'Animal', 'tag': 'Enemy',
        'components': [
            {'type': 'BoxCollider', 'fields': {'size': [0.45, 1.5, 1.3], 'center': [0, 0.75, 0.1]}},
            {'type': 'Rigidbody', 'fields': {'mass': 12.0, 'freezeRotation': True}},
            {'type': 'Animator'},
            {'type': 'CharacterMotion', 'fields': {'kind': 'Elk'}},
            {'type': 'ElkControl'},
        ],
        'children': parts,
    }


def crown():
    W = 'Characters/'
    spikes = []
    for i in range(5):
        a = math.radians(i * 72)
        spikes.append(look('Spike%d' % i, 'Cone', W + 'Gold', (0.13 * math.sin(a), 0.13, 0.13 * math.cos(a)), (0.09, 0.13, 0.09), shadow=False))
        spikes.append(look('Gem%d' % i, 'Sphere', W + 'Ruby', (0.152 * math.sin(a), 0.035, 0.152 * math.cos(a)), (0.05, 0.05, 0.025),
                           (0, i * 72, 0), shadow=False))
    return {
        'name': 'Crown', 'position': [0, 0.13, 0], 'rotation': [-8, 0, 0],
        'components': [
            {'type': 'BoxCollider', 'fields': {'size': [0.3, 0.16, 0.3], 'center': [0, 0.06, 0]}},
            {'type': 'Rigidbody', 'fields': {'mass': 0.3, 'isKinematic': True, 'continuous': True}},
        ],
        'children': [look('Band', 'Cylinder', W + 'Gold', (0, 0.035, 0), (0.3, 0.05, 0.3), shadow=False)] + spikes,
    }


# ------------------------------------------------------------------ emojis

def emojis():
    table = os.path.join(ROOT, 'Configs', 'Emoji.json')
    with open(table) as f:
        rows = json.loads(f.read())['emojis']
    for row in rows:
        name = row['Name']
        face = name.split('_', 1)[1] if '_' in name else name
        write('Prefabs/Emojis/' + name + '.prefab.json', {
            'name': name,
            'components': [{'type': 'EmojiBubble', 'fields': {'face': face}}],
        })


if __name__ == '__main__':
    materials()
    write('Prefabs/Characters/Man.prefab.json', man())
    write('Prefabs/Characters/Sheep.prefab.json', sheep())
    write('Prefabs/Characters/Elk.prefab.json', elk())
    write('Prefabs/Fight/Crown.prefab.json', crown())
    emojis()
