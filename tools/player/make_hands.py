#!/usr/bin/env python3
"""Writes the player's first-person hand models, the full player model, their materials and meshes, and the
look-at scene assets/scenes/tests/hands.scene.json.

A hand is a tree of rigid rounded primitives: a sleeve and bracer at the wrist, a palm, four curled fingers of
three segments and a two-segment thumb. The same tree is baked into the player model's body mesh, whose parts
are the jacket (slot 0), the right hand (slot 1) and the left hand (slot 2).
Run from the repository root: python3 tools/player/make_hands.py
The output is the same on every run.
"""
import base64
import json
import math
import os
import struct

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
PREFABS = "prefabs/player"
MATS = "materials/player"
MESHES = "meshes/player"


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def r(v):
    return [round(x + 0.0, 4) + 0.0 for x in v]


# ---------------------------------------------------------------------------------------------- materials

MATERIALS = {
    # the hands: the palette's skin tones
    "hand_skin": {"_color": "#F0A07A"},
    "hand_nail": {"_color": "#FFF1E6"},
    # the element glow in the palm and the bracer's gem; a hand tints it with its element's colour
    "hand_glow": {"_shader": "Unlit", "_color": "#E6FAFF"},
    "bracer": {"_color": "#1D4AA6", "_metallic": 0.25},
    "bracer_trim": {"_color": "#FFC933", "_metallic": 0.85},
    # the player's clothes: a blue hooded jacket with gold trim
    "jacket": {"_color": "#2F74E8"},
    "jacket_light": {"_color": "#5FB8FF"},
    "hood_lining": {"_color": "#FFC933"},
    "pants": {"_color": "#33277D"},
    "shoe": {"_color": "#FFF8EC"},
    "sole": {"_color": "#1E1648"},
    "face": {"_color": "#FFD9BD"},
    "cheek": {"_color": "#FF9C8A"},
    "eye_dark": {"_shader": "Unlit", "_color": "#1A1036"},
    "eye_white": {"_shader": "Unlit", "_color": "#FFFFFF"},
    "hair": {"_color": "#8A5A2B"},
}


def mat(name):
    return f"{MATS}/{name}.asset.json"


# ---------------------------------------------------------------------------------------------- transforms


def rot_matrix(e):
    """Euler degrees applied about z, then x, then y (the engine's order)."""
    ax, ay, az = (math.radians(a) for a in e)
    cx, sx, cy, sy, cz, sz = math.cos(ax), math.sin(ax), math.cos(ay), math.sin(ay), math.cos(az), math.sin(az)
    rx = [[1, 0, 0], [0, cx, -sx], [0, sx, cx]]
    ry = [[cy, 0, sy], [0, 1, 0], [-sy, 0, cy]]
    rz = [[cz, -sz, 0], [sz, cz, 0], [0, 0, 1]]
    return mul3(ry, mul3(rx, rz))


def mul3(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]


def apply3(m, v):
    return [sum(m[i][k] * v[k] for k in range(3)) for i in range(3)]


class Pose:
    """A rigid frame: rotation matrix and origin."""

    def __init__(self, rot=None, origin=(0, 0, 0)):
        self.rot = rot or [[1, 0, 0], [0, 1, 0], [0, 0, 1]]
        self.origin = list(origin)

    def child(self, pos, euler):
        o = [a + b for a, b in zip(self.origin, apply3(self.rot, pos))]
        return Pose(mul3(self.rot, rot_matrix(euler)), o)

    def point(self, p):
        return [a + b for a, b in zip(self.origin, apply3(self.rot, p))]


# ---------------------------------------------------------------------------------------------- node trees

# A node is (name, pos, euler, children) for a group, or a part: (name, pos, euler, shape, size, material).
# Sizes are the box size, the sphere's diameter per axis, or a capsule's / cylinder's (diameter, length, diameter).


def group(name, pos, euler, children):
    return {"name": name, "pos": list(pos), "rot": list(euler), "children": children}


def prim(name, shape, pos, size, m, euler=(0, 0, 0)):
    return {"name": name, "pos": list(pos), "rot": list(euler), "shape": shape, "size": list(size), "mat": m}


