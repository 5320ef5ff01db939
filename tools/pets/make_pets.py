#!/usr/bin/env python3
"""Writes the pet prefabs Pet_1..Pet_10, the pets' behaviour tree, and the pet owner the main scene places.

Each pet prefab nests its model (prefabs/pets/models/Pet_N.prefab.json, written by make_pet_models.py) and adds
what makes it a pet: the navigation agent and walker, the pet itself, its behaviour tree and the binding, standing
and lying colliders on the Pet layer, the stun effect and a health bar. Until the models exist, a plain stand-in
model is written at the same path. Run from the repository root: python3 tools/pets/make_pets.py
The output is the same on every run.
"""
import json
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
sys.path.insert(0, HERE)
try:
    import make_pet_models as models  # noqa: E402
except ImportError:
    models = None

COUNT = 10
PREFABS = "prefabs/pets"
TREE = f"{PREFABS}/PetBehaviour.asset.json"
MATS = "materials/pets"

# How near a target must be for the pet to bite it, from the pet's centre to the target's feet.
ATTACK_RANGE = 1.7
# The pet runs to the ride's next stop this much faster than it walks.
RUN_TO_POINT_SPEED = 2.0
SPEED = 7.0
ACCELERATION = 24.0


def write(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


# ---------------------------------------------------------------------------------------- stand-in models

# Body colours of the stand-ins, one per pet, from the palette's warm and cool accents.
STAND_IN_COLORS = ["#F26A1B", "#3FAE3A", "#5FB8FF", "#FFC933", "#FF5FC8", "#8C5AE8", "#E8383F", "#3FD6C2", "#C98A4A", "#EDE4FF"]
STAND_IN_HEIGHT = [0.7, 0.8, 0.9, 0.75, 1.0, 0.85, 1.1, 0.65, 0.95, 1.2]


def stand_in_model_path(n):
    return f"{PREFABS}/models/Pet_{n}.prefab.json"


def stand_in_model(n):
    """A round body and a head on short legs: just enough to see the pet until its model lands."""
    h = STAND_IN_HEIGHT[n - 1]
    body = f"{MATS}/StandIn{n}.asset.json"
    dark = f"{MATS}/StandInEye.asset.json"

    def part(name, shape, pos, scale, mat):
        return {"name": name, "position": pos, "scale": scale,
                "components": [{"$type": "MeshRenderer", "_shape": shape, "_materials": [mat]}]}

    legs = [part(f"Leg{i}", "Cube", [x * h * 0.22, h * 0.12, z * h * 0.22], [h * 0.12, h * 0.24, h * 0.12], body)
            for i, (x, z) in enumerate([(-1, -1), (1, -1), (-1, 1), (1, 1)])]
    parts = legs + [
        part("Body", "Sphere", [0, h * 0.42, 0], [h * 0.6, h * 0.45, h * 0.8], body),
        part("Head", "Sphere", [0, h * 0.78, h * 0.3], [h * 0.42] * 3, body),
        part("Eye.L", "Sphere", [-h * 0.1, h * 0.84, h * 0.49], [h * 0.08] * 3, dark),
        part("Eye.R", "Sphere", [h * 0.1, h * 0.84, h * 0.49], [h * 0.08] * 3, dark),
    ]
    return {"version": 1, "root": {"name": "Model", "components": [{"$type": "Animator"}], "children": parts}}


def write_stand_ins():
    write(f"{MATS}/StandInEye.asset.json", {"version": 1, "$type": "Material", "_shader": "Unlit", "_color": "#1A1036"})
    for n in range(1, COUNT + 1):
        write(f"{MATS}/StandIn{n}.asset.json", {"version": 1, "$type": "Material", "_color": STAND_IN_COLORS[n - 1]})
        write(stand_in_model_path(n), stand_in_model(n))


def model_path(n):
    return models.model_path(n) if models else stand_in_model_path(n)


def height(n):
    return models.HEIGHT[n] if models else STAND_IN_HEIGHT[n - 1]


def radius(n):
    return models.RADIUS[n] if models else STAND_IN_HEIGHT[n - 1] * 0.35


# ---------------------------------------------------------------------------------------- behaviour tree

def tree():
    """Find the nearest living target, chase it into range and bite it while it lives; with nothing to fight and
    sent to a point, run there; else stay. Each branch's checks are kept up while a later branch runs, so a target
    that shows up interrupts the run, and a pet pushed off its point goes back."""
    me = {"_self": {"_name": "Self"}}
    mover = {"_mover": {"_name": "Mover"}}
    target = {"_target": {"_name": "Target"}}
    self_trm = {"_selfTrm": {"_name": "SelfTrm"}}
    go_to_point = {"$type": "Sequence", "_abortType": "Both", "_children": [
        {"$type": "CompareSharedBool", "_variable": {"_name": "MoveToDestination"}, "_compareTo": {"Value": True}},
        {"$type": "Inverter", "_child": dict({"$type": "DestinationReached"}, **mover)},
        dict({"$type": "MoveToDestination", "_destination": {"_name": "Destination"}, "_speedModifier": RUN_TO_POINT_SPEED}, **mover),
    ]}
    attack = {"$type": "Sequence", "_abortType": "Both", "_children": [
        dict({"$type": "TargetInRange", "_range": {"_name": "AttackRange"}}, **self_trm, **target),
        dict({"$type": "AttackTarget", "_animator": {"_name": "Animator"}, "_animationParameter": "Attack"}, **me, **mover, **target),
    ]}
    fight = {"$type": "Sequence", "_abortType": "Both", "_children": [
        dict({"$type": "TargetFound"}, **self_trm, **target),
        {"$type": "Selector", "_children": [attack, dict({"$type": "ChaseTarget"}, **mover, **target)]},
    ]}
    return {
        "version": 1, "$type": "BehaviourTreeAsset",
        "_variables": [
            {"$type": "SharedPet", "_name": "Self"},
            {"$type": "SharedTransform", "_name": "SelfTrm"},
            {"$type": "SharedAnimator", "_name": "Animator"},
            {"$type": "SharedPetMover", "_name": "Mover"},
            {"$type": "SharedBool", "_name": "MoveToDestination"},
            {"$type": "SharedVector3", "_name": "Destination"},
            {"$type": "SharedTargetableReference", "_name": "Target"},
            {"$type": "SharedFloat", "_name": "AttackRange", "Value": ATTACK_RANGE},
        ],
        "_root": {"$type": "Selector", "_children": [fight, go_to_point, dict({"$type": "Stay"}, **mover)]},
    }


# ---------------------------------------------------------------------------------------- pet prefabs

def health_bar(n):
    """A small green bar over the pet, on a world-space canvas that turns to the camera; it stays while stunned."""
    stretch = {"$type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_anchoredPosition": [0, 0],
               "_sizeDelta": [0, 0]}
    fill = {"name": "Fill", "transform": dict(stretch, _sizeDelta=[-14, -14]), "components": [
        {"$type": "Image", "_sprite": {"texture": "ui/bar-fill.png"}, "_raycastTarget": False, "_color": "#7CE85A",
         "_type": "Filled", "_fillMethod": "Horizontal", "_fillAmount": 1}]}
    frame = {"name": "Frame", "transform": dict(stretch), "rotation": [0, 180, 0], "components": [
        {"$type": "Image", "_sprite": {"texture": "ui/bar-frame.png", "border": [32, 28, 32, 28]}, "_raycastTarget": False,
         "_type": "Sliced", "_pixelsPerUnitMultiplier": 2}], "children": [fill]}
    return {"name": "Health Bar", "position": [0, round(height(n) + 0.3, 3), 0], "scale": [0.0026] * 3,
            "transform": {"$type": "RectTransform", "_sizeDelta": [220, 44]},
            "components": [{"$type": "Canvas", "_renderMode": "WorldSpace"},
                           {"$type": "PetHealthBar", "_owner": ref("..", "Pet"), "_fillImage": ref("./Frame/Fill"),
                            "_hideOnDeath": False}],
            "children": [frame]}


def stun_fx(n):
    """Three little stars circling over the head while the pet lies stunned."""
    h = height(n)
    star = f"{MATS}/StunStar.asset.json"
    stars = [{"name": f"Star{i}", "position": [round(x * 0.25, 3), 0, round(z * 0.25, 3)], "scale": [0.1] * 3,
              "components": [{"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [star]}]}
             for i, (x, z) in enumerate([(1, 0), (-0.5, 0.866), (-0.5, -0.866)])]
    return {"name": "Stun FX", "active": False, "position": [0, round(h * 0.7, 3), 0], "children": stars}


def pet_prefab(n):
    h, rad = height(n), radius(n)
    pet = {"$type": "Pet", "_config": f"configs/pets/Pet_{n}.asset.json", "_maxHealth": 100, "_attackInterval": 1,
           "_ai": ref(".", "PetAI"), "_mover": ref(".", "PetMover"), "_animator": ref("Model", "Animator"),
           "_stunFX": ref("Stun FX"), "_defaultCollider": ref("Default Collider"), "_stunCollider": ref("Stun Collider")}
    standing = {"name": "Default Collider", "layer": "Pet", "components": [
        {"$type": "CapsuleCollider", "_radius": round(rad, 3), "_height": round(max(h, 2 * rad), 3), "_center": [0, round(h / 2, 3), 0]}]}
    lying = {"name": "Stun Collider", "layer": "Pet", "active": False, "components": [
        {"$type": "BoxCollider", "_size": [round(2 * rad, 3), round(h * 0.4, 3), round(max(h, 2 * rad), 3)], "_center": [0, round(h * 0.2, 3), 0]}]}
    root = {
        "name": f"Pet_{n}", "layer": "Pet",
        "components": [
            {"$type": "NavMeshAgent", "_speed": SPEED, "_acceleration": ACCELERATION, "_angularSpeed": 540,
             "_radius": round(rad, 3), "_height": round(h, 3)},
            {"$type": "PetMover", "_agent": ref(".", "NavMeshAgent"), "_animator": ref("Model", "Animator")},
            pet,
            {"$type": "BehaviourTree", "_tree": TREE},
            {"$type": "PetAI", "_behaviour": ref(".", "BehaviourTree"), "_self": ref(".", "Pet"), "_selfTrm": ref("."),
             "_animator": ref("Model", "Animator"), "_mover": ref(".", "PetMover")},
        ],
        "children": [
            {"prefab": model_path(n), "name": "Model"},
            standing, lying, stun_fx(n), health_bar(n),
        ],
    }
    return {"version": 1, "root": root}


# ---------------------------------------------------------------------------------------- the main scene's part

def pet_spawner():
    """The pet owner of the main scene, with every pet, the spawn point beside the player's start and the tip.

    The spawn point rides with the player's body (Player/Body/Pet Spawn Point, added by the rig), so the pet is
    placed beside the player wherever a level starts."""
    pets = [{"prefab": f"{PREFABS}/Pet_{n}.prefab.json", "name": f"Pet_{n}"} for n in range(1, COUNT + 1)]
    tip = {"name": "Recharge Tip", "active": False, "children": [
        {"name": "Canvas", "position": [0, 1.6, 0], "scale": [0.004] * 3, "rotation": [0, 180, 0],
         "transform": {"$type": "RectTransform", "_sizeDelta": [520, 120]},
         "components": [{"$type": "Canvas", "_renderMode": "WorldSpace"}],
         "children": [{"name": "Text", "transform": {"$type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1],
                                                     "_anchoredPosition": [0, 0], "_sizeDelta": [0, 0]},
                       "components": [{"$type": "Label", "_text": "Shoot your pet to recharge it!",
                                       "_font": "fonts/DejaVuSans-Bold.ttf", "_fontSize": 40, "_alignment": "MiddleCenter",
                                       "_color": "#FFFFFF", "_raycastTarget": False, "_wrap": True,
                                       "_outlineColor": "#1A1036", "_outlineWidth": 0.03}]}]}]}
    return {"name": "Pet Spawner", "components": [
        {"$type": "PetSpawner", "_pets": [ref(f"./Pet_{n}", "Pet") for n in range(1, COUNT + 1)],
         "_spawnPoint": ref("Player/Body/Pet Spawn Point"), "_rechargeTip": ref("./Recharge Tip")}],
        "children": pets + [tip]}


SPAWN_POINT = {"name": "Pet Spawn Point", "position": [0.9, 0, 3.5]}


# ---------------------------------------------------------------------------------------- eggs

EGG_HEALTH = 30
EGG_SIZE = (0.7, 0.9, 0.7)


def egg_path(n):
    return f"{PREFABS}/eggs/PetEgg_{n}.prefab.json"


def egg_prefab(n):
    """A speckled egg, as tall as a child, holding pet n. Shot open, its shell falls apart in six pieces and the
    pet inside grows out of it. The root is the egg's middle; it stands on the Obstacle layer, which shots hit."""
    w, h, d = EGG_SIZE
    shell_mat, spot_mat = f"{MATS}/EggShell.asset.json", f"{MATS}/EggSpot.asset.json"
    spots = [{"name": f"Spot{i}", "position": [round(x, 3), round(y, 3), round(z, 3)], "scale": [0.16, 0.16, 0.05],
              "rotation": [0, ry, 0], "components": [{"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [spot_mat]}]}
             for i, (x, y, z, ry) in enumerate([(0.12, 0.12, -0.33, 0), (-0.18, -0.12, -0.3, 20), (0.3, -0.05, -0.15, 60),
                                                (-0.3, 0.2, -0.12, -60), (0.0, 0.3, -0.25, 0)])]
    shards = []
    for i in range(6):
        up = 1 if i < 3 else -1
        ang = (i % 3) * 120 + (0 if up > 0 else 60)
        x, z = 0.22 * math.sin(math.radians(ang)), 0.22 * math.cos(math.radians(ang))
        shards.append({"name": f"Shard{i}", "active": False, "layer": "Obstacle", "position": [round(x, 3), round(up * 0.2, 3), round(z, 3)],
                       "rotation": [0, ang, 15 * up], "children": [
                           {"name": "Piece", "scale": [0.32, 0.4, 0.08],
                            "components": [{"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [shell_mat]}]}],
                       "components": [{"$type": "Rigidbody", "_mass": 0.2}, {"$type": "BoxCollider", "_size": [0.3, 0.36, 0.08]}]})
    if models is not None and hasattr(models, "preview_path"):
        pet = {"prefab": models.preview_path(n), "name": "Pet", "position": [0, -h / 2, 0]}
    else:
        pet = {"prefab": model_path(n), "name": "Pet", "position": [0, -h / 2, 0],
               "components": [{"$type": "PetPreview", "_petConfig": f"configs/pets/Pet_{n}.asset.json", "_animator": ref(".", "Animator")}]}
    root = {"name": f"PetEgg_{n}", "layer": "Obstacle", "components": [
        {"$type": "BreakableModel", "_mainRenderer": ref("Shell", "MeshRenderer"), "_mainCollider": ref("Shell", "SphereCollider"),
         "_objectsToDisable": [ref("Spots")], "_shards": [ref(f"Shard{i}") for i in range(6)]},
        {"$type": "PetEgg", "_petConfig": f"configs/pets/Pet_{n}.asset.json", "_maxHealth": EGG_HEALTH,
         "_breakableModel": ref(".", "BreakableModel"), "_pet": ref("Pet", "PetPreview")}],
        "children": [
            {"name": "Shell", "layer": "Obstacle", "scale": [w, h, d], "components": [
                {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [shell_mat]}, {"$type": "SphereCollider", "_radius": 0.5}]},
            {"name": "Spots", "children": spots},
        ] + shards + [pet]}
    return {"version": 1, "root": root}


# The pets the world generator hides in eggs.
EGG_PETS = (2, 3, 4)


def main():
    if models is None:
        write_stand_ins()
    write(f"{MATS}/StunStar.asset.json", {"version": 1, "$type": "Material", "_shader": "Unlit", "_color": "#FFE066"})
    write(f"{MATS}/EggShell.asset.json", {"version": 1, "$type": "Material", "_color": "#FFF1D6"})
    write(f"{MATS}/EggSpot.asset.json", {"version": 1, "$type": "Material", "_color": "#7CE85A"})
    for n in EGG_PETS:
        write(egg_path(n), egg_prefab(n))
    write(TREE, tree())
    for n in range(1, COUNT + 1):
        write(f"{PREFABS}/Pet_{n}.prefab.json", pet_prefab(n))


if __name__ == "__main__":
    main()
