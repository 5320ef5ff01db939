#!/usr/bin/env python3
"""Writes the typhoon hand: its controller prefab (the hand holds a small whirl over its fingertips while aimed), the
pooled typhoon (a spinning funnel of pale air: spiral arms, stacked rings, swirling mist and dust kicked up at its
foot), the typhoons' controller that rides at the player's side, and the hand's loop sound.

Run from the repository root: python3 tools/player/make_typhoon_hands.py (the output is the same on every run), then
python3 -B tools/main/make_main.py, whose controllers() asks controller() here for the hand on each side and whose
powers() appends powers() from here.
"""
import math
import os
import random
import struct
import wave

# The area hands' generator holds the helpers and the hand model's placing that every aimed hand shares.
from make_area_hands import ASSETS, AIM_ANIMATOR, HAND_MODEL, MODEL_ROTATION, TIP, const, on_side, ref, write

HAND_ID = "TyphoonHand"
CONFIG = "configs/hands/%s.asset.json" % HAND_ID
CONTROLLER = "prefabs/player/hands/powers/TyphoonHandController.prefab.json"
TYPHOON = "prefabs/player/powers/Typhoon.prefab.json"
MATS = "materials/fx/typhoon"
SOUND = "sounds/typhoon_loop.wav"
AIR = "configs/elements/Air.asset.json"
MIST = "textures/mist_sheet.png"
STREAKS = "textures/fx/beam_streaks.png"
# The air's light and dark badge colours (docs/game/art-style.md), and a deeper blue for the funnel's shade.
LIGHT, DARK, DEEP = "#E6FAFF", "#8ED2E8", "#4F9FC4"
# What typhoons catch: boulders, enemies and their bones, obstacles and the pet (the ground has nothing to damage).
LAYERS = ["Boulder", "Enemy", "Ragdoll", "Obstacle", "Pet"]
# The funnel drawn round the typhoon's capsule (radius 1, 2 high): its height and its radius at the foot and top.
HEIGHT, FOOT, TOP = 2.6, 0.3, 1.15
# Where the controller rides: 13 m ahead of the player's feet, turned to look back, so that its batches start 2 to
# 8 m ahead of the player across a 10 m lane and run away down the route, past the nearest enemies too.
CONTROLLER_POSITION = [0, 0, 13]


def mat(name, color, blend="Additive", texture=None):
    m = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    path = "%s/%s.asset.json" % (MATS, name)
    write(path, m)
    return path


def curve(*keys):
    return {"Mode": "Curve", "Max": 1, "Curve": [{"Time": t, "Value": v} for t, v in keys]}


def gradient(*keys):
    return {"Keys": [{"Time": t, "Color": c} for t, c in keys]}


# ---------------------------------------------------------------- the funnel

def spiral(name, material, phase, turns, width, colours, height=HEIGHT, foot=FOOT, top=TOP, points=28):
    """One arm of the funnel: a line winding up from the foot, widening as it climbs."""
    pts = []
    for i in range(points):
        t = i / (points - 1)
        a = phase + turns * 2 * math.pi * t
        r = foot + (top - foot) * t ** 1.3
        pts.append([round(r * math.cos(a), 4), round(height * t, 4), round(r * math.sin(a), 4)])
    return {"name": name, "components": [{
        "$type": "LineRenderer", "_materials": [material], "_shadowCasting": "Off", "_useWorldSpace": False, "_positions": pts,
        "_widthCurve": {"_keys": [{"_time": 0, "_value": width * 0.4}, {"_time": 0.5, "_value": width}, {"_time": 1, "_value": width * 0.6}]},
        "_colorGradient": gradient(*colours)}]}


def ring(name, material, y, radius, width, colour, points=20):
    pts = [[round(radius * math.cos(2 * math.pi * i / points), 4), y, round(radius * math.sin(2 * math.pi * i / points), 4)]
           for i in range(points)]
    return {"name": name, "components": [{
        "$type": "LineRenderer", "_materials": [material], "_shadowCasting": "Off", "_useWorldSpace": False, "_loop": True,
        "_positions": pts, "_startWidth": width, "_endWidth": width, "_startColor": colour, "_endColor": colour}]}


