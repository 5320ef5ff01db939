#!/usr/bin/env python3
"""Writes the earthquake and force hands: their controller prefabs (tapped hands whose throw's release frame asks for
the power), the two level-side controllers that answer with a ground shake or an air blast through an overlap volume
ahead of the player, their effects in the earth's and the air's colours, and their sounds.

The earthquake heaves the ground where the enemies of a stop stand: a dust wave runs out from the player, clods and
stones jump up all over the volume and brown dust hangs after them. The air blast is a pale push from the hands:
streaks and rings fly ahead through the volume with a puff of mist.
Run from the repository root: python3 tools/player/make_quake_hands.py (the output is the same on every run), then
python3 -B tools/main/make_main.py, whose controllers() asks controller() here for each of the two hands and whose
powers() adds what powers() here returns under the rig's Powers object.
"""
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_area_hands as area  # noqa: E402

PREFABS = "prefabs/player/hands/powers"
POWERS = "prefabs/player/powers"
MATS = "materials/fx/powers"
AUDIO = "configs/audio"
TAP_ANIMATOR = "animations/tap_hand.controller.asset.json"
HANDS = {"EarthquakeHand": "EarthquakeHand", "ForceHand": "ForceHand"}
CONFIG = {hand: "configs/hands/%s.asset.json" % hand for hand in HANDS}
EARTH = ("#D9A46A", "#8A5A2B")
AIR = ("#E6FAFF", "#8ED2E8")
# What a release reaches: boulders, enemies and their bones, obstacles and the pet; not the ground, whose large
# static colliders would only crowd the buffer.
LAYERS = ["Boulder", "Enemy", "Ragdoll", "Obstacle", "Pet"]
# The volume, in the controller's space (it stands at the player's feet facing the route): from 1 to 15 m ahead,
# 6 m to either side and 5 m high, over the stop's enemies 6 to 9 m ahead and the road's sway beside them.
VOLUME_CENTER = (0, 2.0, 8.0)
VOLUME_HALF = (6.0, 2.5, 7.0)
SOUND = {"EarthquakeController": AUDIO + "/Earthquake.asset.json", "ForceController": AUDIO + "/AirBlast.asset.json"}
MIST = "textures/mist_sheet.png"
STREAKS = "textures/fx/beam_streaks.png"
RING = "textures/fx/area_ring.png"


def mat(name, color, blend="Additive", texture=None):
    m = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    path = "%s/%s.asset.json" % (MATS, name)
    area.write(path, m)
    return path


