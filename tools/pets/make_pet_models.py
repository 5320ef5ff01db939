#!/usr/bin/env python3
"""Writes the ten pet models, their materials, clips and animator controllers.

Every pet is a creature of rigid primitives on a small rig under its root "Model" (the animator's object):
"Body" is the pivot every whole-body motion turns (bobbing, leaping, lying down), and the head, tail, legs, wings
and ears hang under it. Feet stand at y = 0 and the creature faces +z. The models carry no colliders or game
components: the pet prefabs nest them and add those.

Each model also gets a preview prefab (preview_path(n)): the model under a PetPreview that names its pet.
Other generators import model_path(n), HEIGHT[n] and RADIUS[n] (the creature's height and a body radius for its
collider and agent). Run from the repository root: python3 tools/pets/make_pet_models.py
The output is the same on every run.
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "enemies"))
import make_enemies  # noqa: E402
from make_enemies import r, write  # noqa: E402

MODELS = "prefabs/pets/models"
ANIMS = "animations/pets"
MATS = "materials/pets"
COUNT = 10


def model_path(n):
    """The asset path of pet n's model prefab (1..10)."""
    return f"{MODELS}/Pet_{n}.prefab.json"


def preview_path(n):
    """The asset path of pet n's preview: the model under a PetPreview that names the pet (menus, the egg)."""
    return f"{MODELS}/Pet_{n}Preview.prefab.json"


def mat(name):
    return f"{MATS}/{name}.asset.json"


# ---------------------------------------------------------------------------------------------- materials

MATERIALS = {
    # 1 fire fox: ember orange fur, a cream chest, a tail that burns at its tip
    "fox_fur": {"_color": "#F2661B"},
    "fox_cream": {"_color": "#FFE9C7"},
    "fox_dark": {"_color": "#5A1F12"},
    "fox_flame": {"_shader": "Unlit", "_color": "#FFC933"},
    "fox_flame_core": {"_shader": "Unlit", "_color": "#FFF4B0"},
    # 2 ice penguin: deep blue back, white front, frosty crest
    "penguin_back": {"_color": "#244A9E"},
    "penguin_front": {"_color": "#F4FBFF"},
    "penguin_beak": {"_color": "#FFA41F"},
    "penguin_frost": {"_color": "#B8F0FFD8", "_blendMode": "Transparent", "_emission": "#1E5A7A", "_metallic": 0.3},
    # 3 water frog: sea blue skin, pale belly, aqua spots
    "frog_skin": {"_color": "#1F8FE0"},
    "frog_belly": {"_color": "#CFF2FF"},
    "frog_spot": {"_color": "#6EE8FF", "_emission": "#0A3A5A"},
    # 4 electric hedgehog: brown body, yellow crackling quills
    "hedgehog_skin": {"_color": "#F7D7A8"},
    "hedgehog_body": {"_color": "#7A4A22"},
    "hedgehog_quill": {"_color": "#FFE03A", "_emission": "#6B5200"},
    "hedgehog_spark": {"_shader": "Unlit", "_color": "#FFFBD0"},
    # 5 acid gecko: lime skin with dark green bands and toxic glowing sacs
    "gecko_skin": {"_color": "#8EDB2A"},
    "gecko_band": {"_color": "#2E7A1C"},
    "gecko_glow": {"_shader": "Unlit", "_color": "#D4FF5C"},
    # 6 nature bunny: moss green fur, a leaf on the head
    "bunny_fur": {"_color": "#9BE07A"},
    "bunny_light": {"_color": "#EFFFE0"},
    "bunny_leaf": {"_color": "#2E9E3A"},
    "bunny_pink": {"_color": "#FF9CC0"},
    # 7 light owl: golden feathers, white face disc, halo
    "owl_feather": {"_color": "#FFC93A"},
    "owl_face": {"_color": "#FFF7C2"},
    "owl_wing": {"_color": "#E8962A"},
    "owl_halo": {"_shader": "Unlit", "_color": "#FFF3A0"},
    # 8 dark cat: violet-black fur, glowing violet eyes, a crescent on the brow
    "cat_fur": {"_color": "#3B1E5C"},
    "cat_light": {"_color": "#6A3A9A"},
    "cat_eye": {"_shader": "Unlit", "_color": "#E07BFF"},
    "cat_moon": {"_shader": "Unlit", "_color": "#F1D8FF"},
    # 9 earth turtle: rock shell on sandy skin
    "turtle_skin": {"_color": "#D9A46A"},
    "turtle_shell": {"_color": "#8A5A2B"},
    "turtle_plate": {"_color": "#B07A40"},
    "turtle_moss": {"_color": "#6E9E3A"},
    # 10 air sheep: cloud wool on slate legs and face
    "sheep_wool": {"_color": "#F2FCFF"},
    "sheep_wool_shade": {"_color": "#BCE6F5"},
    "sheep_face": {"_color": "#5A6F8C"},
    "sheep_horn": {"_color": "#8ED2E8"},
    # the backdrop behind a pet on offer: the pets' paw colours
    "backdrop_disc": {"_shader": "Unlit", "_color": "#E8782A"},
    "backdrop_rim": {"_shader": "Unlit", "_color": "#FFC078"},
    # shared
    "eye_white": {"_shader": "Unlit", "_color": "#FFFFFF"},
    "eye_dark": {"_shader": "Unlit", "_color": "#1A1036"},
    "nose_dark": {"_color": "#1A1036"},
}


# ---------------------------------------------------------------------------------------------- parts


def part(name, shape, pos, size, m, rot=None):
    """A visible primitive: size is the box size, sphere diameter per axis, or capsule (diameter, height, diameter)."""
    if shape in ("Capsule", "Cylinder"):
        scale = [size[0], size[1] / 2.0, size[2]]
    else:
        scale = list(size)
    o = {"name": name, "position": r(pos), "scale": r(scale)}
    if rot:
        o["rotation"] = r(rot)
    o["components"] = [{"$type": "MeshRenderer", "_shape": shape, "_materials": [mat(m)]}]
    return o


