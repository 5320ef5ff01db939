#!/usr/bin/env python3
"""Writes the area hands: one controller prefab per area hand configuration, the broad sweep effect of each in its
element's colours, the air hand's bubble, and their loop sounds.

An area hand sweeps a sphere from its fingertips along where it points; its effect is a wide cone of particles that
grows from the fingers to the end of the sweep. Fire and the flamer blow flames, water sprays, the whirlpool churns
dark water and foam, acid spits lime drops, air and the pump blow pale gusts, sonic sends rings.
Run from the repository root: python3 tools/player/make_area_hands.py (the output is the same on every run), then
python3 -B tools/main/make_main.py, whose controllers() asks controller() here for each area hand's prefab.
"""
import json
import math
import os
import random
import struct
import wave
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
HANDS_DIR = os.path.join(ASSETS, "configs", "hands")
PREFABS = "prefabs/player/hands/area"
FX = "prefabs/fx/area"
MATS = "materials/fx/area"
AUDIO = "configs/audio"

AREA_TYPES = {"AreaHandConfig": "AreaHand", "AirHandConfig": "AirHand", "PumpHandConfig": "PumpHand"}
HAND_MODEL = {"Left": "prefabs/player/HandModelLeft.prefab.json", "Right": "prefabs/player/HandModelRight.prefab.json"}
AIM_ANIMATOR = "animations/hand.controller.asset.json"
# How the side's hand model sits in its hand, and the fingertip of the right one (x mirrors for the left): the same
# as the shooting hands, so every aimed hand holds the same pose.
SIDE_X = {"Left": -1, "Right": 1}
MODEL_ROTATION = {side: [-12, -6 * x, 0] for side, x in SIDE_X.items()}
TIP = (-0.024, 0.04, 0.23)
# What the sweep touches: boulders, enemies and their bones, obstacles, the ground (for hazards) and the pet.
SWEEP_LAYERS = ["Boulder", "Enemy", "Ragdoll", "Obstacle", "Ground", "Pet"]
SWEEP_RADIUS = 1.2
SWEEP_DISTANCE = 14.0
# Hands that leave their element's hazard where the sweep meets the ground: (prefab, type id).
HAZARDS = {"FireHand": ("FireHazard", 1), "FlamerHand": ("FireHazard", 1), "AcidHand": ("AcidHazard", 2),
           "WaterHand": ("WaterHazard", 4), "WhirlpoolHand": ("WaterHazard", 4)}
GROUND_LAYERS = ["Ground"]
BUBBLE = PREFABS + "/AirBubble.prefab.json"
BUBBLE_SOUND = AUDIO + "/AirBubble.asset.json"
STREAKS = "textures/fx/beam_streaks.png"
MIST = "textures/mist_sheet.png"
FLAME = "textures/flame_sheet.png"
RING = "textures/fx/area_ring.png"


