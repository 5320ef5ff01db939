#!/usr/bin/env python3
"""Writes the earth hand's controller prefab, its boulder, the throw's animations and the throw's sound.

The earth hand holds a small rock over its palm; while the player drags, a dashed line in the earth colours runs
from the hand to the aim point; letting go plays a throw (the hand draws back and swings forward, the rock growing
in the hand), and the swing's release frame sends a boulder off. The boulder is cracked rock in the earth palette
(light sandstone facets over a dark brown core, dark cracks), shedding dust as it flies.
Run from the repository root: python3 -B tools/player/make_earth_hands.py (the output is the same on every run).
The main scene's generator (tools/main/make_main.py) calls controller() for the hand's controller on each side.
"""
import math
import os
import random
import struct
import sys
import wave

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "fx"))
from make_beams import ROOT, clamp, write, write_png  # noqa: E402  the beams' file writers

HAND_ID = "EarthHand"
CONFIG_TYPE = "EarthHandConfig"
CONTROLLER = "prefabs/player/hands/EarthHandController.prefab.json"
BOULDER = "prefabs/player/hands/earth/Boulder.prefab.json"
MATS = "materials/player/earth"
LINE_TEXTURE = "textures/fx/earth_aim_dashes.png"
ANIMATOR = "animations/earth_hand.controller.asset.json"
AIM_CLIP = "animations/earth_aim.clip.asset.json"
THROW_CLIP = "animations/earth_throw.clip.asset.json"
SOUND = "sounds/boulder_throw.wav"
SOUND_EVENT = "configs/audio/BoulderThrow.asset.json"
RIGHT_MODEL = "prefabs/player/HandModelRight.prefab.json"
# The earth element's light and dark colours, and the darker tones of the rock.
SAND, UMBER = "#D9A46A", "#8A5A2B"
ROCK_MID, ROCK_DARK, CRACK = "#A8743F", "#5E3B1C", "#2E1C0E"
# Where the boulder leaves and the aim line starts (right hand; x mirrors for the left): ahead of the fingers, as
# far out as the shooting hands' shots, so a boulder does not fill the view in its first frame.
ORIGIN = (-0.106, 0.206, 1.008)
# The rock held over the palm, just behind the fingertips.
FAKE = (-0.012, 0.055, 0.12)
# The boulder's size: its collider's radius; the model is built to it. The rock held in the hand at full size.
RADIUS = 0.32
FAKE_RADIUS = 0.05
# When in the throw the rock leaves the hand (the release frame) and how long the throw lasts.
RELEASE, THROW_LENGTH = 0.2, 0.5


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def material(name, color="#FFFFFF", blend="Opaque", texture=None, shader="Lit"):
    m = {"version": 1, "$type": "Material", "_shader": shader, "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    write(f"{MATS}/{name}.asset.json", m)
    return f"{MATS}/{name}.asset.json"


def part(name, shape, material_path, color, position, scale, rotation=None, shadows="Off"):
    o = {"name": name, "position": [round(x, 4) for x in position], "scale": [round(x, 4) for x in scale],
         "components": [{"$type": "MeshRenderer", "_shape": shape, "_materials": [material_path], "_color": color,
                         "_shadowCasting": shadows}]}
    if rotation:
        o["rotation"] = [round(x, 2) for x in rotation]
    return o


# ------------------------------------------------------------------------------------------------ the rock

def rock(name, radius, rock_mat, seed, shadows="Off"):
    """Cracked rock of about the given radius: a brown core with tilted blocks in the browns of the earth sunk into
    it, so that only their corners and edges break its outline as facets, and dark cracks across it."""
    rnd = random.Random(seed)
    r = radius
    children = [part("Core", "Sphere", rock_mat, "#7A4E26", (0, 0, 0), (1.9 * r, 1.65 * r, 1.8 * r), shadows=shadows)]
    tones = (ROCK_MID, UMBER, "#9A6536", "#6B4421", ROCK_MID, "#83552A", "#B07A45", ROCK_DARK,
             "#94602F", UMBER, "#A06A38", "#7A4E26")
    for i, tone in enumerate(tones):
        # Many smaller blocks round the centre on a jittered spiral of directions, each turned at random: their
        # faces stay inside the core and their corners make the facets of a rounded rock.
        y = 1 - 2 * (i + 0.5) / len(tones)
        ring = math.sqrt(max(0.0, 1 - y * y))
        a = i * 2.39996 + rnd.uniform(-0.4, 0.4)
        out = r * rnd.uniform(0.4, 0.48)
        pos = (ring * math.cos(a) * out, y * out * 0.8, ring * math.sin(a) * out)
        size = (r * rnd.uniform(0.72, 0.86), r * rnd.uniform(0.65, 0.8), r * rnd.uniform(0.7, 0.84))
        rot = (rnd.uniform(-180, 180), rnd.uniform(-180, 180), rnd.uniform(-180, 180))
        children.append(part(f"Block {i}", "Cube", rock_mat, tone, pos, size, rotation=rot, shadows=shadows))
    # Cracks: thin dark lines laid over the surface.
    for i in range(2):
        a = rnd.uniform(0, 2 * math.pi)
        y = rnd.uniform(-0.3, 0.5)
        ring = math.sqrt(1 - y * y)
        d = (ring * math.cos(a), y, ring * math.sin(a))
        pos = tuple(d[k] * r * 0.97 for k in range(3))
        yaw = math.degrees(math.atan2(d[0], d[2]))
        pitch = -math.degrees(math.asin(d[1]))
        children.append(part(f"Crack {i}", "Cube", rock_mat, CRACK, pos, (r * 0.55, r * 0.025, r * 0.04),
                             rotation=(pitch, yaw, rnd.uniform(-60, 60))))
    return {"name": name, "children": children}


def dust_trail(dust_mat):
    """Sandy dust shed behind the flying boulder, left in the world and fading as it spreads. It plays each time the
    boulder comes out of its pool, for about its straight flight, so boulders lying about cost nothing."""
    return {"name": "Dust", "components": [{
        "$type": "ParticleSystem", "_materials": [dust_mat],
        "_main": {"Duration": 0.8, "Looping": False, "PlayOnAwake": True,
                  "StartLifetime": {"Mode": "TwoConstants", "Min": 0.35, "Max": 0.7},
                  "StartSpeed": {"Mode": "TwoConstants", "Min": 0.1, "Max": 0.5},
                  "StartSize": {"Mode": "TwoConstants", "Min": 0.18, "Max": 0.36},
                  "StartColor": SAND + "B0", "GravityModifier": -0.05, "SimulationSpace": "World", "MaxParticles": 120},
        "_emission": {"RateOverTime": {"Max": 28}, "Bursts": []},
        "_shape": {"Shape": "Sphere", "Radius": RADIUS * 0.8},
        "_useAutoRandomSeed": False, "_randomSeed": 27,
        "_sizeOverLifetime": {"Enabled": True},
        "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [
            {"Time": 0, "Color": SAND + "B0"}, {"Time": 0.5, "Color": "#B08A62" + "70"}, {"Time": 1, "Color": UMBER + "00"}]}},
        "_blendMode": "Alpha"}]}


