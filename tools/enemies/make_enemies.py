#!/usr/bin/env python3
"""Writes the enemy prefabs, their frozen statues and crumble pieces, materials, clips and controllers.

Every enemy is a jointed body of rigid primitives: an animated rig under "Model" (the animator's object) and one
physical bone per rig transform under "Body", built from the root's compact ragdoll description. The visible parts
hang under the bones. Run from the repository root: python3 tools/enemies/make_enemies.py
The output is the same on every run.
"""
import json
import os

import enemy_fx

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
PREFABS = "prefabs/enemies"
ANIMS = "animations/enemies"
MATS = "materials/enemies"


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def r(v):
    return [round(x, 4) for x in v]


# ---------------------------------------------------------------------------------------------- materials

MATERIALS = {
    # the chaser: a hot orange imp
    "chaser_skin": {"_color": "#F26A1B"},
    "chaser_dark": {"_color": "#8C1F18"},
    "chaser_claw": {"_color": "#FFF1D6"},
    # the dummy: a burlap sack on wooden limbs with a target
    "dummy_sack": {"_color": "#D9A46A"},
    "dummy_wood": {"_color": "#8A5A2B"},
    "dummy_red": {"_color": "#E8383F"},
    "dummy_white": {"_color": "#FFF8EC"},
    "dummy_stitch": {"_color": "#3B2418"},
    # the gunner: a green trooper
    "gunner_uniform": {"_color": "#3FAE3A"},
    "gunner_pants": {"_color": "#1F6B2A"},
    "gunner_skin": {"_color": "#FFC9A3"},
    "gunner_helmet": {"_color": "#2E7D32", "_metallic": 0.3},
    "gunner_visor": {"_color": "#FFC933", "_emission": "#6B4A00"},
    "gun_black": {"_color": "#2A2440", "_metallic": 0.6},
    # the spider: a violet crawler with glowing pink eyes
    "spider_shell": {"_color": "#5B2A9E", "_metallic": 0.35},
    "spider_belly": {"_color": "#2C1466"},
    "spider_stripe": {"_color": "#FF5FC8", "_emission": "#5A0A44"},
    "spider_leg": {"_color": "#3A1C7A"},
    "spider_rope": {"_color": "#EDE4FF", "_emission": "#2A2040"},
    "spider_eye": {"_shader": "Unlit", "_color": "#FF8AF0"},
    # the shielded brute: a hulking steel-plated giant
    "brute_skin": {"_color": "#6A55D8"},
    "brute_armour": {"_color": "#A9B4CC", "_metallic": 0.85},
    "brute_leather": {"_color": "#4A3326"},
    "brute_eye": {"_shader": "Unlit", "_color": "#FF4A4A"},
    "shield_glass": {"_color": "#5FB8FFB0", "_blendMode": "Transparent", "_metallic": 0.4},
    "shield_frame": {"_color": "#7E8CA3", "_metallic": 0.9},
    # the gunner boss: red plate with gold trim and a gold crown
    "boss_armour": {"_color": "#D7263D", "_metallic": 0.5},
    "boss_suit": {"_color": "#4A1A3A"},
    "boss_gold": {"_color": "#FFC933", "_metallic": 0.9},
    "boss_shield": {"_color": "#FF7A7AC0", "_blendMode": "Transparent", "_metallic": 0.4},
    # shared
    "eye_white": {"_shader": "Unlit", "_color": "#FFFFFF"},
    "eye_dark": {"_shader": "Unlit", "_color": "#1A1036"},
    "eye_yellow": {"_shader": "Unlit", "_color": "#FFE066"},
    "dead": {"_color": "#5E5E72"},
    # statues and crumble pieces
    "statue_ice": {"_color": "#B8F0FFD0", "_blendMode": "Transparent", "_emission": "#123A55", "_metallic": 0.2},
    "statue_glass": {"_color": "#E8F8FF90", "_blendMode": "Transparent", "_metallic": 0.6},
    "statue_metal": {"_color": "#C9D2E0", "_metallic": 1.0},
    "crumble_stone": {"_color": "#8F8FA3"},
}


def mat(name):
    return f"{MATS}/{name}.asset.json"


# ---------------------------------------------------------------------------------------------- parts


def part(name, shape, pos, size, m, rot=None):
    """A visible primitive: size is the box size, sphere diameter per axis, or capsule (diameter, height, diameter)."""
    if shape == "Capsule" or shape == "Cylinder":
        scale = [size[0], size[1] / 2.0, size[2]]
    else:
        scale = list(size)
    o = {"name": name, "position": r(pos), "scale": r(scale)}
    if rot:
        o["rotation"] = r(rot)
    o["components"] = [{"$type": "MeshRenderer", "_shape": shape, "_materials": [mat(m)]}]
    return o


def limb(name, length, thick, m, axis=(0, -1, 0)):
    """A capsule from the joint along axis."""
    ax, ay, az = axis
    rot = None
    if ax != 0:
        rot = [0, 0, 90]
    elif az != 0:
        rot = [90, 0, 0]
    return part(name, "Capsule", [ax * length / 2, ay * length / 2, az * length / 2], [thick, length, thick], m, rot)


def shard(name, shape, pos, size, m, rot=None, kind="EnemyShard", rigidbody_field="_rigidbody"):
    """A piece that breaks off: physics off until it does. The piece keeps scale 1 (armour shrinks its shards from
    there as they fade) and draws its shape from a child."""
    o = {"name": name, "position": r(pos), "layer": "Ragdoll"}
    if rot:
        o["rotation"] = r(rot)
    look = part("Look", shape, [0, 0, 0], size, m)
    o["components"] = [
        {"$type": "Rigidbody", "_mass": 1.0, "_isKinematic": True},
        {"$type": "BoxCollider", "_enabled": False, "_size": look["scale"] if shape != "Capsule" else r(size)},
        {"$type": kind, rigidbody_field: {"ref": "."}, "_collider": {"ref": "."}},
    ]
    o["children"] = [look]
    return o


# ---------------------------------------------------------------------------------------------- humanoid


class Humanoid:
    def __init__(self, leg, hip_w, torso, shoulder_w, arm, head_r, arm_t, leg_t, depth, mass=1.0):
        self.leg, self.hip_w, self.torso, self.shoulder_w = leg, hip_w, torso, shoulder_w
        self.arm, self.head_r, self.arm_t, self.leg_t, self.depth, self.mass = arm, head_r, arm_t, leg_t, depth, mass

    def rig(self):
        half_leg, half_arm = self.leg / 2, self.arm / 2

        def t(name, pos, children=()):
            o = {"name": name, "position": r(pos)}
            if children:
                o["children"] = list(children)
            return o

        side = lambda s: -1 if s == "L" else 1
        arms = [t(f"UpperArm.{s}", [side(s) * self.shoulder_w, self.torso - 0.06, 0],
                  [t(f"LowerArm.{s}", [0, -half_arm, 0])]) for s in "LR"]
        legs = [t(f"Thigh.{s}", [side(s) * self.hip_w, -0.05, 0], [t(f"Calf.{s}", [0, -half_leg, 0])]) for s in "LR"]
        spine = t("Spine", [0, 0.1, 0], [t("Head", [0, self.torso, 0])] + arms)
        return t("Hips", [0, self.leg + 0.05, 0], [spine] + legs)

    def bones(self):
        m = self.mass
        half_leg, half_arm = self.leg / 2, self.arm / 2

        def cap(name, parent, length, radius, mass):
            return {"Name": name, "Target": {"ref": f"Model/{RIG_PATHS[name]}"}, "Bone": {"ref": f"Body/{name}"},
                    "Parent": parent, "Shape": "Capsule", "Size": r([radius, length, 0]),
                    "Center": r([0, -length / 2, 0]), "Mass": round(mass * m, 3), "Axis": [0, -1, 0],
                    "LowTwist": -20, "HighTwist": 20, "Swing": 60}

        return [
            {"Name": "Hips", "Target": {"ref": "Model/Hips"}, "Bone": {"ref": "Body/Hips"},
             "Size": r([self.hip_w * 2 + 0.12, 0.2, self.depth]), "Mass": round(10 * m, 3)},
            {"Name": "Spine", "Target": {"ref": "Model/Hips/Spine"}, "Bone": {"ref": "Body/Spine"}, "Parent": "Hips",
             "Size": r([self.shoulder_w * 2, self.torso, self.depth]), "Center": r([0, self.torso / 2, 0]),
             "Mass": round(10 * m, 3), "Swing": 30},
            {"Name": "Head", "Target": {"ref": "Model/Hips/Spine/Head"}, "Bone": {"ref": "Body/Head"},
             "Parent": "Spine", "Shape": "Sphere", "Size": r([self.head_r, 0, 0]),
             "Center": r([0, self.head_r + 0.03, 0]), "Mass": round(4 * m, 3), "Swing": 40},
            cap("UpperArm.L", "Spine", half_arm, self.arm_t / 2, 2),
            cap("LowerArm.L", "UpperArm.L", half_arm, self.arm_t / 2 * 0.9, 1.5),
            cap("UpperArm.R", "Spine", half_arm, self.arm_t / 2, 2),
            cap("LowerArm.R", "UpperArm.R", half_arm, self.arm_t / 2 * 0.9, 1.5),
            cap("Thigh.L", "Hips", half_leg, self.leg_t / 2, 6),
            cap("Calf.L", "Thigh.L", half_leg, self.leg_t / 2 * 0.85, 4),
            cap("Thigh.R", "Hips", half_leg, self.leg_t / 2, 6),
            cap("Calf.R", "Thigh.R", half_leg, self.leg_t / 2 * 0.85, 4),
        ]

    def positions(self):
        """World positions (the enemy's frame) of every rig transform, for the statues and crumble pieces."""
        hips = (0, self.leg + 0.05, 0)
        add = lambda a, b: tuple(x + y for x, y in zip(a, b))
        spine = add(hips, (0, 0.1, 0))
        out = {"Hips": hips, "Spine": spine, "Head": add(spine, (0, self.torso, 0))}
        for s, k in (("L", -1), ("R", 1)):
            ua = add(spine, (k * self.shoulder_w, self.torso - 0.06, 0))
            out[f"UpperArm.{s}"], out[f"LowerArm.{s}"] = ua, add(ua, (0, -self.arm / 2, 0))
            th = add(hips, (k * self.hip_w, -0.05, 0))
            out[f"Thigh.{s}"], out[f"Calf.{s}"] = th, add(th, (0, -self.leg / 2, 0))
        return out