def along_z(name, shape, z0, length, dx, dy, m, pos=(0, 0, 0)):
    """A capsule or cylinder along +z from z0, dx wide and dy tall."""
    return prim(name, shape, [pos[0], pos[1], z0 + length / 2], [dx, length, dy], m, (90, 0, 0))


def scale_of(node):
    s = node["size"]
    if node["shape"] in ("Capsule", "Cylinder"):
        return [s[0], s[1] / 2.0, s[2]]
    return list(s)


def to_object(node, material=None, shadows=True):
    """A prefab object for a node; material overrides every part's material (None keeps them)."""
    o = {"name": node["name"], "position": r(node["pos"])}
    if any(node["rot"]):
        o["rotation"] = r(node["rot"])
    if "shape" in node:
        o["scale"] = r(scale_of(node))
        o["components"] = [{"$type": "MeshRenderer", "_shape": node["shape"], "_materials": [mat(material or node["mat"])]}]
        if not shadows:
            o["components"][0]["_shadowCasting"] = "Off"
    else:
        o["children"] = [to_object(c, material, shadows) for c in node["children"]]
    return o


def mirror(node):
    """The node mirrored across x: x positions flip, y and z turns change sign."""
    out = dict(node)
    out["pos"] = [-node["pos"][0], node["pos"][1], node["pos"][2]]
    out["rot"] = [node["rot"][0], -node["rot"][1], -node["rot"][2]]
    out["name"] = node["name"].replace("Right", "Left")
    if "children" in node:
        out["children"] = [mirror(c) for c in node["children"]]
    return out


def walk(node, pose, out):
    """Every part of a tree with its pose."""
    p = pose.child(node["pos"], node["rot"])
    if "shape" in node:
        out.append((node, p))
    else:
        for c in node["children"]:
            walk(c, p, out)
    return out


# ---------------------------------------------------------------------------------------------- the hand

# (name, x of the knuckle, z of the knuckle, segment lengths, thickness, spread, curl per joint)
FINGERS = [
    ("Index", -0.0315, 0.094, (0.038, 0.024, 0.019), 0.0245, -5, (10, 16, 12)),
    ("Middle", -0.0105, 0.099, (0.042, 0.027, 0.020), 0.0250, -1, (12, 18, 13)),
    ("Ring", 0.0105, 0.096, (0.039, 0.025, 0.019), 0.0240, 4, (15, 20, 14)),
    ("Pinky", 0.0305, 0.088, (0.030, 0.019, 0.016), 0.0215, 9, (18, 22, 15)),
]


def segment(name, pos, euler, length, thick, m, kids=()):
    """A rigid finger segment from its joint along +z: a rounded rod ending in a ball the next joint turns in."""
    return group(name, pos, euler, [
        along_z("Bone", "Cylinder", 0, length, thick, thick * 0.92, m),
        prim("Joint", "Sphere", [0, 0, length], [thick, thick * 0.92, thick], m),
    ] + list(kids))


def finger(name, x, z, lengths, thick, spread, curl):
    """Three segments from the knuckle, each joint bent down toward the palm."""
    names = ["", "Middle", "Tip"]
    child = None
    for i in reversed(range(3)):
        t = thick * (1 - 0.06 * i)
        seg = lengths[i]
        kids = []
        if i == 2:
            # the nail: a thin pale cap on the back of the tip
            kids.append(prim("Nail", "Sphere", [0, t * 0.34, seg * 0.7], [t * 0.66, t * 0.2, seg * 0.62], "hand_nail"))
        if i == 0:
            # the knuckle on the back of the hand
            kids.append(prim("Knuckle", "Sphere", [0, t * 0.06, 0], [t * 1.1, t * 1.0, t * 1.1], "hand_skin"))
        if child:
            kids.append(child)
        pos = [x, 0.002, z] if i == 0 else [0, 0, lengths[i - 1]]
        euler = [curl[i], spread, 0] if i == 0 else [curl[i], 0, 0]
        child = segment(name + names[i], pos, euler, seg, t, "hand_skin", kids)
    return child