def boulder_prefab(rock_mat, dust_mat):
    physics = {"version": 1, "$type": "PhysicsMaterial", "Friction": 0.7, "Bounciness": 0.15}
    write(f"{MATS}/boulder.physics.asset.json", physics)
    root = {"name": "Boulder", "layer": "Boulder", "active": False, "components": [
        {"$type": "Rigidbody", "_mass": 60, "_useGravity": True, "_angularDrag": 0.3},
        {"$type": "SphereCollider", "_radius": RADIUS, "_material": f"{MATS}/boulder.physics.asset.json"},
        # The model leaves as big as the rock held in the hand at the end of the swing and grows over 0.45 s.
        {"$type": "Boulder", "_rigidbody": ref("."), "_model": ref("./Model"),
         "_modelStartScale": round(FAKE_RADIUS / RADIUS, 3), "_modelGrowDuration": 0.45}],
        "children": [rock("Model", RADIUS, rock_mat, 7, shadows="On"), dust_trail(dust_mat)]}
    write(BOULDER, {"version": 1, "root": root})


# ------------------------------------------------------------------------------------------------ the aim line

def dashes_texture():
    """Two dashes along x (a tile is a metre of line) with soft ends and a lighter middle, so the line reads as a
    throw's path; it tiles."""
    w, h = 64, 16

    def pixel(x, y):
        u = ((x + 0.5) / w * 2) % 1.0
        v = (y + 0.5) / h * 2 - 1
        dash = 1.0 - max(0.0, abs(u - 0.5) - 0.22) / 0.06
        across = 1.0 - abs(v)
        a = clamp(255 * max(0.0, min(1.0, dash)) * min(1.0, across * 2.5))
        c = 255 if abs(v) < 0.3 else 200
        return (c, c, c, a)

    write_png(LINE_TEXTURE, w, h, pixel)


