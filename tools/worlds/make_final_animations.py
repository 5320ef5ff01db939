#!/usr/bin/env python3
"""The end scenes of the levels and of the worlds.

Every spline level gets a level end scene beside its last stop (a dancing scene, or in one level of each world a
drone scene), and every world a stage of its own beyond the end of its road that plays when the world's last level
is finished. The character of these scenes is the player's body model re-rigged with pivots so it can walk and
dance (its parts stay the rigid parts of tools/player/make_hands.py), with clips and controllers of its own.

make_worlds.py calls add_to_world() for each world scene it writes and write_assets() once: run
python3 -B tools/worlds/make_worlds.py from the repository root.
Everything is fixed: running it again writes the same files.
"""
import copy
import json
import math
import os

from make_worlds import ASSETS, mesh, obj, write_json

PREFABS = "prefabs/world"
ANIMS = "animations/final"
MATS = "materials/final"
CHARACTER = f"{PREFABS}/FinalAnimationCharacter.prefab.json"
PLAYER_MODEL = "prefabs/player/PlayerModel.prefab.json"
WIN_SOUND = "configs/audio/FinalWin.asset.json"
LEVEL_WIN_SOUND = "configs/audio/LevelEndCheer.asset.json"
PETS = 10

# Cameras of the end scenes take over from the player's own (priority 10, its death camera 20); a world's end
# scene plays together with the end scene of its last level and wins over it.
LEVEL_CAMERA_PRIORITY = 30
WORLD_CAMERA_PRIORITY = 40

# One level of each world plays the drone scene (1-based level numbers); the others dance.
DRONE_LEVEL = {"Town": 2, "Canyon": 4, "Harbour": 3}

# Each world's celebration colours (confetti) and its stage's look, within the world's own palette.
CONFETTI = {
    "Town": ["#FF5A8A", "#FFD23F", "#3FB8FF", "#7CE05A", "#B98CFF"],
    "Canyon": ["#FF7A2F", "#FFD166", "#E8383F", "#2FC6B8", "#FFF1D6"],
    "Harbour": ["#FFE07A", "#7FE8FF", "#FF7AB8", "#B8A8FF", "#FFFFFF"],
}


def rnd3(v):
    return [round(x, 3) for x in v]


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def part(name, shape, pos, size, material, rot=None, shadows=True):
    return obj(name, pos, rot, size, [mesh(shape, material, shadows)])


# ---------------------------------------------------------------- materials

MATERIALS = {}


def mat(name, color, **extra):
    rel = f"{MATS}/{name}.asset.json"
    MATERIALS[rel] = dict({"version": 1, "$type": "Material", "_color": color}, **extra)
    return rel


CONFETTI_MAT = mat("confetti", "#FFFFFF", _shader="Unlit", _blendMode="Transparent")
SPARKLE_MAT = mat("sparkle", "#FFFFFF", _shader="Unlit", _blendMode="Additive")


# ---------------------------------------------------------------- the character

# The body model's parts, regrouped under pivots: "Pelvis" (the whole body, at the feet), "Pelvis/Hips" (the
# upper body from the belt), "Pelvis/Hips/Neck" (the head), "Pelvis/HipL" and "Pelvis/HipR" (each leg from its hip).
HIP_Y = 0.55
NECK_Y = 1.1
LEG_X = 0.12
PELVIS, HIPS, NECK, HIP_L, HIP_R = "Pelvis", "Pelvis/Hips", "Pelvis/Hips/Neck", "Pelvis/HipL", "Pelvis/HipR"


def shifted(o, dx=0.0, dy=0.0):
    o = copy.deepcopy(o)
    p = o.get("position", [0.0, 0.0, 0.0])
    o["position"] = rnd3((p[0] + dx, p[1] + dy, p[2]))
    return o


def character_prefab():
    """The end scenes' character: the player's body model on a small rig, with its PlayerModel and animator."""
    with open(os.path.join(ASSETS, PLAYER_MODEL)) as f:
        model = json.load(f)["root"]
    parts = {c["name"]: c for c in model["children"]}
    legs = {c["name"]: c for c in parts["Legs"]["children"]}
    upper = [shifted(parts[n], dy=-HIP_Y) for n in ("Body", "Trim", "RightWrist", "LeftWrist", "RightMarker", "LeftMarker")]
    neck = obj("Neck", (0, NECK_Y - HIP_Y, 0), children=[shifted(parts["Head"], dy=-NECK_Y)])
    hips = obj("Hips", (0, HIP_Y, 0), children=upper + [neck])

    def hip(side, x):
        kids = [shifted(legs[n + side], dx=-x, dy=-HIP_Y) for n in ("Leg", "Shoe", "Sole", "Lace")]
        return obj("Hip" + side, (x, HIP_Y, 0), children=kids)

    pelvis = obj("Pelvis", children=[hips, hip("L", -LEG_X), hip("R", LEG_X)])
    comps = [
        {"$type": "PlayerModel", "_renderer": ref("./Pelvis/Hips/Body", "MeshRenderer"),
         "_rightMarkerGO": ref("./Pelvis/Hips/RightMarker"), "_rightMarkerSprite": ref("./Pelvis/Hips/RightMarker", "SpriteRenderer"),
         "_leftMarkerGO": ref("./Pelvis/Hips/LeftMarker"), "_leftMarkerSprite": ref("./Pelvis/Hips/LeftMarker", "SpriteRenderer")},
        {"$type": "Animator", "_controller": f"{ANIMS}/Dancer.controller.asset.json"},
    ]
    return {"version": 1, "root": obj("Character", comps=comps, children=[pelvis])}