def thumb():
    """Two segments from the heel of the palm, reaching forward and in below the index finger."""
    tip = segment("ThumbTip", [0, 0, 0.034], [12, -10, 0], 0.026, 0.026, "hand_skin", [
        prim("Nail", "Sphere", [0, 0.009, 0.018], [0.017, 0.005, 0.017], "hand_nail"),
    ])
    return segment("Thumb", [-0.034, -0.008, 0.028], [10, -24, -30], 0.034, 0.03, "hand_skin", [
        prim("Base", "Sphere", [0, 0, 0], [0.03, 0.028, 0.03], "hand_skin"), tip])


def hand_skin():
    """The skin-coloured parts: palm, heel, fingers and thumb (all of "Skin" takes the hand's material)."""
    parts = [
        # the palm: a rounded slab, wider at the knuckles
        prim("Palm", "Sphere", [0, 0, 0.052], [0.090, 0.040, 0.112], "hand_skin"),
        prim("PalmFront", "Capsule", [0, 0.0015, 0.090], [0.030, 0.086, 0.034], "hand_skin", (0, 0, 90)),
        # the pad under the thumb and the heel of the palm
        prim("ThumbPad", "Sphere", [-0.024, -0.008, 0.032], [0.046, 0.034, 0.062], "hand_skin", (0, -20, 0)),
        prim("Heel", "Sphere", [0.012, -0.004, 0.018], [0.064, 0.034, 0.044], "hand_skin"),
        # the wrist between the bracer and the palm
        along_z("Wrist", "Capsule", -0.03, 0.07, 0.062, 0.04, "hand_skin", (0, -0.003, 0)),
    ]
    parts += [finger(*f) for f in FINGERS]
    parts.append(thumb())
    return group("Skin", [0, 0, 0], [0, 0, 0], parts)


def bracer():
    """The sleeve end and the bracer around the wrist, with a gem on its back."""
    return group("Bracer", [0, 0, 0], [0, 0, 0], [
        along_z("Sleeve", "Cylinder", -0.36, 0.26, 0.104, 0.094, "jacket"),
        along_z("Cuff", "Capsule", -0.125, 0.05, 0.112, 0.102, "jacket_light"),
        along_z("Band", "Cylinder", -0.105, 0.10, 0.088, 0.078, "bracer"),
        along_z("RimBack", "Cylinder", -0.108, 0.014, 0.096, 0.086, "bracer_trim"),
        along_z("RimFront", "Cylinder", -0.018, 0.014, 0.094, 0.084, "bracer_trim"),
        prim("GemSetting", "Cylinder", [0, 0.04, -0.056], [0.038, 0.01, 0.038], "bracer_trim"),
    ])


def glow_parts():
    """The element glow: a disc in the palm and the bracer's gem."""
    return [
        prim("PalmGlow", "Sphere", [0, -0.0175, 0.056], [0.046, 0.008, 0.048], "hand_glow"),
        prim("BracerGem", "Sphere", [0, 0.046, -0.056], [0.028, 0.02, 0.028], "hand_glow"),
    ]


# The hand's roll about its forward axis: the palm faces down and toward the middle of the view.
ROLL = -18


def hand_tree():
    """The right hand, its root at the wrist, pointing along +z."""
    arm = group("Arm", [0, 0, 0], [0, 0, ROLL], [bracer(), hand_skin()] + glow_parts())
    return group("HandModelRight", [0, 0, 0], [0, 0, 0], [arm])


def hand_prefab(tree):
    # First-person hands cast no shadow: the body that would go with them is not drawn, and near the camera
    # their shadow pass costs as much as a world's.
    return {"version": 1, "root": to_object(tree, shadows=False)}


# ---------------------------------------------------------------------------------------------- meshes