def joint(name, pos, children, rot=None):
    o = {"name": name, "position": r(pos)}
    if rot:
        o["rotation"] = r(rot)
    o["children"] = children
    return o


def leg(name, pos, length, thick, m, foot_m=None, foot=None):
    """A leg hanging from its hip joint down to the floor, with a round foot."""
    kids = [part("Limb", "Capsule", [0, -length / 2, 0], [thick, length, thick], m)]
    fs = foot or [thick * 1.25, thick * 0.7, thick * 1.5]
    kids.append(part("Foot", "Sphere", [0, -length + fs[1] / 2, thick * 0.2], fs, foot_m or m))
    return joint(name, pos, kids)


def eyes(y, z, spread, size, white="eye_white", pupil="eye_dark", pupil_size=0.55, out=0.0):
    """Two eyes on a head, looking forward (and a little outwards by out)."""
    o = []
    for s, k in (("L", -1), ("R", 1)):
        o.append(part(f"Eye.{s}", "Sphere", [k * spread, y, z], [size] * 3, white))
        o.append(part(f"Pupil.{s}", "Sphere", [k * (spread + out), y, z + size * 0.38],
                      [size * pupil_size] * 3, pupil))
    return o


def ring(name, pos, radius, count, size, m, tilt=0.0):
    """A flat ring of small spheres (a halo) around the y axis."""
    kids = []
    for i in range(count):
        a = 2 * math.pi * i / count
        kids.append(part(f"{name}{i}", "Sphere", [radius * math.cos(a), 0, radius * math.sin(a)], size, m))
    return joint(name, pos, kids, [tilt, 0, 0] if tilt else None)


# ---------------------------------------------------------------------------------------------- creatures
# Each creature returns (body height above the floor, Body's children, kind, size) where kind picks the motion set.


def fox():
    hip = 0.34
    body = [
        part("Torso", "Capsule", [0, 0.02, 0], [0.3, 0.62, 0.3], "fox_fur", [90, 0, 0]),
        part("Chest", "Sphere", [0, -0.03, 0.2], [0.24, 0.24, 0.2], "fox_cream"),
        joint("Head", [0, 0.2, 0.3], [
            part("Skull", "Sphere", [0, 0.04, 0.02], [0.27, 0.24, 0.26], "fox_fur"),
            part("Cheeks", "Sphere", [0, -0.02, 0.06], [0.26, 0.14, 0.2], "fox_cream"),
            part("Snout", "Capsule", [0, -0.01, 0.17], [0.1, 0.2, 0.1], "fox_cream", [90, 0, 0]),
            part("Nose", "Sphere", [0, 0.0, 0.27], [0.05, 0.045, 0.05], "nose_dark"),
            part("Ear.L", "Cube", [-0.08, 0.19, -0.01], [0.08, 0.15, 0.04], "fox_fur", [0, 0, 18]),
            part("Ear.R", "Cube", [0.08, 0.19, -0.01], [0.08, 0.15, 0.04], "fox_fur", [0, 0, -18]),
            part("EarTip.L", "Cube", [-0.1, 0.26, -0.01], [0.05, 0.05, 0.045], "fox_dark", [0, 0, 18]),
            part("EarTip.R", "Cube", [0.1, 0.26, -0.01], [0.05, 0.05, 0.045], "fox_dark", [0, 0, -18]),
        ] + eyes(0.07, 0.12, 0.065, 0.06)),
        joint("Tail", [0, 0.06, -0.3], [
            part("Brush", "Capsule", [0, 0.1, -0.16], [0.17, 0.42, 0.17], "fox_fur", [-55, 0, 0]),
            part("Flame", "Sphere", [0, 0.22, -0.34], [0.2, 0.26, 0.2], "fox_flame"),
            part("FlameCore", "Sphere", [0, 0.3, -0.37], [0.1, 0.16, 0.1], "fox_flame_core"),
        ], [0, 0, 0]),
    ]
    body += quad_legs(hip, 0.09, 0.22, 0.2, "fox_fur", "fox_dark")
    return hip, body, "quad", 0.2


def quad_legs(hip, x, zf, zb, m, foot_m, thick=0.08, top=0.0):
    return [leg(f"Leg.{n}", [k * x, top, z], hip + top, thick, m, foot_m)
            for n, k, z in (("FL", -1, zf), ("FR", 1, zf), ("BL", -1, -zb), ("BR", 1, -zb))]


def penguin():
    hip = 0.16
    body = [
        part("Belly", "Sphere", [0, 0.25, 0], [0.46, 0.58, 0.42], "penguin_back"),
        part("Front", "Sphere", [0, 0.22, 0.05], [0.38, 0.5, 0.36], "penguin_front"),
        joint("Head", [0, 0.58, 0.0], [
            part("Skull", "Sphere", [0, 0.05, 0], [0.32, 0.3, 0.3], "penguin_back"),
            part("Face", "Sphere", [0, 0.03, 0.06], [0.24, 0.2, 0.22], "penguin_front"),
            part("Beak", "Capsule", [0, 0.0, 0.18], [0.07, 0.14, 0.05], "penguin_beak", [90, 0, 0]),
            part("Crest0", "Cube", [0, 0.22, -0.02], [0.05, 0.12, 0.05], "penguin_frost", [0, 45, 20]),
            part("Crest1", "Cube", [-0.05, 0.2, -0.04], [0.045, 0.1, 0.045], "penguin_frost", [0, 45, -10]),
            part("Crest2", "Cube", [0.05, 0.2, -0.04], [0.045, 0.1, 0.045], "penguin_frost", [0, 45, 35]),
        ] + eyes(0.07, 0.13, 0.06, 0.055)),
        joint("Wing.L", [-0.22, 0.38, 0], [part("Flipper", "Capsule", [-0.02, -0.14, 0], [0.07, 0.32, 0.14],
                                               "penguin_back", [0, 0, -12])]),
        joint("Wing.R", [0.22, 0.38, 0], [part("Flipper", "Capsule", [0.02, -0.14, 0], [0.07, 0.32, 0.14],
                                              "penguin_back", [0, 0, 12])]),
        joint("Scarf", [0, 0.5, 0], [part("Ice", "Cylinder", [0, 0, 0], [0.34, 0.05, 0.32], "penguin_frost")]),
    ]
    for s, k in (("L", -1), ("R", 1)):
        body.append(joint(f"Leg.{s}", [k * 0.1, 0.0, 0.02], [
            part("Limb", "Capsule", [0, -0.06, 0], [0.07, 0.14, 0.07], "penguin_beak"),
            part("Foot", "Sphere", [0, -hip + 0.02, 0.06], [0.12, 0.04, 0.18], "penguin_beak")]))
    return hip, body, "biped", 0.23