# ---------------------------------------------------------------- clips

def key(t, v, slope=0.0):
    return {"_time": round(t, 4), "_value": round(v, 4), "_inTangent": slope, "_outTangent": slope}


def curve(path, prop, keys):
    c = {"_path": path, "_property": prop, "_curve": {"_keys": [key(*k) for k in keys]}}
    return c


def linear(path, prop, t0, v0, t1, v1):
    s = (v1 - v0) / (t1 - t0)
    return {"_path": path, "_property": prop, "_curve": {"_keys": [key(t0, v0, s), key(t1, v1, s)]}}


def wave(path, prop, length, base, amp, beats=1, phase=0.0):
    """base + amp * sin over the clip, beats whole periods, sampled at eighth periods (smooth and looping)."""
    keys = []
    steps = 8 * beats
    for k in range(steps + 1):
        t = length * k / steps
        keys.append((t, base + amp * math.sin(2 * math.pi * (beats * k / steps + phase))))
    return curve(path, prop, keys)


def hop(path, prop, length, base, height, beats=1):
    """Bounces: up and down beats times over the clip, touching base between."""
    keys = []
    for k in range(beats):
        t0 = length * k / beats
        keys += [(t0, base), (t0 + length / beats / 2, base + height)]
    keys.append((length, base))
    return curve(path, prop, keys)


def clip(length, loop, curves):
    return {"version": 1, "$type": "AnimationClip", "_length": round(length, 4), "_loop": loop, "_curves": curves}


def legs_follow(length, prop, base, amp, beats=1, phase=0.0):
    return [wave(HIP_L, prop, length, base, amp, beats, phase), wave(HIP_R, prop, length, base, amp, beats, phase)]


def legs_hop(length, height, beats):
    return [hop(p, "position.y", length, HIP_Y, height, beats) for p in (HIPS, HIP_L, HIP_R)]


def character_clips():
    out = {}
    out["idle"] = clip(2.0, True, [
        wave(HIPS, "position.y", 2.0, HIP_Y - 0.008, 0.008),
        wave(NECK, "rotation.z", 2.0, 0, 3),
        wave(HIPS, "rotation.x", 2.0, 0, 1.5, phase=0.25),
    ])
    L = 0.64
    out["walk"] = clip(L, True, [
        wave(HIP_L, "rotation.x", L, 0, 28), wave(HIP_R, "rotation.x", L, 0, -28),
        wave(HIPS, "position.y", L, HIP_Y + 0.02, 0.02, beats=2, phase=0.25),
        wave(HIPS, "rotation.y", L, 0, 6), wave(HIPS, "rotation.x", L, 4, 0.5, beats=2),
        wave(NECK, "rotation.x", L, 0, 3, beats=2),
    ])
    # 1: bounce on the spot, the head bobbing to the beat
    L = 0.9
    out["dance1"] = clip(L, True, legs_hop(L, 0.16, 2) + [
        wave(NECK, "rotation.x", L, 0, 12, beats=2), wave(HIPS, "rotation.z", L, 0, 6)])
    # 2: sway from side to side, the head leaning against it
    L = 1.4
    out["dance2"] = clip(L, True, [
        wave(PELVIS, "rotation.z", L, 0, 12), wave(NECK, "rotation.z", L, 0, -10),
        wave(HIPS, "rotation.y", L, 0, 15, phase=0.25), wave(PELVIS, "position.x", L, 0, 0.12)])
    # 3: twist, the upper body and the legs turning against each other
    L = 1.0
    out["dance3"] = clip(L, True, [
        wave(HIPS, "rotation.y", L, 0, 40), wave(HIP_L, "rotation.y", L, 0, -25), wave(HIP_R, "rotation.y", L, 0, -25),
        wave(HIPS, "position.y", L, HIP_Y - 0.04, 0.03, beats=2), wave(NECK, "rotation.y", L, 0, -15)])
    # 4: kicks, left then right, leaning back on each
    L = 1.2
    out["dance4"] = clip(L, True, [
        curve(HIP_L, "rotation.x", [(0, 0), (0.15, -65), (0.3, 0), (L, 0)]),
        curve(HIP_R, "rotation.x", [(0, 0), (0.6, 0), (0.75, -65), (0.9, 0), (L, 0)]),
        curve(HIPS, "rotation.x", [(0, 0), (0.15, -10), (0.3, 0), (0.6, 0), (0.75, -10), (0.9, 0), (L, 0)]),
        wave(PELVIS, "position.y", L, 0.03, 0.03, beats=2, phase=0.75)])
    # 5: a spinning jump, once round a beat
    L = 1.3
    out["dance5"] = clip(L, True, [
        curve(PELVIS, "rotation.y", [(0, 0), (0.25, 0), (0.85, 360, 600), (L, 360)]),
        curve(PELVIS, "position.y", [(0, 0), (0.25, 0), (0.55, 0.42), (0.85, 0), (L, 0)]),
        curve(HIP_L, "rotation.x", [(0, 0), (0.55, -30), (0.85, 0), (L, 0)]),
        curve(HIP_R, "rotation.x", [(0, 0), (0.55, -30), (0.85, 0), (L, 0)]),
        curve(NECK, "rotation.x", [(0, 0), (0.2, 10), (0.55, -12), (0.95, 8), (L, 0)])])
    # 6: the robot, held poses snapping from one to the next
    L = 1.6
    snap = lambda path, prop, values: curve(path, prop, [(t, v) for k, v in enumerate(values)
                                                         for t in (k * L / len(values), k * L / len(values) + 0.08)] + [(L, values[0])])
    out["dance6"] = clip(L, True, [
        snap(HIPS, "rotation.y", [25, 25, -25, -25]), snap(NECK, "rotation.y", [-20, 20, 20, -20]),
        snap(NECK, "rotation.z", [8, -8, 8, -8]), snap(PELVIS, "position.y", [0, 0.06, 0, 0.06]),
        snap(HIP_L, "rotation.z", [0, -12, 0, 0]), snap(HIP_R, "rotation.z", [0, 0, 0, 12])])
    # the drone scene's onlooker: jumps for joy
    L = 0.7
    out["cheer"] = clip(L, True, [
        hop(PELVIS, "position.y", L, 0, 0.28), curve(NECK, "rotation.x", [(0, 6), (0.35, -14), (L, 6)]),
        curve(HIP_L, "rotation.z", [(0, 0), (0.35, -10), (L, 0)]), curve(HIP_R, "rotation.z", [(0, 0), (0.35, 10), (L, 0)]),
        wave(HIPS, "rotation.z", L * 2, 0, 5)])
    return out


