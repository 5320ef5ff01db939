#!/usr/bin/env python3
"""Writes the beam hands' controller prefabs (one per beam hand configuration), the black hole template, and the
loop sound the beams hum with; tools/main/make_main.py calls controller() for each side's beam hand.

A beam hand holds a main ray beam and a second one for the joined beam, both drawn by the beam effect of the
hand's element (tools/fx/make_beams.py), and hums while it aims. Run from the repository root:
python3 -B tools/player/make_beam_hands.py (the output is the same on every run; make_main.py runs it too).
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "main"))
import make_main as mm  # noqa: E402

PREFABS = "prefabs/player/hands/beams"
BLACK_HOLE = PREFABS + "/BlackHole.prefab.json"
BEAM_FX = "prefabs/fx/beams/%sBeam.prefab.json"
LOOP_CLIP = "sounds/beam_loop.wav"
# Every beam element has its own look in tools/fx/make_beams.py; one without would borrow another's here.
BEAM_LOOK = {}
# The hand component of each configuration type; any other beam configuration is a plain beam hand.
HAND_TYPES = {"BlackHoleHandConfig": "BlackHoleHand", "DarkHandConfig": "DarkHand", "ForestHandConfig": "ForestHand",
              "GlassHandConfig": "GlassHand", "IceHandConfig": "IceHand", "MeltHandConfig": "MeltHand",
              "MetalLiquidHandConfig": "MetalLiquidHand", "BeamHandConfig": "BeamHand"}
# Another kind of hand built elsewhere.
NOT_HERE = {"WhipchainHand"}
# The ground patch each element's beam leaves where it strikes flat ground, by the template's type id.
HAZARDS = {"Fire": 1, "Ice": 3, "Electricity": 5, "Nature": 6, "Metal": 7, "Dark": 8, "Light": 9, "Glass": 10}
BEAM_LAYERS = ["Ragdoll", "Obstacle", "Ground", "Pet", "Interactable", "Boulder"]
MAX_DISTANCE = 25


def is_beam_hand(hand_id, config):
    return hand_id not in NOT_HERE and config.get("$type") in HAND_TYPES


def prefab_path(hand_id):
    return "%s/%sController.prefab.json" % (PREFABS, hand_id)


def beam_fx(element):
    look = BEAM_LOOK.get(element, element)
    path = BEAM_FX % look
    with open(os.path.join(mm.ASSETS, path)) as f:
        fx_type = json.load(f)["root"]["components"][0]["$type"]
    return path, fx_type


def module(name, element):
    path, fx_type = beam_fx(element)
    comp = {"$type": "RayBeamModule", "_layers": BEAM_LAYERS, "_beamFX": mm.ref("./FX", fx_type)}
    return mm.obj(name, comps=[comp], children=[{"prefab": path, "name": "FX", "active": False}])


def hand_prefab(hand_id, config):
    element = mm.element_id(config)
    hand_type = HAND_TYPES[config["$type"]]
    hand = {"$type": hand_type, "_renderer": mm.ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": "configs/hands/%s.asset.json" % hand_id, "_animator": mm.ref("./Animated", "Animator"),
            "_mainBeamModule": mm.ref("./Main Beam", "RayBeamModule"), "_rayOirign": mm.ref("./Animated/Ray Origin"),
            "_maxDistance": MAX_DISTANCE, "_isSyncCompatible": True, "_syncBeamModule": mm.ref("./Sync Beam", "RayBeamModule"),
            "_soundPlayer": mm.ref("./Loop Sound", "LoopSoundPlayer")}
    controller = {"$type": "AimHandController", "_skinList": mm.skin_list(hand_id), "_hand": mm.ref("./Hand"),
                  "_aim": mm.ref("./Aim"), "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6],
                  "_positiveMoveLimit": mm.POSITIVE_MOVE_LIMIT, "_negativeMoveLimit": mm.NEGATIVE_MOVE_LIMIT}
    # The beam leaves the fingertips (a shot leaves further out, see make_main.py ORIGIN): the ray is seen from the
    # hand to what it strikes.
    held = [mm.obj("Ray Origin", mm.tip("Right"))]
    source = {"$type": "AudioSource", "_clip": LOOP_CLIP, "_playOnAwake": False, "_loop": True, "_volume": 0.45}
    sound = mm.obj("Loop Sound", comps=[source, {"$type": "LoopSoundPlayer", "_source": mm.ref(".", "AudioSource")}])
    animated = mm.animated(held, mm.AIM_ANIMATOR, events=False)
    parts = [animated, module("Main Beam", element), module("Sync Beam", element), sound]
    if element in HAZARDS:
        spawner = {"$type": "HazardSpawnModule", "_hazardTemplate": "prefabs/hazards/%sHazard.prefab.json" % element,
                   "_hazardTypeId": HAZARDS[element], "_groundLayers": ["Ground"]}
        parts.append(mm.obj("Hazards", comps=[spawner]))
        hand.update({"_spawnHazards": True, "_hazardSpawnModule": mm.ref("./Hazards", "HazardSpawnModule")})
    return {"version": 1, "root": mm.obj("%sController" % hand_id, comps=[controller], children=[
        mm.obj("Hand", comps=[hand], children=parts),
        mm.aim("Aim", (0, 0, 8), (4, 2.5, 0)),
    ])}


def controller(side, hand_id, config_path, config):
    """The prefab of the side's beam hand and its overrides: the side's hand model and ray origin, its glow."""
    out = []
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": mm.HAND_MODEL[side], "name": model, "rotation": mm.MODEL_ROTATION[side]}]})
        out.append({"path": "Hand", "$type": HAND_TYPES[config["$type"]],
                    "fields": {"_renderer": mm.ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")}})
        out.append({"path": "Hand/Animated/Ray Origin", "position": mm.tip(side)})
    out += mm.glow_overrides("Hand/Animated/" + model, mm.element_id(config))
    return prefab_path(hand_id), out


def disc(name, color, rot, scale, glow=True):
    """A flat cylinder: a glowing one for a rim; a plain lit one for a dark core (a glow adds light, never darkens)."""
    comp = {"$type": "MeshRenderer", "_shape": "Cylinder", "_color": color, "_shadowCasting": "Off"}
    if glow:
        comp["_materials"] = [mm.GLOW_MATERIAL]
    o = mm.obj(name, rot=rot, comps=[comp])
    o["scale"] = list(scale)
    return o


def black_hole_prefab():
    """Two dark purple holes rimmed in violet: one flat on the ground under the enemy, one upright in the air."""
    light, dark = mm.ELEMENT_COLORS["Gravity"]

    def hole(name, rot, children=None):
        parts = [disc("Rim", light, None, (1.6, 0.02, 1.6)), disc("Core", "#120826", None, (1.3, 0.03, 1.3), glow=False)]
        inner = mm.obj("Look", rot=rot, children=parts)
        return mm.obj(name, children=[inner] + (children or []))

    comp = {"$type": "BlackHole", "_inputHole": mm.ref("./Input Hole"), "_outputHole": mm.ref("./Output Hole"),
            "_groundLayers": ["Ground"], "_pullPivot": mm.ref("./Input Hole/Pull Pivot"), "_pullSpeed": 3}
    return {"version": 1, "root": mm.obj("BlackHole", comps=[comp], children=[
        hole("Input Hole", None, [mm.obj("Pull Pivot", (0, -0.3, 0))]),
        hole("Output Hole", (90, 0, 0)),
    ])}


def main():
    for hand_id, _, config in mm.hand_configs():
        if is_beam_hand(hand_id, config):
            mm.write_json(prefab_path(hand_id), hand_prefab(hand_id, config))
    mm.write_json(BLACK_HOLE, black_hole_prefab())


if __name__ == "__main__":
    main()