def frog():
    hip = 0.2
    body = [
        part("Torso", "Sphere", [0, 0.08, 0], [0.5, 0.34, 0.52], "frog_skin", [-15, 0, 0]),
        part("Belly", "Sphere", [0, 0.02, 0.06], [0.42, 0.24, 0.42], "frog_belly", [-15, 0, 0]),
        part("Spot0", "Sphere", [-0.1, 0.22, -0.08], [0.1, 0.05, 0.1], "frog_spot"),
        part("Spot1", "Sphere", [0.12, 0.2, 0.0], [0.08, 0.05, 0.08], "frog_spot"),
        part("Spot2", "Sphere", [0.02, 0.18, -0.2], [0.09, 0.05, 0.09], "frog_spot"),
        joint("Head", [0, 0.2, 0.18], [
            part("Skull", "Sphere", [0, 0, 0.04], [0.46, 0.22, 0.34], "frog_skin"),
            part("Mouth", "Cube", [0, -0.04, 0.16], [0.3, 0.015, 0.06], "nose_dark"),
            part("Bump.L", "Sphere", [-0.13, 0.1, 0.02], [0.16, 0.16, 0.16], "frog_skin"),
            part("Bump.R", "Sphere", [0.13, 0.1, 0.02], [0.16, 0.16, 0.16], "frog_skin"),
        ] + eyes(0.13, 0.07, 0.13, 0.12, out=0.01)),
    ]
    for s, k in (("L", -1), ("R", 1)):
        body.append(joint(f"Leg.F{s}", [k * 0.16, 0.0, 0.16], [
            part("Limb", "Capsule", [k * 0.02, -0.09, 0.02], [0.07, 0.2, 0.07], "frog_skin", [0, 0, -k * 10]),
            part("Foot", "Sphere", [k * 0.04, -hip + 0.02, 0.06], [0.12, 0.04, 0.12], "frog_belly")]))
        # the big jumping legs fold beside the body
        body.append(joint(f"Leg.B{s}", [k * 0.2, 0.02, -0.12], [
            part("Thigh", "Sphere", [k * 0.04, 0.0, 0.02], [0.16, 0.2, 0.3], "frog_skin"),
            part("Shin", "Capsule", [k * 0.07, -0.1, -0.04], [0.08, 0.24, 0.08], "frog_skin", [-50, 0, 0]),
            part("Foot", "Sphere", [k * 0.08, -hip - 0.0, 0.1], [0.16, 0.04, 0.22], "frog_belly")]))
    return hip, body, "hopper", 0.25


def hedgehog():
    hip = 0.16
    quills = []
    # rows of quills over the back, fanning back and out
    i = 0
    for row, (ang, y0) in enumerate(((-30, 0.12), (0, 0.16), (30, 0.12))):
        for col in range(5):
            a = -70 + col * 35
            ra = math.radians(a)
            x = 0.16 * math.sin(ra)
            y = y0 * math.cos(ra) + 0.06
            z = -0.1 + 0.1 * row - 0.04
            quills.append(part(f"Quill{i}", "Capsule", [x, y, z], [0.05, 0.24, 0.05], "hedgehog_quill",
                               [-40 + ang * 0.4, 0, -a]))
            i += 1
    body = [
        part("Torso", "Sphere", [0, 0.06, -0.02], [0.44, 0.36, 0.5], "hedgehog_body"),
        part("Belly", "Sphere", [0, 0.0, 0.06], [0.32, 0.22, 0.34], "hedgehog_skin"),
        joint("Quills", [0, 0.0, 0], quills + [
            part("Spark0", "Sphere", [0.12, 0.3, -0.04], [0.05] * 3, "hedgehog_spark"),
            part("Spark1", "Sphere", [-0.16, 0.26, 0.06], [0.04] * 3, "hedgehog_spark")]),
        joint("Head", [0, 0.06, 0.22], [
            part("Face", "Sphere", [0, 0, 0.02], [0.22, 0.2, 0.22], "hedgehog_skin"),
            part("Snout", "Capsule", [0, -0.02, 0.12], [0.09, 0.14, 0.09], "hedgehog_skin", [80, 0, 0]),
            part("Nose", "Sphere", [0, -0.01, 0.19], [0.05] * 3, "nose_dark"),
            part("Ear.L", "Sphere", [-0.08, 0.09, -0.01], [0.06, 0.06, 0.03], "hedgehog_body"),
            part("Ear.R", "Sphere", [0.08, 0.09, -0.01], [0.06, 0.06, 0.03], "hedgehog_body"),
        ] + eyes(0.04, 0.09, 0.055, 0.05)),
    ]
    body += quad_legs(hip, 0.11, 0.12, 0.12, "hedgehog_skin", "hedgehog_skin", thick=0.06)
    return hip, body, "quad", 0.23