RIG_PATHS = {
    "Hips": "Hips", "Spine": "Hips/Spine", "Head": "Hips/Spine/Head",
    "UpperArm.L": "Hips/Spine/UpperArm.L", "LowerArm.L": "Hips/Spine/UpperArm.L/LowerArm.L",
    "UpperArm.R": "Hips/Spine/UpperArm.R", "LowerArm.R": "Hips/Spine/UpperArm.R/LowerArm.R",
    "Thigh.L": "Hips/Thigh.L", "Calf.L": "Hips/Thigh.L/Calf.L",
    "Thigh.R": "Hips/Thigh.R", "Calf.R": "Hips/Thigh.R/Calf.R",
}
HUMANOID_ORDER = ["Hips", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
                  "Thigh.L", "Calf.L", "Thigh.R", "Calf.R"]


def eyes(y, z, spread, size, white="eye_white", pupil="eye_dark", pupil_size=0.5):
    out = []
    for s, k in (("L", -1), ("R", 1)):
        out.append(part(f"Eye.{s}", "Sphere", [k * spread, y, z], [size, size, size * 0.6], white))
        if pupil:
            ps = size * pupil_size
            out.append(part(f"Pupil.{s}", "Sphere", [k * spread, y, z + size * 0.28], [ps, ps, ps * 0.5], pupil))
    return out


# ---------------------------------------------------------------------------------------------- characters


def chaser():
    h = Humanoid(leg=0.72, hip_w=0.1, torso=0.42, shoulder_w=0.2, arm=0.78, head_r=0.17, arm_t=0.1, leg_t=0.13,
                 depth=0.2, mass=0.9)
    hr = h.head_r
    parts = {
        "Hips": [part("Shorts", "Cube", [0, -0.02, 0], [0.34, 0.2, 0.22], "chaser_dark")],
        "Spine": [part("Chest", "Capsule", [0, 0.22, 0.02], [0.36, 0.5, 0.26], "chaser_skin", [8, 0, 0]),
                  part("Belly", "Sphere", [0, 0.1, 0.07], [0.26, 0.22, 0.2], "chaser_claw")],
        "Head": [part("Skull", "Sphere", [0, hr + 0.02, 0.02], [hr * 2.1, hr * 1.8, hr * 2], "chaser_skin"),
                 part("Horn.L", "Capsule", [-0.11, hr * 2 + 0.04, -0.02], [0.05, 0.2, 0.05], "chaser_claw", [-20, 0, 30]),
                 part("Horn.R", "Capsule", [0.11, hr * 2 + 0.04, -0.02], [0.05, 0.2, 0.05], "chaser_claw", [-20, 0, -30]),
                 part("Jaw", "Cube", [0, 0.07, hr * 0.8], [0.2, 0.05, 0.08], "chaser_dark"),
                 part("Tooth.L", "Cube", [-0.05, 0.095, hr * 0.86], [0.03, 0.04, 0.03], "chaser_claw"),
                 part("Tooth.R", "Cube", [0.05, 0.095, hr * 0.86], [0.03, 0.04, 0.03], "chaser_claw")]
                + eyes(hr + 0.06, hr * 0.82, 0.07, 0.11, "eye_yellow", "eye_dark", 0.4),
    }
    for s in "LR":
        k = -1 if s == "L" else 1
        parts[f"UpperArm.{s}"] = [limb("Arm", h.arm / 2, h.arm_t, "chaser_skin")]
        parts[f"LowerArm.{s}"] = [limb("Forearm", h.arm / 2, h.arm_t * 0.9, "chaser_skin"),
                                  part("Hand", "Sphere", [0, -h.arm / 2 - 0.03, 0], [0.12, 0.12, 0.12], "chaser_dark")] + [
            part(f"Claw{i}", "Capsule", [0.03 * (i - 1), -h.arm / 2 - 0.11, 0.03], [0.025, 0.1, 0.025], "chaser_claw",
                 [20, 0, 0]) for i in range(3)]
        parts[f"Thigh.{s}"] = [limb("Thigh", h.leg / 2, h.leg_t, "chaser_dark")]
        parts[f"Calf.{s}"] = [limb("Shin", h.leg / 2, h.leg_t * 0.85, "chaser_skin"),
                              part("Foot", "Cube", [0, -h.leg / 2 + 0.01, 0.05], [0.12, 0.06, 0.22], "chaser_dark")]
    shards = {"Spine": [shard(f"Spike{i}", "Cube", [0, 0.1 + 0.12 * i, -0.14], [0.06, 0.1, 0.12], "chaser_claw",
                              [45, 0, 0]) for i in range(3)]}
    return dict(name="Chaser", h=h, parts=parts, shards=shards, armour={}, health=60)


def dummy():
    h = Humanoid(leg=0.7, hip_w=0.11, torso=0.5, shoulder_w=0.24, arm=0.6, head_r=0.2, arm_t=0.14, leg_t=0.16,
                 depth=0.3, mass=1.0)
    hr = h.head_r
    parts = {
        "Hips": [part("Rope", "Cylinder", [0, 0.06, 0], [0.5, 0.06, 0.4], "dummy_wood")],
        "Spine": [part("Sack", "Sphere", [0, 0.25, 0], [0.58, 0.66, 0.44], "dummy_sack"),
                  part("Target", "Cylinder", [0, 0.26, 0.2], [0.36, 0.02, 0.36], "dummy_red", [90, 0, 0]),
                  part("TargetRing", "Cylinder", [0, 0.26, 0.212], [0.24, 0.02, 0.24], "dummy_white", [90, 0, 0]),
                  part("Bullseye", "Cylinder", [0, 0.26, 0.224], [0.11, 0.02, 0.11], "dummy_red", [90, 0, 0])],
        "Head": [part("Bag", "Sphere", [0, hr, 0], [hr * 2, hr * 2.05, hr * 1.9], "dummy_sack"),
                 part("Tie", "Cylinder", [0, 0.02, 0], [0.16, 0.05, 0.16], "dummy_wood"),
                 part("Tuft", "Sphere", [0, hr * 2 + 0.02, 0], [0.1, 0.08, 0.1], "dummy_sack"),
                 part("Mouth", "Cube", [0, hr * 0.6, hr * 0.92], [0.16, 0.02, 0.02], "dummy_stitch")]
                + [part(f"Stitch.{s}{j}", "Cube", [k * 0.08, hr * 1.15, hr * 0.9], [0.09, 0.022, 0.02], "dummy_stitch",
                        [0, 0, 45 * (1 if j else -1)]) for s, k in (("L", -1), ("R", 1)) for j in (0, 1)],
    }
    for s in "LR":
        parts[f"UpperArm.{s}"] = [limb("Arm", h.arm / 2, h.arm_t, "dummy_sack")]
        parts[f"LowerArm.{s}"] = [limb("Stick", h.arm / 2, h.arm_t * 0.6, "dummy_wood"),
                                  part("Mitt", "Sphere", [0, -h.arm / 2, 0], [0.14, 0.14, 0.14], "dummy_sack")]
        parts[f"Thigh.{s}"] = [limb("Leg", h.leg / 2, h.leg_t, "dummy_sack")]
        parts[f"Calf.{s}"] = [limb("Peg", h.leg / 2, h.leg_t * 0.6, "dummy_wood"),
                              part("Foot", "Cylinder", [0, -h.leg / 2 + 0.03, 0.03], [0.16, 0.06, 0.2], "dummy_wood")]
    shards = {"Spine": [shard("Patch", "Cube", [0.17, 0.42, 0.16], [0.12, 0.12, 0.03], "dummy_white", [0, 0, 15]),
                        shard("Straw", "Cube", [-0.2, 0.5, 0.1], [0.03, 0.14, 0.03], "dummy_red", [0, 0, 30])]}
    return dict(name="Dummy", h=h, parts=parts, shards=shards, armour={}, health=100)