def unit_mesh(shape):
    """Positions, normals and triangles of a primitive the size the renderer draws it (diameter 1)."""
    verts, norms, tris = [], [], []
    if shape == "Sphere":
        rings, segs = 10, 14
        for i in range(rings + 1):
            th = math.pi * i / rings
            for j in range(segs + 1):
                ph = 2 * math.pi * j / segs
                n = [math.sin(th) * math.cos(ph), math.cos(th), math.sin(th) * math.sin(ph)]
                verts.append([0.5 * c for c in n])
                norms.append(n)
        for i in range(rings):
            for j in range(segs):
                a, b = i * (segs + 1) + j, (i + 1) * (segs + 1) + j
                tris += [(a, a + 1, b), (a + 1, b + 1, b)]
    elif shape in ("Capsule", "Cylinder"):
        segs = 14
        cap = shape == "Capsule"
        rows = []
        if cap:
            k = 4
            for i in range(k + 1):
                th = (math.pi / 2) * i / k
                rows.append((0.5 + 0.5 * math.cos(th), math.sin(th), math.cos(th)))
            for i in range(k + 1):
                th = math.pi / 2 + (math.pi / 2) * i / k
                rows.append((-0.5 + 0.5 * math.cos(th), math.sin(th), math.cos(th)))
        else:
            rows = [(1.0, 1.0, 0.0), (-1.0, 1.0, 0.0)]
        for y, rad, ny in rows:
            for j in range(segs + 1):
                ph = 2 * math.pi * j / segs
                c, s = math.cos(ph), math.sin(ph)
                verts.append([0.5 * rad * c, y, 0.5 * rad * s])
                nr = math.sqrt(max(0.0, 1 - ny * ny))
                norms.append([nr * c, ny, nr * s])
        for i in range(len(rows) - 1):
            for j in range(segs):
                a, b = i * (segs + 1) + j, (i + 1) * (segs + 1) + j
                tris += [(a, a + 1, b), (a + 1, b + 1, b)]
        if not cap:
            for y, ny in ((1.0, 1.0), (-1.0, -1.0)):
                centre = len(verts)
                verts.append([0, y, 0])
                norms.append([0, ny, 0])
                for j in range(segs + 1):
                    ph = 2 * math.pi * j / segs
                    verts.append([0.5 * math.cos(ph), y, 0.5 * math.sin(ph)])
                    norms.append([0, ny, 0])
                for j in range(segs):
                    a, b = centre + 1 + j, centre + 2 + j
                    tris.append((centre, b, a) if ny > 0 else (centre, a, b))
    else:
        raise ValueError(shape)
    return verts, norms, tris


def bake(parts, scale=1.0):
    """One mesh part from posed primitives: positions, normals, triangles in the parent's frame."""
    verts, norms, tris = [], [], []
    for node, pose in parts:
        v0, n0, t0 = unit_mesh(node["shape"])
        s = scale_of(node)
        base = len(verts)
        for v, n in zip(v0, n0):
            p = pose.point([v[i] * s[i] for i in range(3)])
            verts.append([c * scale for c in p])
            nn = apply3(pose.rot, [n[i] / s[i] for i in range(3)])
            length = math.sqrt(sum(c * c for c in nn)) or 1.0
            norms.append([c / length for c in nn])
        tris += [(a + base, b + base, c + base) for a, b, c in t0]
    return verts, norms, tris


def outward(verts, norms, tris):
    """Orders each triangle so that (b - a) x (c - a) points along its normals, the front in our frame."""
    out = []
    for a, b, c in tris:
        u = [verts[b][i] - verts[a][i] for i in range(3)]
        w = [verts[c][i] - verts[a][i] for i in range(3)]
        cr = [u[1] * w[2] - u[2] * w[1], u[2] * w[0] - u[0] * w[2], u[0] * w[1] - u[1] * w[0]]
        n = [norms[a][i] + norms[b][i] + norms[c][i] for i in range(3)]
        out.append((a, b, c) if sum(cr[i] * n[i] for i in range(3)) >= 0 else (a, c, b))
    return out