DANCES = 6


def on(dest, conditions, duration=0.15, exit_time=None):
    t = {"_destination": dest, "_duration": duration,
         "_conditions": [{"_parameter": p, "_mode": m, **({"_threshold": v} if v is not None else {})} for p, m, v in conditions]}
    if exit_time is not None:
        t["_hasExitTime"] = True
        t["_exitTime"] = exit_time
    return t


def state(name, clip_name, transitions=()):
    return {"_name": name, "_clip": f"{ANIMS}/{clip_name}.clip.asset.json", "_transitions": list(transitions)}


def dancer_controller():
    """Idle; walks while "IsMoving"; dances dance "DanceNumber" (1..6) while "IsDancing"."""
    dance = lambda n: on(f"Dance{n}", [("IsDancing", "If", None), ("DanceNumber", "Equals", n)], 0.2)
    idle = state("Idle", "Character_idle", [on("Walk", [("IsMoving", "If", None)], 0.1)] + [dance(n) for n in range(1, DANCES + 1)])
    walk = state("Walk", "Character_walk", [on("Idle", [("IsMoving", "IfNot", None)], 0.15)])
    dances = [state(f"Dance{n}", f"Character_dance{n}", [on("Idle", [("IsDancing", "IfNot", None)], 0.2)]) for n in range(1, DANCES + 1)]
    return {"version": 1, "$type": "AnimatorController",
            "_parameters": [{"_name": "DanceNumber", "_type": "Int", "_defaultInt": 1},
                            {"_name": "IsMoving", "_type": "Bool"}, {"_name": "IsDancing", "_type": "Bool"}],
            "_layers": [{"_name": "Base", "_defaultState": "Idle", "_states": [idle, walk] + dances}]}


def party_controller():
    """The world's end: every dance in turn, two rounds of each, for as long as the scene lasts."""
    states = [state(f"Dance{n}", f"Character_dance{n}", [{"_destination": f"Dance{n % DANCES + 1}", "_duration": 0.2,
                                                          "_hasExitTime": True, "_exitTime": 2.0}])
              for n in range(1, DANCES + 1)]
    return {"version": 1, "$type": "AnimatorController", "_parameters": [],
            "_layers": [{"_name": "Base", "_defaultState": "Dance1", "_states": states}]}


def single_controller(clip_name, state_name, reset=False):
    """One state; with reset, the trigger "Reset" starts it again from its beginning."""
    c = {"version": 1, "$type": "AnimatorController", "_parameters": [],
         "_layers": [{"_name": "Base", "_defaultState": state_name, "_states": [state(state_name, clip_name)]}]}
    if reset:
        c["_parameters"] = [{"_name": "Reset", "_type": "Trigger"}]
        c["_layers"][0]["_anyStateTransitions"] = [dict(on(state_name, [("Reset", "If", None)], 0), _canTransitionToSelf=True)]
    return c


# ---------------------------------------------------------------- particles