def gecko():
    hip = 0.14
    body = [
        part("Torso", "Capsule", [0, 0.03, 0], [0.22, 0.46, 0.18], "gecko_skin", [80, 0, 0]),
        part("Band0", "Cube", [0, 0.1, 0.08], [0.16, 0.04, 0.06], "gecko_band", [-10, 0, 0]),
        part("Band1", "Cube", [0, 0.08, -0.06], [0.16, 0.04, 0.06], "gecko_band", [-10, 0, 0]),
        part("Sac.L", "Sphere", [-0.1, 0.06, 0.02], [0.08] * 3, "gecko_glow"),
        part("Sac.R", "Sphere", [0.1, 0.06, 0.02], [0.08] * 3, "gecko_glow"),
        # the head is raised on a neck and wears a frill
        joint("Head", [0, 0.1, 0.2], [
            part("Neck", "Capsule", [0, 0.04, 0.02], [0.11, 0.16, 0.1], "gecko_skin", [-35, 0, 0]),
            part("Skull", "Sphere", [0, 0.12, 0.08], [0.2, 0.14, 0.24], "gecko_skin"),
            part("Frill", "Cylinder", [0, 0.1, 0.0], [0.3, 0.02, 0.24], "gecko_band", [-70, 0, 0]),
            part("Spike0", "Cube", [0, 0.21, -0.02], [0.03, 0.07, 0.05], "gecko_glow", [-20, 0, 0]),
        ] + eyes(0.16, 0.13, 0.085, 0.08, white="gecko_glow", pupil_size=0.4, out=0.02)),
        joint("Tail", [0, 0.02, -0.22], [
            part("Base", "Capsule", [0, 0.0, -0.1], [0.12, 0.26, 0.1], "gecko_skin", [100, 0, 0]),
            part("Band", "Cube", [0, 0.04, -0.1], [0.1, 0.03, 0.05], "gecko_band"),
            part("Tip", "Capsule", [0.05, -0.04, -0.27], [0.07, 0.18, 0.06], "gecko_skin", [95, 25, 0]),
            part("Drop", "Sphere", [0.09, -0.05, -0.36], [0.07] * 3, "gecko_glow"),
        ]),
    ]
    # splayed legs: out to the side, then down
    for n, k, z in (("FL", -1, 0.14), ("FR", 1, 0.14), ("BL", -1, -0.13), ("BR", 1, -0.13)):
        body.append(joint(f"Leg.{n}", [k * 0.08, 0.0, z], [
            part("Upper", "Capsule", [k * 0.07, 0.02, 0], [0.06, 0.16, 0.06], "gecko_skin", [0, 0, -k * 70]),
            part("Lower", "Capsule", [k * 0.14, -0.05, 0], [0.05, 0.14, 0.05], "gecko_skin"),
            part("Foot", "Sphere", [k * 0.15, -hip + 0.015, 0.02], [0.1, 0.03, 0.1], "gecko_band")]))
    return hip, body, "crawler", 0.18


def bunny():
    hip = 0.18
    body = [
        part("Torso", "Sphere", [0, 0.14, -0.04], [0.4, 0.42, 0.46], "bunny_fur"),
        part("Belly", "Sphere", [0, 0.1, 0.06], [0.28, 0.3, 0.3], "bunny_light"),
        part("Puff", "Sphere", [0, 0.12, -0.28], [0.14] * 3, "bunny_light"),
        joint("Head", [0, 0.38, 0.12], [
            part("Skull", "Sphere", [0, 0, 0], [0.3, 0.27, 0.28], "bunny_fur"),
            part("Muzzle", "Sphere", [0, -0.05, 0.11], [0.14, 0.1, 0.1], "bunny_light"),
            part("Nose", "Sphere", [0, -0.02, 0.16], [0.04] * 3, "bunny_pink"),
            joint("Ear.L", [-0.07, 0.1, -0.02], [
                part("Outer", "Capsule", [0, 0.17, 0], [0.09, 0.36, 0.05], "bunny_fur"),
                part("Inner", "Capsule", [0, 0.17, 0.02], [0.05, 0.28, 0.03], "bunny_pink")], [0, 0, 12]),
            joint("Ear.R", [0.07, 0.1, -0.02], [
                part("Outer", "Capsule", [0, 0.17, 0], [0.09, 0.36, 0.05], "bunny_fur"),
                part("Inner", "Capsule", [0, 0.17, 0.02], [0.05, 0.28, 0.03], "bunny_pink")], [0, 0, -12]),
            part("Leaf", "Sphere", [0.0, 0.15, 0.05], [0.14, 0.03, 0.08], "bunny_leaf", [0, 30, 20]),
            part("Stem", "Capsule", [0.0, 0.13, 0.0], [0.02, 0.06, 0.02], "bunny_leaf"),
        ] + eyes(0.03, 0.11, 0.08, 0.07)),
    ]
    for s, k in (("L", -1), ("R", 1)):
        body.append(leg(f"Leg.F{s}", [k * 0.09, 0.0, 0.1], hip, 0.07, "bunny_fur", "bunny_light"))
        body.append(joint(f"Leg.B{s}", [k * 0.15, 0.06, -0.1], [
            part("Haunch", "Sphere", [0, 0.0, 0], [0.14, 0.2, 0.24], "bunny_fur"),
            part("Foot", "Sphere", [0, -hip - 0.06 + 0.02, 0.06], [0.1, 0.05, 0.24], "bunny_light")]))
    return hip, body, "hopper", 0.22