def burst(material, seed, count, lifetime, speed, size, shape, colours, gravity=0.0, growth=None, sheet=False,
          trail=None, blend="Additive", rotation=None, cycles=1, interval=0.05, noise=None, space="World"):
    """A one-shot particle system: it plays when its owner asks, never by itself."""
    system = {"$type": "ParticleSystem", "_materials": [material],
              "_main": {"Duration": 1.0, "Looping": False, "PlayOnAwake": False, "StartLifetime": area.const(*lifetime),
                        "StartSpeed": area.const(*speed), "StartSize": area.const(*size), "GravityModifier": gravity,
                        "SimulationSpace": space, "MaxParticles": max(64, count * cycles * 2)},
              "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": count, "Cycles": cycles, "Interval": interval}]},
              "_shape": shape, "_useAutoRandomSeed": False, "_randomSeed": seed,
              "_sizeOverLifetime": area.grow(*(growth or ((0, 0.6), (0.3, 1), (1, 1.2)))),
              "_colorOverLifetime": area.fade(*colours), "_blendMode": blend}
    if sheet:
        system["_textureSheet"] = {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                                   "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}}
    if trail:
        system["_trails"] = {"Enabled": True, "Lifetime": trail,
                             "WidthOverTrail": {"Mode": "Curve", "Max": 1, "Curve": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]}}
    if noise:
        system["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    return system


def fx_object(name, systems, pos=(0, 0, 0), rot=(0, 0, 0)):
    """The first system on the object itself, the others on its children: playing the first plays them all."""
    (_, first), rest = systems[0], systems[1:]
    return {"name": name, "position": list(pos), "rotation": list(rot), "components": [first],
            "children": [{"name": n, "components": [s]} for n, s in rest]}


# ---------------------------------------------------------------- the power effects

UP = (-90, 0, 0)


def ground_shake():
    """Dust running out over the ground, clods and stones thrown up across the volume, brown dust hanging after."""
    light, dark = EARTH
    dust = mat("quake_dust", "#FFFFFF", blend="Transparent", texture=MIST)
    clod = mat("quake_clod", "#FFFFFF", blend="Transparent")
    spark = mat("quake_grit", "#FFFFFF")
    across = {"Shape": "Box", "Scale": [VOLUME_HALF[0] * 2, VOLUME_HALF[2] * 2 - 2, 0.2]}
    wave = burst(dust, 31, 110, (0.8, 1.2), (8, 11), (1.2, 1.9), {"Shape": "Cone", "Radius": 0.8, "Angle": 84},
                 ((0, light + "00"), (0.08, "#F2CF9AF0"), (0.5, light + "C0"), (1, dark + "00")), sheet=True, blend="Alpha",
                 growth=((0, 0.4), (0.4, 1), (1, 1.6)))
    clods = burst(clod, 32, 70, (1.0, 1.5), (5, 9), (0.22, 0.45), across,
                  ((0, "#6B4320"), (0.75, dark), (1, dark + "00")), gravity=1.6, growth=((0, 1), (1, 1)), blend="Alpha")
    grit = burst(spark, 33, 80, (0.6, 1.0), (3, 7), (0.06, 0.12), across,
                 ((0, "#FFE6B8"), (0.4, light), (1, dark + "00")), gravity=1.2, growth=((0, 1), (1, 0.6)))
    clouds = burst(dust, 34, 40, (1.4, 2.0), (1.0, 2.2), (2.2, 3.4), across,
                   ((0, light + "00"), (0.12, "#E8BE86B0"), (0.6, light + "70"), (1, dark + "00")), sheet=True, blend="Alpha",
                   growth=((0, 0.5), (0.5, 1), (1, 1.4)), noise=(0.6, 0.8))
    # The wave spreads from just ahead of the feet; the rest rises from the ground over the whole volume.
    return fx_object("FX", [("Wave", wave), ("Clods", clods), ("Grit", grit), ("Clouds", clouds)], pos=(0, 0.1, VOLUME_CENTER[2]), rot=UP)


def air_blast():
    """Pale streaks, rings and a puff of mist flying ahead from between the hands through the volume."""
    light, dark = AIR
    streak = mat("blast_streak", "#FFFFFF", texture=STREAKS)
    ring = mat("blast_ring", "#FFFFFF", texture=RING)
    mist = mat("blast_mist", "#FFFFFF", blend="Transparent", texture=MIST)
    gusts = burst(streak, 41, 80, (0.5, 0.7), (20, 26), (0.1, 0.16), {"Shape": "Cone", "Radius": 0.6, "Angle": 20},
                  ((0, "#FFFFFF00"), (0.1, "#FFFFFFF0"), (0.6, light + "D0"), (1, dark + "00")), trail=0.15, growth=((0, 1), (1, 1)))
    rings = burst(ring, 42, 1, (0.7, 0.7), (16, 16), (1.4, 1.4), {"Shape": "Point"},
                  ((0, "#FFFFFF00"), (0.1, "#FFFFFFF0"), (0.5, light + "C0"), (1, dark + "00")), growth=((0, 0.6), (1, 5)),
                  cycles=3, interval=0.07, blend="Alpha")
    puff = burst(mist, 43, 30, (0.7, 1.0), (10, 15), (1.0, 1.8), {"Shape": "Cone", "Radius": 0.4, "Angle": 16},
                 ((0, "#FFFFFF00"), (0.12, "#FFFFFFD0"), (0.5, light + "A0"), (1, dark + "00")), sheet=True, blend="Alpha",
                 growth=((0, 0.4), (1, 2.2)))
    return fx_object("FX", [("Gusts", gusts), ("Rings", rings), ("Puff", puff)],
                     pos=(0, 1.5, 2.0))


def power_prefab(kind, fx):
    root = {"name": kind, "components": [
        {"$type": kind, "_config": CONFIG["EarthquakeHand" if kind == "EarthquakeController" else "ForceHand"],
         "_detector": area.ref("./Volume", "BoxOverlapDetector"), "_particles": area.ref("./FX", "ParticleSystem"),
         "_sound": SOUND[kind]}],
        "children": [
            {"name": "Volume", "position": list(VOLUME_CENTER), "components": [
                {"$type": "BoxOverlapDetector", "_layers": LAYERS, "_halfExtends": list(VOLUME_HALF)}]},
            fx]}
    path = "%s/%s.prefab.json" % (POWERS, kind)
    area.write(path, {"version": 1, "root": root})
    return path


def powers():
    """The two controllers under the rig's Powers object: at the player's feet, facing the route."""
    return [{"prefab": "%s/%s.prefab.json" % (POWERS, kind), "name": name}
            for kind, name in (("EarthquakeController", "Earthquake Controller"), ("ForceController", "Force Controller"))]


# ---------------------------------------------------------------- sounds

def rumble(rel):
    """A deep thump and a rolling, crackling rumble that dies away."""
    rnd = random.Random(rel)
    state = {"low": 0.0, "mid": 0.0}

    def sample(t, i):
        state["low"] += 0.02 * (rnd.uniform(-1, 1) - state["low"])
        state["mid"] += 0.12 * (rnd.uniform(-1, 1) - state["mid"])
        thump = math.sin(2 * math.pi * (55 - 20 * t) * t) * math.exp(-t * 6) * 0.7
        roll = state["low"] * 9 * math.exp(-t * 1.8) * (1 + 0.4 * math.sin(2 * math.pi * 7 * t))
        crackle = state["mid"] * 2.2 * math.exp(-t * 3) * (1 if rnd.random() < 0.2 else 0.3)
        edge = min(1.0, t / 0.01, (1.4 - t) / 0.1)
        return (thump + roll + crackle) * edge
    return area.write_wav(rel, 1.4, sample)


def whoosh(rel):
    """A quick swell of air that brightens and fades: the push."""
    rnd = random.Random(rel)
    state = {"y": 0.0}

    def sample(t, i):
        smooth = 0.08 + 0.35 * min(1.0, t / 0.15)
        state["y"] += smooth * (rnd.uniform(-1, 1) - state["y"])
        swell = math.sin(math.pi * min(1.0, t / 0.6)) ** 1.5
        return state["y"] * 2.6 * swell
    return area.write_wav(rel, 0.6, sample)


# ---------------------------------------------------------------- the hands

def hand_particles(hand_id):
    """Small: the hands are a few tens of centimetres from the eye. The quake's palm spits grit at its release; the
    force hand's palm stirs the air all the time it is worn."""
    if hand_id == "EarthquakeHand":
        light, dark = EARTH
        system = burst(mat("quake_palm", "#FFFFFF"), 35, 14, (0.15, 0.3), (0.6, 1.4), (0.008, 0.016),
                       {"Shape": "Cone", "Radius": 0.02, "Angle": 40}, ((0, "#FFE0B0"), (0.4, light), (1, dark + "00")),
                       gravity=0.5, growth=((0, 1), (1, 0.5)), space="Local")
        return {"name": "Dust", "components": [system]}
    light, dark = AIR
    system = burst(mat("blast_palm", "#FFFFFF"), 44, 0, (0.3, 0.5), (0.1, 0.3), (0.006, 0.012),
                   {"Shape": "Sphere", "Radius": 0.05}, ((0, "#FFFFFF00"), (0.3, light + "C0"), (1, dark + "00")),
                   growth=((0, 0.5), (1, 1)), noise=(0.3, 2.0), space="Local")
    system["_main"].update({"Looping": True, "PlayOnAwake": True})
    system["_emission"] = {"RateOverTime": {"Max": 18.0}}
    return {"name": "Wisps", "components": [system]}


def controller_prefab(hand_id):
    hand = {"$type": hand_id, "_renderer": area.ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": CONFIG[hand_id], "_animator": area.ref("./Animated", "Animator"),
            "_shootEvents": area.ref("./Animated", "ShootAnimationEvents")}
    particles = hand_particles(hand_id)
    if hand_id == "EarthquakeHand":
        hand["_particles"] = area.ref("./Animated/Tip/%s" % particles["name"], "ParticleSystem")
    model = {"prefab": area.HAND_MODEL["Right"], "name": "Hand Model", "rotation": area.MODEL_ROTATION["Right"]}
    animated = {"name": "Animated", "components": [{"$type": "Animator", "_controller": TAP_ANIMATOR}, {"$type": "ShootAnimationEvents"}],
                "children": [model, {"name": "Tip", "position": area.on_side("Right", area.TIP), "children": [particles]}]}
    root = {"name": hand_id + "Controller", "components": [{"$type": "TapHandController", "_hand": area.ref("./Hand")}],
            "children": [{"name": "Hand", "components": [hand], "children": [animated]}]}
    path = prefab_path(hand_id)
    area.write(path, {"version": 1, "root": root})
    return path


def prefab_path(hand_id):
    return "%s/%sController.prefab.json" % (PREFABS, hand_id)


def is_power_hand(hand_id):
    return hand_id in HANDS


def controller(side, hand_id, config_path, element_colour):
    """The prefab and overrides of one of the two hands on one side of the rig: the left side wears the left model."""
    out = []
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": area.HAND_MODEL[side], "name": model, "rotation": area.MODEL_ROTATION[side]}]})
        out.append({"path": "Hand/Animated/Tip", "position": area.on_side(side, area.TIP)})
    out.append({"path": "Hand", "$type": hand_id, "fields": {
        "_config": config_path, "_renderer": area.ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")}})
    out += [{"path": "Hand/Animated/%s/Arm/%s" % (model, part), "$type": "MeshRenderer", "fields": {"_color": element_colour}}
            for part in ("PalmGlow", "BracerGem")]
    return prefab_path(hand_id), out


def look_scene():
    """Both effects from the player's eye over a stretch of road, replaying every two seconds: the quake on the left,
    the blast on the right."""
    def looping(fx):
        for system in [fx["components"][0]] + [c["components"][0] for c in fx["children"]]:
            system["_main"].update({"Looping": True, "PlayOnAwake": True, "Duration": 2.0})
        return fx
    road = {"name": "Road", "position": [0, -0.05, 10], "scale": [14, 0.1, 30], "components": [
        {"$type": "MeshRenderer", "_shape": "Cube", "_materials": [mat("look_road", "#6B6E86", blend="Opaque")]}]}
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0], "rotation": [8, 0, 0], "components": [
            {"$type": "Camera", "_fieldOfView": 62, "_clearMode": "SolidColor", "_background": "#8FD3FF"}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_ambientLight": "#C8C8D8", "_fog": False}]},
        road,
        {"name": "Quake", "position": [-1.5, 0, 0], "children": [looping(ground_shake())]},
        {"name": "Blast", "position": [1.5, 0, 0], "children": [looping(air_blast())]},
    ]
    area.write("scenes/tests/quake_and_blast.scene.json", {"version": 1, "objects": objects})


def main():
    area.write(SOUND["EarthquakeController"], area.sound_event(rumble("sounds/earthquake.wav"), 0.9))
    area.write(SOUND["ForceController"], area.sound_event(whoosh("sounds/air_blast.wav"), 0.8))
    power_prefab("EarthquakeController", ground_shake())
    power_prefab("ForceController", air_blast())
    for hand_id in HANDS:
        controller_prefab(hand_id)
    look_scene()


if __name__ == "__main__":
    main()