def gunner_parts(h, uniform, pants, helmet, visor, gun, skin="gunner_skin", big=1.0):
    hr = h.head_r
    parts = {
        "Hips": [part("Belt", "Cube", [0, 0, 0], [h.hip_w * 2 + 0.16, 0.16, h.depth + 0.02], pants)],
        "Spine": [part("Jacket", "Cube", [0, h.torso * 0.5, 0], [h.shoulder_w * 2 + 0.06, h.torso, h.depth + 0.04], uniform),
                  part("Collar", "Cylinder", [0, h.torso - 0.01, 0], [0.2 * big, 0.06, 0.2 * big], pants),
                  part("Backpack", "Cube", [0, h.torso * 0.55, -h.depth / 2 - 0.07 * big],
                       [h.shoulder_w * 1.3, h.torso * 0.7, 0.14 * big], pants)],
        "Head": [part("Face", "Sphere", [0, hr, 0.01], [hr * 1.9, hr * 2, hr * 1.9], skin),
                 part("Visor", "Cube", [0, hr * 1.1, hr * 0.82], [hr * 1.6, hr * 0.45, 0.06], visor)],
    }
    for s in "LR":
        parts[f"UpperArm.{s}"] = [limb("Sleeve", h.arm / 2, h.arm_t, uniform)]
        parts[f"LowerArm.{s}"] = [limb("Forearm", h.arm / 2, h.arm_t * 0.9, uniform),
                                  part("Glove", "Sphere", [0, -h.arm / 2 - 0.02, 0], [h.arm_t * 1.15] * 3, pants)]
        parts[f"Thigh.{s}"] = [limb("Trouser", h.leg / 2, h.leg_t, pants)]
        parts[f"Calf.{s}"] = [limb("Shin", h.leg / 2, h.leg_t * 0.9, pants),
                              part("Boot", "Cube", [0, -h.leg / 2 + 0.02, 0.04], [h.leg_t * 1.1, 0.09, 0.24 * big], gun)]
    return parts


def gunner():
    h = Humanoid(leg=0.8, hip_w=0.11, torso=0.5, shoulder_w=0.21, arm=0.66, head_r=0.15, arm_t=0.11, leg_t=0.14,
                 depth=0.22)
    parts = gunner_parts(h, "gunner_uniform", "gunner_pants", "gunner_helmet", "gunner_visor", "gun_black")
    hr = h.head_r
    parts["LowerArm.R"] += [
        part("Rifle", "Cube", [0, -h.arm / 2 - 0.02, 0.18], [0.07, 0.1, 0.62], "gun_black"),
        part("Barrel", "Cylinder", [0, -h.arm / 2 + 0.0, 0.56], [0.04, 0.24, 0.04], "gun_black", [90, 0, 0]),
        part("Magazine", "Cube", [0, -h.arm / 2 - 0.1, 0.22], [0.05, 0.14, 0.07], "gunner_visor"),
        {"name": "Muzzle", "position": r([0, -h.arm / 2, 0.7])}]
    armour = {"Head": dict(name="Helmet", health=40, parts=[
        part("Dome", "Sphere", [0, hr * 1.35, -0.01], [hr * 2.3, hr * 1.6, hr * 2.3], "gunner_helmet"),
        part("Brim", "Cylinder", [0, hr * 1.05, 0], [hr * 2.4, 0.03, hr * 2.4], "gunner_helmet")],
        shards=[("Plate.L", [-0.09, hr * 1.5, 0.05], [0.12, 0.1, 0.12]), ("Plate.R", [0.09, hr * 1.5, 0.05], [0.12, 0.1, 0.12]),
                ("Crest", [0, hr * 1.95, 0], [0.08, 0.06, 0.2])], shard_mat="gunner_helmet")}
    shards = {"Spine": [shard(f"Pouch.{s}", "Cube", [k * 0.13, h.torso * 0.3, h.depth / 2 + 0.04], [0.1, 0.1, 0.06],
                              "gunner_pants") for s, k in (("L", -1), ("R", 1))]}
    return dict(name="Gunner", h=h, parts=parts, shards=shards, armour=armour, health=80, gun=True)