def confetti(name, colours, seed, pos, radius=1.2, burst=40, rate=14, speed=(3.5, 6.0), angle=35, duration=2.5, rot=(-90, 0, 0)):
    """One system per colour: a burst upwards, then a short drizzle, falling slowly and fluttering."""
    systems = []
    for k, colour in enumerate(colours):
        systems.append(obj(f"{name} {k + 1}", pos, rot, comps=[{
            "$type": "ParticleSystem", "_materials": [CONFETTI_MAT], "_blendMode": "Alpha",
            "_main": {"Duration": duration, "Looping": False, "PlayOnAwake": False,
                      "StartLifetime": {"Mode": "TwoConstants", "Min": 2.2, "Max": 3.2},
                      "StartSpeed": {"Mode": "TwoConstants", "Min": speed[0], "Max": speed[1]},
                      "StartSize": {"Mode": "TwoConstants", "Min": 0.07, "Max": 0.13}, "StartColor": colour,
                      "GravityModifier": 0.35, "SimulationSpace": "World", "MaxParticles": 200},
            "_emission": {"RateOverTime": {"Max": float(rate)}, "Bursts": [{"Time": 0, "Count": burst}]},
            "_shape": {"Shape": "Cone", "Radius": radius, "Angle": angle, "RandomDirectionAmount": 0.15},
            "_noise": {"Enabled": True, "Strength": 1.2, "Frequency": 0.8},
            "_sizeOverLifetime": {"Enabled": True, "Size": {"Mode": "Curve", "Max": 1,
                                                             "Curve": [{"Time": 0, "Value": 1}, {"Time": 0.8, "Value": 1},
                                                                       {"Time": 1, "Value": 0}]}},
            "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.85, "Color": "#FFFFFF"},
                                                                        {"Time": 1, "Color": "#FFFFFF00"}]}},
            "_useAutoRandomSeed": False, "_randomSeed": seed + k}]))
    return systems


def sparkles(name, colour, seed, pos, radius=0.6, count=30):
    return obj(name, pos, comps=[{
        "$type": "ParticleSystem", "_materials": [SPARKLE_MAT], "_blendMode": "Additive",
        "_main": {"Duration": 1.0, "Looping": False, "PlayOnAwake": False,
                  "StartLifetime": {"Mode": "TwoConstants", "Min": 0.6, "Max": 1.1},
                  "StartSpeed": {"Mode": "TwoConstants", "Min": 1.5, "Max": 3.0},
                  "StartSize": {"Mode": "TwoConstants", "Min": 0.08, "Max": 0.2}, "StartColor": colour,
                  "GravityModifier": 0.1, "SimulationSpace": "World", "MaxParticles": 80},
        "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": count}]},
        "_shape": {"Shape": "Sphere", "Radius": radius},
        "_sizeOverLifetime": {"Enabled": True},
        "_colorOverLifetime": {"Enabled": True},
        "_useAutoRandomSeed": False, "_randomSeed": seed}])


# ---------------------------------------------------------------- pieces of a scene