def system(name, material, seed, main, emission, shape, size=None, colour=None, velocity=None, noise=None, sheet=False,
           blend="Additive", rotation=None, position=None):
    s = {"$type": "ParticleSystem", "_materials": [material], "_main": main, "_emission": emission, "_shape": shape,
         "_useAutoRandomSeed": False, "_randomSeed": seed, "_blendMode": blend}
    if size:
        s["_sizeOverLifetime"] = {"Enabled": True, "Size": size}
    if colour:
        s["_colorOverLifetime"] = {"Enabled": True, "Color": colour}
    if velocity:
        s["_velocityOverLifetime"] = dict({"Enabled": True, "Space": "Local"}, **velocity)
    if noise:
        s["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    if sheet:
        s["_textureSheet"] = {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                              "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}}
    out = {"name": name, "components": [s]}
    if rotation:
        out["rotation"] = rotation
    if position:
        out["position"] = position
    return out


def typhoon_prefab():
    line = mat("funnel_line", "#FFFFFF", blend="Transparent")
    glow = mat("funnel_glow", "#FFFFFF")
    mist = mat("funnel_mist", "#FFFFFF", blend="Transparent", texture=MIST)
    streak = mat("funnel_streak", "#FFFFFF", texture=STREAKS)
    dust = mat("funnel_dust", "#FFFFFF", blend="Transparent", texture=MIST)
    arms = [spiral("Arm %d" % i, line, i * 2 * math.pi / 3, 1.6, 0.09,
                   ((0, DARK + "00"), (0.15, DARK + "B0"), (0.6, LIGHT + "C0"), (1, LIGHT + "00"))) for i in range(3)]
    streaks = [spiral("Streak %d" % i, glow, i * math.pi + 0.7, 1.2, 0.035,
                      ((0, LIGHT + "00"), (0.3, "#FFFFFFC0"), (1, LIGHT + "00")), foot=FOOT * 1.3, top=TOP * 0.85) for i in range(2)]
    rings = [ring("Ring %d" % i, line, round(HEIGHT * t, 3), round(FOOT + (TOP - FOOT) * t ** 1.3, 3), 0.05,
                  (DEEP if i % 2 else DARK) + "70") for i, t in enumerate((0.12, 0.34, 0.56, 0.78, 0.96))]
    # Mist that climbs the funnel: emitted in the spinning funnel's own space, so it turns with it.
    swirl = system("Swirl", mist, 31, {"StartLifetime": const(1.1, 1.4), "StartSpeed": const(1.9, 2.3), "StartSize": const(0.5, 0.8),
                                       "SimulationSpace": "Local", "MaxParticles": 60},
                   {"RateOverTime": const(30)}, {"Shape": "Cone", "Radius": FOOT, "Angle": 20},
                   size=curve((0, 0.4), (1, 1.4)), colour=gradient((0, LIGHT + "00"), (0.2, LIGHT + "90"), (0.7, DARK + "70"), (1, DARK + "00")),
                   sheet=True, blend="Alpha", rotation=[-90, 0, 0])
    motes = system("Motes", streak, 32, {"StartLifetime": const(0.8, 1.1), "StartSpeed": const(2.4, 3.0), "StartSize": const(0.06, 0.1),
                                         "SimulationSpace": "Local", "MaxParticles": 40},
                   {"RateOverTime": const(24)}, {"Shape": "Cone", "Radius": FOOT * 1.5, "Angle": 28},
                   colour=gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFE0"), (1, LIGHT + "00")), rotation=[-90, 0, 0])
    funnel = {"name": "Funnel", "components": [{"$type": "Rotator", "_rotation": [0, -720, 0]}],
              "children": arms + streaks + rings + [swirl, motes]}
    # Dust whipped up at its foot, left behind in the world as it runs.
    kick = system("Dust", dust, 33, {"StartLifetime": const(0.5, 0.8), "StartSpeed": const(1.5, 2.5), "StartSize": const(0.4, 0.7),
                                     "GravityModifier": 0.2, "SimulationSpace": "World", "MaxParticles": 30},
                  {"RateOverTime": const(22)}, {"Shape": "Cone", "Radius": FOOT * 1.8, "Angle": 70},
                  size=curve((0, 0.5), (1, 1.3)), colour=gradient((0, "#C9D8E000"), (0.2, "#C9D8E0A0"), (1, "#9FB4C000")),
                  sheet=True, blend="Alpha", rotation=[-90, 0, 0], position=[0, 0.05, 0])
    condition = {"Element": AIR, "Duration": 1.5, "DamagePerSecond": 0, "IsImmobilizing": False}
    root = {"name": "Typhoon", "active": False, "components": [
        {"$type": "Typhoon", "_radius": 1, "_height": 2, "_puppetPushForce": 500, "_puppetFlyForce": 500, "_pushForce": 25,
         "_flyForce": 25, "_torque": 25, "_condition": condition}],
        "children": [funnel, kick]}
    write(TYPHOON, {"version": 1, "root": root})


# ---------------------------------------------------------------- the hand

def plain_spiral(name, phase, turns, width, start, end, height, foot, top, points=20):
    """A spiral of one width and a colour running from start to end, as the hand's whirl draws."""
    arm = spiral(name, None, phase, turns, width, (), height=height, foot=foot, top=top, points=points)
    line = arm["components"][0]
    for key in ("_materials", "_widthCurve", "_colorGradient"):
        del line[key]
    line.update({"_startWidth": width, "_endWidth": width * 0.5, "_startColor": start, "_endColor": end})
    return arm


def hand_whirl():
    """What the hand holds while aimed: a small spinning whirl over its fingertips."""
    mist = mat("whirl_mist", "#FFFFFF", blend="Transparent", texture=MIST)
    arms = [plain_spiral("Arm %d" % i, i * math.pi, 2.0, 0.008, c + "FF", LIGHT + "60", height=0.1, foot=0.006, top=0.045)
            for i, c in enumerate((DEEP, DARK))]
    arms.append(plain_spiral("Streak", 1.2, 1.5, 0.005, "#FFFFFFFF", LIGHT + "50", height=0.09, foot=0.008, top=0.038))
    puffs = system("Puffs", mist, 34, {"StartLifetime": const(0.4, 0.6), "StartSpeed": const(0.16, 0.2), "StartSize": const(0.025, 0.04),
                                       "SimulationSpace": "Local", "MaxParticles": 30},
                   {"RateOverTime": const(30)}, {"Shape": "Cone", "Radius": 0.008, "Angle": 25},
                   size=curve((0, 0.5), (1, 1.5)), colour=gradient((0, LIGHT + "00"), (0.3, LIGHT + "C0"), (1, DARK + "00")),
                   sheet=True, blend="Alpha", rotation=[-90, 0, 0])
    return {"name": "Whirl", "active": False, "position": [0, -0.03, -0.02], "children": [
        {"name": "Spin", "components": [{"$type": "Rotator", "_rotation": [0, -900, 0]}], "children": arms + [puffs]}]}


def controller_prefab():
    hand = {"$type": "TyphoonHand", "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": CONFIG, "_animator": ref("./Animated", "Animator"), "_fx": ref("./Animated/Tip/Whirl"),
            "_soundPlayer": ref(".", "LoopSoundPlayer")}
    comps = [hand, {"$type": "AudioSource", "_clip": SOUND, "_playOnAwake": False, "_loop": True, "_volume": 0.55,
                    "_outputAudioMixerGroup": "sounds/effects.mixer.asset.json"},
             {"$type": "LoopSoundPlayer", "_source": ref(".", "AudioSource"), "_pauseFadeoutDuration": 0.4}]
    model = {"prefab": HAND_MODEL["Right"], "name": "Hand Model", "rotation": MODEL_ROTATION["Right"]}
    animated = {"name": "Animated", "components": [{"$type": "Animator", "_controller": AIM_ANIMATOR}],
                "children": [model, {"name": "Tip", "position": on_side("Right", TIP), "children": [hand_whirl()]}]}
    controller = {"$type": "AimHandController", "_hand": ref("./Hand"), "_aim": ref("./Aim"),
                  "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6]}
    root = {"name": HAND_ID + "Controller", "components": [controller], "children": [
        {"name": "Hand", "components": comps, "children": [animated]},
        {"name": "Aim", "position": [0, 0, 8], "components": [{"$type": "Aim", "_target": ref("./Target"), "_radius": [4, 2.5, 0]}],
         "children": [{"name": "Target"}]}]}
    write(CONTROLLER, {"version": 1, "root": root})


def controller(side, config_path, config):
    """The prefab and overrides of the typhoon hand on one side of the rig: the left side wears the left model, its
    whirl over the mirrored fingertip; the palm glow and bracer gem shine in the element's colour."""
    out = [{"path": "Hand", "$type": "TyphoonHand", "fields": {"_config": config_path}}]
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": HAND_MODEL[side], "name": model, "rotation": MODEL_ROTATION[side]}]})
        out.append({"path": "Hand/Animated/Tip", "position": on_side(side, TIP)})
        out.append({"path": "Hand", "$type": "TyphoonHand",
                    "fields": {"_renderer": ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")}})
    import make_main as scene  # the main scene's generator, for the glow of the side's model
    out += scene.glow_overrides("Hand/Animated/" + model, scene.element_id(config))
    return CONTROLLER, out


# ---------------------------------------------------------------- the controller at the player's side

def powers():
    """The typhoons' controller for the rig's Powers object: it faces back down the route from ahead of the player."""
    return [{"name": "Typhoons", "position": CONTROLLER_POSITION, "rotation": [0, 180, 0], "components": [
        {"$type": "TyphoonController", "_handConfig": CONFIG, "_typhoonTemplate": TYPHOON, "_spawnDelay": 0.3,
         "_countInBatch": 2, "_offsetX": 0, "_radiusX": 5, "_offsetZ": 8, "_radiusZ": 3, "_layers": LAYERS,
         "_lifetime": 3, "_speed": 15, "_damage": 100, "_element": AIR}]}]


# ---------------------------------------------------------------- the sound

def typhoon_loop(rel):
    """A two-second roar of air: dark noise swelling with the funnel's turns, and a thin whistle riding on it."""
    rate = 22050
    seconds = 2.0
    n = int(rate * seconds)
    rnd = random.Random(rel)
    low = high = 0.0
    frames = []
    for i in range(n):
        t = i / rate
        white = rnd.uniform(-1, 1)
        low += 0.06 * (white - low)
        high += 0.35 * (white - high)
        # Whole numbers of cycles in the loop, so the start and end meet.
        swirl = 1 + 0.45 * math.sin(2 * math.pi * 3 * t)
        whistle = 0.12 * math.sin(2 * math.pi * (880 + 60 * math.sin(2 * math.pi * t)) * t) * (0.5 + 0.5 * math.sin(2 * math.pi * 3 * t))
        edge = min(1.0, t / 0.04, (seconds - t) / 0.04)
        v = (low * 3.0 * swirl + (high - low) * 0.5 + whistle) * edge * 0.8
        frames.append(struct.pack("<h", int(max(-1.0, min(1.0, v)) * 32767)))
    path = os.path.join(ASSETS, rel)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(frames))


def look_scene():
    """A typhoon standing before the camera and the hand holding its whirl, for looking at both."""
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, -5], "rotation": [8, 0, 0], "components": [
            {"$type": "Camera", "_fieldOfView": 62, "_clearMode": "SolidColor", "_background": "#7FB8F0"}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_ambientLight": "#B0B8D8", "_fog": False}]},
        {"name": "Ground", "components": [{"$type": "MeshRenderer", "_shape": "Plane", "_color": "#6A6A7A"}]},
        {"prefab": TYPHOON, "name": "Typhoon", "position": [0, 0, 2], "active": True},
        {"prefab": CONTROLLER, "name": "Hand", "position": [0.3, 1.3, -4.0],
         "overrides": [{"path": "Hand/Animated/Tip/Whirl", "active": True}]},
        dict(hand_whirl(), active=True, position=[-0.1, 1.5, -4.4]),
    ]
    write("scenes/tests/typhoon.scene.json", {"version": 1, "objects": objects})


def main():
    typhoon_loop(SOUND)
    typhoon_prefab()
    controller_prefab()
    look_scene()


if __name__ == "__main__":
    main()