def owl():
    hip = 0.14
    body = [
        part("Belly", "Sphere", [0, 0.24, 0], [0.44, 0.52, 0.4], "owl_feather"),
        part("Front", "Sphere", [0, 0.2, 0.07], [0.32, 0.38, 0.3], "owl_face"),
        joint("Head", [0, 0.54, 0], [
            part("Skull", "Sphere", [0, 0.06, 0], [0.42, 0.34, 0.36], "owl_feather"),
            part("Disc.L", "Sphere", [-0.09, 0.06, 0.13], [0.17, 0.17, 0.08], "owl_face"),
            part("Disc.R", "Sphere", [0.09, 0.06, 0.13], [0.17, 0.17, 0.08], "owl_face"),
            part("Beak", "Sphere", [0, 0.0, 0.18], [0.06, 0.09, 0.06], "penguin_beak"),
            part("Tuft.L", "Cube", [-0.14, 0.22, 0], [0.06, 0.12, 0.05], "owl_wing", [0, 0, 25]),
            part("Tuft.R", "Cube", [0.14, 0.22, 0], [0.06, 0.12, 0.05], "owl_wing", [0, 0, -25]),
            ring("Halo", [0, 0.3, -0.02], 0.15, 10, [0.05, 0.04, 0.05], "owl_halo", tilt=-15),
        ] + eyes(0.07, 0.16, 0.09, 0.1, pupil_size=0.5)),
        joint("Wing.L", [-0.22, 0.38, -0.02], [part("Feathers", "Sphere", [-0.02, -0.14, 0], [0.1, 0.34, 0.24],
                                                    "owl_wing", [0, 0, -8])]),
        joint("Wing.R", [0.22, 0.38, -0.02], [part("Feathers", "Sphere", [0.02, -0.14, 0], [0.1, 0.34, 0.24],
                                                   "owl_wing", [0, 0, 8])]),
        joint("Tail", [0, 0.06, -0.18], [part("Fan", "Cube", [0, -0.02, -0.06], [0.2, 0.04, 0.14],
                                             "owl_wing", [-25, 0, 0])]),
    ]
    for s, k in (("L", -1), ("R", 1)):
        body.append(joint(f"Leg.{s}", [k * 0.09, 0.04, 0.02], [
            part("Limb", "Capsule", [0, -0.06, 0], [0.06, 0.14, 0.06], "owl_wing"),
            part("Talon", "Sphere", [0, -hip - 0.04 + 0.02, 0.05], [0.12, 0.04, 0.14], "penguin_beak")]))
    return hip, body, "biped", 0.23


def cat():
    hip = 0.3
    body = [
        part("Torso", "Capsule", [0, 0.03, 0], [0.24, 0.56, 0.24], "cat_fur", [90, 0, 0]),
        joint("Head", [0, 0.2, 0.28], [
            part("Skull", "Sphere", [0, 0.02, 0], [0.28, 0.24, 0.24], "cat_fur"),
            part("Muzzle", "Sphere", [0, -0.04, 0.1], [0.12, 0.08, 0.08], "cat_light"),
            part("Ear.L", "Cube", [-0.09, 0.14, -0.01], [0.08, 0.11, 0.04], "cat_fur", [0, 0, 30]),
            part("Ear.R", "Cube", [0.09, 0.14, -0.01], [0.08, 0.11, 0.04], "cat_fur", [0, 0, -30]),
            part("Moon", "Sphere", [0, 0.1, 0.1], [0.06, 0.06, 0.02], "cat_moon"),
            part("Whisker.L", "Cube", [-0.1, -0.04, 0.1], [0.12, 0.008, 0.008], "cat_moon", [0, 10, -8]),
            part("Whisker.R", "Cube", [0.1, -0.04, 0.1], [0.12, 0.008, 0.008], "cat_moon", [0, -10, 8]),
        ] + eyes(0.03, 0.1, 0.065, 0.07, white="cat_eye", pupil_size=0.35)),
        # the tail stands up and curls over at its tip
        joint("Tail", [0, 0.08, -0.28], [
            part("Stalk", "Capsule", [0, 0.18, -0.05], [0.07, 0.4, 0.07], "cat_fur", [-15, 0, 0]),
            part("Curl", "Capsule", [0, 0.38, 0.0], [0.07, 0.16, 0.07], "cat_fur", [60, 0, 0]),
            part("Tip", "Sphere", [0, 0.4, 0.06], [0.08] * 3, "cat_light"),
        ]),
    ]
    body += quad_legs(hip, 0.07, 0.2, 0.2, "cat_fur", "cat_light", thick=0.07)
    return hip, body, "quad", 0.18


def turtle():
    hip = 0.16
    body = [
        part("Shell", "Sphere", [0, 0.1, 0], [0.62, 0.4, 0.7], "turtle_shell"),
        part("Rim", "Cylinder", [0, 0.02, 0], [0.66, 0.06, 0.74], "turtle_plate"),
        part("Plate0", "Cube", [0, 0.3, 0], [0.16, 0.06, 0.2], "turtle_plate", [0, 45, 0]),
        part("Plate1", "Cube", [-0.16, 0.24, 0.12], [0.12, 0.06, 0.14], "turtle_plate", [0, 20, 20]),
        part("Plate2", "Cube", [0.16, 0.24, -0.12], [0.12, 0.06, 0.14], "turtle_plate", [0, 20, -20]),
        part("Moss", "Sphere", [0.08, 0.28, -0.14], [0.14, 0.06, 0.12], "turtle_moss"),
        part("Belly", "Sphere", [0, -0.02, 0], [0.52, 0.1, 0.6], "turtle_skin"),
        joint("Head", [0, 0.06, 0.36], [
            part("Neck", "Capsule", [0, 0, 0], [0.13, 0.16, 0.13], "turtle_skin", [75, 0, 0]),
            part("Skull", "Sphere", [0, 0.05, 0.1], [0.2, 0.17, 0.22], "turtle_skin"),
        ] + eyes(0.09, 0.16, 0.065, 0.055)),
        joint("Tail", [0, 0.02, -0.36], [part("Stub", "Capsule", [0, 0, -0.04], [0.06, 0.12, 0.06],
                                             "turtle_skin", [100, 0, 0])]),
    ]
    body += quad_legs(hip, 0.22, 0.2, 0.2, "turtle_skin", "turtle_skin", thick=0.12)
    return hip, body, "crawler", 0.33