def write(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def ref(path, component=None):
    out = {"ref": path}
    if component:
        out["component"] = component
    return out


def area_configs():
    """(id, asset path, fields) of every area hand configuration, by file name."""
    out = []
    for name in sorted(os.listdir(HANDS_DIR)):
        if name.startswith("_") or not name.endswith(".asset.json"):
            continue
        with open(os.path.join(HANDS_DIR, name)) as f:
            data = json.load(f)
        if data.get("$type") in AREA_TYPES:
            out.append((data["_id"], "configs/hands/" + name, data))
    return out


def is_area(config):
    return config.get("$type") in AREA_TYPES


# ---------------------------------------------------------------- the sweep effects

def mat(name, color, blend="Additive", texture=None):
    m = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    write("%s/%s.asset.json" % (MATS, name), m)
    return "%s/%s.asset.json" % (MATS, name)


def ring_texture():
    """A soft white ring on clear: the sonic hand's sound waves."""
    size = 64
    rows = b""
    for y in range(size):
        rows += b"\x00"
        for x in range(size):
            r = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
            a = math.exp(-((r - 0.8) / 0.09) ** 2)
            rows += bytes((255, 255, 255, int(round(255 * a))))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(os.path.join(ASSETS, RING), "wb") as f:
        f.write(png)
    return RING


def const(a, b=None):
    return {"Max": a} if b is None else {"Mode": "TwoConstants", "Min": a, "Max": b}


def grow(*keys, scale=1.0):
    return {"Enabled": True, "Size": {"Mode": "Curve", "Max": scale, "Curve": [{"Time": t, "Value": v} for t, v in keys]}}


def fade(*keys):
    return {"Enabled": True, "Color": {"Keys": [{"Time": t, "Color": c} for t, c in keys]}}


def cone(name, material, seed, rate, speed, size, angle, colours, growth=((0, 0.01), (0.2, 0.25), (1, 1)), radius=0.02,
         gravity=0.0, noise=None, sheet=False, trail=None, blend="Additive"):
    """One particle system of a sweep: a cone from the fingertips whose particles grow as they cross the sweep."""
    system = {"$type": "ParticleSystem", "_materials": [material],
              "_main": {"StartLifetime": const(round(SWEEP_DISTANCE / speed[-1], 3)), "StartSpeed": const(*speed), "StartSize": const(*size),
                        "GravityModifier": gravity, "SimulationSpace": "World", "MaxParticles": 400},
              "_emission": {"RateOverTime": const(rate)}, "_shape": {"Shape": "Cone", "Radius": radius, "Angle": angle},
              "_useAutoRandomSeed": False, "_randomSeed": seed,
              "_sizeOverLifetime": grow(*growth), "_colorOverLifetime": fade(*colours), "_blendMode": blend}
    if noise:
        system["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    if sheet:
        system["_textureSheet"] = {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                                   "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}}
    if trail:
        system["_trails"] = {"Enabled": True, "Lifetime": trail,
                             "WidthOverTrail": {"Mode": "Curve", "Max": 1, "Curve": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]}}
    # The particles live as long as they take to cross the sweep, whatever its length now.
    fit = {"$type": "ParticleDistanceSetup", "_system": ref("."), "_changeLifetime": True, "_minLifetime": 0.05,
           "_maxLifetime": 3, "_maxDistance": SWEEP_DISTANCE}
    return {"name": name, "components": [system, fit]}


def looks():
    """The systems of every hand's sweep (each carries its particles across the sweep's length)."""
    flame = mat("flame", "#FFFFFF", texture=FLAME)
    ember = mat("ember", "#FFB347")
    mist = mat("mist", "#FFFFFF", blend="Transparent", texture=MIST)
    drop = mat("drop", "#FFFFFF", blend="Transparent")
    streak = mat("streak", "#FFFFFF", texture=STREAKS)
    spark = mat("spark", "#FFFFFF")
    ring = mat("ring", "#FFFFFF", texture=ring_texture())
    # The flames are laid over the scene, not added to it: a sweep of big overlapping flames added up burns out to a
    # white glare; only the flamer's hot core adds light.
    flames = lambda seed, angle, rate, hot, mid, dark, scale: cone(
        "Flames", flame, seed, rate, (9, 12), (1.6 * scale, 2.4 * scale), angle,
        ((0, hot + "00"), (0.12, hot + "70"), (0.35, mid + "80"), (0.7, dark + "50"), (1, dark + "00")), noise=(0.6, 1.2), sheet=True,
        blend="Alpha")
    return {
        "FireHand": [
            flames(3, 9, 70, "#FFF2C0", "#FFB347", "#F0441C", 0.9),
            cone("Embers", ember, 4, 30, (7, 10), (0.05, 0.09), 14, ((0, "#FFE36B00"), (0.15, "#FFE36B"), (0.7, "#FF7A2A"), (1, "#F0441C00")),
                 growth=((0, 1), (1, 1)), gravity=-0.3, trail=0.12, noise=(1.2, 1.5)),
        ],
        "FlamerHand": [
            flames(5, 13, 100, "#FFF2C0", "#FFC93A", "#D0262B", 1.2),
            cone("Core", flame, 6, 40, (12, 14), (0.9, 1.3), 4, ((0, "#FFFFFF00"), (0.2, "#FFFFFFA0"), (0.6, "#FFE08AA0"), (1, "#FF8A3000")), sheet=True),
            cone("Smoke", mist, 7, 25, (6, 8), (2.2, 3.2), 12, ((0, "#3A1C1C00"), (0.4, "#5A2A2260"), (1, "#2A141400")),
                 gravity=-0.2, sheet=True, blend="Alpha"),
        ],
        "WaterHand": [
            cone("Spray", drop, 8, 180, (10, 13), (0.16, 0.28), 10, ((0, "#CFEFFF00"), (0.1, "#9FDCFFE0"), (1, "#1F6FE000")),
                 growth=((0, 0.3), (1, 1)), gravity=0.6),
            cone("Mist", mist, 9, 50, (8, 10), (1.6, 2.4), 9, ((0, "#6EC6FF00"), (0.3, "#8FD6FFB0"), (1, "#1F6FE000")), sheet=True, blend="Alpha"),
        ],
        "WhirlpoolHand": [
            cone("Swirl", mist, 10, 70, (9, 11), (1.4, 2.2), 12, ((0, "#1F6FE000"), (0.25, "#2F7FF0C0"), (1, "#0B3A9A00")), sheet=True, blend="Alpha",
                 noise=(2.5, 0.8)),
            cone("Foam", drop, 11, 120, (9, 12), (0.1, 0.2), 14, ((0, "#FFFFFF00"), (0.15, "#E8F8FFE0"), (1, "#6EC6FF00")),
                 growth=((0, 0.4), (1, 1)), noise=(3.0, 1.0)),
            cone("Mist", mist, 12, 30, (8, 10), (2.0, 2.8), 12, ((0, "#1F6FE000"), (0.4, "#1F6FE070"), (1, "#0B3A9A00")), sheet=True, blend="Alpha"),
        ],
        "AcidHand": [
            cone("Spit", drop, 13, 150, (10, 13), (0.12, 0.22), 11, ((0, "#D4FF5C00"), (0.1, "#D4FF5CE0"), (1, "#5CC21C00")),
                 growth=((0, 0.3), (1, 1)), gravity=0.8),
            cone("Fumes", mist, 14, 35, (7, 9), (1.8, 2.6), 10, ((0, "#D4FF5C00"), (0.3, "#8FE03A80"), (1, "#2E7A1000")), sheet=True, blend="Alpha"),
            cone("Bubbles", spark, 15, 20, (5, 8), (0.06, 0.12), 16, ((0, "#F2FFB000"), (0.2, "#F2FFB0"), (1, "#5CC21C00")), growth=((0, 0.2), (1, 1.5))),
        ],
        "AirHand": [
            cone("Gusts", streak, 16, 60, (13, 16), (0.06, 0.1), 10, ((0, "#FFFFFF00"), (0.25, "#E6FAFFC0"), (1, "#8ED2E800")),
                 growth=((0, 0.2), (0.3, 1), (1, 1)), trail=0.15),
            cone("Puffs", mist, 17, 30, (8, 10), (2.0, 2.8), 10, ((0, "#FFFFFF00"), (0.3, "#E6FAFF70"), (1, "#8ED2E800")), sheet=True, blend="Alpha"),
        ],
        "PumpHand": [
            cone("Puffs", mist, 18, 45, (8, 10), (1.8, 2.6), 8, ((0, "#FFFFFF00"), (0.25, "#E6FAFFA0"), (1, "#FF9AF000")), sheet=True, blend="Alpha"),
            cone("Rings", ring, 19, 12, (7, 8), (1.6, 2.0), 2, ((0, "#FFFFFF00"), (0.2, "#E6FAFF60"), (1, "#8ED2E800"))),
            cone("Gusts", streak, 20, 40, (12, 14), (0.05, 0.08), 8, ((0, "#FFFFFF00"), (0.25, "#FFFFFFB0"), (1, "#8ED2E800")),
                 growth=((0, 0.2), (0.3, 1), (1, 1)), trail=0.15),
        ],
        "SonicHand": [
            cone("Rings", ring, 21, 16, (10, 11), (2.4, 2.8), 1, ((0, "#FFFFFF00"), (0.15, "#E6FAFF90"), (1, "#8ED2E800"))),
            cone("Waves", ring, 22, 30, (12, 14), (1.2, 1.8), 6, ((0, "#FFFFFF00"), (0.2, "#C8F4FF70"), (1, "#8ED2E800"))),
            cone("Motes", spark, 23, 30, (9, 13), (0.04, 0.07), 12, ((0, "#FFFFFF00"), (0.15, "#FFFFFF"), (1, "#8ED2E800")), growth=((0, 1), (1, 1))),
        ],
    }


def sweep_fx(hand_id, systems):
    """A particle beam whose start sits at the fingertips and whose systems just cross the sweep."""
    root = {"name": hand_id + "Sweep", "components": [
        {"$type": "ParticlesBeamFX", "_start": ref("./Start"), "_end": ref("./End"), "_endOffset": 0,
         "_particleDistanceSetups": [ref("./Start/%s" % s["name"], "ParticleDistanceSetup") for s in systems]}],
        "children": [
            {"name": "Start", "children": systems},
            {"name": "End", "position": [0, 0, SWEEP_DISTANCE]}]}
    path = "%s/%sSweep.prefab.json" % (FX, hand_id)
    write(path, {"version": 1, "root": root})
    return path


# ---------------------------------------------------------------- sounds

def write_wav(rel, seconds, sample):
    path = os.path.join(ASSETS, rel)
    rate = 22050
    n = int(rate * seconds)
    frames = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, sample(i / rate, i))) * 32767)) for i in range(n))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(frames)
    return rel