def gltf(parts):
    """A glTF file with one mesh of several primitives (part i draws with material slot i). Files are
    right-handed: z is mirrored and each triangle's winding reversed."""
    blob = bytearray()
    views, accessors, primitives = [], [], []

    def view(data, target):
        while len(blob) % 4:
            blob.append(0)
        views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(data), "target": target})
        blob.extend(data)
        return len(views) - 1

    for verts, norms, tris in parts:
        tris = outward(verts, norms, tris)
        pos = [[round(v[0], 5), round(v[1], 5), round(-v[2], 5)] for v in verts]
        nrm = [[round(n[0], 5), round(n[1], 5), round(-n[2], 5)] for n in norms]
        idx = [i for a, b, c in tris for i in (a, c, b)]
        pv = view(b"".join(struct.pack("<3f", *p) for p in pos), 34962)
        nv = view(b"".join(struct.pack("<3f", *n) for n in nrm), 34962)
        big = len(pos) > 65535
        iv = view(struct.pack(f"<{len(idx)}{'I' if big else 'H'}", *idx), 34963)
        lo = [min(p[i] for p in pos) for i in range(3)]
        hi = [max(p[i] for p in pos) for i in range(3)]
        accessors.append({"bufferView": pv, "componentType": 5126, "count": len(pos), "type": "VEC3",
                          "min": lo, "max": hi})
        accessors.append({"bufferView": nv, "componentType": 5126, "count": len(nrm), "type": "VEC3"})
        accessors.append({"bufferView": iv, "componentType": 5125 if big else 5123, "count": len(idx), "type": "SCALAR"})
        n = len(accessors)
        primitives.append({"attributes": {"POSITION": n - 3, "NORMAL": n - 2}, "indices": n - 1, "mode": 4})
    return {
        "asset": {"version": "2.0", "generator": "tools/player/make_hands.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": "Body", "mesh": 0}],
        "meshes": [{"name": "Body", "primitives": primitives}],
        "buffers": [{"byteLength": len(blob),
                     "uri": "data:application/octet-stream;base64," + base64.b64encode(bytes(blob)).decode("ascii")}],
        "bufferViews": views,
        "accessors": accessors,
    }


# ---------------------------------------------------------------------------------------------- the player model

# The player's proportions: a chunky 1.45 m character with a big hooded head.
HAND_SCALE = 1.45
SHOULDER = (0.27, 0.98, 0.02)
WRIST = (0.2, 0.84, 0.42)


def arm_euler(side):
    """The turn that points +z from the shoulder to the wrist."""
    dx, dy, dz = (WRIST[0] - SHOULDER[0]) * side, WRIST[1] - SHOULDER[1], WRIST[2] - SHOULDER[2]
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [pitch, yaw, 0], math.sqrt(dx * dx + dy * dy + dz * dz)


def body_jacket():
    """The jacket: torso, belly and two sleeves reaching forward to the wrists (slot 0 of the body mesh)."""
    parts = [
        prim("Torso", "Capsule", [0, 0.82, 0], [0.56, 0.66, 0.42], "jacket"),
        prim("Shoulders", "Capsule", [0, 0.97, 0.0], [0.2, 0.62, 0.2], "jacket", (0, 0, 90)),
    ]
    for side, label in ((1, "Right"), (-1, "Left")):
        euler, length = arm_euler(side)
        parts.append(group(f"Arm{label}", [SHOULDER[0] * side, SHOULDER[1], SHOULDER[2]], euler, [
            along_z("Sleeve", "Capsule", -0.06, length - 0.04, 0.16, 0.16, "jacket"),
        ]))
    return walk(group("Jacket", [0, 0, 0], [0, 0, 0], parts), Pose(), [])


def hand_pose(side):
    """Where a hand's wrist sits on the player model."""
    euler, _ = arm_euler(side)
    return Pose().child([WRIST[0] * side, WRIST[1], WRIST[2]], [euler[0] * 0.4, euler[1] * 0.5, 0])


def baked_hand(side):
    """A hand's skin parts as one mesh part, scaled about the wrist and placed at the model's wrist."""
    arm = (hand_tree() if side > 0 else mirror(hand_tree()))["children"][0]
    skin = next(c for c in arm["children"] if c["name"] == "Skin")
    verts, norms, tris = bake(walk(skin, Pose().child([0, 0, 0], arm["rot"]), []), HAND_SCALE)
    at = hand_pose(side)
    return [at.point(v) for v in verts], [apply3(at.rot, n) for n in norms], tris