def sheep():
    hip = 0.3
    wool = []
    # a cloud of puffs for the fleece
    puffs = [(0, 0.14, 0, 0.36), (-0.13, 0.1, 0.12, 0.26), (0.13, 0.1, 0.12, 0.26), (-0.13, 0.1, -0.12, 0.26),
             (0.13, 0.1, -0.12, 0.26), (0, 0.06, 0.22, 0.24), (0, 0.06, -0.24, 0.26), (-0.08, 0.24, 0.02, 0.2),
             (0.1, 0.22, -0.06, 0.2), (0, 0.0, 0, 0.42)]
    for i, (x, y, z, d) in enumerate(puffs):
        wool.append(part(f"Puff{i}", "Sphere", [x, y, z], [d, d * 0.9, d], "sheep_wool_shade" if i == 9 else "sheep_wool"))
    body = [
        joint("Fleece", [0, 0, 0], wool),
        joint("Head", [0, 0.16, 0.3], [
            part("Face", "Sphere", [0, -0.02, 0.04], [0.18, 0.22, 0.2], "sheep_face"),
            part("Fringe", "Sphere", [0, 0.09, 0.0], [0.2, 0.11, 0.18], "sheep_wool"),
            part("Horn.L", "Sphere", [-0.11, 0.04, -0.02], [0.06, 0.11, 0.11], "sheep_horn"),
            part("Horn.R", "Sphere", [0.11, 0.04, -0.02], [0.06, 0.11, 0.11], "sheep_horn"),
            part("Ear.L", "Sphere", [-0.12, -0.02, 0.02], [0.1, 0.04, 0.05], "sheep_face", [0, 0, -20]),
            part("Ear.R", "Sphere", [0.12, -0.02, 0.02], [0.1, 0.04, 0.05], "sheep_face", [0, 0, 20]),
        ] + eyes(0.01, 0.12, 0.05, 0.05)),
        joint("Tail", [0, 0.1, -0.34], [part("Puff", "Sphere", [0, 0, 0], [0.12] * 3, "sheep_wool")]),
    ]
    body += quad_legs(hip, 0.1, 0.16, 0.16, "sheep_face", "nose_dark", thick=0.06)
    return hip, body, "quad", 0.26


CREATURES = {1: ("Fire Fox", fox), 2: ("Ice Penguin", penguin), 3: ("Water Frog", frog),
             4: ("Spark Hedgehog", hedgehog), 5: ("Acid Gecko", gecko), 6: ("Leaf Bunny", bunny),
             7: ("Sun Owl", owl), 8: ("Shadow Cat", cat), 9: ("Rock Turtle", turtle), 10: ("Cloud Sheep", sheep)}


def bounds(objects, parent=(0.0, 0.0, 0.0)):
    """The highest point over the floor of a hierarchy (positions add up; rotations are ignored for the estimate)."""
    top = 0.0
    for o in objects:
        p = [a + b for a, b in zip(parent, o.get("position", [0, 0, 0]))]
        comps = o.get("components", [])
        if comps:
            s = o["scale"]
            half = s[1] if comps[0]["_shape"] in ("Capsule", "Cylinder") else s[1] / 2
            if o.get("rotation") and abs(o["rotation"][0]) > 45:
                half = s[2] / 2
            top = max(top, p[1] + half)
        top = max(top, bounds(o.get("children", []), p))
    return top


# How tall each creature stands (to the top of its head, ears or crest); the primitives are scaled to it.
TARGET_HEIGHT = {1: 0.85, 2: 0.95, 3: 0.7, 4: 0.7, 5: 0.62, 6: 1.0, 7: 1.0, 8: 0.85, 9: 0.75, 10: 0.9}


def scaled(objects, s):
    out = []
    for o in objects:
        o = dict(o)
        if "position" in o:
            o["position"] = r([x * s for x in o["position"]])
        if "scale" in o:
            o["scale"] = r([x * s for x in o["scale"]])
        if "children" in o:
            o["children"] = scaled(o["children"], s)
        out.append(o)
    return out


def build(n):
    """The creature at its own size: (name, body height, Body's children, motion kind, body radius)."""
    name, make = CREATURES[n]
    hip, body, kind, radius = make()
    s = TARGET_HEIGHT[n] / bounds([{"name": "Body", "position": [0, hip, 0], "children": body}])
    return name, round(hip * s, 4), scaled(body, s), kind, round(radius * s, 3)


def reach(objects, parent=(0.0, 0.0, 0.0)):
    """How far a hierarchy reaches out from its vertical axis, in x or z (rotations ignored for the estimate)."""
    out = 0.0
    for o in objects:
        p = [a + b for a, b in zip(parent, o.get("position", [0, 0, 0]))]
        if o.get("components"):
            s = o["scale"]
            out = max(out, abs(p[0]) + s[0] / 2, abs(p[2]) + max(s[1], s[2]) / 2)
        out = max(out, reach(o.get("children", []), p))
    return out


# The creature's height (to the top of its head, ears or crest), a body radius, and how far it reaches out from
# its middle (the half length of the longer of its length and width), per pet number.
HEIGHT = {}
RADIUS = {}
REACH = {}
for _n in CREATURES:
    _, _hip, _body, _, _radius = build(_n)
    HEIGHT[_n] = round(bounds([{"name": "Body", "position": [0, _hip, 0], "children": _body}]), 3)
    RADIUS[_n] = _radius
    REACH[_n] = round(reach(_body), 3)


# ---------------------------------------------------------------------------------------------- animation


def curve(path, prop, keys):
    return make_enemies.curve(path, prop, [(t, round(v, 4)) for t, v in keys])


def clip(length, loop, curves):
    return {"version": 1, "$type": "AnimationClip", "_length": length, "_loop": loop, "_curves": curves}


def paths(body, prefix="Body"):
    out = {}
    for o in body:
        if "children" in o and not o.get("components"):
            out[o["name"]] = f"{prefix}/{o['name']}"
    return out


def cycle(path, prop, length, a, b, phase=0.0):
    """A loop from a to b and back; phase (0..1) shifts it."""
    if phase == 0.0:
        return curve(path, prop, [(0, a), (length / 2, b), (length, a)])
    return curve(path, prop, [(0, b), (length / 2, a), (length, b)])


# How far a stun rolls the creature over: onto its side, or the turtle onto its back.
STUN_ROLL = {9: -178}


