#!/usr/bin/env python3
"""Writes the whip chain hand's controller prefab with its chain look and rattle, and the pooled vines that wrap an
enemy caught by the forest hand.

The whip chain is a physical hand: a steel chain with a coral glint (the physical element's colours) drawn as a
tiled line from the fingertips to what it holds, a shackle on a held enemy, and a rattling loop while it is out.
The vines are the nature element's: dark green stems twisting round the enemy's chest and hips, with light leaves.
Run from the repository root: python3 -B tools/player/make_whip_hands.py (the output is the same on every run).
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

HAND_ID = "WhipchainHand"
CONTROLLER = "prefabs/player/hands/WhipchainHandController.prefab.json"
VINES = "prefabs/fx/Vines.prefab.json"
MATS = "materials/player/whip"
CHAIN_TEXTURE = "textures/fx/chain_links.png"
SOUND = "sounds/chain_loop.wav"
RIGHT_MODEL = "prefabs/player/HandModelRight.prefab.json"
# The physical element's light and dark colours, the steel of the chain, the nature element's for the vines.
CORAL_LIGHT, CORAL_DARK = "#FF9C8A", "#D0393A"
STEEL_LIGHT, STEEL_DARK = (214, 220, 228), (86, 94, 106)
LEAF, STEM = "#A6EB5A", "#2E9E3A"
# Just ahead of the middle fingertip of the right hand model (x mirrors for the left): where the chain leaves.
TIP = (-0.024, 0.04, 0.23)


def mix(a, b, t):
    return tuple(clamp(a[i] + (b[i] - a[i]) * t) for i in range(3))


def chain_texture():
    """Two links along x (the chain's length): one seen flat (a rounded ring round its hole), one edge on (a bar
    linking the rings). Steel shaded from a light top edge to a dark bottom one, with a dark rim; the rest is clear.
    It tiles along x."""
    w, h = 128, 32

    def pixel(x, y):
        u = (x + 0.5) / w * 2.0  # two links a tile
        v = (y + 0.5) / h * 2 - 1
        k = u - math.floor(u)
        if math.floor(u) % 2 == 0:
            # the flat link: a stadium-shaped ring, long along x
            px = max(0.0, abs(k - 0.5) - 0.22)
            r = math.sqrt(px * px + (v * 0.36) ** 2)
            d = 1.0 - abs(r - 0.25) / 0.1
        else:
            # the edge-on link: a bar through both neighbours' holes
            d = min(1.0 - abs(v) / 0.3, 1.0 - abs(k - 0.5) / 0.85)
        if d <= 0:
            return (0, 0, 0, 0)
        shade = mix(STEEL_LIGHT, STEEL_DARK, (v + 1) / 2)
        rim = 1.0 - min(1.0, d / 0.35)
        c = mix(shade, (40, 44, 52), rim * 0.8)
        return (c[0], c[1], c[2], clamp(255 * min(1.0, d * 4)))

    write_png(CHAIN_TEXTURE, w, h, pixel)


def material(name, color, blend="Opaque", texture=None, shader="Unlit"):
    m = {"version": 1, "$type": "Material", "_shader": shader, "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    write(f"{MATS}/{name}.asset.json", m)
    return f"{MATS}/{name}.asset.json"


def chain_sound():
    """A rattling loop of 1.2 s: bright inharmonic clinks at uneven times over a low metal drag."""
    rate, seconds = 22050, 1.2
    n = int(rate * seconds)
    rnd = random.Random(26)
    samples = [0.0] * n
    for i in range(n):
        t = i / rate
        samples[i] = 0.05 * math.sin(2 * math.pi * 55 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * t / seconds))
        samples[i] += 0.03 * (rnd.random() * 2 - 1)
    t0 = 0.0
    while t0 < seconds:
        f = rnd.uniform(2600, 4200)
        amp = rnd.uniform(0.18, 0.32)
        start = int(t0 * rate)
        for j in range(int(0.08 * rate)):
            i = (start + j) % n  # a clink near the end wraps round, so the loop has no seam
            t = j / rate
            env = math.exp(-t * 60)
            samples[i] += amp * env * (math.sin(2 * math.pi * f * t) + 0.6 * math.sin(2 * math.pi * f * 1.51 * t)
                                       + 0.35 * math.sin(2 * math.pi * f * 2.37 * t))
        t0 += rnd.uniform(0.05, 0.14)
    peak = max(abs(s) for s in samples) or 1.0
    full = os.path.join(ROOT, SOUND)
    with wave.open(full, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(b"".join(struct.pack("<h", int(32767 * 0.8 * s / peak)) for s in samples))


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def part(name, shape, material_path, color, position, scale, rotation=None):
    o = {"name": name, "position": [round(x, 4) for x in position], "scale": [round(x, 4) for x in scale],
         "components": [{"$type": "MeshRenderer", "_shape": shape, "_materials": [material_path], "_color": color,
                         "_shadowCasting": "Off"}]}
    if rotation:
        o["rotation"] = [round(x, 2) for x in rotation]
    return o


# ------------------------------------------------------------------------------------------------ the vines

def vine_wrap(name, radius, height, turns, stem, leaf, seed):
    """Stems winding round a bone (the part's up axis) in a helix, leaves sticking out of them here and there."""
    rnd = random.Random(seed)
    children = []
    steps = 14
    for strand in range(2):
        phase = strand * 180
        for i in range(steps):
            a0 = math.radians(phase + 360 * turns * i / steps)
            a1 = math.radians(phase + 360 * turns * (i + 1) / steps)
            y0 = -height / 2 + height * i / steps
            y1 = -height / 2 + height * (i + 1) / steps
            p0 = (radius * math.cos(a0), y0, radius * math.sin(a0))
            p1 = (radius * math.cos(a1), y1, radius * math.sin(a1))
            mid = [(p0[k] + p1[k]) / 2 for k in range(3)]
            d = [p1[k] - p0[k] for k in range(3)]
            length = math.sqrt(sum(c * c for c in d))
            # A cylinder stands along y: tip it over to lie along the segment.
            yaw = math.degrees(math.atan2(d[0], d[2]))
            pitch = math.degrees(math.acos(max(-1.0, min(1.0, d[1] / length))))
            children.append(part(f"Stem {strand}.{i}", "Cylinder", stem, STEM, mid, (0.035, length / 2 * 1.15, 0.035),
                                 rotation=(pitch, yaw, 0)))
            if i % 3 == strand:
                out = 1.0 + rnd.uniform(0.15, 0.35)
                leaf_pos = (mid[0] * out, mid[1] + rnd.uniform(-0.02, 0.02), mid[2] * out)
                children.append(part(f"Leaf {strand}.{i}", "Sphere", leaf, LEAF, leaf_pos, (0.09, 0.02, 0.05),
                                     rotation=(rnd.uniform(-30, 30), -math.degrees(a0) + 90, rnd.uniform(20, 50))))
    return {"name": name, "children": children}


def vines():
    stem = material("vine_stem", "#FFFFFF", shader="Lit")
    leaf = material("vine_leaf", "#FFFFFF", shader="Lit")
    root = {"name": "Vines", "active": False, "components": [{
        "$type": "Vines", "_upperObject": ref("./Upper"), "_upperOffset": [0, 0, 0],
        "_lowerObject": ref("./Lower"), "_lowerOffset": [0, -0.12, 0], "_startRotationY": 0, "_endRotationY": 300,
        "_startScale": [0, 0, 0], "_endScale": [1, 1, 1]}],
        "children": [vine_wrap("Upper", 0.24, 0.5, 1.6, stem, leaf, 1), vine_wrap("Lower", 0.22, 0.45, 1.3, stem, leaf, 2)]}
    write(VINES, {"version": 1, "root": root})


# ------------------------------------------------------------------------------------------------ the whip chain

def chain_beam(chain_mat, spark_mat):
    line = {"name": "Line", "components": [{
        "$type": "LineRenderer", "_useWorldSpace": True, "_positions": [[0, 0, 0], [0, 0, 1]], "_startWidth": 0.12,
        "_endWidth": 0.12, "_widthMultiplier": 0.12, "_textureMode": "Stretch", "_materials": [chain_mat],
        "_widthCurve": {"_keys": [{"_time": 0, "_value": 0.5}, {"_time": 0.1, "_value": 1}, {"_time": 1, "_value": 1}]},
        "_colorGradient": {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#FFE3DC"}]},
        "_shadowCasting": "Off"}]}
    sparks = {"name": "Sparks", "components": [{
        "$type": "ParticleSystem", "_materials": [spark_mat],
        "_main": {"StartLifetime": {"Mode": "TwoConstants", "Min": 0.2, "Max": 0.4},
                  "StartSpeed": {"Mode": "TwoConstants", "Min": 1.5, "Max": 3},
                  "StartSize": {"Mode": "TwoConstants", "Min": 0.03, "Max": 0.06}, "GravityModifier": 1,
                  "StartColor": CORAL_LIGHT, "SimulationSpace": "World", "MaxParticles": 64},
        "_emission": {"RateOverTime": {"Max": 24}}, "_shape": {"Shape": "Sphere", "Radius": 0.08},
        "_useAutoRandomSeed": False, "_randomSeed": 26,
        "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [
            {"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.3, "Color": CORAL_LIGHT}, {"Time": 1, "Color": CORAL_DARK + "00"}]}},
        "_blendMode": "Additive"}]}
    # The texture is stretched once along the chain and tiled by the chain's length over 0.4 (two links every 0.4):
    # tiled per metre as well, the links would shrink as the chain grows and shimmer at any length.
    return {"name": "Chain", "active": False, "components": [{
        "$type": "StraightBeamFX", "_start": ref("./Start"), "_end": ref("./End"), "_endOffset": 0.05,
        "_line": ref("./Line"), "_updateScale": True, "_textureLengthScale": 0.4}],
        "children": [{"name": "Start"}, {"name": "End", "children": [sparks]}, line]}


def shackle(steel):
    """The chain's end on a held enemy: two crossed links and a coral hook ring."""
    return {"name": "Target Chain", "active": False, "children": [
        part("Link A", "Cylinder", steel, "#C9CFD8", (0, 0, 0), (0.16, 0.02, 0.1)),
        part("Link B", "Cylinder", steel, "#8E97A4", (0, 0, -0.09), (0.1, 0.02, 0.16), rotation=(0, 0, 90)),
        part("Hook", "Sphere", steel, CORAL_LIGHT, (0, 0, 0.06), (0.07, 0.07, 0.07)),
    ]}


def controller_prefab():
    chain_mat = material("chain", "#FFFFFF", blend="Transparent", texture=CHAIN_TEXTURE)
    spark_mat = material("chain_spark", "#FFFFFF", blend="Additive")
    steel = material("steel", "#FFFFFF", shader="Lit")
    hand = {"$type": "WhipchainHand",
            "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": f"configs/hands/{HAND_ID}.asset.json", "_rayOirign": ref("./Animated/Ray Origin"),
            "_maxDistance": 25, "_layers": ["Enemy", "Ragdoll", "Obstacle", "Ground", "Pet"],
            "_animator": ref("./Animated", "Animator"), "_joint": ref("../Joint", "ConfigurableJoint"),
            "_targetChain": ref("../Target Chain"), "_groundLayers": ["Ground"], "_spawnHazards": False,
            "_beamFX": ref("./Chain", "StraightBeamFX"), "_soundPlayer": ref("./Chain Sound", "LoopSoundPlayer")}
    sound = {"name": "Chain Sound", "components": [
        {"$type": "AudioSource", "_clip": SOUND, "_playOnAwake": False, "_loop": True, "_volume": 0.6},
        {"$type": "LoopSoundPlayer", "_pauseFadeoutDuration": 0.3}]}
    root = {"name": "WhipchainHandController", "components": [{
        "$type": "AimHandController", "_skinList": None, "_hand": ref("./Hand"), "_aim": ref("./Aim"),
        "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6],
        "_positiveMoveLimit": [0.05, 0.04, 0], "_negativeMoveLimit": [0.04, 0.04, 0]}],
        "children": [
            {"name": "Hand", "components": [hand], "children": [
                {"name": "Animated", "components": [{"$type": "Animator", "_controller": "animations/hand.controller.asset.json"}],
                 "children": [{"prefab": RIGHT_MODEL, "name": "Hand Model", "rotation": [-12, -6, 0]},
                              {"name": "Ray Origin", "position": list(TIP)}]},
                chain_beam(chain_mat, spark_mat),
                sound]},
            {"name": "Joint", "components": [{"$type": "ConfigurableJoint", "_linearMotion": "Locked", "_angularMotion": "Free"}]},
            shackle(steel),
            {"name": "Aim", "position": [0, 0, 8], "components": [{"$type": "Aim", "_target": ref("./Target"), "_radius": [4, 2.5, 0]}],
             "children": [{"name": "Target"}]}]}
    write(CONTROLLER, {"version": 1, "root": root})


def controller(side, config_path, config):
    """The main scene's controller of this hand on one side: the prefab, and overrides that dress the side's model
    (the left side wears the left hand model, the chain leaving its mirrored fingertip) in the element's glow."""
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
        out.append({"path": "Hand/Animated/Ray Origin", "position": scene.on_side(side, TIP)})
    out += scene.glow_overrides("Hand/Animated/" + model, scene.element_id(config))
    out.insert(0, {"path": "Hand", "$type": "WhipchainHand", "fields": fields})
    return CONTROLLER, out


def main():
    chain_texture()
    chain_sound()
    vines()
    controller_prefab()


if __name__ == "__main__":
    main()