def look_at(eye, target):
    """Euler angles (x pitch, y yaw) that turn +z from eye toward target."""
    dx, dy, dz = (target[i] - eye[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return (pitch, yaw, 0)


def camera(name, eye, target, priority, fov=55, blend=0.8):
    return obj(name, eye, look_at(eye, target),
               comps=[{"$type": "VirtualCamera", "_priority": priority, "_fieldOfView": fov, "_blendTime": blend}])


def pet_spawner(name, pos, rot=None):
    records = [{"Config": f"configs/pets/Pet_{n}.asset.json", "Template": f"prefabs/pets/models/Pet_{n}Preview.prefab.json"}
               for n in range(1, PETS + 1)]
    return obj(name, pos, rot, comps=[{"$type": "PetPreviewSpawner", "_allPreviews": records}])


def character(name, pos=None, rot=None, controller=None):
    o = {"prefab": CHARACTER, "name": name}
    if pos is not None:
        o["position"] = rnd3(pos)
    if rot is not None:
        o["rotation"] = list(rot)
    if controller:
        o["overrides"] = [{"$type": "Animator", "fields": {"_controller": f"{ANIMS}/{controller}.controller.asset.json"}}]
    return o


def particles_refs(systems):
    return [ref("./" + s["name"], "ParticleSystem") for s in systems]


# ---------------------------------------------------------------- the level end scenes

# The win screen's panels cover the middle of the screen, so the scenes' cameras look a little up and keep the
# characters in the lower part of the picture, below the panels.
#
# The dancing scene in its own frame (+z the road ahead of the last stop): the character comes in from the left,
# dances facing the camera; the pet runs in from the right.
DANCE_START = (-2.6, 0, 5.2)
DANCE_POS = (-0.45, 0, 5.2)
PET_START = (2.8, 0, 4.6)
PET_DANCE = (0.75, 0, 5.0)


def dancing_prefab(world, seed):
    colours = CONFETTI[world]
    systems = confetti("Confetti", colours[:3], seed, (-1.8, 0.1, 6.6), radius=0.4, burst=30) + \
        confetti("Confetti R", colours[2:], seed + 10, (2.0, 0.1, 6.6), radius=0.4, burst=30)
    rel = [PET_DANCE[i] - PET_START[i] for i in range(3)]
    comp = {"$type": "DancingFinalAnimation",
            "_character": ref("./Character", "PlayerModel"), "_camera": ref("./Camera", "VirtualCamera"),
            "_sound": LEVEL_WIN_SOUND, "_particlesDelay": 1.4, "_particles": particles_refs(systems),
            "_player": ref("./Character", "Animator"),
            "_startPos": list(DANCE_START), "_startAngles": [0, 90, 0],
            "_dancePos": list(DANCE_POS), "_danceAngles": [0, 180, 0], "_moveDuration": 1.5, "_rotateDuration": 0.35,
            "_animationsCount": DANCES, "_petPreviewSpawner": ref("./Pet Spawner", "PetPreviewSpawner"),
            "_petDancePos": rnd3(rel), "_petDanceAngles": [0, 180, 0], "_petMoveDuration": 1.3, "_petRotateDuration": 0.35}
    kids = [character("Character", DANCE_START, [0, 90, 0]),
            camera("Camera", (0.15, 1.0, 1.2), (0.15, 1.75, 5.2), LEVEL_CAMERA_PRIORITY),
            pet_spawner("Pet Spawner", PET_START, [0, 0, 0])] + systems
    return {"version": 1, "root": obj(f"Final Animation {world}", comps=[comp], children=kids)}


def drone_model(world):
    body = mat(f"drone_body_{world.lower()}", {"Town": "#2F74E8", "Canyon": "#E8383F", "Harbour": "#FFB020"}[world])
    dark = mat("drone_dark", "#2A2440")
    glow = mat("drone_glow", "#FFF2C0", _shader="Unlit")
    deck = mat("drone_deck", "#FFC933")
    kids = [part("Hull", "Sphere", (0, 0, 0), (0.9, 0.32, 0.9), body),
            part("Deck", "Cylinder", (0, 0.17, 0), (0.95, 0.03, 0.95), deck),
            part("Eye", "Sphere", (0, 0.0, 0.42), (0.18, 0.1, 0.06), glow, shadows=False),
            part("Skid L", "Capsule", (-0.32, -0.28, 0), (0.06, 0.3, 0.06), dark, rot=(90, 0, 0)),
            part("Skid R", "Capsule", (0.32, -0.28, 0), (0.06, 0.3, 0.06), dark, rot=(90, 0, 0))]
    for k, (x, z) in enumerate(((-0.62, 0.62), (0.62, 0.62), (-0.62, -0.62), (0.62, -0.62))):
        yaw = math.degrees(math.atan2(x, z))
        kids.append(part(f"Arm {k + 1}", "Cube", (x / 2, 0.02, z / 2), (0.07, 0.05, 0.88), dark, rot=(0, yaw, 0)))
        kids.append(obj(f"Rotor {k + 1}", (x, 0.1, z), children=[
            part("Hub", "Cylinder", (0, 0, 0), (0.08, 0.05, 0.08), dark),
            part("Blade A", "Cube", (0, 0.03, 0), (0.62, 0.015, 0.07), glow, shadows=False),
            part("Blade B", "Cube", (0, 0.03, 0), (0.07, 0.015, 0.62), glow, shadows=False)]))
    kids.append(obj("Pet Seat", (0, 0.19, 0)))
    return kids


# The drone waits hovering by the character while the pet runs to the jump point and leaps onto its deck, then
# climbs away with it in an arc over the stage. Times in seconds; positions in the scene's frame.
DRONE_HOVER = (0.8, 1.05, 5.6)
JUMP_POINT = (0.7, 0, 4.7)
DRONE_LENGTH = 6.0


def drone_clip():
    D = "Drone"
    hx, hy, hz = DRONE_HOVER
    flight = [(0, 0, 0), (1.9, 0, 0), (2.8, 0.6, 0.9), (3.8, 0.2, 3.2), (4.8, -1.6, 5.5), (DRONE_LENGTH, -4.5, 9.0)]
    rise = [(0, 0), (0.5, 0.05), (1.0, -0.03), (1.5, 0.04), (1.9, 0), (2.8, 1.6), (3.8, 3.4), (4.8, 5.0), (DRONE_LENGTH, 7.0)]
    curves = [
        curve(D, "active", [(0, 1), (DRONE_LENGTH - 0.05, 1), (DRONE_LENGTH, 0)]),
        curve(D, "position.x", [(t, hx + dx) for t, dx, _ in flight]),
        curve(D, "position.z", [(t, hz + dz) for t, _, dz in flight]),
        curve(D, "position.y", [(t, hy + dy) for t, dy in rise]),
        curve(D, "rotation.z", [(0, 0), (1.9, 0), (2.8, 14), (3.8, -10), (4.8, -16), (DRONE_LENGTH, -8)]),
        curve(D, "rotation.x", [(0, 0), (1.9, 0), (2.6, 12), (DRONE_LENGTH, 10)]),
        curve(D, "rotation.y", [(0, 0), (1.9, 0), (3.8, 40), (DRONE_LENGTH, 70)]),
    ]
    for k in range(4):
        sign = 1 if k in (0, 3) else -1
        curves.append(linear(f"{D}/Rotor {k + 1}", "rotation.y", 0, 0, DRONE_LENGTH, sign * 360 * 14))
    return clip(DRONE_LENGTH, False, curves)


def drone_prefab(world, seed):
    colours = CONFETTI[world]
    systems = confetti("Confetti", colours, seed, (-2.2, 0.1, 6.8), radius=0.4, burst=24, rate=10)
    hx, hy, hz = DRONE_HOVER
    comp = {"$type": "DroneFinalAnimation",
            "_character": ref("./Character", "PlayerModel"), "_camera": ref("./Camera", "VirtualCamera"),
            "_sound": LEVEL_WIN_SOUND, "_particlesDelay": 0.9, "_particles": particles_refs(systems),
            "_animator": ref(".", "Animator"), "_petPreviewSpawner": ref("./Pet Spawner", "PetPreviewSpawner"),
            "_petJumpPoint": ref("./Jump Point"), "_petJumpDest": ref("./Drone/Pet Seat"),
            "_petMoveDuration": 0.7, "_petJumpDuration": 0.45}
    kids = [character("Character", (-0.9, 0, 5.6), [0, 160, 0], controller="Cheer"),
            camera("Camera", (0.2, 1.0, 0.9), (0.3, 1.9, 5.5), LEVEL_CAMERA_PRIORITY, fov=58),
            pet_spawner("Pet Spawner", (2.6, 0, 3.8), [0, -60, 0]),
            obj("Jump Point", JUMP_POINT),
            obj("Drone", DRONE_HOVER, active=False, children=drone_model(world))] + systems
    root = obj(f"Drone Final Animation {world}",
               comps=[comp, {"$type": "Animator", "_controller": f"{ANIMS}/Drone.controller.asset.json"}], children=kids)
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- the world end stages

# In the stage's frame the player comes from -z; the podium stands at PODIUM, the camera looks at it from the
# road's side, moving in slowly while the scene plays.
PODIUM = (0, 0, 7.0)
PODIUM_TOP = 0.45
STAGE_LENGTH = 5.0


def stage_town():
    cobble = mat("town_cobble", "#D9CBB8")
    cobble_dark = mat("town_cobble_dark", "#B8A892")
    stone = mat("town_stone", "#F4EBD8")
    water = mat("town_water", "#6EC8FF", _metallic=0.5, _emission="#103050")
    red = mat("town_red", "#E8483F")
    gold = mat("town_gold", "#FFC933", _metallic=0.6)
    leaf = mat("town_leaf", "#4FB548")
    pink = mat("town_pink", "#FF8AD0")
    wall = mat("town_wall", "#FFB38A")
    roof = mat("town_roof", "#6A4BD6")
    kids = [part("Square", "Cube", (0, -0.05, 7), (22, 0.2, 20), cobble, shadows=False),
            part("Ring", "Cylinder", (0, 0.06, 7), (9, 0.02, 9), cobble_dark, shadows=False),
            part("Podium", "Cylinder", (0, PODIUM_TOP / 2, 7), (2.6, PODIUM_TOP / 2, 2.6), stone),
            part("Podium Rim", "Cylinder", (0, PODIUM_TOP + 0.01, 7), (2.75, 0.03, 2.75), gold),
            part("Fountain", "Cylinder", (-5.2, 0.35, 9.5), (3.2, 0.35, 3.2), stone),
            part("Fountain Water", "Cylinder", (-5.2, 0.62, 9.5), (2.8, 0.04, 2.8), water, shadows=False),
            part("Fountain Pillar", "Cylinder", (-5.2, 1.2, 9.5), (0.4, 0.9, 0.4), stone),
            part("Fountain Bowl", "Sphere", (-5.2, 2.05, 9.5), (1.2, 0.3, 1.2), stone)]
    for side in (-1, 1):
        x = side * 3.2
        kids.append(part(f"Post {side}", "Cylinder", (x, 1.6, 10.2), (0.22, 1.6, 0.22), red))
        kids.append(part(f"Knob {side}", "Sphere", (x, 3.3, 10.2), (0.4, 0.4, 0.4), gold))
        kids.append(part(f"Bed {side}", "Cube", (side * 7.5, 0.25, 4.5), (2.5, 0.5, 5), stone))
        kids.append(part(f"Blooms {side}", "Cube", (side * 7.5, 0.6, 4.5), (2.1, 0.25, 4.6), pink if side < 0 else leaf))
        kids.append(part(f"House {side}", "Cube", (side * 8.5, 3, 14.5), (6, 6, 5), wall))
        kids.append(part(f"House Roof {side}", "Cube", (side * 8.5, 6.3, 14.5), (6.4, 0.6, 5.4), roof))
    kids.append(part("Banner", "Cube", (0, 3.0, 10.2), (6.2, 0.9, 0.08), red))
    kids.append(part("Banner Trim", "Cube", (0, 2.5, 10.15), (6.2, 0.1, 0.1), gold))
    for k in range(9):
        x = -3.2 + k * 0.8
        y = 3.7 - 0.35 * math.sin(math.pi * k / 8)
        kids.append(part(f"Pennant {k}", "Cube", (x, y, 10.2), (0.3, 0.3, 0.02), [red, gold, leaf][k % 3], rot=(0, 0, 45), shadows=False))
    return kids


def stage_canyon():
    rock = mat("canyon_ledge", "#C8603A")
    rock_light = mat("canyon_ledge_top", "#E89A5A")
    wood = mat("canyon_wood", "#8A5A2B")
    cloth = mat("canyon_flag", "#FFC933")
    cactus = mat("canyon_cactus", "#5CA83A")
    kids = [part("Ledge", "Cube", (0, -0.6, 7), (20, 1.4, 18), rock),
            part("Ledge Top", "Cube", (0, 0.05, 7), (19.5, 0.1, 17.5), rock_light, shadows=False),
            part("Podium", "Cylinder", (0, PODIUM_TOP / 2, 7), (2.6, PODIUM_TOP / 2, 2.6), rock),
            part("Podium Top", "Cylinder", (0, PODIUM_TOP + 0.01, 7), (2.4, 0.03, 2.4), rock_light, shadows=False),
            part("Flagpole", "Cylinder", (3.6, 2.5, 9.5), (0.12, 2.5, 0.12), wood),
            part("Flag", "Cube", (4.35, 4.4, 9.5), (1.4, 0.8, 0.04), cloth),
            part("Cactus", "Capsule", (-5.5, 1.2, 10), (0.7, 1.2, 0.7), cactus),
            part("Cactus Arm", "Capsule", (-5.0, 1.6, 10), (0.35, 0.5, 0.35), cactus, rot=(0, 0, -40))]
    for k in range(9):
        x = -6 + k * 1.5
        kids.append(part(f"Rail Post {k}", "Cube", (x, 0.6, 15.6), (0.14, 1.1, 0.14), wood))
    kids.append(part("Rail", "Cube", (0, 1.1, 15.6), (12.2, 0.12, 0.12), wood))
    kids.append(part("Rail Low", "Cube", (0, 0.6, 15.6), (12.2, 0.08, 0.08), wood))
    return kids


def stage_harbour():
    planks = mat("harbour_deck", "#7A5644")
    plank_dark = mat("harbour_deck_dark", "#5A3E32")
    post = mat("harbour_post", "#3B3550")
    glow = mat("harbour_lantern", "#FFE6A0", _emission="#FFB040")
    bulbs = [mat("harbour_bulb_a", "#FFE07A", _shader="Unlit"), mat("harbour_bulb_b", "#7FE8FF", _shader="Unlit"),
             mat("harbour_bulb_c", "#FF7AB8", _shader="Unlit")]
    hull = mat("harbour_boat", "#E8383F")
    kids = [part("Deck", "Cube", (0, -0.05, 7), (18, 0.3, 18), planks, shadows=False)]
    for k in range(9):
        kids.append(part(f"Board {k}", "Cube", (-8 + k * 2, 0.11, 7), (0.08, 0.02, 17.6), plank_dark, shadows=False))
    kids += [part("Podium", "Cylinder", (0, PODIUM_TOP / 2, 7), (2.6, PODIUM_TOP / 2, 2.6), plank_dark),
             part("Podium Rim", "Cylinder", (0, PODIUM_TOP + 0.01, 7), (2.75, 0.03, 2.75), glow, shadows=False),
             part("Boat", "Cube", (-8.5, -0.2, 13), (2.6, 1.0, 6), hull),
             part("Boat Cabin", "Cube", (-8.5, 0.7, 12.5), (1.8, 1.0, 2.2), mat("harbour_cabin", "#F4F4FF"))]
    for side in (-1, 1):
        x = side * 4.2
        kids.append(obj(f"Lantern Post {side}", (x, 0, 10), children=[
            part("Post", "Cylinder", (0, 1.5, 0), (0.16, 1.5, 0.16), post),
            part("Lantern", "Sphere", (0, 3.1, 0), (0.45, 0.55, 0.45), glow, shadows=False)]))
        kids.append(obj(f"Light {side}", (x, 3.0, 9.4), comps=[{"$type": "Light", "_type": "Point", "_color": "#FFD890",
                                                                 "_intensity": 2.4, "_range": 12}]))
    for k in range(11):
        x = -4.2 + k * 0.84
        y = 3.0 - 0.6 * math.sin(math.pi * k / 10)
        kids.append(part(f"Bulb {k}", "Sphere", (x, y, 10), (0.16, 0.2, 0.16), bulbs[k % 3], shadows=False))
    kids.append(obj("Stage Light", (0, 4.5, 4.5), comps=[{"$type": "Light", "_type": "Point", "_color": "#FFF0D0",
                                                           "_intensity": 2.0, "_range": 10}]))
    return kids


STAGES = {"Town": stage_town, "Canyon": stage_canyon, "Harbour": stage_harbour}


def world_end_clip():
    # The camera drifts in toward the podium and a little round it while the character dances.
    C = "Stage/Camera"
    return clip(STAGE_LENGTH, False, [
        curve(C, "position.x", [(0, 2.4), (STAGE_LENGTH, 1.5)]),
        curve(C, "position.y", [(0, 1.3), (STAGE_LENGTH, 1.2)]),
        curve(C, "position.z", [(0, -1.6), (STAGE_LENGTH, 0.6)]),
        curve(C, "rotation.y", [(0, -15), (STAGE_LENGTH, -12)]),
        curve(C, "rotation.x", [(0, -17), (STAGE_LENGTH, -18)]),
    ])


def world_end_prefab(world, seed):
    colours = CONFETTI[world]
    systems = confetti("Confetti", colours, seed, (-2.4, 0.1, 8.4), radius=0.5, burst=50, rate=18, duration=3.5) + \
        confetti("Confetti R", list(reversed(colours)), seed + 20, (2.4, 0.1, 8.4), radius=0.5, burst=50, rate=18, duration=3.5)
    systems.append(sparkles("Sparkles", colours[0], seed + 40, (0, 1.2, 7), 0.8, 40))
    eye = (2.4, 1.3, -1.6)
    cam = obj("Camera", eye, (-17, -15, 0),
              comps=[{"$type": "VirtualCamera", "_priority": WORLD_CAMERA_PRIORITY, "_fieldOfView": 55, "_blendTime": 1.4}])
    stage_kids = STAGES[world]() + [cam]
    comp = {"$type": "BaseFinalAnimation", "_animator": ref(".", "Animator"),
            "_character": ref("./Stage/Character", "PlayerModel"), "_camera": ref("./Stage/Camera", "VirtualCamera"),
            "_winSound": WIN_SOUND, "_particlesDelay": 1.0, "_particles": [ref("./Stage/" + s["name"], "ParticleSystem") for s in systems],
            "_petPreviewSpawner": ref("./Stage/Pet Spawner", "PetPreviewSpawner")}
    stage = obj("Stage", children=stage_kids + [
        character("Character", (PODIUM[0] - 0.45, PODIUM_TOP, PODIUM[2]), [0, 195, 0], controller="Party"),
        pet_spawner("Pet Spawner", (PODIUM[0] + 0.7, PODIUM_TOP, PODIUM[2] - 0.2), [0, 160, 0])] + systems)
    root = obj(f"World Final Animation {world}",
               comps=[comp, {"$type": "Animator", "_controller": f"{ANIMS}/WorldEnd.controller.asset.json"}], children=[stage])
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- placing them in a world

def world_end_anchor(road_end, road_x):
    """Where a world's end stage stands: beyond the road's end, on its line, facing along it."""
    z = road_end + 16.0
    return (road_x(z), 0.0, z - 7.0), 0.0


def road_yaw(points):
    """The heading (degrees about y) from the second-to-last stop to the last one."""
    (x0, _, z0), (x1, _, z1) = points[-2]["position"], points[-1]["position"]
    return math.degrees(math.atan2(x1 - x0, z1 - z0))


def level_scene(world, number, level_obj, logic):
    route = next((c for c in level_obj.get("children", []) if c["name"] == "Primary Route"), None)
    points = (route or {}).get("children", [])
    if not points:
        return
    x, y, z = points[-1]["position"]
    yaw = road_yaw(points) if len(points) > 1 else 0.0
    drone = DRONE_LEVEL.get(world) == number
    kind = "Drone" if drone else "Dancing"
    inst = {"prefab": f"{PREFABS}/FinalAnimation{kind}{world}.prefab.json", "name": "Final Animation",
            "position": rnd3((x, y, z)), "rotation": [0, round(yaw, 2), 0]}
    level_obj.setdefault("children", []).append(inst)
    logic["_finalAnimation"] = ref("./Final Animation", f"{kind}FinalAnimation")


def add_to_world(world, objs, road_end, road_x):
    """Gives every spline level of the world scene's objects its end scene, and the world its end stage."""
    world_obj = next(o for o in objs if o["name"] == "World")
    for level_obj in world_obj.get("children", []):
        logic = next((c for c in level_obj.get("components", []) if c.get("$type") == "SplineLevelLogic"), None)
        if logic is None or not level_obj["name"].startswith("Level "):
            continue
        level_scene(world, int(level_obj["name"].split()[1]), level_obj, logic)
    pos, yaw = world_end_anchor(road_end, road_x)
    objs.append({"prefab": f"{PREFABS}/FinalAnimationWorld{world}.prefab.json", "name": "World Final Animation",
                 "position": rnd3(pos), "rotation": [0, yaw, 0]})


# ---------------------------------------------------------------- files

def sounds():
    write_json(WIN_SOUND, {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64,
                           "_audioMixerGroup": "sounds/effects.mixer.asset.json", "Clips": ["sounds/win.wav"],
                           "Volume": {"MinValue": 1, "MaxValue": 1}, "Pitch": {"MinValue": 1, "MaxValue": 1}})
    write_json(LEVEL_WIN_SOUND, {"version": 1, "$type": "SimpleAudioEvent", "_priority": 80,
                                 "_audioMixerGroup": "sounds/effects.mixer.asset.json", "Clips": ["sounds/win.wav"],
                                 "Volume": {"MinValue": 0.7, "MaxValue": 0.75}, "Pitch": {"MinValue": 1.1, "MaxValue": 1.15}})


def write_assets():
    write_json(CHARACTER, character_prefab())
    for name, c in character_clips().items():
        write_json(f"{ANIMS}/Character_{name}.clip.asset.json", c)
    write_json(f"{ANIMS}/Dancer.controller.asset.json", dancer_controller())
    write_json(f"{ANIMS}/Party.controller.asset.json", party_controller())
    write_json(f"{ANIMS}/Cheer.controller.asset.json", single_controller("Character_cheer", "Cheer"))
    write_json(f"{ANIMS}/Drone.clip.asset.json", drone_clip())
    write_json(f"{ANIMS}/Drone.controller.asset.json", single_controller("Drone", "Fly", reset=True))
    write_json(f"{ANIMS}/WorldEnd.clip.asset.json", world_end_clip())
    write_json(f"{ANIMS}/WorldEnd.controller.asset.json", single_controller("WorldEnd", "Show", reset=True))
    for k, world in enumerate(CONFETTI):
        write_json(f"{PREFABS}/FinalAnimationDancing{world}.prefab.json", dancing_prefab(world, 100 + 10 * k))
        write_json(f"{PREFABS}/FinalAnimationDrone{world}.prefab.json", drone_prefab(world, 200 + 10 * k))
        write_json(f"{PREFABS}/FinalAnimationWorld{world}.prefab.json", world_end_prefab(world, 300 + 10 * k))
    sounds()
    for rel, data in sorted(MATERIALS.items()):
        write_json(rel, data)
