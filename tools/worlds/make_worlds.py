#!/usr/bin/env python3
"""Writes the three world scenes, their materials and their small models.

Run from the repository root: python3 tools/worlds/make_worlds.py
Everything is drawn from a fixed seed, so running it again writes the same files.
"""
import json
import math
import os
import random
import sys

import make_flow_objects
import make_blast_objects
import make_interactables
import make_crates
import make_final_animations
import make_trap_objects
import make_harbour_motion

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
sys.path.insert(0, os.path.join(ROOT, "tools", "screens"))
import make_level_tips  # noqa: E402


def write(rel, text):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(text)


def write_json(rel, data):
    write(rel, json.dumps(data, indent=1) + "\n")


# ---------------------------------------------------------------- models

def obj_text(title, verts, faces):
    """Faceted model: one normal per face, so low-poly shapes keep crisp edges."""
    lines = ["# " + title, "# Written by tools/worlds/make_worlds.py."]
    for v in verts:
        lines.append("v %.4f %.4f %.4f" % v)
    normals = []
    for f in faces:
        a, b, c = (verts[i] for i in f[:3])
        u = [b[k] - a[k] for k in range(3)]
        w = [c[k] - a[k] for k in range(3)]
        n = [u[1] * w[2] - u[2] * w[1], u[2] * w[0] - u[0] * w[2], u[0] * w[1] - u[1] * w[0]]
        ln = math.sqrt(sum(x * x for x in n)) or 1.0
        normals.append(tuple(x / ln for x in n))
    for n in normals:
        lines.append("vn %.4f %.4f %.4f" % n)
    for i, f in enumerate(faces):
        lines.append("f " + " ".join("%d//%d" % (v + 1, i + 1) for v in f))
    return "\n".join(lines) + "\n"


def roof_model():
    # A gable roof 1 wide (x), 1 deep (z), 1 high, standing on its base centre; the ridge runs along z.
    v = [(-0.5, 0, -0.5), (0.5, 0, -0.5), (0.5, 0, 0.5), (-0.5, 0, 0.5), (0, 1, -0.5), (0, 1, 0.5)]
    f = [(0, 1, 2, 3), (0, 4, 1), (3, 2, 5), (0, 3, 5, 4), (1, 4, 5, 2)]
    return obj_text("A gable roof, 1 wide, 1 deep and 1 high, ridge along z.", v, f)


def rock_model(seed):
    # A lumpy boulder about 1 across: an octahedron split once, its corners pushed in and out.
    rnd = random.Random(seed)
    base = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)]
    tris = [(0, 2, 4), (4, 2, 1), (1, 2, 5), (5, 2, 0), (4, 3, 0), (1, 3, 4), (5, 3, 1), (0, 3, 5)]
    verts = [list(p) for p in base]
    cache = {}

    def mid(a, b):
        key = (min(a, b), max(a, b))
        if key not in cache:
            p = [(verts[a][k] + verts[b][k]) / 2 for k in range(3)]
            ln = math.sqrt(sum(x * x for x in p))
            verts.append([x / ln for x in p])
            cache[key] = len(verts) - 1
        return cache[key]

    out = []
    for a, b, c in tris:
        ab, bc, ca = mid(a, b), mid(b, c), mid(c, a)
        out += [(a, ab, ca), (ab, b, bc), (ca, bc, c), (ab, bc, ca)]
    final = []
    for p in verts:
        r = 0.5 * rnd.uniform(0.78, 1.12)
        y = p[1] * (0.95 if p[1] > 0 else 0.3)
        final.append((p[0] * r, y * r + 0.12, p[2] * r))
    # Faces wound counter-clockwise seen from outside, as the file format expects.
    return obj_text("A lumpy boulder about 1 across, resting on y = 0.", final, out)


# ---------------------------------------------------------------- scene helpers

def obj(name, pos=None, rot=None, scale=None, comps=None, children=None, layer=None, tag=None, active=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(x, 3) for x in pos]
    if rot is not None:
        o["rotation"] = [round(x, 2) for x in rot]
    if scale is not None:
        o["scale"] = [round(x, 3) for x in scale] if isinstance(scale, (list, tuple)) else round(scale, 3)
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def mesh(shape, material, shadows=True, model=None):
    c = {"$type": "MeshRenderer"}
    if model:
        c["_mesh"] = model
    else:
        c["_shape"] = shape
    c["_materials"] = [material]
    if not shadows:
        c["_shadowCasting"] = "Off"
    return c


def box_collider(size=(1, 1, 1)):
    return {"$type": "BoxCollider", "_size": list(size)}


def solid(name, pos, size, material, rot=None, shadows=True, layer="Obstacle"):
    """A rigid block: a drawn cube with a static box collider of the same size."""
    return obj(name, pos, rot, size, [mesh("Cube", material, shadows), box_collider()], layer=layer)


def prop(name, pos, shape, material, scale, rot=None, shadows=True, model=None):
    return obj(name, pos, rot, scale, [mesh(shape, material, shadows, model)])


def point_light(name, pos, color, intensity, rng):
    return obj(name, pos, comps=[{"$type": "Light", "_type": "Point", "_color": color, "_intensity": intensity, "_range": rng}])


class World:
    def __init__(self, key, seed):
        self.key = key
        self.rnd = random.Random(seed)
        self.materials = {}

    def mat(self, name, color, **extra):
        rel = "materials/%s/%s.asset.json" % (self.key, name)
        data = {"version": 1, "$type": "Material", "_color": color}
        data.update(extra)
        self.materials[rel] = data
        return rel

    def save_materials(self):
        for rel, data in self.materials.items():
            write_json(rel, data)


# Every world runs along +z: its road from z = -10 to z = ROAD_END, the levels one after another on it, the boss
# level at the end of them and 20 m of road beyond it.
LEVELS = 7  # spline levels of each world; the boss level follows them
LEVEL_LENGTH = 40.0
ROUTE_START = 10.0
ROAD_END = ROUTE_START + LEVELS * LEVEL_LENGTH + 20.0
GROUND_Z = (ROAD_END + 10.0) / 2  # the middle of the ground under the road, from z = -20 to ROAD_END + 30
GROUND_TILES = (ROAD_END + 50.0) / 10.0  # planes are 10 m across


def road_x(z, sway):
    """The road's centre line: a gentle S so the routes are curves, not rulers."""
    return sway * math.sin(z / 38.0)