def hand_extras(side, label):
    """The bracer and its gem around a hand of the player model (separate renderers)."""
    tree = hand_tree() if side > 0 else mirror(hand_tree())
    arm = tree["children"][0]
    bracer_node = next(c for c in arm["children"] if c["name"] == "Bracer")
    kept = [c for c in bracer_node["children"] if c["name"] not in ("Sleeve", "Cuff")]
    gem = next(c for c in arm["children"] if c["name"] == "BracerGem")
    euler, _ = arm_euler(side)
    inner = group("Arm", [0, 0, 0], arm["rot"], [
        group("Bracer", [0, 0, 0], [0, 0, 0], kept), dict(gem, name="Gem")])
    scaled = scale_tree(inner, HAND_SCALE)
    return group(f"{label}Wrist", [WRIST[0] * side, WRIST[1], WRIST[2]], [euler[0] * 0.4, euler[1] * 0.5, 0], [scaled])


def scale_tree(node, k):
    out = dict(node)
    out["pos"] = [c * k for c in node["pos"]]
    if "shape" in node:
        out["size"] = [c * k for c in node["size"]]
    else:
        out["children"] = [scale_tree(c, k) for c in node["children"]]
    return out


def player_parts():
    """Everything of the player but the body mesh: head, hood, face, legs, trim, bracers and markers."""
    head_y = 1.3
    face = [
        prim("Head", "Sphere", [0, head_y, 0.02], [0.46, 0.44, 0.42], "face"),
        prim("EyeL", "Sphere", [-0.085, head_y + 0.01, 0.222], [0.065, 0.095, 0.04], "eye_dark"),
        prim("EyeR", "Sphere", [0.085, head_y + 0.01, 0.222], [0.065, 0.095, 0.04], "eye_dark"),
        prim("ShineL", "Sphere", [-0.073, head_y + 0.035, 0.238], [0.022, 0.026, 0.012], "eye_white"),
        prim("ShineR", "Sphere", [0.097, head_y + 0.035, 0.238], [0.022, 0.026, 0.012], "eye_white"),
        prim("CheekL", "Sphere", [-0.15, head_y - 0.06, 0.175], [0.07, 0.04, 0.03], "cheek"),
        prim("CheekR", "Sphere", [0.15, head_y - 0.06, 0.175], [0.07, 0.04, 0.03], "cheek"),
        # a smile of two short strokes rising to the corners
        prim("SmileL", "Capsule", [-0.021, head_y - 0.088, 0.212], [0.02, 0.05, 0.02], "eye_dark", (0, 0, 70)),
        prim("SmileR", "Capsule", [0.021, head_y - 0.088, 0.212], [0.02, 0.05, 0.02], "eye_dark", (0, 0, -70)),
        prim("Fringe", "Sphere", [0, head_y + 0.16, 0.1], [0.36, 0.12, 0.24], "hair", (-15, 0, 0)),
    ]
    hood = [
        prim("Hood", "Sphere", [0, head_y + 0.03, -0.1], [0.56, 0.56, 0.5], "jacket"),
        prim("HoodRim", "Capsule", [0, head_y + 0.02, 0.06], [0.09, 0.5, 0.09], "hood_lining", (0, 0, 90)),
        prim("HoodTip", "Sphere", [0, head_y + 0.16, -0.33], [0.16, 0.16, 0.22], "jacket", (35, 0, 0)),
        prim("Pompom", "Sphere", [0, head_y + 0.19, -0.43], [0.11, 0.11, 0.11], "hood_lining"),
        prim("Collar", "Cylinder", [0, 1.1, 0], [0.38, 0.08, 0.32], "hood_lining"),
    ]
    trim = [
        prim("Zip", "Cube", [0, 0.85, 0.205], [0.035, 0.34, 0.02], "hood_lining"),
        prim("Belt", "Cylinder", [0, 0.56, 0], [0.5, 0.07, 0.38], "jacket_light"),
        prim("Buckle", "Cube", [0, 0.56, 0.19], [0.09, 0.065, 0.03], "bracer_trim"),
        prim("PocketL", "Cube", [-0.14, 0.66, 0.19], [0.12, 0.08, 0.02], "jacket_light", (0, -12, 0)),
        prim("PocketR", "Cube", [0.14, 0.66, 0.19], [0.12, 0.08, 0.02], "jacket_light", (0, 12, 0)),
    ]
    legs = []
    for side, label in ((-1, "L"), (1, "R")):
        x = 0.12 * side
        legs += [
            prim(f"Leg{label}", "Capsule", [x, 0.33, 0], [0.17, 0.46, 0.17], "pants"),
            prim(f"Shoe{label}", "Sphere", [x, 0.08, 0.045], [0.2, 0.15, 0.3], "shoe"),
            prim(f"Sole{label}", "Cylinder", [x, 0.02, 0.045], [0.2, 0.035, 0.3], "sole"),
            prim(f"Lace{label}", "Capsule", [x, 0.14, 0.12], [0.03, 0.12, 0.03], "jacket", (0, 0, 90)),
        ]
    return [group("Head", [0, 0, 0], [0, 0, 0], face + hood), group("Trim", [0, 0, 0], [0, 0, 0], trim),
            group("Legs", [0, 0, 0], [0, 0, 0], legs),
            hand_extras(1, "Right"), hand_extras(-1, "Left")]