def noise_loop(rel, smooth, wobble, gain):
    """Low-passed noise that loops: a rush of air or fire. Smaller smooth is darker; wobble is a slow swell."""
    rnd = random.Random(rel)
    seconds = 2.0
    state = {"y": 0.0}

    def sample(t, i):
        state["y"] += smooth * (rnd.uniform(-1, 1) - state["y"])
        swell = 1 + wobble * math.sin(2 * math.pi * t / seconds * 2)
        edge = min(1.0, t / 0.05, (seconds - t) / 0.05)
        return state["y"] * gain * swell * edge
    return write_wav(rel, seconds, sample)


def bubble_pop(rel):
    """A rising bloop: a sine that sweeps up and fades."""
    def sample(t, i):
        f = 220 + 900 * t
        return math.sin(2 * math.pi * f * t) * math.exp(-t * 9) * 0.8
    return write_wav(rel, 0.35, sample)


SOUNDS = {"flame": (0.18, 0.15, 2.6), "spray": (0.5, 0.1, 1.6), "wind": (0.08, 0.35, 3.4)}
HAND_SOUND = {"FireHand": "flame", "FlamerHand": "flame", "WaterHand": "spray", "WhirlpoolHand": "spray",
              "AcidHand": "spray", "AirHand": "wind", "PumpHand": "wind", "SonicHand": "wind"}