def patches(r, sway, material, inner, count, size, height, shape="Cylinder", one_side=0):
    """Low mounds or darker patches beside the road, so open ground is not one flat colour."""
    out = []
    for k in range(count):
        z = r.uniform(-5, ROAD_END + 10)
        side = one_side or r.choice((-1, 1))
        s = r.uniform(*size)
        x = road_x(z, sway) + side * (abs(inner) + s / 2 + r.uniform(0, 6))
        out.append(obj("Patch %d" % k, (x, 0, z), (0, r.uniform(0, 180), 0), (s * 2, height, s * 1.4), [mesh(shape, material, False)]))
    return out


# ---------------------------------------------------------------- the sunny town

def town():
    w = World("town", 101)
    r = w.rnd
    grass = w.mat("grass", "#7CC85A")
    meadow = w.mat("meadow", "#5FB04A")
    road = w.mat("road", "#6E6A7E")
    stripe = w.mat("stripe", "#FFF6D8")
    kerb = w.mat("pavement", "#B8AEA8")
    trunk = w.mat("trunk", "#8A5A2B")
    leaves = [w.mat("leaves_a", "#4FB548"), w.mat("leaves_b", "#7FD15A"), w.mat("leaves_c", "#3C9A44")]
    walls = [w.mat("wall_cream", "#FFE7C2"), w.mat("wall_peach", "#FFB38A"), w.mat("wall_mint", "#A8E6C8"),
             w.mat("wall_sky", "#9CCBFF"), w.mat("wall_lilac", "#C9B2FF"), w.mat("wall_lemon", "#FFE27A")]
    roofs = [w.mat("roof_red", "#E8483F"), w.mat("roof_blue", "#2F74E8"), w.mat("roof_brown", "#B5562B"),
             w.mat("roof_violet", "#6A4BD6")]
    window = w.mat("window", "#3A6FB8", _metallic=0.6, _emission="#101830")
    door = w.mat("door", "#7A4A2A")
    post = w.mat("lamp_post", "#3B3550")
    lamp = w.mat("lamp_glow", "#FFF2C0", _emission="#FFD870")
    flower = [w.mat("flower_pink", "#FF8AD0"), w.mat("flower_yellow", "#FFE066")]
    hedge = w.mat("hedge", "#3FA548")
    sky = w.mat("sky", "#3E8EF0", _shader="Sky", _horizonColor="#CDEBFF")

    sway = 4.0
    objs = [
        obj("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skybox": sky,
                                   "_skyColor": "#3E8EF0", "_skyHorizonColor": "#CDEBFF", "_groundColor": "#6C9E50",
                                   "_ambientLight": "#8A90A8", "_fog": True, "_fogMode": "Linear",
                                   "_fogColor": "#CDEBFF", "_fogStartDistance": 35, "_fogEndDistance": 140}]),
        obj("Sun", rot=(48, -35, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFF1D6", "_intensity": 1.05}]),
        obj("Ground", (0, 0, GROUND_Z), scale=(10, 1, GROUND_TILES), comps=[mesh("Plane", grass, False), box_collider((10, 0.02, 10))], layer="Ground"),
    ]
    geo = []
    z = -10.0
    while z < ROAD_END + 10:
        x = road_x(z + 2.5, sway)
        yaw = math.degrees(math.atan(sway / 38.0 * math.cos((z + 2.5) / 38.0)))
        geo.append(obj("Road %d" % int(z), (x, 0.02, z + 2.5), (0, yaw, 0), (7, 0.04, 5.3), [mesh("Cube", road, False)]))
        geo.append(obj("Stripe %d" % int(z), (x, 0.05, z + 2.5), (0, yaw, 0), (0.25, 0.02, 2), [mesh("Cube", stripe, False)]))
        for side in (-1, 1):
            geo.append(obj("Pavement %d %d" % (side, int(z)), (x + side * 4.6, 0.08, z + 2.5), (0, yaw, 0), (2.2, 0.16, 5.3),
                           comps=[mesh("Cube", kerb, False)]))
        z += 5.0
    objs.append(obj("Road", children=geo))

    houses = []
    z = -4.0
    i = 0
    while z < ROAD_END:
        for side in (-1, 1):
            width = r.uniform(5.5, 8)
            depth = r.uniform(6, 8)
            height = r.uniform(4, 7.5)
            x = road_x(z, sway) + side * (7.2 + depth / 2 + r.uniform(0, 1.5))
            wall = r.choice(walls)
            roof = r.choice(roofs)
            kids = [
                obj("Roof", (0, 0.5, 0), scale=(1.08, r.uniform(0.35, 0.55) * width / height, 1.06),
                    rot=(0, 90, 0), comps=[mesh(None, roof, True, "meshes/roof.obj")]),
                obj("Door", (-side * 0.505, -0.5 + 1.1 / height, 0), scale=(0.02, 2.2 / height, 1.3 / width),
                    comps=[mesh("Cube", door, False)]),
            ]
            floors = int(height // 2.8)
            for fl in range(floors):
                for k in (-1, 1):
                    kids.append(obj("Window %d %d" % (fl, k), (-side * 0.505, -0.5 + (1.8 + fl * 2.6) / height + (0.9 / height if fl == 0 else 0),
                                                               k * 0.28), scale=(0.02, 1.1 / height, 1.1 / width),
                                    comps=[mesh("Cube", window, False)]))
            houses.append(obj("House %d" % i, (x, height / 2, z), scale=(depth, height, width),
                              comps=[mesh("Cube", wall), box_collider()], children=kids, layer="Obstacle"))
            # A front garden or a tree between houses.
            tz = z + width / 2 + r.uniform(1.2, 2.2)
            tx = road_x(tz, sway) + side * r.uniform(6.8, 8.5)
            s = r.uniform(0.8, 1.25)
            houses.append(obj("Tree %d %d" % (i, side), (tx, 0, tz), scale=s, children=[
                obj("Trunk", (0, 1.1, 0), scale=(0.35, 1.1, 0.35), comps=[mesh("Cylinder", trunk)]),
                obj("Crown", (0, 3.0, 0), scale=(2.4, 2.2, 2.4), comps=[mesh("Sphere", r.choice(leaves))]),
                obj("Top", (0.3, 3.9, -0.2), scale=(1.5, 1.4, 1.5), comps=[mesh("Sphere", r.choice(leaves))]),
            ], comps=[{"$type": "CapsuleCollider", "_radius": 0.4, "_height": 4, "_center": [0, 2, 0]}], layer="Obstacle"))
            if r.random() < 0.5:
                hz = z - width / 2 - 1.0
                hx = road_x(hz, sway) + side * 6.3
                houses.append(obj("Hedge %d %d" % (i, side), (hx, 0.45, hz), scale=(0.9, 0.9, 2.4), comps=[mesh("Cube", hedge)],
                                  children=[obj("Flowers", (0, 0.55, 0), scale=(0.6, 0.15, 0.8), comps=[mesh("Cube", r.choice(flower), False)])]))
            i += 1
        z += r.uniform(9.5, 12)
    objs.append(obj("Houses", children=houses))

    lamps = []
    for k, z in enumerate(range(6, int(ROAD_END), 24)):
        side = -1 if k % 2 else 1
        x = road_x(z, sway) + side * 4.9
        lamps.append(obj("Lamp %d" % k, (x, 0, z), children=[
            obj("Post", (0, 1.6, 0), scale=(0.14, 1.6, 0.14), comps=[mesh("Cylinder", post)]),
            obj("Arm", (-side * 0.4, 3.15, 0), scale=(0.9, 0.1, 0.1), comps=[mesh("Cube", post)]),
            obj("Bulb", (-side * 0.8, 3.0, 0), scale=0.38, comps=[mesh("Sphere", lamp, False)]),
        ]))
    objs.append(obj("Lamps", children=lamps))
    objs.append(obj("Meadows", children=patches(r, sway, meadow, 9, 30, (3, 7), 0.03)))
    w.save_materials()
    return objs, sway


# ---------------------------------------------------------------- the desert canyon

def canyon():
    w = World("canyon", 202)
    r = w.rnd
    sand = w.mat("sand", "#E8B878")
    dune = w.mat("dune", "#F0C48A")
    trail = w.mat("trail", "#C98E58")
    rocks = [w.mat("rock_red", "#C8603A"), w.mat("rock_rust", "#A8482C"), w.mat("rock_ochre", "#D9843F"),
             w.mat("rock_dark", "#8A3A2A")]
    band = w.mat("rock_band", "#F0B070")
    cactus = w.mat("cactus", "#5CA83A")
    bone = w.mat("bone", "#F4EBD8")
    wood = w.mat("wood", "#8A5A2B")
    cloth = [w.mat("cloth_red", "#E8383F"), w.mat("cloth_blue", "#2F74E8"), w.mat("cloth_yellow", "#FFC933")]
    lantern = w.mat("lantern", "#FFD27A", _emission="#FF9A30")
    sky = w.mat("sky", "#E0703A", _shader="Sky", _horizonColor="#FFD49A")

    sway = 7.0
    objs = [
        obj("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skybox": sky,
                                   "_skyColor": "#E0703A", "_skyHorizonColor": "#FFD49A", "_groundColor": "#C08050",
                                   "_ambientLight": "#A07868", "_fog": True, "_fogMode": "Exponential",
                                   "_fogColor": "#F7C890", "_fogDensity": 0.009}]),
        obj("Sun", rot=(28, 40, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFD9A8", "_intensity": 1.15}]),
        obj("Ground", (0, 0, GROUND_Z), scale=(14, 1, GROUND_TILES), comps=[mesh("Plane", sand, False), box_collider((10, 0.02, 10))], layer="Ground"),
    ]
    geo = []
    z = -10.0
    while z < ROAD_END + 10:
        x = road_x(z + 3, sway)
        yaw = math.degrees(math.atan(sway / 38.0 * math.cos((z + 3) / 38.0)))
        geo.append(obj("Trail %d" % int(z), (x, 0.02, z + 3), (0, yaw, 0), (6, 0.04, 6.3), [mesh("Cube", trail, False)]))
        z += 6.0
    objs.append(obj("Trail", children=geo))

    walls = []
    z = -14.0
    i = 0
    while z < ROAD_END + 20:
        for side in (-1, 1):
            h = r.uniform(7, 18)
            wdt = r.uniform(5, 9)
            dep = r.uniform(6, 10)
            x = road_x(z, sway) + side * (9 + dep / 2 + r.uniform(0, 3))
            m = r.choice(rocks)
            kids = [obj("Band", (0, r.uniform(-0.2, 0.25), 0), scale=(1.02, 0.06, 1.02), comps=[mesh("Cube", band, False)])]
            if r.random() < 0.6:
                kids.append(obj("Cap", (r.uniform(-0.15, 0.15), 0.55, r.uniform(-0.15, 0.15)), scale=(0.8, 0.14, 0.8),
                                rot=(0, r.uniform(0, 30), 0), comps=[mesh("Cube", r.choice(rocks))]))
            walls.append(obj("Cliff %d" % i, (x, h / 2, z), (r.uniform(-4, 4), r.uniform(-25, 25), r.uniform(-3, 3)),
                             (dep, h, wdt), [mesh("Cube", m), box_collider()], kids, layer="Obstacle"))
            # Boulders at the cliff's foot.
            for b in range(r.randint(1, 3)):
                s = r.uniform(1.2, 3.2)
                bz = z + r.uniform(-3, 3)
                bx = road_x(bz, sway) + side * r.uniform(5.2, 8.5)
                walls.append(obj("Boulder %d %d" % (i, b), (bx, 0, bz), (0, r.uniform(0, 360), 0), (s, s * r.uniform(0.7, 1.1), s),
                                 [mesh(None, r.choice(rocks), True, "meshes/rock_%d.obj" % r.randint(0, 2)),
                                  {"$type": "SphereCollider", "_radius": 0.45, "_center": [0, 0.45, 0]}], layer="Obstacle"))
            i += 1
        z += r.uniform(6, 9)
    objs.append(obj("Canyon Walls", children=walls))

    # Mesas far ahead, soft in the haze.
    mesas = []
    for k in range(5):
        mz = ROAD_END + 40 + k * 18
        mesas.append(solid("Mesa %d" % k, (r.uniform(-50, 50), 12, mz), (r.uniform(20, 40), r.uniform(18, 34), 14), r.choice(rocks)))
    objs.append(obj("Mesas", children=mesas))

    props = []
    for k in range(26):
        z = r.uniform(0, ROAD_END)
        side = r.choice((-1, 1))
        x = road_x(z, sway) + side * r.uniform(4.2, 6.5)
        h = r.uniform(1.3, 2.3)
        kids = [obj("Stem", (0, h, 0), scale=(0.55, h, 0.55), comps=[mesh("Capsule", cactus)])]
        for arm in range(r.randint(0, 2)):
            s = 1 if arm == 0 else -1
            ah = r.uniform(0.9, 1.5) * h
            kids.append(obj("Arm %d" % arm, (s * 0.45, ah, 0), scale=(0.5, 0.12, 0.12), comps=[mesh("Cube", cactus)]))
            kids.append(obj("Arm Up %d" % arm, (s * 0.68, ah + 0.35, 0), scale=(0.28, 0.45, 0.28), comps=[mesh("Capsule", cactus)]))
        props.append(obj("Cactus %d" % k, (x, 0, z), (0, r.uniform(0, 360), 0), comps=[{"$type": "CapsuleCollider", "_radius": 0.3, "_height": 2 * h, "_center": [0, h, 0]}],
                         children=kids, layer="Obstacle"))
    for k in range(6):
        z = 14 + k * 37
        side = -1 if k % 2 else 1
        x = road_x(z, sway) + side * 5.5
        cl = cloth[k % 3]
        props.append(obj("Camp %d" % k, (x, 0, z), (0, r.uniform(-30, 30), 0), children=[
            obj("Pole L", (-1.2, 1.2, 0), scale=(0.1, 1.2, 0.1), comps=[mesh("Cylinder", wood)]),
            obj("Pole R", (1.2, 1.2, 0), scale=(0.1, 1.2, 0.1), comps=[mesh("Cylinder", wood)]),
            obj("Awning", (0, 2.45, 0), (8, 0, 0), (2.8, 0.06, 2.0), [mesh("Cube", cl)]),
            obj("Crate", (0.6, 0.35, 0.4), (0, 20, 0), 0.7, [mesh("Cube", wood), box_collider()], layer="Obstacle"),
            obj("Barrel", (-0.6, 0.45, 0.3), scale=(0.6, 0.45, 0.6), comps=[mesh("Cylinder", wood)]),
            obj("Lantern", (0, 2.2, -0.6), scale=0.25, comps=[mesh("Sphere", lantern, False)]),
        ]))
    for k in range(5):
        z = r.uniform(10, ROAD_END)
        x = road_x(z, sway) + r.choice((-1, 1)) * r.uniform(3.8, 5)
        props.append(obj("Bones %d" % k, (x, 0.1, z), (0, r.uniform(0, 360), 0), children=[
            obj("Skull", (0, 0.15, 0), scale=(0.4, 0.32, 0.45), comps=[mesh("Sphere", bone)]),
            obj("Rib", (0.5, 0.05, 0.1), (0, 30, 0), (0.9, 0.08, 0.08), [mesh("Cube", bone)]),
        ]))
    objs.append(obj("Props", children=props))
    objs.append(obj("Dunes", children=patches(r, sway, dune, 5, 40, (3, 8), 0.5, "Sphere")))
    w.save_materials()
    return objs, sway


# ---------------------------------------------------------------- the frozen night harbour

def harbour():
    w = World("harbour", 303)
    r = w.rnd
    snow = w.mat("snow", "#DDE8F8")
    quay = w.mat("quay", "#8F97B8")
    planks = w.mat("planks", "#6A4A3A")
    water = w.mat("water", "#0E2A55", _metallic=0.9)
    ice = w.mat("ice", "#C8F4FF", _metallic=0.4)
    containers = [w.mat("container_red", "#C8383F"), w.mat("container_teal", "#1F8A9A"),
                  w.mat("container_yellow", "#E8A41F"), w.mat("container_blue", "#2F5AC8")]
    steel = w.mat("steel", "#98A3BC", _metallic=0.7)
    crane = w.mat("crane", "#FFB020")
    shed = w.mat("shed", "#4B3BA6")
    lit_window = w.mat("lit_window", "#FFE6A0", _emission="#FFB040")
    lamp = w.mat("lamp_glow", "#FFF2C0", _emission="#FFC860")
    beacon = w.mat("beacon", "#FF7A7A", _emission="#FF3030")
    white = w.mat("lighthouse_white", "#F4F4FF")
    red = w.mat("lighthouse_red", "#E8383F")
    lamp_snow = w.mat("snowflake", "#FFFFFF", _shader="Unlit", _blendMode="Transparent")
    sky = w.mat("sky", "#070A24", _shader="Sky", _horizonColor="#2E3C7A")

    sway = 3.0
    objs = [
        obj("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skybox": sky,
                                   "_skyColor": "#070A24", "_skyHorizonColor": "#2E3C7A", "_groundColor": "#10183A",
                                   "_ambientLight": "#3A4678", "_fog": True, "_fogMode": "ExponentialSquared",
                                   "_fogColor": "#1E2A58", "_fogDensity": 0.022}]),
        obj("Moon", rot=(35, -50, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#A8C4FF", "_intensity": 0.7}]),
        obj("Snowfield", (-30, 0, GROUND_Z), scale=(5, 1, GROUND_TILES), comps=[mesh("Plane", snow, False), box_collider((10, 0.02, 10))], layer="Ground"),
        obj("Sea", (45, -0.6, GROUND_Z), scale=(8, 1, GROUND_TILES + 4), comps=[mesh("Plane", water, False)]),
    ]
    geo = []
    z = -10.0
    while z < ROAD_END + 10:
        x = road_x(z + 2.5, sway)
        yaw = math.degrees(math.atan(sway / 38.0 * math.cos((z + 2.5) / 38.0)))
        geo.append(obj("Quay %d" % int(z), (x, -0.25, z + 2.5), (0, yaw, 0), (20, 0.6, 5.2),
                       [mesh("Cube", quay, False), box_collider()], layer="Ground"))
        geo.append(obj("Planks %d" % int(z), (x, 0.06, z + 2.5), (0, yaw, 0), (5, 0.02, 5.1), [mesh("Cube", planks, False)]))
        geo.append(obj("Edge %d" % int(z), (x + 10.1, 0.1, z + 2.5), (0, yaw, 0), (0.3, 0.3, 5.2), [mesh("Cube", snow, False)]))
        z += 5.0
    objs.append(obj("Quay", children=geo))

    stacks = []
    z = -6.0
    i = 0
    while z < ROAD_END:
        x = road_x(z, sway) - r.uniform(8, 10)
        layers = r.randint(1, 3)
        for l in range(layers):
            stacks.append(solid("Container %d %d" % (i, l), (x + r.uniform(-0.3, 0.3), 1.3 + l * 2.6, z + r.uniform(-0.4, 0.4)),
                                (2.5, 2.6, 6.1), r.choice(containers), rot=(0, r.uniform(-4, 4), 0)))
        stacks.append(obj("Snow Cap %d" % i, (x, layers * 2.6 + 0.05, z), scale=(2.5, 0.1, 6.1), comps=[mesh("Cube", snow, False)]))
        if r.random() < 0.35:
            # A warehouse behind with lit windows.
            hz = z + r.uniform(-2, 2)
            h = r.uniform(6, 9)
            kids = [obj("Window %d" % k, (0.505, 0.1 + (k % 2) * 0.25, -0.3 + (k // 2) * 0.3), scale=(0.02, 0.12, 0.12),
                        comps=[mesh("Cube", lit_window, False)]) for k in range(6)]
            kids.append(obj("Roof", (0, 0.5, 0), (0, 90, 0), (1.05, 0.35, 1.05), [mesh(None, snow, True, "meshes/roof.obj")]))
            stacks.append(obj("Warehouse %d" % i, (x - 9, h / 2, hz), scale=(10, h, 12), comps=[mesh("Cube", shed), box_collider()],
                              children=kids, layer="Obstacle"))
        i += 1
        z += r.uniform(7.5, 10)
    objs.append(obj("Container Yard", children=stacks))

    props = []
    for k, z in enumerate(range(4, int(ROAD_END), 20)):
        x = road_x(z, sway)
        props.append(obj("Lamp %d" % k, (x - 3.2, 0, z), children=[
            obj("Post", (0, 2.0, 0), scale=(0.15, 2.0, 0.15), comps=[mesh("Cylinder", steel)]),
            obj("Head", (0.35, 4.0, 0), scale=(0.9, 0.18, 0.4), comps=[mesh("Cube", steel)]),
            obj("Glow", (0.6, 3.85, 0), scale=0.36, comps=[mesh("Sphere", lamp, False)]),
        ]))
        props.append(point_light("Lamp Light %d" % k, (x - 2.5, 3.5, z), "#FFC070", 1.6, 11))
    for k in range(18):
        z = 2 + k * 12.5 + r.uniform(-1, 1)
        x = road_x(z, sway) + 9.6
        props.append(obj("Bollard %d" % k, (x, 0.35, z), scale=(0.35, 0.35, 0.35), comps=[mesh("Cylinder", steel)]))
    for k in range(3):
        z = 30 + k * 80
        x = road_x(z, sway) + 12
        props.append(obj("Crane %d" % k, (x, 0, z), children=[
            obj("Leg A", (-1.5, 7, -1.5), scale=(0.5, 14, 0.5), comps=[mesh("Cube", crane)]),
            obj("Leg B", (1.5, 7, -1.5), scale=(0.5, 14, 0.5), comps=[mesh("Cube", crane)]),
            obj("Leg C", (-1.5, 7, 1.5), scale=(0.5, 14, 0.5), comps=[mesh("Cube", crane)]),
            obj("Leg D", (1.5, 7, 1.5), scale=(0.5, 14, 0.5), comps=[mesh("Cube", crane)]),
            obj("Cabin", (0, 14.5, 0), scale=(3.6, 2, 3.6), comps=[mesh("Cube", crane)]),
            obj("Jib", (-4, 16, 0), scale=(22, 0.7, 0.9), comps=[mesh("Cube", crane)]),
            obj("Cabin Window", (-1.82, 14.7, 0), scale=(0.05, 0.8, 2.2), comps=[mesh("Cube", lit_window, False)]),
        ] + make_harbour_motion.crane_trolley(obj, mesh, steel, containers[k % len(containers)])))
    for k in range(14):
        s = r.uniform(2, 6)
        props.append(obj("Ice Floe %d" % k, (road_x(0, sway) + r.uniform(16, 45), -0.55, r.uniform(0, ROAD_END + 30)), (0, r.uniform(0, 90), 0),
                         (s, 0.12, s * r.uniform(0.6, 1)), [mesh("Cylinder", ice)]))
    for k in range(10):
        z = r.uniform(5, ROAD_END)
        x = road_x(z, sway) + r.choice((-5.2, 4.5))
        props.append(solid("Crate %d" % k, (x, 0.45, z), (0.9, 0.9, 0.9), planks, rot=(0, r.uniform(0, 90), 0)))
    hulls = [w.mat("hull_red", "#A51E2B"), w.mat("hull_green", "#21802A"), w.mat("hull_navy", "#1D4AA6")]
    for k in range(6):
        z = 18 + k * 36 + r.uniform(-4, 4)
        x = road_x(z, sway) + 13.5
        props.append(make_harbour_motion.bobbing_boat(obj, "Boat %d" % k, (x, -0.45, z), (0, r.uniform(-8, 8), 0), pace=(1.6 + 0.1 * k, 2.2 + 0.1 * k), parts=[
            obj("Hull", (0, 0.2, 0), scale=(2.6, 1.0, 7.5), comps=[mesh("Cube", r.choice(hulls))]),
            obj("Deck", (0, 0.72, 0), scale=(2.4, 0.06, 7.2), comps=[mesh("Cube", snow, False)]),
            obj("Cabin", (0, 1.5, -1.2), scale=(1.8, 1.5, 2.4), comps=[mesh("Cube", white)]),
            obj("Cabin Window", (0, 1.7, -0.0), scale=(1.4, 0.5, 0.05), comps=[mesh("Cube", lit_window, False)]),
            obj("Mast", (0, 3.4, 1.2), scale=(0.12, 2.4, 0.12), comps=[mesh("Cylinder", steel)]),
            obj("Mast Light", (0, 5.9, 1.2), scale=0.22, comps=[mesh("Sphere", beacon, False)]),
        ]))
    # The lighthouse at the end of the quay.
    lz = ROAD_END + 14
    lx = road_x(lz, sway) + 6
    kids = []
    for s in range(6):
        kids.append(obj("Band %d" % s, (0, 1 + s * 2, 0), scale=(3 - s * 0.2, 1, 3 - s * 0.2), comps=[mesh("Cylinder", white if s % 2 == 0 else red)]))
    kids.append(obj("Lantern", (0, 12.8, 0), scale=1.6, comps=[mesh("Sphere", lamp, False)]))
    kids.append(obj("Cap", (0, 13.8, 0), scale=(1.6, 1, 1.6), comps=[mesh(None, red, True, "meshes/pyramid.obj")]))
    kids.append(make_harbour_motion.lighthouse_beam(obj, 12.8))
    props.append(obj("Lighthouse", (lx, 0, lz), children=kids))
    props.append(point_light("Lighthouse Light", (lx, 12.8, lz - 2), "#FFE0A0", 3, 40))
    props.append(obj("Beacon", (road_x(100, sway) + 12, 16.4, 110), scale=0.4, comps=[mesh("Sphere", beacon, False)]))
    objs.append(obj("Harbour Props", children=props))
    objs.append(obj("Snowfall", (road_x(10, sway), 14, 10), (90, 0, 0), comps=[{
        "$type": "ParticleSystem", "_materials": [lamp_snow],
        "_main": {"StartLifetime": {"Max": 7}, "StartSpeed": {"Mode": "TwoConstants", "Min": 1.5, "Max": 2.5},
                  "StartSize": {"Mode": "TwoConstants", "Min": 0.06, "Max": 0.14}, "StartColor": "#E8F4FFD0",
                  "SimulationSpace": "World", "MaxParticles": 600, "Looping": True, "PlayOnAwake": True},
        "_emission": {"RateOverTime": {"Max": 80}},
        "_shape": {"Shape": "Box", "Scale": [36, 40, 1]},
        "_noise": {"Enabled": True, "Strength": 0.5, "Frequency": 0.4},
        "_blendMode": "Alpha", "_useAutoRandomSeed": False, "_randomSeed": 7}]))
    objs.append(obj("Snowdrifts", children=patches(r, sway, snow, -7, 24, (1.5, 3.5), 0.7, "Sphere", one_side=-1)))
    w.save_materials()
    return objs, sway


# ---------------------------------------------------------------- levels and routes

def overview_camera(sway):
    # Stands on the first level's entrance route, looking down the road; see OverviewCamera.
    z = -6.0
    return obj("Overview Camera", (road_x(z, sway), 8.5, z), (24, 0, 0),
               comps=[{"$type": "Camera", "_fieldOfView": 60}, {"$type": "OverviewCamera", "_camera": {"ref": ".", "component": "Camera"}}])


POINTS = 4
POINT_GAP = 9.0
INTERACTABLE_POINT = 2  # the third stop of every primary route keeps a place for an interactive object


# The spawners draw their enemies from this table (the world check refuses a spawner that names an empty one).
ENEMY_CONFIG = "configs/levels/DynamicEnemyConfig.asset.json"

# The enemies a stop may spawn; none is tied to a hand yet, so each is drawn as often as the others. The gunner
# boss is placed by boss levels, not spawned at ordinary stops.
SPAWNED_ENEMIES = ["Chaser", "Dummy", "Gunner", "Spider", "ShieldedBrute"]

# The levels with an alternative route (1-based): each is offered before play; accepted it is a bonus level with
# the super power, declined the player rides its alternative route. The first one ends its primary route in a
# staged boss stop (make_boss_levels.py). The boss level after the spline levels is special too.
SPECIAL_LEVELS = (3, 6)
SPECIAL_LEVEL = SPECIAL_LEVELS[0]
ALT_SIDES = {3: 1, 6: -1}  # which side lane the alternative route moves to
# The fifth level of each world hides a pet egg at its empty second stop: (world, pet number).
EGG_LEVEL = 4
EGGS = {"Town": 2, "Canyon": 3, "Harbour": 4}

# What each world's spline levels hold, in play order. spawners: the dynamic enemy spawners of the four stops of
# the primary route (the second stop stays empty, or holds the egg); enemies: stop (0-based) -> enemies standing
# there whatever the hands; object: (stop, kind), an interactive object standing there whatever the hands, besides
# the hand-chosen one at the third stop (only at a last stop: the player rides on through the place of an object at
# an earlier one, and never beside an object's own enemies at the same stop). The fights grow through a world and from world to world; the Town's first
# five levels are the ones a newcomer learns on (its first two are passive, see the game settings).
CONTENT = {
    "Town": [
        dict(spawners=(2, 0, 2, 2)),
        dict(spawners=(2, 0, 2, 2)),
        dict(spawners=(2, 0, 2, 2)),
        dict(spawners=(2, 0, 2, 2), object=(3, "Hydrant")),
        dict(spawners=(2, 0, 2, 2)),
        dict(spawners=(2, 0, 3, 2), enemies={0: ["Spider"]}, object=(3, "Fan")),
        dict(spawners=(3, 0, 3, 2), enemies={0: ["Gunner"]}, object=(3, "ExplosiveBarrel")),
    ],
    "Canyon": [
        dict(spawners=(2, 0, 2, 2)),
        dict(spawners=(2, 0, 2, 3), enemies={0: ["Gunner"]}, object=(3, "Flamethrower")),
        dict(spawners=(3, 0, 2, 2)),
        dict(spawners=(3, 0, 2, 3), enemies={0: ["Chaser", "Chaser"]}, object=(3, "SpringTrap")),
        dict(spawners=(3, 0, 3, 3), object=(3, "PatrolSaw")),
        dict(spawners=(3, 0, 3, 3), enemies={0: ["Spider"], 3: ["ShieldedBrute"]}),
        dict(spawners=(3, 0, 4, 3), enemies={0: ["ShieldedBrute", "Gunner"]}, object=(3, "ElectricityTower")),
    ],
    "Harbour": [
        dict(spawners=(2, 0, 3, 2), enemies={0: ["Gunner"]}),
        dict(spawners=(3, 0, 3, 3), object=(3, "BlackHole")),
        dict(spawners=(3, 0, 3, 3), enemies={0: ["ShieldedBrute"]}),
        dict(spawners=(3, 0, 3, 4), enemies={0: ["Spider", "Gunner"]}, object=(3, "DeadlyObstaclesBox")),
        dict(spawners=(3, 0, 4, 3), enemies={0: ["ShieldedBrute"]}, object=(3, "ExplosiveBarrel")),
        dict(spawners=(4, 0, 3, 4), enemies={0: ["Spider", "Chaser"]}),
        dict(spawners=(4, 0, 4, 4), enemies={0: ["ShieldedBrute", "Gunner", "ShieldedBrute"]}, object=(3, "Flamethrower")),
    ],
}
FIXED_AHEAD = 11.5  # where a stop's fixed enemies stand: beyond its spawned ones, short of an object's place


def route_point(name, pos, extra=None, children=None):
    return obj(name, pos, comps=[{"$type": "SplinePoint"}] + (extra or []), children=children)


def fixed_enemy(kind, k, count, x):
    """An enemy standing at a stop whatever the hands: a prefab instance under the stop's content, facing it."""
    dx = (k - (count - 1) / 2) * 2.6
    return {"prefab": "prefabs/enemies/%s.prefab.json" % kind, "name": "%s %d" % (kind, k + 1),
            "position": [round(x + dx, 3), 0, FIXED_AHEAD], "rotation": [0, 180, 0]}


def fixed_object(kind, x):
    """An interactive object standing at a stop whatever the hands, where the hand-chosen ones stand: PLACE_AHEAD
    ahead on the road's centre, facing the stop (the stop finds it under its content and aims it at its enemies)."""
    return {"prefab": make_interactables.prefab_path(kind), "name": kind, "position": [round(x, 3), 0, make_interactables.PLACE_AHEAD],
            "rotation": [0, 180, 0]}


def control_point(name, pos, sway, rnd, spawners, interactable=False, enemies=(), interactive=None):
    """A stop on a route: a spline point and a control point whose content holds its dynamic enemy spawners and,
    at some stops, the place of an interactive object, enemies that always stand there or a fixed object."""
    kids = []
    for k in range(spawners):
        dz = rnd.uniform(6, 9)
        dx = (k - (spawners - 1) / 2) * 3.0 + rnd.uniform(-0.5, 0.5)
        sx = road_x(pos[2] + dz, sway) - pos[0] + dx
        kids.append(obj("Spawner %d" % (k + 1), (sx, 0, dz), (0, 180, 0),
                        comps=[dict({"$type": "DynamicEnemySpawner"}, **({"_dynamicEnemyConfig": ENEMY_CONFIG} if ENEMY_CONFIG else {}))]))
    for k, kind in enumerate(enemies):
        kids.append(fixed_enemy(kind, k, len(enemies), road_x(pos[2] + FIXED_AHEAD, sway) - pos[0]))
    if interactable:
        kids.append(make_interactables.placeholder(obj, road_x(pos[2] + make_interactables.PLACE_AHEAD, sway) - pos[0]))
    if interactive:
        kids.append(fixed_object(interactive, road_x(pos[2] + make_interactables.PLACE_AHEAD, sway) - pos[0]))
    content = obj("Content", children=kids)
    point = {"$type": "BaseControlPoint", "_contentRoot": {"ref": "./Content"},
             "_dynamicEnemySpawners": [{"ref": "./Content/Spawner %d" % (k + 1)} for k in range(spawners)]}
    return route_point(name, pos, [point], [content])


def egg_point(name, pos, sway, pet):
    """A stop with a pet egg on the road ahead; once the pet is owned the stop is skipped."""
    z = pos[2] + 6
    egg = {"prefab": "prefabs/pets/eggs/PetEgg_%d.prefab.json" % pet, "name": "Egg",
           "position": [round(road_x(z, sway) - pos[0], 3), 0.45, 6]}
    return route_point(name, pos, [{"$type": "EggControlPoint", "_egg": {"ref": "./Egg", "component": "PetEgg"}}], [egg])


def spline(name, points):
    return obj(name, comps=[{"$type": "Spline"}], children=points)


def level(index, sway, rnd, alt_side, content, egg=None):
    z0 = ROUTE_START + index * LEVEL_LENGTH
    # A route starts at its first stop, so a level starts by playing it; the entrance route leads there from
    # the previous level's last stop.
    prev_end = z0 - (LEVEL_LENGTH - (POINTS - 1) * POINT_GAP) if index > 0 else -6.0
    entrance = spline("Entrance Route", [
        route_point("From", (road_x(prev_end, sway), 0, prev_end)),
        route_point("Way", (road_x((prev_end + z0) / 2, sway), 0, (prev_end + z0) / 2)),
        route_point("To", (road_x(z0, sway), 0, z0)),
    ])
    enemies = content.get("enemies", {})
    object_stop, object_kind = content.get("object", (None, None))
    primary = []
    for k in range(POINTS):
        z = z0 + k * POINT_GAP
        at = (road_x(z, sway), 0, z)
        if egg and k == 1:
            primary.append(egg_point("Point %d" % (k + 1), at, sway, egg))
        else:
            primary.append(control_point("Point %d" % (k + 1), at, sway, rnd, content["spawners"][k], interactable=k == INTERACTABLE_POINT,
                                         enemies=enemies.get(k, ()), interactive=object_kind if k == object_stop else None))
    routes = [entrance, spline("Primary Route", primary)]
    logic = {"$type": "SplineLevelLogic", "_continueDelay": 0.6, "_startLevelDelay": 0.1,
             "_primaryRoute": {"ref": "./Primary Route", "component": "Spline"},
             "_entranceRoute": {"ref": "./Entrance Route", "component": "Spline"}}
    if alt_side:
        alt = []
        for k in range(POINTS):
            z = z0 + k * POINT_GAP
            lane = alt_side * min(1.0, k / 2) * 2.4
            alt.append(control_point("Point %d" % (k + 1), (road_x(z, sway) + lane, 0, z), sway, rnd, 2 if k != 1 else 1))
        routes.append(spline("Alternative Route", alt))
        logic["_altRoute"] = {"ref": "./Alternative Route", "component": "Spline"}
    return obj("Level %d" % (index + 1), comps=[logic], children=routes)


def world_logic(name, sway, seed):
    rnd = random.Random(seed)
    content = CONTENT[name]
    assert len(content) == LEVELS, name
    levels = [level(i, sway, rnd, ALT_SIDES.get(i + 1, 0), content[i], EGGS[name] if i == EGG_LEVEL else None) for i in range(LEVELS)]
    refs = [{"ref": "./Level %d" % (i + 1), "component": "SplineLevelLogic"} for i in range(LEVELS)]
    return obj("World", comps=[{"$type": "WorldLogic", "_levels": refs}], children=levels)


# The walking ground of each world's enemies: a strip along the road, (left, right) of its centre line, at the height
# of the ground the bodies stand on. It stops short of the houses, canyon walls and container stacks.
NAV_STRIPS = {"Town": (6.5, 6.5, 0.01), "Canyon": (8.0, 8.0, 0.01), "Harbour": (6.5, 9.5, 0.05)}
NAV_STEP = 2.5


def navigation(name, sway):
    """A navigation surface over the world's walking ground, written as a mesh asset of the scene's own."""
    left, right, y = NAV_STRIPS[name]
    verts = []
    z = -12.0
    rows = 0
    while z <= ROAD_END + 12 + 1e-6:
        x = road_x(z, sway)
        verts += [[round(x - left, 3), y, round(z, 3)], [round(x + right, 3), y, round(z, 3)]]
        rows += 1
        z += NAV_STEP
    polys = [{"vertices": [2 * k, 2 * k + 1, 2 * k + 3, 2 * k + 2]} for k in range(rows - 1)]
    rel = "navigation/%s.asset.json" % name
    write_json(rel, {"version": 1, "$type": "NavMeshData", "_vertices": verts, "_polygons": polys})
    return obj("Navigation", comps=[{"$type": "NavMeshSurface", "_data": rel}])


def death_trigger(name):
    if name == "Harbour":
        # The sea beside the quay: whatever goes into the water is lost.
        return obj("Sea Death Trigger", (60, -3, GROUND_Z), scale=(90, 4, ROAD_END + 170), comps=[{"$type": "BoxCollider", "_isTrigger": True}, {"$type": "DeathTrigger"}])
    # Anything that drops through the ground or off the edge dies here.
    return obj("Fall Death Trigger", (0, -12, GROUND_Z), scale=(300, 4, ROAD_END + 170), comps=[{"$type": "BoxCollider", "_isTrigger": True}, {"$type": "DeathTrigger"}])


def scene(name, objs):
    return {"version": 1, "objects": objs}


# The worlds in play order: scene, badge, sky material, fog as the scene's environment sets it, first reward.
WORLDS = [
    ("Town", "town", True, "Linear", "#CDEBFF", 0.0, 35, 140, 50),
    ("Canyon", "canyon", True, "Exponential", "#F7C890", 0.009, 0, 300, 80),
    ("Harbour", "harbour", True, "ExponentialSquared", "#1E2A58", 0.022, 0, 300, 110),
]


def write_configs():
    """The location order, one location per world with its levels, each world's lighting, the spawn tables."""
    locations = []
    for scene, key, fog, mode, colour, density, start, end, reward in WORLDS:
        folder = "configs/levels/%s" % scene
        lighting = folder + "/LightingConfig.asset.json"
        write_json(lighting, {"version": 1, "$type": "LightingConfig", "_skybox": "materials/%s/sky.asset.json" % key,
                              "_fogEnabled": fog, "_fogColor": colour, "_fogMode": mode, "_fogDensity": density,
                              "_fogStart": start, "_fogEnd": end})
        levels = []
        for n in range(1, LEVELS + 1):
            path = "%s/levelDat_%s_%d.asset.json" % (folder, scene, n)
            write_json(path, {"version": 1, "$type": "LevelData", "_completionReward": reward + (n - 1) * 10 + (40 if n in SPECIAL_LEVELS else 0),
                              "_sceneName": scene, "_worldLevelNumber": n, "_lightingConfig": lighting, "_isSpecial": n in SPECIAL_LEVELS})
            levels.append(path)
        location = folder + "/LocationConfig.asset.json"
        write_json(location, {"version": 1, "$type": "LocationConfig", "_icon": "ui/location-%s.png" % key, "_levels": levels})
        locations.append(location)
    write_json("configs/levels/LocationOrderConfig.asset.json", {"version": 1, "$type": "LocationOrderConfig", "_locations": locations})
    # Filled with the enemies and interactive objects the game has.
    write_json(ENEMY_CONFIG, {"version": 1, "$type": "DynamicEnemyConfig",
                              "_enemies": [{"EnemyTemplate": "prefabs/enemies/%s.prefab.json" % e} for e in SPAWNED_ENEMIES]})
    write_json(make_interactables.CONFIG, make_interactables.config(ASSETS))


def main():
    import make_boss_levels  # it reads this module's layout, so it is imported once this module is whole

    write("meshes/roof.obj", roof_model())
    for k in range(3):
        write("meshes/rock_%d.obj" % k, rock_model(500 + k))
    for name, build, seed in (("Town", town, 11), ("Canyon", canyon, 22), ("Harbour", harbour, 33)):
        objs, sway = build()
        objs.insert(0, overview_camera(sway))
        objs.insert(1, world_logic(name, sway, seed))
        make_boss_levels.add_boss_level(objs[1], name, sway)
        objs.append(death_trigger(name))
        objs.append(navigation(name, sway))
        object_stops = {i: {c["object"][0]} for i, c in enumerate(CONTENT[name]) if "object" in c}
        objs += make_crates.world_objects(sway, road_x, lambda i: ROUTE_START + i * LEVEL_LENGTH, POINT_GAP, seed + 700, object_stops)
        make_final_animations.add_to_world(name, objs, ROAD_END, lambda z, s=sway: road_x(z, s))
        objs += make_level_tips.world_tips(name, lambda z, s=sway: road_x(z, s), ROUTE_START, POINT_GAP, INTERACTABLE_POINT, make_interactables.PLACE_AHEAD)
        __import__("make_lights").add_to_world(name, objs)
        write_json("scenes/%s.scene.json" % name, scene(name, objs))
        if name == "Harbour":
            write_json(make_harbour_motion.LOOK_AT_SCENE, make_harbour_motion.look_at_scene(objs))
    make_flow_objects.write()
    make_trap_objects.write()
    make_harbour_motion.write_assets(ASSETS)
    make_blast_objects.write_all()
    write_configs()
    make_crates.write_assets()
    make_final_animations.write_assets()
    make_boss_levels.write_boss_level_data()


if __name__ == "__main__":
    main()