def aim_line(line_mat):
    return {"name": "Aim Line", "components": [{
        "$type": "LineRenderer", "_enabled": False, "_useWorldSpace": True, "_positions": [[0, 0, 0], [0, 0, 1]],
        "_startWidth": 0.04, "_endWidth": 0.22, "_textureMode": "Tile", "_materials": [line_mat],
        "_colorGradient": {"Keys": [{"Time": 0, "Color": "#FFE2B8"}, {"Time": 0.4, "Color": SAND}, {"Time": 1, "Color": UMBER + "E0"}]},
        "_shadowCasting": "Off"}]}


# ------------------------------------------------------------------------------------------------ the throw

def curve(prop, keys):
    return {"_path": "", "_property": prop,
            "_curve": {"_keys": [{"_time": t, "_value": v, "_inTangent": 0.0, "_outTangent": 0.0} for t, v in keys]}}


def animations():
    # Aiming: the hand drawn back a little and lifted, ready to throw.
    write(AIM_CLIP, {"version": 1, "$type": "AnimationClip", "_length": 1.0, "_loop": True, "_curves": [
        curve("rotation.x", [(0, -14), (1, -14)]), curve("position.z", [(0, -0.04), (1, -0.04)]),
        curve("position.y", [(0, 0.015), (1, 0.015)])]})
    # The throw: drawn further back, then swung forward past the rest; the rock leaves at the swing's peak.
    write(THROW_CLIP, {"version": 1, "$type": "AnimationClip", "_length": THROW_LENGTH, "_loop": False, "_curves": [
        curve("rotation.x", [(0, -14), (0.1, -26), (RELEASE, 16), (THROW_LENGTH, 0)]),
        curve("position.z", [(0, -0.04), (0.1, -0.08), (RELEASE, 0.06), (THROW_LENGTH, 0)]),
        curve("position.y", [(0, 0.015), (0.1, 0.03), (RELEASE, -0.01), (THROW_LENGTH, 0)])],
        "_events": [{"_time": RELEASE, "_function": "Shoot"}]})
    aiming, attack = [{"_parameter": "IsAiming", "_mode": "If"}], [{"_parameter": "Attack", "_mode": "If"}]
    write(ANIMATOR, {"version": 1, "$type": "AnimatorController",
                     "_parameters": [{"_name": "IsAttacking", "_type": "Bool"}, {"_name": "IsAiming", "_type": "Bool"},
                                     {"_name": "Attack", "_type": "Trigger"}],
                     "_layers": [{"_name": "Base", "_defaultState": "Idle", "_states": [
                         {"_name": "Idle", "_clip": "animations/hand_idle.clip.asset.json", "_transitions": [
                             {"_destination": "Throw", "_duration": 0.05, "_conditions": attack},
                             {"_destination": "Aim", "_duration": 0.1, "_conditions": aiming}]},
                         # A release sets the trigger and clears the bool at once: the throw comes first.
                         {"_name": "Aim", "_clip": AIM_CLIP, "_transitions": [
                             {"_destination": "Throw", "_duration": 0.05, "_conditions": attack},
                             {"_destination": "Idle", "_duration": 0.1,
                              "_conditions": [{"_parameter": "IsAiming", "_mode": "IfNot"}]}]},
                         {"_name": "Throw", "_clip": THROW_CLIP, "_transitions": [
                             {"_destination": "Idle", "_duration": 0.1, "_hasExitTime": True, "_exitTime": 1.0}]}]}]})