def sound_event(clip, volume):
    return {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64, "_audioMixerGroup": "sounds/effects.mixer.asset.json",
            "Clips": [clip], "Volume": {"MinValue": volume * 0.9, "MaxValue": volume}, "Pitch": {"MinValue": 0.94, "MaxValue": 1.06}}


# ---------------------------------------------------------------- the bubble and the hands

def bubble_prefab():
    film = mat("bubble", "#E6FAFF50", blend="Transparent")
    shine = mat("bubble_shine", "#FFFFFFA0")
    sphere = lambda name, material, scale, pos=(0, 0, 0): {"name": name, "position": list(pos), "scale": [scale] * 3, "components": [
        {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [material], "_shadowCasting": "Off"}]}
    root = {"name": "AirBubble", "active": False, "components": [{"$type": "AirBubble", "_sound": BUBBLE_SOUND}],
            "children": [sphere("Film", film, 1.5), sphere("Shine", shine, 0.18, (-0.35, 0.4, -0.5))]}
    write(BUBBLE, {"version": 1, "root": root})


def module(name, fx, active_fx):
    fx_child = {"prefab": fx, "name": "FX", "active": active_fx}
    return {"name": name, "components": [
        {"$type": "AreaBeamModule", "_detector": ref(".", "SphereCastDetector"), "_beamFX": ref("./FX", "ParticlesBeamFX")},
        {"$type": "SphereCastDetector", "_layers": SWEEP_LAYERS, "_maxDistance": SWEEP_DISTANCE, "_radius": SWEEP_RADIUS}],
        "children": [fx_child]}