def clips(hip, body, kind, radius, roll=-88):
    p = paths(body)
    B = "Body"
    has = lambda k: k in p
    quad = [k for k in ("Leg.FL", "Leg.FR", "Leg.BL", "Leg.BR") if has(k)]
    bi = [k for k in ("Leg.L", "Leg.R") if has(k)]
    wings = [k for k in ("Wing.L", "Wing.R") if has(k)]

    # idle: breathing, a look about and a wag
    idle = [curve(B, "position.y", [(0, hip), (1.0, hip + 0.012), (2.0, hip)]),
            curve(B, "scale.y", [(0, 1.0), (1.0, 1.03), (2.0, 1.0)])]
    if has("Head"):
        idle += [curve(p["Head"], "rotation.y", [(0, 0), (0.6, 14), (1.2, 0), (1.6, -10), (2.0, 0)]),
                 curve(p["Head"], "rotation.x", [(0, 0), (1.0, -5), (2.0, 0)])]
    if has("Tail"):
        idle.append(curve(p["Tail"], "rotation.y", [(0, -14), (0.5, 14), (1.0, -14), (1.5, 14), (2.0, -14)]))
    for w in wings:
        k = -1 if w.endswith("L") else 1
        idle.append(cycle(p[w], "rotation.z", 2.0, 0, -k * 6))
    for e in ("Ear.L", "Ear.R"):
        if e in paths_of(body, "Head"):
            k = -1 if e.endswith("L") else 1
            base = -k * 12
            idle.append(curve(f"Body/Head/{e}", "rotation.z", [(0, base), (1.4, base), (1.6, base - k * 20), (2.0, base)]))

    # run: a gait of the creature's kind
    run = []
    if kind == "quad":
        L = 0.42
        run += [cycle(B, "position.y", L / 2, hip, hip + 0.04), curve(B, "rotation.x", [(0, 3), (L / 2, -3), (L, 3)])]
        run += [cycle(p[k], "rotation.x", L, -38, 38, 0.0 if k in ("Leg.FL", "Leg.BR") else 1.0) for k in quad]
        if has("Head"):
            run.append(cycle(p["Head"], "rotation.x", L / 2, 4, -4))
        if has("Tail"):
            run.append(cycle(p["Tail"], "rotation.x", L / 2, -10, 10))
    elif kind == "crawler":
        L = 0.5
        run += [cycle(B, "rotation.y", L, -10, 10), cycle(B, "position.y", L / 2, hip, hip + 0.015)]
        run += [cycle(p[k], "rotation.y", L, -30, 30, 0.0 if k in ("Leg.FL", "Leg.BR") else 1.0) for k in quad]
        run += [cycle(p[k], "rotation.x", L, -20, 20, 0.0 if k in ("Leg.FL", "Leg.BR") else 1.0) for k in quad]
        if has("Tail"):
            run.append(cycle(p["Tail"], "rotation.y", L, 18, -18))
        if has("Head"):
            run.append(cycle(p["Head"], "rotation.y", L, 6, -6))
    elif kind == "hopper":
        L = 0.5
        run += [curve(B, "position.y", [(0, hip), (0.1, hip + 0.02), (0.25, hip + 0.22), (0.42, hip + 0.02), (L, hip)]),
                curve(B, "rotation.x", [(0, 8), (0.15, -18), (0.3, 0), (0.45, 10), (L, 8)])]
        for k in quad:
            back = "B" in k
            run.append(curve(p[k], "rotation.x", [(0, 0), (0.12, 45 if back else -20), (0.3, 20 if back else -45),
                                                   (0.45, -5 if back else 10), (L, 0)]))
        if has("Head"):
            run.append(curve(p["Head"], "rotation.x", [(0, -6), (0.15, 10), (0.35, -8), (L, -6)]))
    else:  # biped: a waddle
        L = 0.4
        run += [cycle(B, "rotation.z", L, -9, 9), cycle(B, "position.y", L / 2, hip, hip + 0.035),
                curve(B, "rotation.x", [(0, 10), (L, 10)])]
        run += [cycle(p[k], "rotation.x", L, -32, 32, 0.0 if k.endswith("L") else 1.0) for k in bi]
        for w in wings:
            k = -1 if w.endswith("L") else 1
            run.append(cycle(p[w], "rotation.z", L / 2, -k * 15, -k * 50))
        if has("Head"):
            run.append(cycle(p["Head"], "rotation.z", L, 6, -6))

    # jump: a crouch, then the body stretched up and forward, legs tucked, held until the landing
    jump = [curve(B, "position.y", [(0, hip), (0.08, hip - 0.05), (0.25, hip + 0.08)]),
            curve(B, "rotation.x", [(0, 0), (0.08, 8), (0.25, -14)])]
    for k in quad:
        front = "F" in k
        jump.append(curve(p[k], "rotation.x", [(0, 0), (0.25, -55 if front else 50)]))
    for k in bi:
        jump.append(curve(p[k], "rotation.x", [(0, 0), (0.25, 25)]))
    for w in wings:
        k = -1 if w.endswith("L") else 1
        jump.append(curve(p[w], "rotation.z", [(0, 0), (0.12, -k * 80), (0.25, -k * 60)]))
    if has("Tail"):
        jump.append(curve(p["Tail"], "rotation.x", [(0, 0), (0.25, 25)]))

    # attack: a wind-up, a lunge with the head, and back
    A = 0.55
    attack = [curve(B, "position.z", [(0, 0), (0.15, -0.06), (0.28, 0.16), (A, 0)]),
              curve(B, "rotation.x", [(0, 0), (0.15, -10), (0.28, 14), (A, 0)]),
              curve(B, "position.y", [(0, hip), (0.15, hip + 0.02), (0.28, hip), (A, hip)])]
    if has("Head"):
        attack.append(curve(p["Head"], "rotation.x", [(0, 0), (0.15, -22), (0.28, 24), (A, 0)]))
    for k in quad:
        if "F" in k:
            attack.append(curve(p[k], "rotation.x", [(0, 0), (0.15, -50), (0.28, 20), (A, 0)]))
    for w in wings:
        k = -1 if w.endswith("L") else 1
        attack.append(curve(p[w], "rotation.z", [(0, 0), (0.15, -k * 95), (0.28, -k * 20), (A, 0)]))
        attack.append(curve(p[w], "rotation.x", [(0, 0), (0.15, -40), (0.28, -90), (A, 0)]))

    # stun: keeled over, limbs limp, dizzy breathing
    lie = radius * 0.95
    stun = [curve(B, "rotation.z", [(0, roll), (1.2, roll)]),
            curve(B, "position.y", [(0, lie), (0.6, lie + 0.01), (1.2, lie)]),
            curve(B, "position.x", [(0, 0), (1.2, 0)])]
    if has("Head"):
        stun.append(curve(p["Head"], "rotation.y", [(0, -10), (0.6, 10), (1.2, -10)]))
        stun.append(curve(p["Head"], "rotation.x", [(0, 12), (1.2, 12)]))
    for k in quad + bi:
        stun.append(cycle(p[k], "rotation.x", 1.2, -14 if "F" in k or k.endswith("L") else 14, 0))
    for w in wings:
        k = -1 if w.endswith("L") else 1
        stun.append(curve(p[w], "rotation.z", [(0, -k * 35), (1.2, -k * 35)]))
    if has("Tail"):
        stun.append(curve(p["Tail"], "rotation.x", [(0, 30), (1.2, 30)]))

    L_run = max(float(c["_curve"]["_keys"][-1]["_time"]) for c in run)
    return {"idle": clip(2.0, True, idle), "run": clip(L_run, True, run), "jump": clip(0.25, False, jump),
            "attack": clip(A, False, attack), "stun": clip(1.2, True, stun)}