def throw_sound():
    """0.5 s: a low grunt of effort and a heavy whoosh of air swelling and fading as the rock leaves, with a gritty
    rattle of stone in it."""
    rate, seconds = 22050, 0.5
    n = int(rate * seconds)
    rnd = random.Random(27)
    samples = [0.0] * n
    low = band = 0.0
    for i in range(n):
        t = i / rate
        # The whoosh: noise through a soft low-pass, its band rising as it swells (peak at the release).
        env = math.exp(-((t - RELEASE) / 0.11) ** 2)
        noise = rnd.random() * 2 - 1
        k = 0.04 + 0.1 * env
        low += (noise - low) * k
        band += (low - band) * 0.02
        whoosh = (low - band) * env * 1.6
        # The grunt: a falling low tone at the start.
        f = 95 - 40 * t
        grunt = 0.35 * math.sin(2 * math.pi * f * t) * math.exp(-t * 9) * min(1.0, t * 60)
        # Grit: sparse clicks while the rock turns in the hand.
        grit = (rnd.random() * 2 - 1) * 0.25 if rnd.random() < 0.02 * env else 0.0
        samples[i] = whoosh + grunt + grit
    peak = max(abs(s) for s in samples) or 1.0
    full = os.path.join(ROOT, SOUND)
    with wave.open(full, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(b"".join(struct.pack("<h", int(32767 * 0.85 * s / peak)) for s in samples))
    write(SOUND_EVENT, {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64,
                        "_audioMixerGroup": "sounds/effects.mixer.asset.json", "Clips": [SOUND],
                        "Volume": {"MinValue": 0.75, "MaxValue": 0.85}, "Pitch": {"MinValue": 0.92, "MaxValue": 1.05}})


# ------------------------------------------------------------------------------------------------ the controller

def controller_prefab(rock_mat, line_mat):
    hand = {"$type": "EarthHand",
            "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": f"configs/hands/{HAND_ID}.asset.json", "_boulderOrigin": ref("./Boulder Origin"),
            "_boulderTemplate": BOULDER, "_fakeBoulder": ref("./Animated/Fake Boulder"),
            # The rock in the hand is about a twelfth of the boulder across; it doubles over the swing.
            "_boulderStartScale": 0.5, "_boulderEndScale": 1, "_boulderScaleDuration": RELEASE,
            "_animator": ref("./Animated", "Animator"), "_shootEvents": ref("./Animated", "ShootAnimationEvents"),
            "_aimLine": ref("./Aim Line", "LineRenderer"), "_boulderThrowSound": SOUND_EVENT}
    fake = rock("Fake Boulder", FAKE_RADIUS, rock_mat, 11)
    fake["position"] = list(FAKE)
    root = {"name": "EarthHandController", "components": [{
        "$type": "AimHandController", "_skinList": None, "_hand": ref("./Hand"), "_aim": ref("./Aim"),
        "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6],
        "_positiveMoveLimit": [0.05, 0.04, 0], "_negativeMoveLimit": [0.04, 0.04, 0]}],
        "children": [
            {"name": "Hand", "components": [hand], "children": [
                {"name": "Animated", "components": [{"$type": "Animator", "_controller": ANIMATOR},
                                                    {"$type": "ShootAnimationEvents"}],
                 "children": [{"prefab": RIGHT_MODEL, "name": "Hand Model", "rotation": [-12, -6, 0]}, fake]},
                {"name": "Boulder Origin", "position": list(ORIGIN)},
                aim_line(line_mat)]},
            {"name": "Aim", "position": [0, 0, 8], "components": [{"$type": "Aim", "_target": ref("./Target"), "_radius": [4, 2.5, 0]}],
             "children": [{"name": "Target"}]}]}
    write(CONTROLLER, {"version": 1, "root": root})


def is_earth_hand(config):
    return config.get("$type") == CONFIG_TYPE


def controller(side, config_path, config):
    """The main scene's controller of this hand on one side: the prefab, and overrides that dress the side's model
    (the left side wears the left hand model, holding the rock and throwing from its mirrored side) in the
    element's glow."""
    import make_main as scene  # the main scene's generator, for the side's model and the element colours
    fields = {"_config": config_path}
    out = []
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": scene.HAND_MODEL[side], "name": model, "rotation": scene.MODEL_ROTATION[side]}]})
        fields["_renderer"] = ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")
        out.append({"path": "Hand/Boulder Origin", "position": scene.on_side(side, ORIGIN)})
        out.append({"path": "Hand/Animated/Fake Boulder", "position": scene.on_side(side, FAKE)})
    out += scene.glow_overrides("Hand/Animated/" + model, scene.element_id(config))
    out.insert(0, {"path": "Hand", "$type": "EarthHand", "fields": fields})
    return CONTROLLER, out


def main():
    rock_mat = material("rock")
    dust_mat = material("dust", blend="Transparent", shader="Unlit")
    line_mat = material("aim_line", blend="Transparent", shader="Unlit", texture=LINE_TEXTURE)
    dashes_texture()
    boulder_prefab(rock_mat, dust_mat)
    animations()
    throw_sound()
    controller_prefab(rock_mat, line_mat)


if __name__ == "__main__":
    main()
