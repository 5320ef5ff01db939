#!/usr/bin/env python3
"""Writes the main scene: the managers, the level spawner, the camera, the player rig and the in-level input.

Run from the repository root: python3 tools/main/make_main.py
The rig carries one hand controller for every hand configuration on each side; the table below says which
controller prefab a hand kind uses. Running it again writes the same files.
"""
import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
HANDS = os.path.join(ASSETS, "configs", "hands")

# Hands played by tapping anywhere; every other hand is aimed by dragging its side's area.
TAP_HANDS = {"KnifeHand", "EarthquakeHand", "ForceHand"}

AIM_CONTROLLER = "prefabs/player/hands/AimHandController.prefab.json"
TAP_CONTROLLER = "prefabs/player/hands/TapHandController.prefab.json"
POINTER_CONTROLLER = "prefabs/player/hands/PointerHandController.prefab.json"
HAND_MODEL = {"Left": "prefabs/player/HandModelLeft.prefab.json", "Right": "prefabs/player/HandModelRight.prefab.json"}

EYE_HEIGHT = 1.6
CAMERA_PITCH = 8.0
AIM_DISTANCE = 10.0
SIDE_X = {"Left": -1, "Right": 1}
# Where each side's hands rest, from the eye: at the bottom corners of the view.
SIDE_POS = {"Left": (-0.15, -0.28, 0.4), "Right": (0.15, -0.28, 0.4)}
# How far a hand shifts from its rest toward where it aims (towards +x and up / towards -x and down): small, so
# each hand stays in its own corner of the view.
POSITIVE_MOVE_LIMIT = [0.05, 0.04, 0]
NEGATIVE_MOVE_LIMIT = [0.04, 0.04, 0]


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def obj(name, pos=None, rot=None, comps=None, children=None, layer=None, tag=None, active=None, transform=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if transform:
        o["transform"] = transform
    if pos is not None:
        o["position"] = [round(x, 4) for x in pos]
    if rot is not None:
        o["rotation"] = [round(x, 3) for x in rot]
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def hand_ids():
    ids = []
    for name in sorted(os.listdir(HANDS)):
        if name.startswith("_") or not name.endswith(".asset.json"):
            continue
        with open(os.path.join(HANDS, name)) as f:
            ids.append((json.load(f)["_id"], "configs/hands/" + name))
    return ids


def skin_list(hand_id):
    rel = "configs/skins/%s/%sSkins.asset.json" % (hand_id, hand_id)
    return rel if os.path.exists(os.path.join(ASSETS, rel)) else None


# ---------------------------------------------------------------- the rig

def aim(name, pos, radius):
    return obj(name, pos, comps=[{"$type": "Aim", "_target": ref("./Target"), "_radius": list(radius)}],
               children=[obj("Target")])


def controllers(side):
    """One controller per hand kind on this side, all inactive; the hands controller turns the chosen one on."""
    own_area = ref("Game Canvas/%s Hand Area" % side, "HandInput")
    screen = ref("Game Canvas", "FullScreenInput")
    out = []
    for hand_id, config in hand_ids():
        tap = hand_id in TAP_HANDS
        fields = {"_skinList": skin_list(hand_id)}
        if tap:
            fields["_input"] = screen
        else:
            # Each side's area steers its own hand only: with two fingers down, a shared aim would be pulled
            # two ways at once, so the override input stays off.
            fields.update({"_handInput": own_area, "_useOverrideControl": False,
                           "_positiveMoveLimit": POSITIVE_MOVE_LIMIT, "_negativeMoveLimit": NEGATIVE_MOVE_LIMIT})
        overrides = model_overrides(side, "StandInTapHand" if tap else "StandInAimHand", config)
        overrides.append({"$type": "TapHandController" if tap else "AimHandController", "fields": fields})
        if not tap:
            overrides.append({"path": "Aim", "position": aim_position(side)})
            overrides.append({"path": "Aim", "$type": "Aim", "fields": {"_radius": [3.5, 4, 0]}})
        out.append({"prefab": TAP_CONTROLLER if tap else AIM_CONTROLLER, "name": "%s %s" % (side, hand_id),
                    "active": False, "overrides": overrides})
    overrides = model_overrides(side, "StandInPointerHand", None)
    overrides.append({"$type": "PointerHandController", "fields": {"_skinList": None, "_input": screen}})
    out.append({"prefab": POINTER_CONTROLLER, "name": "%s Pointer" % side, "active": False, "overrides": overrides})
    return out


def model_overrides(side, hand_type, config):
    """The stand-in's placeholder model gives way to the side's hand model; skins tint its bracer band."""
    model = {"prefab": HAND_MODEL[side], "name": "Hand Model", "rotation": [-12, -6 * SIDE_X[side], 0],
             "components": [{"$type": "ElementGlow", "_renderers": [ref("./Arm/PalmGlow"), ref("./Arm/BracerGem")]}]}
    return [
        {"path": "StandInHand/Model", "active": False},
        {"path": "StandInHand", "children": [model]},
        {"path": "StandInHand", "$type": hand_type,
         "fields": {"_config": config, "_renderer": ref("./Hand Model/Arm/Bracer/Band", "MeshRenderer")}},
    ]


def aim_position(side):
    """Each hand's own aim starts at the middle of the view, AIM_DISTANCE ahead of the eye."""
    x, y, z = SIDE_POS[side]
    pitch = math.radians(CAMERA_PITCH)
    return [round(-x, 4), round(-math.sin(pitch) * AIM_DISTANCE - y, 4), round(math.cos(pitch) * AIM_DISTANCE - z, 4)]


def rig():
    left, right = controllers("Left"), controllers("Right")
    hands_controller = {
        "$type": "PlayerHandsController",
        "_handsParent": ref("./Hands"),
        "_finalHandsMove": [0, -0.6, -0.2],
        "_centerAim": ref("./Aims/Center Aim"),
        "_centerAimSensitivity": [9, 6],
        "_syncAim": ref("./Aims/Sync Aim"),
        "_syncAimSensitivity": [9, 6],
        "_leftHands": [ref("./Hands/Left/" + c["name"]) for c in left],
        "_rightHands": [ref("./Hands/Right/" + c["name"]) for c in right],
    }
    sides = [obj(side, SIDE_POS[side], children=items) for side, items in (("Left", left), ("Right", right))]
    aims = obj("Aims", children=[
        aim("Center Aim", (0, 0, AIM_DISTANCE), (5, 3, 0)),
        aim("Sync Aim", (0, 0, AIM_DISTANCE), (5, 3, 0)),
    ])
    death = {"$type": "PlayerDeathAnimation", "_virtualCamera": ref("./Death Camera")}
    eye = obj("Eye", (0, EYE_HEIGHT, 0), comps=[hands_controller, death], children=[
        obj("Base Camera", rot=(CAMERA_PITCH, 0, 0), comps=[{"$type": "VirtualCamera", "_priority": 10, "_fieldOfView": 62,
                                                  "_blendTime": 0}]),
        obj("Death Camera", rot=(CAMERA_PITCH, 0, 0), active=False,
            comps=[{"$type": "VirtualCamera", "_priority": 20, "_fieldOfView": 62, "_blendTime": 0.25}]),
        obj("Hands", children=sides),
        aims,
    ])
    ride = {"$type": "AudioSource", "_clip": "sounds/ride_loop.wav", "_playOnAwake": False, "_loop": True, "_volume": 0.5}
    body = obj("Body", layer="Player", comps=[ride], children=[eye])
    root = obj("Player", layer="Player", comps=[
        {"$type": "PlayerController", "_maxHealth": 100, "_body": ref("./Body"),
         "_splineController": ref("./Spline Controller", "SplineFollower"), "_movementSpeed": 15,
         "_movementSound": ref("./Body", "AudioSource"), "_groundLayers": ["Ground"], "_groundCheckDistance": 2,
         "_deathDelay": 1.1, "_deathAnimation": ref("./Body/Eye", "PlayerDeathAnimation")},
    ], children=[
        obj("Spline Controller", comps=[{"$type": "SplineFollower", "_rotationDamping": 4}]),
        body,
    ])
    return root


def hand_area(side):
    lo, hi = (0, 0.5) if side == "Left" else (0.5, 1)
    return obj("%s Hand Area" % side, transform={"$type": "RectTransform", "_anchorMin": [lo, 0], "_anchorMax": [hi, 1],
                                              "_anchoredPosition": [0, 0], "_sizeDelta": [0, 0]},
               comps=[{"$type": "Image", "_color": [1, 1, 1, 0]}, {"$type": "HandInput"}])


def game_canvas():
    return obj("Game Canvas", transform={"$type": "RectTransform"}, comps=[
        {"$type": "Canvas"}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
        {"$type": "FullScreenInput", "_inputs": [ref("./Left Hand Area", "HandInput"), ref("./Right Hand Area", "HandInput")]},
    ], children=[hand_area("Left"), hand_area("Right")])


def managers():
    order = "configs/levels/LocationOrderConfig.asset.json"
    skins = sorted("configs/skins/%s/%sSkins.asset.json" % (d, d) for d in os.listdir(os.path.join(ASSETS, "configs", "skins"))
                   if os.path.exists(os.path.join(ASSETS, "configs", "skins", d, d + "Skins.asset.json")))
    return obj("Managers", comps=[
        {"$type": "HandsManager", "_handsList": "configs/hands/_HandConfigList.asset.json",
         "_defaultLeftHand": "configs/hands/DarkEnergyHand.asset.json", "_defaultRightHand": "configs/hands/RedHand.asset.json"},
        {"$type": "SkinsManager", "_skinConfigLists": skins},
        {"$type": "SettingsManager", "_gameSettings": "configs/settings/GameSettingsConfig.asset.json"},
        {"$type": "GenericPooler"},
        {"$type": "DynamicObjectsHandler"},
        {"$type": "LevelSpawner", "_locationOrderConfig": order},
        {"$type": "LevelProgressHandler", "_locationOrderConfig": order},
        {"$type": "AutoStartLevel", "_delay": 0.5},
    ])


def main():
    objects = [
        managers(),
        obj("Main Camera", (0, EYE_HEIGHT, 0), tag="MainCamera", comps=[{"$type": "Camera", "_fieldOfView": 62, "_nearClip": 0.05, "_farClip": 400}]),
        rig(),
        game_canvas(),
    ]
    write_json("scenes/Main.scene.json", {"version": 1, "objects": objects})


if __name__ == "__main__":
    main()