def paths_of(body, joint_name):
    for o in body:
        if o["name"] == joint_name:
            return {c["name"] for c in o.get("children", []) if "children" in c and not c.get("components")}
    return set()


PARAMETERS = [("IsRunning", "Bool"), ("Attack", "Trigger"), ("StartJump", "Trigger"), ("EndJump", "Trigger"),
              ("StartStun", "Trigger"), ("EndStun", "Trigger"), ("Victory", "Trigger")]


def on(dest, parameter, mode="If", duration=0.15):
    return {"_destination": dest, "_duration": duration, "_conditions": [{"_parameter": parameter, "_mode": mode}]}


def controller(n):
    st = lambda name, c, transitions: {"_name": name, "_clip": f"{ANIMS}/Pet_{n}_{c}.clip.asset.json",
                                       "_transitions": transitions}
    done = {"_destination": "Idle", "_duration": 0.15, "_hasExitTime": True, "_exitTime": 1.0}
    return {"version": 1, "$type": "AnimatorController",
            "_parameters": [{"_name": a, "_type": b} for a, b in PARAMETERS],
            "_layers": [{
                "_name": "Base", "_defaultState": "Idle",
                "_states": [
                    # a cheer at the end of a level is the attack's lunge, done for joy
                    st("Idle", "idle", [on("Run", "IsRunning"), on("Attack", "Attack", duration=0.08),
                                        on("Jump", "StartJump", duration=0.05), on("Attack", "Victory", duration=0.08)]),
                    st("Run", "run", [on("Idle", "IsRunning", "IfNot"), on("Attack", "Attack", duration=0.08),
                                      on("Jump", "StartJump", duration=0.05)]),
                    st("Attack", "attack", [on("Jump", "StartJump", duration=0.05), done]),
                    st("Jump", "jump", [on("Idle", "EndJump", duration=0.12)]),
                    st("Stun", "stun", [on("Idle", "EndStun", duration=0.35)]),
                ],
                # a stun knocks the pet over from anything it was doing
                "_anyStateTransitions": [on("Stun", "StartStun", duration=0.25)],
            }]}


# ---------------------------------------------------------------------------------------------- output


def model(n):
    name, hip, body, kind, radius = build(n)
    root = {"name": "Model", "components": [{"$type": "Animator", "_controller": f"{ANIMS}/Pet_{n}.controller.asset.json"}],
            "children": [{"name": "Body", "position": r([0, hip, 0]), "children": body}]}
    return {"version": 1, "root": root}


def preview(n):
    root = {"name": f"Pet_{n} Preview", "components": [
        {"$type": "PetPreview", "_petConfig": f"configs/pets/Pet_{n}.asset.json",
         "_animator": {"ref": "./Model", "component": "Animator"}}],
        "children": [{"prefab": model_path(n), "name": "Model"}]}
    return {"version": 1, "root": root}


def look_at_scene(states=None):
    """Every pet in two rows facing the camera; states names the animator state each pet plays (Idle by default)."""
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3.6, -5.2], "rotation": [28, 0, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 60}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient",
                                                "_skyColor": "#3A2A86", "_skyHorizonColor": "#7B5CFF",
                                                "_groundColor": "#160F38", "_ambientLight": "#5A5478", "_fog": False}]},
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Ground", "position": [0, -0.5, 0], "scale": [14, 1, 10],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}]},
    ]
    # three rows (three, three and four pets) that fit the portrait window
    rows = [(1, 2, 3), (4, 5, 6), (7, 8, 9, 10)]
    for row, ns in enumerate(rows):
        for col, n in enumerate(ns):
            x = (col - (len(ns) - 1) / 2) * 1.25
            objects.append({"name": f"Pet_{n}", "prefab": model_path(n), "position": r([x, 0, row * 1.7]),
                            "rotation": [0, round(180 - 8 * x, 2), 0]})
    return {"version": 1, "objects": objects}


def write_all():
    for m, fields in MATERIALS.items():
        write(f"{MATS}/{m}.asset.json", dict({"version": 1, "$type": "Material"}, **fields))
    for n in CREATURES:
        name, hip, body, kind, radius = build(n)
        for c, data in clips(hip, body, kind, radius, STUN_ROLL.get(n, -88)).items():
            write(f"{ANIMS}/Pet_{n}_{c}.clip.asset.json", data)
        write(f"{ANIMS}/Pet_{n}.controller.asset.json", controller(n))
        write(model_path(n), model(n))
        write(preview_path(n), preview(n))
    write("scenes/tests/pets.scene.json", look_at_scene())


if __name__ == "__main__":
    write_all()
    for _n, (_name, _) in CREATURES.items():
        print(f"Pet_{_n}: {_name}, height {HEIGHT[_n]} m, radius {RADIUS[_n]} m, reach {REACH[_n]} m")