def controller_prefab(hand_id, config_path, config, fx):
    hand_type = AREA_TYPES[config["$type"]]
    hand = {"$type": hand_type, "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": config_path, "_animator": ref("./Animated", "Animator"),
            "_mainBeamModule": ref("./Animated/Tip/Main Beam", "AreaBeamModule"),
            "_isSyncCompatible": True, "_syncBeamModule": ref("./Sync Beam", "AreaBeamModule"),
            "_spawnHazards": hand_id in HAZARDS, "_soundPlayer": ref(".", "LoopSoundPlayer")}
    if hand_type == "AirHand":
        hand["_bubbleTemplate"] = BUBBLE
    comps = [hand, {"$type": "AudioSource", "_clip": "sounds/area_%s_loop.wav" % HAND_SOUND[hand_id], "_playOnAwake": False,
                    "_loop": True, "_volume": 0.5, "_outputAudioMixerGroup": "sounds/effects.mixer.asset.json"},
             {"$type": "LoopSoundPlayer", "_source": ref(".", "AudioSource")}]
    if hand_id in HAZARDS:
        name, type_id = HAZARDS[hand_id]
        hand["_hazardSpawnModule"] = ref(".", "HazardSpawnModule")
        comps.append({"$type": "HazardSpawnModule", "_hazardTemplate": "prefabs/hazards/%s.prefab.json" % name,
                      "_hazardTypeId": type_id, "_groundLayers": GROUND_LAYERS})
    model = {"prefab": HAND_MODEL["Right"], "name": "Hand Model", "rotation": MODEL_ROTATION["Right"]}
    animated = {"name": "Animated", "components": [{"$type": "Animator", "_controller": AIM_ANIMATOR}],
                "children": [model, {"name": "Tip", "position": on_side("Right", TIP), "children": [module("Main Beam", fx, False)]}]}
    controller = {"$type": "AimHandController", "_hand": ref("./Hand"), "_aim": ref("./Aim"),
                  "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6]}
    root = {"name": hand_id + "Controller", "components": [controller], "children": [
        {"name": "Hand", "components": comps, "children": [animated, module("Sync Beam", fx, False)]},
        {"name": "Aim", "position": [0, 0, 8], "components": [{"$type": "Aim", "_target": ref("./Target"), "_radius": [4, 2.5, 0]}],
         "children": [{"name": "Target"}]}]}
    path = "%s/%sController.prefab.json" % (PREFABS, hand_id)
    write(path, {"version": 1, "root": root})
    return path


def on_side(side, point):
    x, y, z = point
    return [x * SIDE_X[side], y, z]


def prefab_path(hand_id):
    return "%s/%sController.prefab.json" % (PREFABS, hand_id)


def controller(side, hand_id, config_path, config, element_colour):
    """The prefab and overrides of one area hand on one side of the rig: the left side wears the left model."""
    out = []
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": HAND_MODEL[side], "name": model, "rotation": MODEL_ROTATION[side]}]})
        out.append({"path": "Hand/Animated/Tip", "position": on_side(side, TIP)})
        out.append({"path": "Hand", "$type": AREA_TYPES[config["$type"]],
                    "fields": {"_renderer": ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")}})
    out += [{"path": "Hand/Animated/%s/Arm/%s" % (model, part), "$type": "MeshRenderer", "fields": {"_color": element_colour}}
            for part in ("PalmGlow", "BracerGem")]
    return prefab_path(hand_id), out


def look_scene(sweeps):
    """The sweeps one above the other, each held 8 m long by a pointer."""
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -16], "components": [
            {"$type": "Camera", "_fieldOfView": 60, "_clearMode": "SolidColor", "_background": "#160F38"}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_ambientLight": "#3A2A86", "_fog": False}]},
    ]
    for i, (hand_id, path) in enumerate(sweeps):
        x, y = -4.6, 7.7 - i * 2.2
        objects.append({"prefab": path, "name": hand_id, "position": [x, y, 0], "rotation": [0, 90, 0],
                        "components": [{"$type": "BeamPointer", "_beam": ref("."), "_length": 8}]})
        objects.append({"name": hand_id + " Label", "position": [x + 1, y + 0.9, 0],
                        "components": [{"$type": "TextLabel", "_text": hand_id, "_fontSize": 0.4, "_color": "#FFF8EC"}]})
    write("scenes/tests/area_hands.scene.json", {"version": 1, "objects": objects})


def main():
    for kind, (smooth, wobble, gain) in SOUNDS.items():
        noise_loop("sounds/area_%s_loop.wav" % kind, smooth, wobble, gain)
    bubble_pop("sounds/bubble.wav")
    write(BUBBLE_SOUND, sound_event("sounds/bubble.wav", 0.7))
    bubble_prefab()
    systems = looks()
    sweeps = []
    for hand_id, config_path, config in area_configs():
        sweeps.append((hand_id, sweep_fx(hand_id, systems[hand_id])))
        controller_prefab(hand_id, config_path, config, sweeps[-1][1])
    look_scene(sweeps)


if __name__ == "__main__":
    main()