def marker(side, label):
    x, y, z = WRIST[0] * side * 1.25, WRIST[1] + 0.26, WRIST[2] + 0.12
    # Each time a power icon is shown it fades in rather than popping up.
    return {"name": f"{label}Marker", "position": r([x, y, z]),
            "components": [{"$type": "SpriteRenderer", "_sprite": "ui/icon-hand.png", "_pixelsPerUnit": 640},
                           {"$type": "ABAlphaSpriteTweener", "_sprites": [{"ref": ".", "component": "SpriteRenderer"}],
                            "_tweenType": "Lerp", "_durationToA": 0.2, "_durationToB": 0.35},
                           {"$type": "OnEnableTriggerTweeners",
                            "_tweeners": [{"ref": ".", "component": "ABAlphaSpriteTweener"}], "_trueAFalseB": False}]}


def player_prefab():
    body = {"name": "Body", "components": [{"$type": "MeshRenderer", "_mesh": f"{MESHES}/player_body.gltf",
                                             "_materials": [mat("jacket"), mat("hand_skin"), mat("hand_skin")]}]}
    children = [body] + [to_object(p) for p in player_parts()] + [marker(1, "Right"), marker(-1, "Left")]
    return {"version": 1, "root": {"name": "PlayerModel", "children": children}}


def player_mesh():
    return gltf([bake(body_jacket()), baked_hand(1), baked_hand(-1)])


# ---------------------------------------------------------------------------------------------- the look-at scene

EYE = (0, 1.6, 0)
LOOK_DOWN = 10


def write_scene():
    cam = Pose().child(EYE, [LOOK_DOWN, 0, 0])
    right = cam.point([0.12, -0.2, 0.42])
    left = cam.point([-0.12, -0.2, 0.42])
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": r(EYE), "rotation": [LOOK_DOWN, 0, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 60, "_nearClip": 0.05}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient",
                                                "_skyColor": "#3A2A86", "_skyHorizonColor": "#7B5CFF",
                                                "_groundColor": "#160F38", "_ambientLight": "#5A5478", "_fog": False}]},
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 6], "scale": [14, 1, 20],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}]},
        {"name": "HandRight", "prefab": f"{PREFABS}/HandModelRight.prefab.json", "position": r(right),
         "rotation": [-12, -6, 0]},
        {"name": "HandLeft", "prefab": f"{PREFABS}/HandModelLeft.prefab.json", "position": r(left),
         "rotation": [-12, 6, 0]},
        {"name": "Player", "prefab": f"{PREFABS}/PlayerModel.prefab.json", "position": [0, 0, 4.2],
         "rotation": [0, 200, 0]},
    ]
    write("scenes/tests/hands.scene.json", {"version": 1, "objects": objects})


# ---------------------------------------------------------------------------------------------- assembly


def main():
    for name, fields in MATERIALS.items():
        write(mat(name), dict({"version": 1, "$type": "Material"}, **fields))
    right = hand_tree()
    write(f"{PREFABS}/HandModelRight.prefab.json", hand_prefab(right))
    write(f"{PREFABS}/HandModelLeft.prefab.json", hand_prefab(mirror(right)))
    write(f"{PREFABS}/PlayerModel.prefab.json", player_prefab())
    write(f"{MESHES}/player_body.gltf", player_mesh())
    write_scene()


if __name__ == "__main__":
    main()