def brute():
    h = Humanoid(leg=0.86, hip_w=0.17, torso=0.72, shoulder_w=0.42, arm=0.86, head_r=0.15, arm_t=0.22, leg_t=0.24,
                 depth=0.38, mass=1.6)
    hr = h.head_r
    parts = {
        "Hips": [part("Loincloth", "Cube", [0, -0.02, 0], [0.52, 0.26, 0.4], "brute_leather")],
        "Spine": [part("Gut", "Sphere", [0, 0.3, 0.04], [0.74, 0.72, 0.5], "brute_skin"),
                  part("Chest", "Cube", [0, 0.56, 0.02], [0.96, 0.36, 0.46], "brute_skin"),
                  part("Strap", "Cube", [0, 0.42, 0.05], [0.12, 0.8, 0.5], "brute_leather", [0, 0, 35])],
        "Head": [part("Face", "Sphere", [0, hr * 0.9, 0.04], [hr * 2, hr * 1.8, hr * 1.9], "brute_skin"),
                 part("Jaw", "Cube", [0, hr * 0.4, 0.06], [hr * 2.1, hr * 0.9, hr * 1.8], "brute_skin")],
    }
    for s in "LR":
        k = -1 if s == "L" else 1
        parts[f"UpperArm.{s}"] = [limb("Arm", h.arm / 2, h.arm_t * 1.1, "brute_skin")]
        parts[f"LowerArm.{s}"] = [limb("Forearm", h.arm / 2, h.arm_t, "brute_skin"),
                                  part("Bracer", "Cylinder", [0, -h.arm / 4, 0], [h.arm_t * 1.2, 0.18, h.arm_t * 1.2], "brute_leather"),
                                  part("Fist", "Sphere", [0, -h.arm / 2 - 0.04, 0], [0.26, 0.24, 0.26], "brute_skin")]
        parts[f"Thigh.{s}"] = [limb("Thigh", h.leg / 2, h.leg_t, "brute_leather")]
        parts[f"Calf.{s}"] = [limb("Calf", h.leg / 2, h.leg_t * 0.9, "brute_skin"),
                              part("Boot", "Cube", [0, -h.leg / 2 + 0.04, 0.05], [0.26, 0.12, 0.36], "brute_leather")]
    armour = {
        "Head": dict(name="Helm", health=60, parts=[
            part("Bucket", "Cylinder", [0, hr * 1.2, 0.03], [hr * 2.3, hr * 2.1, hr * 2.3], "brute_armour"),
            part("Slit", "Cube", [0, hr * 1.3, hr * 1.15 + 0.02], [hr * 1.5, 0.035, 0.03], "brute_eye")],
            shards=[("Rivet.L", [-0.12, hr * 1.7, 0.12], [0.07, 0.07, 0.07]), ("Rivet.R", [0.12, hr * 1.7, 0.12], [0.07, 0.07, 0.07]),
                    ("Top", [0, hr * 2.3, 0], [0.22, 0.06, 0.22])], shard_mat="brute_armour"),
        "Spine": dict(name="Breastplate", health=80, parts=[
            part("Plate", "Cube", [0, 0.52, 0.2], [0.8, 0.42, 0.1], "brute_armour")],
            shards=[(f"Pauldron.{s}", [k * 0.44, h.torso - 0.02, 0], [0.3, 0.14, 0.34]) for s, k in (("L", -1), ("R", 1))]
            + [("Plate.C", [0, 0.36, 0.26], [0.4, 0.16, 0.06])], shard_mat="brute_armour"),
        "LowerArm.L": dict(name="Shield", health=120, shield=True, parts=[
            part("Pane", "Cube", [0, -h.arm / 4, 0.22], [0.84, 1.3, 0.06], "shield_glass"),
            part("Rim.T", "Cube", [0, -h.arm / 4 + 0.66, 0.22], [0.9, 0.06, 0.09], "shield_frame"),
            part("Rim.B", "Cube", [0, -h.arm / 4 - 0.66, 0.22], [0.9, 0.06, 0.09], "shield_frame"),
            part("Rim.L", "Cube", [-0.44, -h.arm / 4, 0.22], [0.06, 1.36, 0.09], "shield_frame"),
            part("Rim.R", "Cube", [0.44, -h.arm / 4, 0.22], [0.06, 1.36, 0.09], "shield_frame")],
            shards=[(f"Pane{i}", [0.2 * (i % 2 * 2 - 1), -h.arm / 4 + 0.32 * (i // 2 * 2 - 1), 0.26], [0.36, 0.5, 0.04])
                    for i in range(4)], shard_mat="shield_glass"),
    }
    return dict(name="ShieldedBrute", h=h, parts=parts, shards={}, armour=armour, health=250)


def boss():
    h = Humanoid(leg=1.0, hip_w=0.16, torso=0.74, shoulder_w=0.34, arm=0.9, head_r=0.19, arm_t=0.18, leg_t=0.21,
                 depth=0.34, mass=1.5)
    parts = gunner_parts(h, "boss_armour", "boss_suit", "boss_gold", "eye_yellow", "boss_suit", "gunner_skin", 1.4)
    hr = h.head_r
    parts["Head"] += [part("Crown", "Cylinder", [0, hr * 2, 0], [hr * 2, 0.1, hr * 2], "boss_gold")] + [
        part(f"Spike{i}", "Cube", [0.14 * (i - 2), hr * 2 + 0.1, hr * 0.6 - 0.03 * abs(i - 2)], [0.06, 0.14, 0.06],
             "boss_gold", [0, 0, 45]) for i in range(5)]
    parts["Spine"] += [part("Sash", "Cube", [0, h.torso * 0.45, h.depth / 2 + 0.03], [0.14, h.torso * 0.9, 0.02], "boss_gold",
                            [0, 0, -30])]
    parts["LowerArm.R"] += [
        part("Cannon", "Cylinder", [0, -h.arm / 2, 0.3], [0.22, 0.7, 0.22], "gun_black", [90, 0, 0]),
        part("CannonRing", "Cylinder", [0, -h.arm / 2, 0.6], [0.28, 0.08, 0.28], "boss_gold", [90, 0, 0]),
        part("Drum", "Cube", [0.14, -h.arm / 2, 0.2], [0.12, 0.24, 0.3], "boss_gold"),
        {"name": "Muzzle", "position": r([0, -h.arm / 2, 0.7])}]
    armour = {
        "Spine": dict(name="Pauldrons", health=100, parts=[
            part("Pauldron.L", "Sphere", [-h.shoulder_w - 0.02, h.torso - 0.02, 0], [0.36, 0.24, 0.36], "boss_gold"),
            part("Pauldron.R", "Sphere", [h.shoulder_w + 0.02, h.torso - 0.02, 0], [0.36, 0.24, 0.36], "boss_gold")],
            shards=[(f"Stud{i}", [(-1 if i < 2 else 1) * (h.shoulder_w + 0.02), h.torso + 0.08, 0.1 * (i % 2 * 2 - 1)],
                     [0.08, 0.08, 0.08]) for i in range(4)], shard_mat="boss_gold"),
        "LowerArm.L": dict(name="Shield", health=150, shield=True, parts=[
            part("Pane", "Cylinder", [0, -h.arm / 4, 0.2], [1.0, 0.06, 1.2], "boss_shield", [90, 0, 0]),
            part("Boss", "Sphere", [0, -h.arm / 4, 0.24], [0.24, 0.24, 0.12], "boss_gold")],
            shards=[(f"Pane{i}", [0.22 * (i % 2 * 2 - 1), -h.arm / 4 + 0.25 * (i // 2 * 2 - 1), 0.25], [0.4, 0.4, 0.04])
                    for i in range(4)], shard_mat="boss_shield"),
    }
    shards = {"Hips": [shard(f"Tasset.{s}", "Cube", [k * 0.16, -0.08, 0.12], [0.16, 0.2, 0.04], "boss_gold")
                       for s, k in (("L", -1), ("R", 1))]}
    return dict(name="GunnerBoss", h=h, parts=parts, shards=shards, armour=armour, health=400, gun=True, boss=True)


# ---------------------------------------------------------------------------------------------- spider


class Spider:
    legs = [f"Leg.{s}{i}" for s in "LR" for i in range(1, 5)]

    def __init__(self):
        self.height = 0.55

    def rig(self):
        legs = []
        for s, k in (("L", -1), ("R", 1)):
            for i in range(1, 5):
                yaw = (-1 if s == "L" else 1) * 0 + k * (i - 2.5) * -28
                legs.append({"name": f"Leg.{s}{i}", "position": r([k * 0.16, -0.02, 0.18 - 0.12 * (i - 1)]),
                             "rotation": r([0, yaw, 0])})
        return {"name": "Thorax", "position": [0, self.height, 0], "children": [
            {"name": "Head", "position": [0, 0.02, 0.22]},
            {"name": "Abdomen", "position": [0, 0.06, -0.2]}] + legs}

    def bones(self):
        b = [{"Name": "Thorax", "Target": {"ref": "Model/Thorax"}, "Bone": {"ref": "Body/Thorax"}, "Shape": "Sphere",
              "Size": [0.24, 0, 0], "Mass": 8},
             {"Name": "Head", "Target": {"ref": "Model/Thorax/Head"}, "Bone": {"ref": "Body/Head"}, "Parent": "Thorax",
              "Shape": "Sphere", "Size": [0.15, 0, 0], "Center": [0, 0, 0.1], "Mass": 3, "Axis": [0, 0, 1], "Swing": 25},
             {"Name": "Abdomen", "Target": {"ref": "Model/Thorax/Abdomen"}, "Bone": {"ref": "Body/Abdomen"},
              "Parent": "Thorax", "Shape": "Sphere", "Size": [0.3, 0, 0], "Center": [0, 0.05, -0.28], "Mass": 8,
              "Axis": [0, 0, -1], "Swing": 25}]
        for name in self.legs:
            k = -1 if name[4] == "L" else 1
            b.append({"Name": name, "Target": {"ref": f"Model/Thorax/{name}"}, "Bone": {"ref": f"Body/{name}"},
                      "Parent": "Thorax", "Shape": "Capsule", "Size": [0.05, 0.62, 0], "Center": r([k * 0.3, 0.05, 0]),
                      "Direction": "X", "Mass": 1, "Axis": [k, 0, 0], "LowTwist": -10, "HighTwist": 10, "Swing": 45})
        return b

    def positions(self):
        out = {"Thorax": (0, self.height, 0), "Head": (0, self.height + 0.02, 0.22),
               "Abdomen": (0, self.height + 0.06, -0.2)}
        for name in self.legs:
            k = -1 if name[4] == "L" else 1
            i = int(name[5])
            out[name] = (k * 0.16, self.height - 0.02, 0.18 - 0.12 * (i - 1))
        return out


def spider():
    s = Spider()
    parts = {
        "Thorax": [part("Shell", "Sphere", [0, 0, 0], [0.5, 0.36, 0.5], "spider_shell"),
                   part("Belly", "Sphere", [0, -0.08, 0], [0.42, 0.2, 0.44], "spider_belly"),
                   # where the rope holds the body; hidden while the spider waits above and once the rope lets go
                   part("Rope Knot", "Sphere", [0, 0.19, 0], [0.08, 0.06, 0.08], "spider_rope")],
        "Head": [part("Skull", "Sphere", [0, 0, 0.1], [0.3, 0.26, 0.3], "spider_shell"),
                 part("Fang.L", "Capsule", [-0.06, -0.11, 0.2], [0.04, 0.14, 0.04], "chaser_claw", [-20, 0, 10]),
                 part("Fang.R", "Capsule", [0.06, -0.11, 0.2], [0.04, 0.14, 0.04], "chaser_claw", [-20, 0, -10]),
                 part("Nozzle", "Cylinder", [0, -0.04, 0.26], [0.09, 0.12, 0.09], "gun_black", [90, 0, 0]),
                 {"name": "Muzzle", "position": [0, -0.04, 0.34]}]
                + [part(f"Eye{i}", "Sphere", [0.055 * (i % 2 * 2 - 1) * (1 + i // 2), 0.07 - 0.03 * (i // 2), 0.22 - 0.015 * (i // 2)],
                        [0.07 - 0.015 * (i // 2)] * 3, "spider_eye") for i in range(4)],
        "Abdomen": [part("Sac", "Sphere", [0, 0.05, -0.28], [0.62, 0.52, 0.7], "spider_shell"),
                    part("Stripe", "Sphere", [0, 0.14, -0.28], [0.14, 0.44, 0.66], "spider_stripe"),
                    part("Spot", "Sphere", [0, 0.02, -0.6], [0.16, 0.16, 0.1], "spider_stripe")],
    }
    for name in s.legs:
        k = -1 if name[4] == "L" else 1
        # upper segment up to the knee, lower one down to the floor
        up = (k * 0.26, 0.2, 0.0)
        foot = (k * 0.52, -s.height + 0.04, 0.0)
        parts[name] = [
            seg("Upper", (0, 0, 0), up, 0.07, "spider_leg"),
            part("Knee", "Sphere", up, [0.09] * 3, "spider_shell"),
            seg("Lower", up, foot, 0.05, "spider_leg"),
            part("Tip", "Sphere", foot, [0.06] * 3, "spider_stripe")]
    shards = {"Abdomen": [shard(f"Bristle{i}", "Cube", [0.12 * (i - 1), 0.3, -0.3 - 0.06 * (i % 2)], [0.04, 0.12, 0.04],
                                "spider_stripe", [0, 0, 20 * (i - 1)]) for i in range(3)]}
    armour = {"Thorax": dict(name="Carapace", health=30, parts=[
        part("Plate", "Sphere", [0, 0.1, 0], [0.44, 0.16, 0.46], "spider_belly")],
        shards=[(f"Scale{i}", [0.1 * (i % 2 * 2 - 1), 0.17, 0.1 * (i // 2 * 2 - 1)], [0.14, 0.05, 0.14]) for i in range(4)],
        shard_mat="spider_stripe")}
    return dict(name="Spider", h=s, parts=parts, shards=shards, armour=armour, health=40, gun=True, spider=True)


def seg(name, a, b, thick, m):
    """A capsule from point a to point b, in a plane through the bone's x axis (no z difference)."""
    import math
    dx, dy = b[0] - a[0], b[1] - a[1]
    length = math.hypot(dx, dy)
    angle = math.degrees(math.atan2(dx, dy))  # from +y towards +x
    mid = [(a[0] + b[0]) / 2, (a[1] + b[1]) / 2, (a[2] + b[2]) / 2]
    return part(name, "Capsule", mid, [thick, length + thick, thick], m, [0, 0, -angle])



# ---------------------------------------------------------------------------------------------- animation


def curve(path, prop, keys):
    return {"_path": path, "_property": prop, "_curve": {"_keys": [
        {"_time": t, "_value": v, "_inTangent": 0.0, "_outTangent": 0.0} for t, v in keys]}}


def clip(length, loop, curves, events=()):
    c = {"version": 1, "$type": "AnimationClip", "_length": length, "_loop": loop, "_curves": curves}
    if events:
        c["_events"] = [{"_time": t, "_function": f} for t, f in events]
    return c


H = RIG_PATHS


def humanoid_clips():
    sway = lambda side, base, amp, length: curve(H[f"UpperArm.{side}"], "rotation.z",
                                                  [(0, base), (length / 2, base + amp), (length, base)])
    idle = clip(2.0, True, [
        curve(H["Spine"], "rotation.x", [(0, 4), (1, 8), (2, 4)]),
        curve(H["Head"], "rotation.x", [(0, -4), (1, -8), (2, -4)]),
        sway("L", -8, 4, 2.0), sway("R", 8, -4, 2.0),
        curve(H["LowerArm.L"], "rotation.x", [(0, -15), (1, -22), (2, -15)]),
        curve(H["LowerArm.R"], "rotation.x", [(0, -15), (1, -22), (2, -15)]),
    ])
    step = lambda name, a, b, length: curve(H[name], "rotation.x", [(0, a), (length / 2, b), (length, a)])
    walk = clip(0.8, True, [
        step("Thigh.L", -30, 28, 0.8), step("Thigh.R", 28, -30, 0.8),
        step("Calf.L", 10, 40, 0.8), step("Calf.R", 40, 10, 0.8),
        step("UpperArm.L", 30, -30, 0.8), step("UpperArm.R", -30, 30, 0.8),
        step("LowerArm.L", -20, -35, 0.8), step("LowerArm.R", -35, -20, 0.8),
        curve(H["Spine"], "rotation.x", [(0, 12), (0.2, 15), (0.4, 12), (0.6, 15), (0.8, 12)]),
        curve(H["Spine"], "rotation.y", [(0, 8), (0.4, -8), (0.8, 8)]),
    ])
    swing = [(0, 0), (0.25, -160), (0.45, -50), (0.8, 0)]
    attack = clip(0.8, False, [
        curve(H["UpperArm.L"], "rotation.x", swing), curve(H["UpperArm.R"], "rotation.x", swing),
        curve(H["Spine"], "rotation.x", [(0, 5), (0.25, -15), (0.45, 30), (0.8, 5)]),
        curve(H["LowerArm.L"], "rotation.x", [(0, -10), (0.25, -40), (0.45, 0), (0.8, -10)]),
        curve(H["LowerArm.R"], "rotation.x", [(0, -10), (0.25, -40), (0.45, 0), (0.8, -10)]),
    ])
    hit = clip(0.5, False, [
        curve(H["Spine"], "rotation.x", [(0, 0), (0.1, -22), (0.5, 4)]),
        curve(H["Spine"], "rotation.z", [(0, 0), (0.1, 8), (0.5, 0)]),
        curve(H["Head"], "rotation.x", [(0, 0), (0.12, -25), (0.5, -4)]),
        curve(H["UpperArm.L"], "rotation.z", [(0, -8), (0.1, -45), (0.5, -8)]),
        curve(H["UpperArm.R"], "rotation.z", [(0, 8), (0.1, 45), (0.5, 8)]),
    ])
    aim = [(0, -70), (0.2, -88), (0.3, -100), (0.6, -88)]
    shoot = clip(0.6, False, [
        curve(H["UpperArm.R"], "rotation.x", aim),
        curve(H["LowerArm.R"], "rotation.x", [(0, -10), (0.2, 0), (0.3, -15), (0.6, 0)]),
        curve(H["UpperArm.L"], "rotation.x", [(0, -40), (0.6, -50)]),
        curve(H["Spine"], "rotation.x", [(0, 4), (0.3, -6), (0.6, 4)]),
    ], events=[(0.25, "Shoot")])
    # the left forearm crosses in front of the belly, so the shield on it covers the body
    idle_shield = clip(2.0, True, [
        curve(H["UpperArm.L"], "rotation.x", [(0, -25), (1, -28), (2, -25)]),
        curve(H["UpperArm.L"], "rotation.z", [(0, -12), (2, -12)]),
        curve(H["LowerArm.L"], "rotation.z", [(0, 80), (2, 80)]),
        curve(H["LowerArm.L"], "rotation.x", [(0, -20), (2, -20)]),
        curve(H["Spine"], "rotation.x", [(0, 8), (1, 11), (2, 8)]),
        sway("R", 10, -4, 2.0),
        curve(H["Thigh.L"], "rotation.x", [(0, -12), (2, -12)]),
        curve(H["Thigh.R"], "rotation.x", [(0, 10), (2, 10)]),
    ])
    tilt = clip(1.0, True, [curve(H["Spine"], "rotation.x", [(0, 30), (1, 30)])])
    return {"idle": idle, "walk": walk, "attack": attack, "hit": hit, "shoot": shoot, "idle_shield": idle_shield,
            "tilt": tilt}


def spider_clips():
    legs = Spider.legs
    legp = lambda n: f"Thorax/{n}"

    def ripple(length, amp, prop="rotation.z"):
        out = []
        for j, n in enumerate(legs):
            k = -1 if n[4] == "L" else 1
            ph = (j % 2) * length / 2
            ks = [(0, 0), (length / 2, amp * k), (length, 0)] if ph == 0 else [(0, amp * k), (length / 2, 0), (length, amp * k)]
            out.append(curve(legp(n), prop, ks))
        return out

    idle = clip(1.6, True, ripple(1.6, 6) + [curve("Thorax", "position.y", [(0, 0.55), (0.8, 0.58), (1.6, 0.55)]),
                                              curve("Thorax/Abdomen", "rotation.x", [(0, 0), (0.8, -6), (1.6, 0)])])
    walk = clip(0.5, True, ripple(0.5, 18) + ripple(0.5, 16, "rotation.y"))
    shoot = clip(0.7, False, [curve("Thorax", "rotation.x", [(0, 0), (0.2, -22), (0.35, -14), (0.7, 0)]),
                              curve("Thorax/Head", "rotation.x", [(0, 0), (0.25, 12), (0.7, 0)]),
                              curve("Thorax/Abdomen", "rotation.x", [(0, 0), (0.2, 18), (0.7, 0)])],
                 events=[(0.25, "Shoot")])
    hit = clip(0.45, False, ripple(0.45, -25) + [curve("Thorax", "rotation.z", [(0, 0), (0.1, 14), (0.45, 0)])])
    return {"idle": idle, "walk": walk, "shoot": shoot, "hit": hit}


def params(*extra):
    base = [("IsMoving", "Bool"), ("Attack", "Trigger"), ("Hit", "Trigger"), ("Reset", "Trigger"),
            ("IsMelting", "Bool"), ("IsBlackHole", "Bool"), ("IsVines", "Bool")]
    return [{"_name": n, "_type": t} for n, t in base + list(extra)]


def state(name, clip_name, transitions):
    return {"_name": name, "_clip": f"{ANIMS}/{clip_name}.clip.asset.json", "_transitions": transitions}


def on(dest, parameter, mode="If", duration=0.15):
    return {"_destination": dest, "_duration": duration, "_conditions": [{"_parameter": parameter, "_mode": mode}]}


def back(dest="Idle"):
    return {"_destination": dest, "_duration": 0.2, "_hasExitTime": True, "_exitTime": 1.0}


def controller(prefix, attack_clip, tilt):
    layers = [{
        "_name": "Base", "_defaultState": "Idle",
        "_states": [
            state("Idle", f"{prefix}idle", [on("Walk", "IsMoving"), on("Attack", "Attack", duration=0.1)]),
            state("Walk", f"{prefix}walk", [on("Idle", "IsMoving", "IfNot"), on("Attack", "Attack", duration=0.1)]),
            state("Attack", attack_clip, [back()]),
            state("Hit", f"{prefix}hit", [back()]),
        ],
        "_anyStateTransitions": [on("Idle", "Reset", duration=0.0), on("Hit", "Hit", duration=0.05)],
    }]
    if tilt:
        layers.append({"_name": "Tilt", "_weight": 0, "_defaultState": "Tilt",
                       "_states": [{"_name": "Tilt", "_clip": f"{ANIMS}/tilt.clip.asset.json"}]})
    return {"version": 1, "$type": "AnimatorController", "_parameters": params(), "_layers": layers}


def override(base, pairs):
    return {"version": 1, "$type": "AnimatorOverrideController", "_controller": f"{ANIMS}/{base}.controller.asset.json",
            "_overrides": [{"_original": f"{ANIMS}/{a}.clip.asset.json", "_override": f"{ANIMS}/{b}.clip.asset.json"}
                           for a, b in pairs]}


def write_animations():
    for n, c in humanoid_clips().items():
        write(f"{ANIMS}/{n}.clip.asset.json", c)
    for n, c in spider_clips().items():
        write(f"{ANIMS}/spider_{n}.clip.asset.json", c)
    write(f"{ANIMS}/humanoid.controller.asset.json", controller("", "attack", True))
    write(f"{ANIMS}/spider.controller.asset.json", controller("spider_", "spider_shoot", False))
    write(f"{ANIMS}/humanoid_shield.override.asset.json", override("humanoid", [("idle", "idle_shield")]))
    write(f"{ANIMS}/gunner.override.asset.json", override("humanoid", [("attack", "shoot")]))
    write(f"{ANIMS}/gunner_shield.override.asset.json",
          override("humanoid", [("attack", "shoot"), ("idle", "idle_shield")]))


# ---------------------------------------------------------------------------------------------- the test scene

LAYOUT = [("Chaser", [-1.5, 0, 0.4]), ("Spider", [0, 0, -1.0]), ("Gunner", [1.6, 0, -0.6]),
          ("Dummy", [-1.7, 0, 2.6]), ("ShieldedBrute", [0.1, 0, 3.4]), ("GunnerBoss", [1.9, 0, 2.9])]


# (seconds, enemy, bone or None, hit, element, amount) - what happens to each enemy in the test scene
SCRIPT = [
    # first round, from 4 s: stun, cracks and breaking armour
    # the chaser is slapped, then stunned: it goes limp and falls, its back spikes fly off
    (4.0, "Chaser", "Spine", "Damage", "Physical", 10),
    (4.2, "Chaser", None, "Stun", "Electricity", 0),
    # the gunner's helmet cracks off
    (4.0, "Gunner", "Head", "Crack", "Physical", 250),
    # the dummy catches fire for a while
    (4.0, "Dummy", None, "Condition", "Fire", 5),
    # the brute's armour and shield are blown off by air
    (4.0, "ShieldedBrute", None, "PumpPower", "Air", 0.5),
    # the boss's shield breaks, fire cracks its pauldrons off
    (4.0, "GunnerBoss", "LowerArm.L", "Damage", "Physical", 200),
    (4.5, "GunnerBoss", "Spine", "Damage", "Fire", 120),
    # second round, from 8 s: freezing into statues and dying
    # the spider is glassed over: frozen, killed by it, then replaced by its glass statue
    (8.0, "Spider", None, "GlassPower", "Glass", 1),
    (8.4, "Spider", None, "GlassPower", "Glass", 0.1),
    # a crack to the gunner's chest kills it and it falls
    (8.0, "Gunner", "Spine", "Crack", "Physical", 250),
    # the dummy freezes solid into an ice statue
    (8.0, "Dummy", None, "IcePower", "Ice", 1),
    (8.4, "Dummy", None, "IcePower", "Ice", 0.1),
    # acid kills the brute
    (8.0, "ShieldedBrute", "Hips", "Damage", "Acid", 300),
    # metal freezes the boss into a statue
    (8.0, "GunnerBoss", None, "MetallicPower", "Metal", 1),
    (8.4, "GunnerBoss", None, "MetallicPower", "Metal", 0.1),
]


# the effects scene: one enemy per condition or power effect, each kept in its state for a while from 4 s
EFFECT_ROWS = [("BurningSpider", "Spider", [-1.6, 0, -1.0]), ("PumpedDummy", "Dummy", [0, 0, -1.0]),
               ("WetGunner", "Gunner", [1.6, 0, -1.0]),
               ("GlassChaser", "Chaser", [-2.3, 0, 1.2]), ("IcyChaser", "Chaser", [-0.8, 0, 1.2]),
               ("MetalChaser", "Chaser", [0.8, 0, 1.2]),
               ("ElectricChaser", "Chaser", [-1.55, 0, 3.4]), ("MeltingChaser", "Chaser", [0, 0, 3.4]),
               ("DissolvingGunner", "Gunner", [1.6, 0, 3.4]), ("CrumblingChaser", "Chaser", [2.5, 0, 3.4])]

EFFECT_SCRIPT = [
    (4.0, "ElectricChaser", None, "Condition", "Electricity", 0, 30),
    (4.0, "WetGunner", None, "Condition", "Water", 0, 30),
    (4.0, "PumpedDummy", None, "PumpPower", "Air", 0.6),
    (4.0, "DissolvingGunner", None, "Dissolve", "Acid", 0),
    (4.0, "GlassChaser", None, "GlassPower", "Glass", 0.6),
    (4.0, "IcyChaser", None, "IcePower", "Ice", 0.875),
    (4.0, "MetalChaser", None, "MetallicPower", "Metal", 0.6),
    # frozen first, then shattered
    (4.0, "CrumblingChaser", None, "IcePower", "Ice", 0.9),
    (5.0, "CrumblingChaser", None, "Crumble", "Earth", 0),
    (4.0, "BurningSpider", None, "Condition", "Fire", 1, 30),
    (4.0, "MeltingChaser", None, "MeltPower", "Fire", 0.5),
] + [(round(4.2 + 0.2 * i, 2), "MeltingChaser", None, "MeltPower", "Fire", 0.1) for i in range(40)]


def scripted(delay, enemy, bone, hit, element, amount, duration=3):
    o = {"$type": "ScriptedEnemyHit", "_delay": delay, "_enemy": {"ref": enemy}, "_hit": hit,
         "_element": f"configs/elements/{element}.asset.json", "_amount": amount}
    if bone:
        o["_bone"] = {"ref": f"{enemy}/Body/{bone}"}
    if hit == "Condition":
        o["_duration"] = duration
    return o


def scene_base():
    return [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 5.2, -7.2], "rotation": [27, 0, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 55}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient",
                                                "_skyColor": "#3A2A86", "_skyHorizonColor": "#7B5CFF",
                                                "_groundColor": "#160F38", "_ambientLight": "#5A5478", "_fog": False}]},
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 2], "scale": [14, 1, 14],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]},
                        {"$type": "BoxCollider"}]},
    ]


def write_scene():
    objects = scene_base()
    for name, p in LAYOUT:
        o = {"name": name, "prefab": f"{PREFABS}/{name}.prefab.json", "position": p, "rotation": [0, 180, 0]}
        if name == "Spider":
            # Nothing activates the enemies here: the spider stands in its place from the start.
            o["overrides"] = [{"$type": "SpiderController", "fields": {"_hiddenUntilShown": False}}]
        objects.append(o)
    objects.append({"name": "Pooler", "components": [{"$type": "GenericPooler"}]})
    objects.append({"name": "Dynamic objects", "components": [{"$type": "DynamicObjectsHandler"}]})
    objects.append({"name": "Script", "components": [scripted(*h) for h in SCRIPT]})
    write("scenes/tests/enemies.scene.json", {"version": 1, "objects": objects})
    objects = scene_base()
    for name, prefab, p in EFFECT_ROWS:
        o = {"name": name, "prefab": f"{PREFABS}/{prefab}.prefab.json", "position": p, "rotation": [0, 180, 0]}
        if prefab == "Spider":
            o["overrides"] = [{"$type": "SpiderController", "fields": {"_hiddenUntilShown": False}}]
        objects.append(o)
    objects.append({"name": "Pooler", "components": [{"$type": "GenericPooler"}]})
    objects.append({"name": "Dynamic objects", "components": [{"$type": "DynamicObjectsHandler"}]})
    objects.append({"name": "Script", "components": [scripted(*h) for h in EFFECT_SCRIPT]})
    write("scenes/tests/enemy-effects.scene.json", {"version": 1, "objects": objects})


# ---------------------------------------------------------------------------------------------- assembly


def armour_object(a):
    kids = list(a["parts"])
    shards = [shard(n, "Cube", p, sz, a["shard_mat"], kind="ProtectiveElementShard", rigidbody_field="_rigidody")
              for (n, p, sz) in a["shards"]]
    element = {"$type": "ProtectiveElement", "_maxHealth": a["health"],
               "_shards": [{"ref": f"./{o['name']}", "component": "ProtectiveElementShard"} for o in shards]}
    if a.get("shield"):
        element["_protectionType"] = "Shield"
    return {"name": a["name"], "components": [element], "children": kids + shards}


CONDITION_SLOTS = ["Fire", "Electricity", "Acid", "Dark", "Light", "Ice", "Nature"]
POWER_SLOTS = ["MetalLiquidPower", "GlassPower", "IcePower", "PumpPower", "MeltPower", "DissolvePower", "BlackHolePower"]


def rig_path(c, name):
    return f"Thorax/{name}" if c.get("spider") else RIG_PATHS[name]


def bone_order(c):
    return [b["Name"] for b in c["h"].bones()]


def controllers(c):
    base = c["name"].lower()
    if c.get("spider"):
        return f"{ANIMS}/spider.controller.asset.json", None
    if c.get("gun"):
        return f"{ANIMS}/gunner.override.asset.json", f"{ANIMS}/gunner_shield.override.asset.json"
    if c["name"] == "ShieldedBrute":
        return f"{ANIMS}/humanoid.controller.asset.json", f"{ANIMS}/humanoid_shield.override.asset.json"
    return f"{ANIMS}/humanoid.controller.asset.json", None


ENEMY_SHOT = "prefabs/projectiles/EnemyProjectile.prefab.json"
# What enemy shots stop at: the player, walls and the ground.
SHOT_LAYERS = ["Player", "Obstacle", "Ground"]

# How each enemy behaves: walkers chase the player and attack on arrival, shooters turn to the player and fire on a
# timer; the spider drops in on its rope first.
BEHAVIOUR = {
    "Chaser": dict(kind="chaser", speed=3.2, stop=1.4, radius=0.35),
    "ShieldedBrute": dict(kind="chaser", speed=1.8, stop=1.8, radius=0.5),
    "Dummy": dict(kind="dummy"),
    "Gunner": dict(kind="shooter", start=1.2, interval=2.6, damage=10, speed=9, lifetime=4, muzzle="Body/LowerArm.R/Muzzle"),
    "Spider": dict(kind="shooter", drop=-4.0, start=1.5, interval=2.2, damage=8, speed=8, lifetime=4, muzzle="Body/Head/Muzzle"),
    # the boss's gun is its arm cannon: dissolving hides it
    "GunnerBoss": dict(kind="boss", damage=12, speed=10, lifetime=4, muzzle="Body/LowerArm.R/Muzzle", host="Body/LowerArm.R/Cannon"),
}


def gun_path(b):
    return b.get("host", b["muzzle"])


def gun(b):
    return {"$type": "EnemyGun", "_projectileTemplate": ENEMY_SHOT, "_shootOrigin": {"ref": b["muzzle"]},
            "_layers": SHOT_LAYERS, "_damage": b["damage"], "_speed": b["speed"], "_lifetime": b["lifetime"]}


def behaviour(c):
    """The controller's components on the root, what the model carries for it, and extra children of the root."""
    b = BEHAVIOUR[c["name"]]
    me = {"ref": ".", "component": "Enemy"}
    if b["kind"] == "chaser":
        comps = [{"$type": "NavMeshMovement", "_agent": {"ref": "Model", "component": "NavMeshAgent"},
                  "_maxSpeed": b["speed"], "_stoppingDistance": b["stop"], "_rotationSpeed": 360},
                 {"$type": "ChaserController", "_enemy": me, "_movement": {"ref": ".", "component": "NavMeshMovement"},
                  "_animator": {"ref": "Model"}}]
        model = [{"$type": "NavMeshAgent", "_radius": b["radius"], "_acceleration": 12, "_height": c["h"].leg + c["h"].torso}]
        return comps, "ChaserController", model, []
    if b["kind"] == "dummy":
        return [{"$type": "DummyController", "_enemy": me}], "DummyController", [], []
    if b["kind"] == "boss":
        return [{"$type": "GunnerBossController", "_enemy": me, "_animator": {"ref": "Model"},
                 "_shootAnimationEvents": {"ref": "Model", "component": "ShootAnimationEvents"},
                 "_gun": {"ref": gun_path(b), "component": "EnemyGun"}}], "GunnerBossController", [], []
    spider = {"$type": "SpiderController", "_enemy": me, "_rotationRoot": {"ref": "Model"}, "_animator": {"ref": "Model"},
              "_shootAnimationEvents": {"ref": "Model", "component": "ShootAnimationEvents"}, "_startDelay": b["start"],
              "_interval": b["interval"], "_gun": {"ref": gun_path(b), "component": "EnemyGun"}}
    children = []
    if "drop" in b:
        spider.update({"_movementY": b["drop"], "_bodyAnchors": {"ref": "Body/Thorax/Rope Knot"},
                       "_ropeBallast": {"ref": "Rope Ballast"}, "_ropeBallastAnchor": {"ref": "Rope Anchor"},
                       "_ropeLine": {"ref": "Rope", "component": "RopeLine"}})
        top = 14.0
        children = [
            {"name": "Rope", "components": [
                {"$type": "LineRenderer", "_positions": [[0, top, 0], [0, 0.6, 0]], "_materials": [mat("spider_rope")],
                 "_widthCurve": {"_keys": [{"_time": 0, "_value": 0.035}, {"_time": 1, "_value": 0.035}]}},
                {"$type": "RopeLine", "_start": {"ref": "Rope Anchor"}, "_end": {"ref": "Body/Thorax/Rope Knot"}}]},
            {"name": "Rope Anchor", "position": [0, top, 0], "components": [
                {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [mat("spider_rope")]}], "scale": 0.12},
            {"name": "Rope Ballast", "position": [0, 0.9, 0], "scale": 0.1, "components": [
                {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [mat("spider_stripe")]}]},
        ]
    else:
        # Stands where it was placed from the start: no drop, no rope.
        spider["_hiddenUntilShown"] = False
    return [spider], "SpiderController", [], children


def top(c):
    """The height of the enemy's highest visible part (armour included) in its own frame, rotations left aside."""
    pos = c["h"].positions()
    best = 0.0
    for bone, parts in c["parts"].items():
        kids = list(parts) + (c["armour"][bone]["parts"] if bone in c["armour"] else [])
        for p in kids:
            if "components" in p and p["components"][0]["$type"] == "MeshRenderer":
                shape = p["components"][0]["_shape"]
                half = p["scale"][1] if shape in ("Capsule", "Cylinder") else p["scale"][1] / 2
                best = max(best, pos[bone][1] + p["position"][1] + half)
    return best


# The health bar over every enemy: the kit's bar frame and fill, danger red, on a world-space canvas that turns
# to the camera. 260x48 canvas units at 0.0036 make it about 0.94 m by 0.17 m; the spider's is smaller.
BAR_SIZE = [260, 48]
BAR_SCALE = {"Spider": 0.0026}
BAR_GAP = 0.3


def health_bar(c):
    """On the model root, which is what walks: the bar rides along over the head."""
    stretch = {"$type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_anchoredPosition": [0, 0],
               "_sizeDelta": [0, 0]}
    fill = {"name": "Fill", "transform": dict(stretch, _sizeDelta=[-14, -14]), "components": [
        {"$type": "Image", "_sprite": {"texture": "ui/bar-fill.png"}, "_raycastTarget": False, "_color": "#FF7A7A",
         "_type": "Filled", "_fillMethod": "Horizontal", "_fillAmount": 1}]}
    # The bar's forward points at the camera, so its face is turned half a turn to be seen.
    frame = {"name": "Frame", "transform": dict(stretch), "rotation": [0, 180, 0], "components": [
        {"$type": "Image", "_sprite": {"texture": "ui/bar-frame.png", "border": [32, 28, 32, 28]}, "_raycastTarget": False,
         "_type": "Sliced", "_pixelsPerUnitMultiplier": 2}], "children": [fill]}
    scale = BAR_SCALE.get(c["name"], 0.0036)
    return {"name": "Health Bar", "position": r([0, top(c) + BAR_GAP, 0]), "scale": [scale] * 3,
            "transform": {"$type": "RectTransform", "_sizeDelta": BAR_SIZE},
            "components": [{"$type": "Canvas", "_renderMode": "WorldSpace"},
                           {"$type": "EnemyHealthBar", "_owner": {"ref": "../..", "component": "Enemy"},
                            "_fillImage": {"ref": "./Frame/Fill"}}],
            "children": [frame]}


def enemy_prefab(c, effects_on=False):
    """The enemy; with effects_on its effect slots hold the condition and power effects (docs/game/enemy-effects.md)."""
    h = c["h"]
    model_children = [h.rig(), health_bar(c)]
    model_components = [{"$type": "Animator", "_controller": controllers(c)[0]}]
    if c.get("gun"):
        model_components.append({"$type": "ShootAnimationEvents"})
    behaviour_comps, controller_type, model_extra, root_children = behaviour(c)
    model_components += model_extra
    kind = BEHAVIOUR[c["name"]]
    bones = []
    for name in bone_order(c):
        kids = [json.loads(json.dumps(p)) for p in c["parts"].get(name, [])]
        kids += c["shards"].get(name, [])
        if name in c["armour"]:
            kids.append(armour_object(c["armour"][name]))
        bones.append({"name": name, "children": kids})
    names = bone_order(c)
    if "muzzle" in kind:
        # the gun sits on its part of the body (the muzzle, or the boss's cannon)
        _, bone_name, part_name = gun_path(kind).split("/")
        host = next(p for b in bones if b["name"] == bone_name for p in b["children"] if p["name"] == part_name)
        host["components"] = host.get("components", []) + [gun(kind)]
    # hidden effect slots on the torso: the condition effects and the power effects fill them
    torso = next(b for b in bones if b["name"] == ("Thorax" if c.get("spider") else "Spine"))
    conditions = CONDITION_SLOTS + (["Water"] if effects_on else [])
    slots = conditions + POWER_SLOTS
    effects = f"Body/{torso['name']}/Effects"
    renderers = [f"Body/{b['name']}/{p['name']}" for b in bones for p in c["parts"].get(b["name"], []) if "components" in p]
    fx_ctx = {"torso": torso["name"], "effects": effects,
              "shells": enemy_fx.add_shells(c, bones) if effects_on else {},
              "swell": enemy_fx.swell_parts(c, bones) if effects_on else [], "main": {"ref": renderers[0], "component": "MeshRenderer"},
              "renderers": [{"ref": x, "component": "MeshRenderer"} for x in renderers],
              "torso_height": c["h"].positions()[torso["name"]][1]}
    slot_objects = []
    for n in slots:
        if not effects_on:
            slot_objects.append({"name": n, "active": False, "components": [{"$type": "EnemyFX"}]})
            continue
        comp, active = enemy_fx.slot_components(c, n, fx_ctx)
        slot_objects.append(dict({"name": n, "active": active, "components": [comp]}, **enemy_fx.slot_children(c, n, fx_ctx)))
    torso["children"].append({"name": "Effects", "children": slot_objects})
    for bone in bones:
        own = c["shards"].get(bone["name"], [])
        bone["components"] = [{"$type": "EnemyBone", "_shards": [
            {"ref": f"./{o['name']}", "component": "EnemyShard"} for o in own]}]
    default, shield = controllers(c)
    body = {"$type": "EnemyBody", "_self": {"ref": "."}, "_animator": {"ref": "Model"},
            "_rootRig": {"ref": f"Model/{names[0]}"}, "_headRig": {"ref": f"Model/{rig_path(c, 'Head')}"},
            "_renderer": {"ref": renderers[0], "component": "MeshRenderer"},
            "_additionalRenderers": [{"ref": x, "component": "MeshRenderer"} for x in renderers[1:]],
            "_deadMaterial": mat("dead"), "_crackBlood": f"{enemy_fx.FX}/CrackBlood.prefab.json",
            "_crumbleFXTemplate": f"{PREFABS}/crumble/{c['name']}Crumble.prefab.json", "_ragdoll": {"ref": "."}, "_defaultController": default,
            "_rootBone": {"ref": f"Body/{names[0]}"}, "_middleSpineBone": {"ref": f"Body/{names[1] if not c.get('spider') else names[0]}"},
            "_headBone": {"ref": "Body/Head"}, "_allBones": [{"ref": f"Body/{n}"} for n in names]}
    body["_conditionsFX"] = [{"Element": f"configs/elements/{n}.asset.json", "FX": {"ref": f"{effects}/{n}"}}
                             for n in conditions]
    for n in POWER_SLOTS:
        field = n[:-len("Power")]
        body[f"_{field[0].lower()}{field[1:]}FX"] = {"ref": f"{effects}/{n}"}
    body["_blackHoleTemplate"] = "prefabs/player/hands/beams/BlackHole.prefab.json"
    if shield:
        body["_shieldController"] = shield
    for kind in ("metal", "glass", "ice"):
        body[f"_{kind}FrozenModelTemplate"] = f"{PREFABS}/statues/{c['name']}Statue{'Metal' if kind == 'metal' else kind.capitalize()}.prefab.json"
    enemy = {"$type": "Enemy", "_maxHealth": c["health"], "_controller": {"ref": ".", "component": controller_type}}
    if c.get("boss"):
        enemy["_isBoss"] = True
    balance = [{"ref": ".", "component": "Enemy", "method": "OnLoseBalance"}]
    root = {
        "name": c["name"],
        "layer": "Enemy",
        "tag": "Enemy",
        "components": [
            {"$type": "RagdollDescription", "_targetRoot": {"ref": "Model"}, "_layer": 10, "_bones": h.bones()},
            {"$type": "Ragdoll", "_onLoseBalance": balance,
             "_onRegainBalance": [{"ref": ".", "component": "Enemy", "method": "OnRegainBalance"}]},
            enemy,
            body,
            {"$type": "EnemyDeathFXSpawner", "_enemy": {"ref": "."}, "_pivot": {"ref": f"Body/{names[0]}"},
             "_fxTemplate": f"{enemy_fx.FX}/EnemyDeathPuff.prefab.json"},
        ] + behaviour_comps,
        "children": [
            {"name": "Model", "components": model_components, "children": model_children},
            {"name": "Body", "children": bones},
        ] + root_children,
    }
    return {"version": 1, "root": root}


def statue_prefab(c, kind):
    """A frozen statue: the rig's skeleton (same names, same depth-first order) with the body's parts hung on it."""
    pos = c["h"].positions()

    def walk(node, parent_pos):
        here = pos[node["name"]]
        o = {"name": node["name"], "position": r([a - b for a, b in zip(here, parent_pos)])}
        if "rotation" in node:
            o["rotation"] = node["rotation"]
        kids = [tint(p, f"statue_{kind}") for p in c["parts"].get(node["name"], []) if "components" in p]
        kids += [walk(ch, here) for ch in node.get("children", [])]
        o["children"] = kids
        return o

    skeleton = walk(c["h"].rig(), (0, 0, 0))
    listed = []

    def collect(node, path):
        listed.append({"ref": path})
        for ch in node["children"]:
            if "components" not in ch:
                collect(ch, f"{path}/{ch['name']}")

    collect(skeleton, skeleton["name"])
    return {"version": 1, "root": {"name": f"{c['name']}Statue{kind.capitalize()}", "components": [
        {"$type": "EnemyFrozenModel", "_hipsRoot": {"ref": skeleton["name"]}, "_hips": listed}],
        "children": [skeleton]}}


def crumble_prefab(c):
    """One stone piece per bone, in the body's bone order."""
    pos = c["h"].positions()
    frags = []
    for i, b in enumerate(c["h"].bones()):
        size = b["Size"]
        if b.get("Shape") == "Sphere":
            extent = [size[0] * 1.6] * 3
        elif b.get("Shape") == "Capsule":
            extent = [size[0] * 2, size[1], size[0] * 2] if b.get("Direction", "Y") == "Y" else [size[1], size[0] * 2, size[0] * 2]
        else:
            extent = size
        frags.append({"name": f"Fragment{i:02d}.{b['Name']}", "position": r(pos[b["Name"]]), "children": [
            {"name": "Piece", "position": r(b.get("Center", [0, 0, 0])), "scale": r(extent),
             "rotation": [7 * (i % 3), 11 * (i % 4), 5 * (i % 5)],
             "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": [mat("crumble_stone")]},
                            {"$type": "BoxCollider"}]}],
            "components": [{"$type": "Rigidbody", "_mass": max(0.5, b["Mass"] / 4)}, enemy_fx.crumble_components(i)]})
    return {"version": 1, "root": {"name": f"{c['name']}Crumble", "active": False, "components": enemy_fx.crumble_root(frags),
                                   "children": frags}}


def tint(p, m):
    p = json.loads(json.dumps(p))
    for comp in p.get("components", []):
        if comp["$type"] == "MeshRenderer":
            comp["_materials"] = [mat(m)]
    return p


CHARACTERS = [chaser, dummy, gunner, spider, brute, boss]


def main():
    write_animations()
    write_scene()
    for name, m in list(MATERIALS.items()) + list(enemy_fx.MATERIALS.items()):
        write(f"{MATS}/{name}.asset.json", dict({"version": 1, "$type": "Material"}, **m))
    for path, t in enemy_fx.templates([make() for make in CHARACTERS]).items():
        write(path, t)
    for make in CHARACTERS:
        c = make()
        write(f"{PREFABS}/{c['name']}.prefab.json", enemy_prefab(c, effects_on=True))
        for kind in ("ice", "glass", "metal"):
            write(f"{PREFABS}/statues/{c['name']}Statue{kind.capitalize()}.prefab.json", statue_prefab(c, kind))
        write(f"{PREFABS}/crumble/{c['name']}Crumble.prefab.json", crumble_prefab(c))


if __name__ == "__main__":
    main()
