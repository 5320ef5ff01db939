#!/usr/bin/env python3
"""Writes the beam effect templates of the elements the beam and area hands use, their materials and textures,
and the look-at scene that shows them side by side.

Each element has a look of its own within the game's palette: fire is a rising orange flame-thrower of particles,
water a blue spiral stream that drips, ice a tight frosty coil shedding flakes, air pale wind coils, acid a green beam
that drips, nature a leafy vine spiral, energy a magenta pulse, dark a violet pulse with a black heart, gravity a slow
indigo pulse round a black heart, light a wide warm glow, glass a clear pale-blue sheen with glinting shards,
electricity a jagged yellow zig-zag with crackle and sparks, physical a hard coral shock beam, metal a heavy silver beam throwing
hot sparks. Every beam leaves the fingertips thin (they are a hand's length from the eye) and widens a little way out. Run from the repository root: python3 tools/fx/make_beams.py (the output is the same on every run).
"""
import json
import math
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
PREFABS = "prefabs/fx/beams"
MATS = "materials/fx/beams"
TEX = "textures/fx"


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def write_png(path, width, height, pixel):
    rows = b""
    for y in range(height):
        rows += b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(width))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def streaks_texture():
    """White streaks along x (the beam's length) over a soft band across y; it tiles along x."""
    rnd = random.Random(5)
    w, h = 128, 32
    waves = [(rnd.randint(1, 4), rnd.random() * 6.283, rnd.uniform(0.15, 0.4)) for _ in range(5)]

    def pixel(x, y):
        v = (y + 0.5) / h * 2 - 1
        band = math.exp(-(v * v) * 3.0)
        core = math.exp(-(v * v) * 28.0)
        s = 0.0
        for k, ph, amp in waves:
            s += amp * (0.5 + 0.5 * math.sin(2 * math.pi * k * x / w + ph + v * 2.5 * k))
        a = band * (0.45 + 0.55 * min(1.0, s)) + core
        return (255, 255, 255, clamp(255 * min(1.0, a)))

    write_png(f"{TEX}/beam_streaks.png", w, h, pixel)


def soft_texture():
    """A smooth band across y, the same all along: a glow that does not flicker."""
    w, h = 8, 32

    def pixel(x, y):
        v = (y + 0.5) / h * 2 - 1
        a = math.exp(-(v * v) * 2.5) * 0.7 + math.exp(-(v * v) * 20.0) * 0.3
        return (255, 255, 255, clamp(255 * a))

    write_png(f"{TEX}/beam_soft.png", w, h, pixel)


def material(name, color, blend="Additive", texture=None, scale=None):
    m = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    if scale:
        m["_mainTextureScale"] = scale
    write(f"{MATS}/{name}.asset.json", m)
    return f"{MATS}/{name}.asset.json"


def curve(*pairs):
    return {"_keys": [{"_time": t, "_value": v} for t, v in pairs]}


def gradient(*pairs):
    return {"Keys": [{"Time": t, "Color": c} for t, c in pairs]}


def mm(a, b=None):
    return {"Max": a} if b is None else {"Mode": "TwoConstants", "Min": a, "Max": b}


def keyed(*pairs, mult=1):
    return {"Mode": "Curve", "Max": mult, "Curve": [{"Time": t, "Value": v} for t, v in pairs]}


# Particles that leave the fingertips with the beam start small and grow to their size over the first tenth of their
# flight: at the fingertips they are a hand's length from the eye.
GROW_OUT = {"Drops", "Leaves", "Pollen", "Sparkles", "Crackle", "Embers"}


def system(name, mat, seed, main, emission, shape, extra=None, distance=None, position=None, rotation=None):
    comp = {"$type": "ParticleSystem", "_materials": [mat], "_main": main, "_emission": emission, "_shape": shape,
            "_useAutoRandomSeed": False, "_randomSeed": seed}
    if name in GROW_OUT:
        comp["_sizeOverLifetime"] = {"Enabled": True, "Size": keyed((0, 0.1), (0.1, 1), (1, 1))}
    comp.update(extra or {})
    comps = [comp]
    if distance is not None:
        d = {"$type": "ParticleDistanceSetup", "_system": {"ref": "."}}
        d.update(distance)
        comps.append(d)
    obj = {"name": name, "components": comps}
    if position:
        obj["position"] = position
    if rotation:
        obj["rotation"] = rotation
    return obj


def line(name, mat, width, widths, colours, world=True, texture_mode="Tile"):
    return {"name": name, "components": [{
        "$type": "LineRenderer", "_useWorldSpace": world, "_positions": [[0, 0, 0], [0, 0, 1]],
        "_startWidth": width, "_endWidth": width, "_widthMultiplier": width, "_textureMode": texture_mode, "_materials": [mat],
        "_widthCurve": curve(*widths), "_colorGradient": gradient(*colours), "_shadowCasting": "Off"}]}


def rope_line(name, mat, width, widths, colours):
    """A straight companion line that a rope holds between the beam's start and end."""
    obj = line(name, mat, width, widths, colours)
    obj["components"].append({"$type": "RopeLine", "_line": {"ref": "."}, "_start": {"ref": "../Start"}, "_end": {"ref": "../End"}})
    return obj


# Where a beam leaves the fingertips it is a hand's length from the eye: every beam starts thin there and reaches its
# full width a little way out, and a spiral's coil widens from the axis over its first TAPER metres.
NARROW = ((0, 0.2), (0.06, 1), (1, 1))
TAPER = 1.5


def spiral_line(name, mat, width, colours, radius, step, angle, widths=NARROW):
    obj = line(name, mat, width, widths, colours, world=False, texture_mode="Stretch")
    obj["components"].append({"$type": "SpiralLineDrawer", "_line": {"ref": "."}, "_lenght": 5, "_radius": radius,
                              "_step": step, "_angleStep": angle, "_direction": "Z", "_taperLength": TAPER})
    return obj


def beam_prefab(name, beam, start_children, end_children, extra_children=(), setups=()):
    beam = dict(beam)
    beam["_start"] = {"ref": "./Start"}
    beam["_end"] = {"ref": "./End"}
    if setups:
        beam["_particleDistanceSetups"] = [{"ref": f"./Start/{s}"} for s in setups]
    root = {"name": name, "components": [beam], "children": [
        {"name": "Start", "children": list(start_children)},
        {"name": "End", "children": list(end_children)},
        *extra_children]}
    write(f"{PREFABS}/{name}.prefab.json", {"version": 1, "root": root})
    return f"{PREFABS}/{name}.prefab.json"


def fits(min_life=0.05, max_life=5, **more):
    d = {"_changeLifetime": True, "_minLifetime": min_life, "_maxLifetime": max_life, "_maxDistance": 12}
    d.update(more)
    return d


# ------------------------------------------------------------------------------------------------ the beams

def fire():
    flame = material("fire_flame", "#FFFFFF", texture="textures/flame_sheet.png")
    ember = material("fire_ember", "#FFB347")
    flames = system("Flames", flame, 3,
                    {"StartLifetime": mm(1), "StartSpeed": mm(7, 9), "StartSize": mm(0.35, 0.6), "SimulationSpace": "World"},
                    {"RateOverTime": mm(70)}, {"Shape": "Cone", "Radius": 0.05, "Angle": 7},
                    {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.05), (0.15, 0.6), (0.4, 1.1), (1, 1.5))},
                     "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFF2C030"), (0.2, "#FFB347C0"), (0.65, "#F0441CB0"), (1, "#5A140000"))},
                     "_velocityOverLifetime": {"Enabled": True, "Y": mm(1.6), "Space": "World"},
                     "_noise": {"Enabled": True, "Strength": 0.5, "Frequency": 1.2},
                     "_textureSheet": {"Enabled": True, "Columns": 2, "Rows": 2}, "_blendMode": "Alpha"})
    core = system("Core", flame, 4,
                  {"StartLifetime": mm(1), "StartSpeed": mm(10), "StartSize": mm(0.22), "SimulationSpace": "World"},
                  {"RateOverTime": mm(60)}, {"Shape": "Cone", "Radius": 0.03, "Angle": 3},
                  {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.1), (0.15, 0.7), (1, 1.6))},
                   "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF40"), (0.15, "#FFFFFFC0"), (0.5, "#FFE08AA0"), (1, "#FF8A3000"))},
                   "_textureSheet": {"Enabled": True, "Columns": 2, "Rows": 2}, "_blendMode": "Additive"})
    embers = system("Embers", ember, 5,
                    {"StartLifetime": mm(0.6, 1.2), "StartSpeed": mm(4, 7), "StartSize": mm(0.05, 0.09), "GravityModifier": -0.35, "SimulationSpace": "World"},
                    {"RateOverTime": mm(30)}, {"Shape": "Cone", "Radius": 0.1, "Angle": 12},
                    {"_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFE36B"), (0.6, "#FF7A2A"), (1, "#F0441C00"))},
                     "_trails": {"Enabled": True, "Lifetime": 0.15, "WidthOverTrail": keyed((0, 1), (1, 0))},
                     "_noise": {"Enabled": True, "Strength": 1.2, "Frequency": 1.5}, "_blendMode": "Additive"},
                    distance=fits(0.3, 1.4, _changeLifetime=False))
    return beam_prefab("FireBeam", {"$type": "ParticlesBeamFX", "_endOffset": 0.3, "_particlesSetup": {"ref": "./Start"}},
                       [embers], [], setups=["Embers"]), ("Start", ["Flames", "Core"], [flames, core])


WATER = {"name": "WaterBeam", "key": "water", "coil": ("#E6F6FF", "#6EC6FF", "#1F6FE0A0"), "core": ("#CFEFFF", "#FFFFFF", "#6EC6FF80"),
         "drop": "#9FDCFF", "drops": ("#E6F6FFE0", "#1F6FE000"), "gravity": 1.2, "splash": ("#E6F6FF", "#6EC6FF00"), "seed": 7}
# Ice: a frosty pale coil, tighter and slower than water's, round a white core, shedding glittering frost flakes that
# drift down instead of dripping.
ICE = {"name": "IceBeam", "key": "ice", "coil": ("#FFFFFF", "#8FD8FF", "#4FB8F0E0"), "core": ("#BDEBFF", "#E8FBFFD0", "#4FB8F0B0"),
       "drop": "#E8FBFF", "drops": ("#FFFFFFF0", "#4FB8F000"), "gravity": 0.15, "splash": ("#FFFFFF", "#C8F4FF00"), "seed": 31,
       "radius": 0.16, "angle": 30, "core_blend": "Transparent"}


def water(streaks, look=WATER):
    """A spiral stream round a bright core, shedding drops and splashing where it lands."""
    k = look["key"]
    mat = material(f"{k}_stream", look["coil"][1], blend=look.get("blend", "Transparent"), texture=streaks)
    drop = material(f"{k}_drop", look["drop"], blend="Transparent")
    core = material(f"{k}_core", look["core"][0], blend=look.get("core_blend", "Additive"), texture=streaks, scale=[2, 1])
    seed = look["seed"]
    drops = system("Drops", drop, seed,
                   {"StartLifetime": mm(1), "StartSpeed": mm(6, 8), "StartSize": mm(0.06, 0.12), "GravityModifier": look["gravity"], "SimulationSpace": "World"},
                   {"RateOverTime": mm(45)}, {"Shape": "Cone", "Radius": 0.08, "Angle": 8},
                   {"_colorOverLifetime": {"Enabled": True, "Color": gradient((0, look["drops"][0]), (1, look["drops"][1]))}, "_blendMode": "Alpha"},
                   distance=fits(0.2, 2))
    splash = system("Splash", drop, seed + 1,
                    {"StartLifetime": mm(0.4, 0.8), "StartSpeed": mm(1.5, 3), "StartSize": mm(0.08, 0.16), "GravityModifier": 1.5, "SimulationSpace": "World"},
                    {"RateOverTime": mm(40)}, {"Shape": "Cone", "Radius": 0.1, "Angle": 55},
                    {"_colorOverLifetime": {"Enabled": True, "Color": gradient((0, look["splash"][0]), (1, look["splash"][1]))}, "_blendMode": "Alpha"},
                    rotation=[0, 180, 0])
    coil = look["coil"]
    return beam_prefab(look["name"], {"$type": "SpiralBeamFX", "_endOffset": 0.3, "_spiralLine": {"ref": "./Start/Spiral"},
                                      "_randomRotationZOnEnable": True, "_distanceError": 0.25},
                       [spiral_line("Spiral", mat, 0.11, ((0, coil[0]), (0.4, coil[1]), (1, coil[2])), look.get("radius", 0.24), 0.06,
                                    look.get("angle", 22)), drops],
                       [splash], [rope_line("Core", core, 0.1, NARROW, ((0, look["core"][1]), (1, look["core"][2])))], setups=["Drops"]), None


def air(soft):
    mat = material("air_coil", "#E6FAFF", blend="Transparent", texture=soft)
    mist = material("air_mist", "#E6FAFF", blend="Transparent", texture="textures/mist_sheet.png")
    streak = material("air_streak", "#FFFFFF")
    gusts = system("Gusts", streak, 9,
                   {"StartLifetime": mm(1), "StartSpeed": mm(12, 15), "StartSize": mm(0.04, 0.07), "SimulationSpace": "World"},
                   {"RateOverTime": mm(40)}, {"Shape": "Cone", "Radius": 0.45, "Angle": 3},
                   {"_trails": {"Enabled": True, "Lifetime": 0.12, "WidthOverTrail": keyed((0, 1), (1, 0))},
                    "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF00"), (0.2, "#E6FAFFC0"), (1, "#8ED2E800"))},
                    "_blendMode": "Additive"}, distance=fits(0.05, 1.5))
    puffs = system("Puffs", mist, 10,
                   {"StartLifetime": mm(1), "StartSpeed": mm(5), "StartSize": mm(0.4, 0.7), "SimulationSpace": "World"},
                   {"RateOverTime": mm(16)}, {"Shape": "Cone", "Radius": 0.2, "Angle": 10},
                   {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.5), (1, 2.2))},
                    "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF00"), (0.3, "#E6FAFF70"), (1, "#8ED2E800"))},
                    "_textureSheet": {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                                      "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}},
                    "_blendMode": "Alpha"}, distance=fits(0.2, 2.5))
    return beam_prefab("AirBeam", {"$type": "SpiralBeamFX", "_endOffset": 0.3, "_spiralLine": {"ref": "./Start/Coils"},
                                   "_randomRotationZOnEnable": True, "_distanceError": 0.25},
                       [spiral_line("Coils", mat, 0.08, ((0, "#FFFFFFE0"), (0.5, "#E6FAFFC0"), (1, "#8ED2E860")), 0.42, 0.05, 30),
                        gusts, puffs], [], setups=["Gusts", "Puffs"]), None


def acid(streaks):
    mat = material("acid_beam", "#D4FF5C", texture=streaks, scale=[3, 1])
    drip = material("acid_drip", "#8CEB3A", blend="Transparent")
    bubble = material("acid_bubble", "#D4FF5C")
    drips = system("Drips", drip, 11,
                   {"StartLifetime": mm(1.1), "StartSpeed": mm(5, 6), "StartSize": mm(0.1, 0.2), "GravityModifier": 0.45, "SimulationSpace": "World"},
                   {"RateOverTime": mm(45)}, {"Shape": "Cone", "Radius": 0.1, "Angle": 4},
                   {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.6), (0.5, 1.2), (1, 0.7))},
                    "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#D4FF5CF0"), (0.7, "#5CC21CE0"), (1, "#2E7A1000"))},
                    "_blendMode": "Alpha"}, distance=fits(0.4, 2.2, _changeLifetime=False))
    bubbles = system("Bubbles", bubble, 12,
                     {"StartLifetime": mm(1), "StartSpeed": mm(6, 7), "StartSize": mm(0.05, 0.14), "SimulationSpace": "World"},
                     {"RateOverTime": mm(30)}, {"Shape": "Cone", "Radius": 0.12, "Angle": 3},
                     {"_noise": {"Enabled": True, "Strength": 0.6, "Frequency": 2},
                      "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#F2FFB0"), (1, "#5CC21C00"))},
                      "_blendMode": "Additive"}, distance=fits(0.05, 2))
    puddle = system("Sizzle", drip, 13,
                    {"StartLifetime": mm(0.5, 0.9), "StartSpeed": mm(0.5, 1.2), "StartSize": mm(0.15, 0.3), "GravityModifier": -0.2, "SimulationSpace": "World"},
                    {"RateOverTime": mm(24)}, {"Shape": "Sphere", "Radius": 0.15},
                    {"_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#D4FF5CC0"), (1, "#5CC21C00"))}, "_blendMode": "Alpha"})
    widths = ((0, 0.5), (0.1, 1.0), (0.6, 0.8), (1, 0.55))
    colours = ((0, "#F2FFB0"), (0.3, "#D4FF5C"), (0.8, "#5CC21C"), (1, "#2E9E3A80"))
    return beam_prefab("AcidBeam", {"$type": "StraightBeamFX", "_endOffset": 0.3, "_line": {"ref": "./Line"},
                                    "_updateScale": True, "_textureLengthScale": 2.5, "_updateOffset": True, "_textureScrollSpeed": 1.6},
                       [drips, bubbles], [puddle], [line("Line", mat, 0.42, widths, colours)], setups=["Drips", "Bubbles"]), None


def nature(streaks):
    vine = material("nature_vine", "#A6EB5A", blend="Transparent", texture=streaks, scale=[1, 1])
    leaf = material("nature_leaf", "#A6EB5A", blend="Transparent")
    pollen = material("nature_pollen", "#F2FF9A")
    leaves = system("Leaves", leaf, 14,
                    {"StartLifetime": mm(1), "StartSpeed": mm(5, 6), "StartSize": mm(0.12, 0.22), "SimulationSpace": "World"},
                    {"RateOverTime": mm(22)}, {"Shape": "Cone", "Radius": 0.1, "Angle": 5},
                    {"_noise": {"Enabled": True, "Strength": 0.8, "Frequency": 0.8},
                     "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#C8FF7AE0"), (0.6, "#2E9E3AE0"), (1, "#1E6B2600"))},
                     "_blendMode": "Alpha"}, distance=fits(0.2, 2.5))
    motes = system("Pollen", pollen, 15,
                   {"StartLifetime": mm(1), "StartSpeed": mm(7), "StartSize": mm(0.04, 0.07), "SimulationSpace": "World"},
                   {"RateOverTime": mm(30)}, {"Shape": "Cone", "Radius": 0.12, "Angle": 4},
                   {"_noise": {"Enabled": True, "Strength": 0.5, "Frequency": 2},
                    "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFC0"), (1, "#A6EB5A00"))},
                    "_blendMode": "Additive"}, distance=fits(0.05, 2))
    colours = ((0, "#D8FF9A"), (0.5, "#A6EB5A"), (1, "#2E9E3AC0"))
    return beam_prefab("NatureBeam", {"$type": "SpiralBeamFX", "_endOffset": 0.3, "_spiralLine": {"ref": "./Start/Vine"},
                                      "_rotationZOnEnable": 0, "_distanceError": 0.25},
                       [spiral_line("Vine", vine, 0.1, colours, 0.17, 0.05, 18),
                        leaves, motes], [], [rope_line("Stem", vine, 0.12, ((0, 0.2), (0.06, 1), (1, 0.7)), ((0, "#2E9E3A"), (1, "#1E6B26C0")))],
                       setups=["Leaves", "Pollen"]), None


ENERGY = {"name": "EnergyBeam", "key": "energy", "beam": "#FF9AF0", "glow": "#C82BD6", "spark": "#FFD6FA",
          "colours": ((0, "#FFFFFF"), (0.2, "#FF9AF0"), (0.9, "#C82BD6"), (1, "#C82BD680")), "scroll": 6, "seed": 16}
# Dark: a violet pulse with a black heart: a dark smoky core line drawn over its glow, shedding dark motes.
DARK = {"name": "DarkBeam", "key": "dark", "beam": "#B06ADF", "glow": "#7A2BB0", "spark": "#D9B0FF",
        "colours": ((0, "#E6C8FF"), (0.2, "#B06ADF"), (0.9, "#4A1A7A"), (1, "#4A1A7A80")), "scroll": 3, "seed": 41,
        "heart": "#1A0630"}
# Gravity: a slow deep-indigo pulse round a black heart, its motes pulled in toward the beam.
GRAVITY = {"name": "GravityBeam", "key": "gravity", "beam": "#A58CFF", "glow": "#3A1C9E", "spark": "#D6CCFF",
           "colours": ((0, "#E0D8FF"), (0.25, "#A58CFF"), (0.9, "#3A1C9E"), (1, "#3A1C9E80")), "scroll": 1.5, "seed": 51,
           "heart": "#0C0424", "pull": True}


def energy(streaks, look=ENERGY):
    """A scrolling pulse with sparkles and a glow where it lands (a dark heart for the dark and gravity beams)."""
    k = look["key"]
    mat = material(f"{k}_beam", look["beam"], texture=streaks, scale=[4, 1])
    glow = material(f"{k}_glow", look["glow"])
    spark = material(f"{k}_spark", look["spark"])
    seed = look["seed"]
    sparkle_extra = {"_trails": {"Enabled": True, "Lifetime": 0.1, "WidthOverTrail": keyed((0, 1), (1, 0))},
                     "_noise": {"Enabled": True, "Strength": 0.7, "Frequency": 3},
                     "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF"), (0.5, look["beam"]), (1, look["glow"] + "00"))},
                     "_blendMode": "Additive"}
    if look.get("pull"):
        sparkle_extra["_noise"] = {"Enabled": True, "Strength": 0.25, "Frequency": 1}
    sparks = system("Sparkles", spark, seed,
                    {"StartLifetime": mm(1), "StartSpeed": mm(9, 11), "StartSize": mm(0.04, 0.08), "SimulationSpace": "World"},
                    {"RateOverTime": mm(50)}, {"Shape": "Cone", "Radius": 0.05, "Angle": 2}, sparkle_extra, distance=fits(0.05, 1.5))

    def bloom(name, size):
        return system(name, glow, seed + 1,
                      {"StartLifetime": mm(0.3), "StartSpeed": mm(0), "StartSize": mm(*size), "SimulationSpace": "Local"},
                      {"RateOverTime": mm(20)}, {"Shape": "Point"},
                      {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.6), (1, 1.1))},
                       "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, look["beam"] + "00"), (0.3, look["beam"] + "A0"), (1, look["glow"] + "00"))},
                       "_blendMode": "Additive"})

    widths = ((0, 0.1), (0.06, 0.7), (0.15, 1.0), (0.5, 0.7), (0.92, 1.0), (1, 0.6))
    lines = [line("Line", mat, 0.22, widths, look["colours"])]
    if look.get("heart"):
        heart = material(f"{k}_heart", look["heart"], blend="Transparent", texture=streaks, scale=[2, 1])
        lines.append(rope_line("Heart", heart, 0.09, NARROW, ((0, look["heart"] + "C0"), (1, look["heart"] + "E0"))))
    # The muzzle glow sits on the fingertips, a hand's length from the eye: a small one.
    return beam_prefab(look["name"], {"$type": "StraightBeamFX", "_endOffset": 0.3, "_line": {"ref": "./Line"},
                                      "_updateScale": True, "_textureLengthScale": 1.5, "_updateOffset": True, "_textureScrollSpeed": look["scroll"]},
                       [sparks, bloom("Muzzle", (0.02, 0.03))], [bloom("Bloom", (0.9, 1.2))], lines, setups=["Sparkles"]), None


LIGHT = {"name": "LightBeam", "key": "light", "glow": "#FFE38A", "core": "#FFFFFF", "glitter": "#FFF7C2",
         "colours": ((0, "#FFFFFFFF"), (0.3, "#FFE38AD0"), (1, "#FFC93AA0")), "core_colours": ((0, "#FFFFFF"), (1, "#FFF2A0")),
         "glints": ("#FFFFFF", "#FFC93A"), "seed": 18}
# Glass: a cool, clear beam: a thin pale-blue sheen round a hard white core, glinting with sharp shards.
GLASS = {"name": "GlassBeam", "key": "glass", "glow": "#BFE6FF", "core": "#FFFFFF", "glitter": "#E8F8FF", "blend": "Transparent",
         "colours": ((0, "#FFFFFFB0"), (0.3, "#BFE6FFA0"), (1, "#8DB8D880")), "core_colours": ((0, "#FFFFFF"), (1, "#C8ECFF")),
         "glints": ("#FFFFFF", "#8DB8D8"), "seed": 61, "width": 0.22, "shards": True}


def light(soft, streaks, look=LIGHT):
    """A wide soft glow round a white core, with motes drifting along it."""
    k = look["key"]
    mat = material(f"{k}_glow", look["glow"], blend=look.get("blend", "Additive"), texture=soft)
    core = material(f"{k}_core", look["core"], texture=streaks, scale=[2, 1])
    glitter = material(f"{k}_glitter", look["glitter"])
    extra = {"_noise": {"Enabled": True, "Strength": 0.3, "Frequency": 1},
             "_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.2), (0.5, 1.2), (1, 0))},
             "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, look["glints"][0]), (1, look["glints"][1]))},
             "_blendMode": "Additive"}
    main = {"StartLifetime": mm(1), "StartSpeed": mm(3, 4), "StartSize": mm(0.02, 0.05), "SimulationSpace": "World"}
    if look.get("shards"):
        # Shards: quick streaks that glint and spin off the beam.
        main = {"StartLifetime": mm(1), "StartSpeed": mm(6, 9), "StartSize": mm(0.03, 0.06), "SimulationSpace": "World"}
        extra["_trails"] = {"Enabled": True, "Lifetime": 0.08, "WidthOverTrail": keyed((0, 1), (1, 0))}
    motes = system("Glitter", glitter, look["seed"], main, {"RateOverTime": mm(40)}, {"Shape": "Cone", "Radius": 0.12, "Angle": 2},
                   extra, distance=fits(0.05, 4))
    widths = ((0, 0.05), (0.08, 0.6), (0.25, 1.0), (1, 1.2))
    core_line = rope_line("Core", core, 0.08, NARROW, look["core_colours"])
    return beam_prefab(look["name"], {"$type": "StraightBeamFX", "_endOffset": 0.3, "_line": {"ref": "./Line"},
                                      "_updateScale": True, "_textureLengthScale": 3, "_updateOffset": True, "_textureScrollSpeed": 2},
                       [motes], [], [line("Line", mat, look.get("width", 0.34), widths, look["colours"]), core_line],
                       setups=["Glitter"]), ("core", "Core")


def electricity(soft):
    # The bolt is laid over the scene, not added to it: a thin pale yellow added to a sunlit street washes out to white.
    mat = material("electric_bolt", "#FFE14A", blend="Transparent", texture=soft)
    spark = material("electric_spark", "#FFF27A")
    sparks = system("Sparks", spark, 19,
                    {"StartLifetime": mm(0.3, 0.6), "StartSpeed": mm(2, 5), "StartSize": mm(0.04, 0.07), "GravityModifier": 0.8, "SimulationSpace": "World"},
                    {"RateOverTime": mm(50)}, {"Shape": "Sphere", "Radius": 0.1},
                    {"_trails": {"Enabled": True, "Lifetime": 0.08, "WidthOverTrail": keyed((0, 1), (1, 0))},
                     "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF"), (0.5, "#FFF27A"), (1, "#F5B80000"))},
                     "_blendMode": "Additive"})
    crackle = system("Crackle", spark, 20,
                     {"StartLifetime": mm(1), "StartSpeed": mm(14), "StartSize": mm(0.1, 0.18), "SimulationSpace": "World"},
                     {"RateOverTime": mm(25)}, {"Shape": "Cone", "Radius": 0.08, "Angle": 1},
                     {"_noise": {"Enabled": True, "Strength": 2.5, "Frequency": 6},
                      "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF"), (1, "#F5B80000"))},
                      "_blendMode": "Additive"}, distance=fits(0.02, 1))
    return beam_prefab("ElectricityBeam", {"$type": "SpiralBeamFX", "_endOffset": 0.3, "_spiralLine": {"ref": "./Start/Bolt"},
                                           "_randomRotationZOnEnable": True, "_distanceError": 0.25},
                       [spiral_line("Bolt", mat, 0.1, ((0, "#FFF8C0"), (0.5, "#FFE14A"), (1, "#F5B800")), 0.2, 0.22, 151), crackle],
                       [sparks], setups=["Crackle"]), None


PHYSICAL = {"name": "PhysicalBeam", "key": "physical", "beam": "#FF9C8A", "ring": "#FF9C8A",
            "colours": ((0, "#FFE0D8"), (0.25, "#FF9C8A"), (1, "#D0393A")), "shock": ("#FF9C8AD0", "#D0393A00"),
            "debris": ("#FFE0D8", "#D0393A00"), "seed": 21}
# Metal: a heavy silver beam, molten white at its heart, throwing hot sparks where it lands.
METAL = {"name": "MetalBeam", "key": "metal", "beam": "#E3E9F2", "ring": "#C8D0DC",
         "colours": ((0, "#FFFFFF"), (0.25, "#E3E9F2"), (1, "#7E8CA3")), "shock": ("#E3E9F2B0", "#7E8CA300"),
         "debris": ("#FFF2C0", "#FF8A3000"), "seed": 71, "sparks": True}


def physical(streaks, look=PHYSICAL):
    """A hard beam that sends shock rings along it and throws debris back where it lands."""
    k = look["key"]
    mat = material(f"{k}_beam", look["beam"], texture=streaks, scale=[2, 1])
    ring = material(f"{k}_ring", look["ring"])
    seed = look["seed"]
    shocks = system("Shocks", ring, seed,
                    {"StartLifetime": mm(1), "StartSpeed": mm(10), "StartSize": mm(0.35), "SimulationSpace": "World"},
                    {"RateOverTime": mm(9)}, {"Shape": "Point"},
                    {"_sizeOverLifetime": {"Enabled": True, "Size": keyed((0, 0.08), (0.15, 0.5), (1, 1.1))},
                     "_colorOverLifetime": {"Enabled": True, "Color": gradient((0, "#FFFFFF00"), (0.15, look["shock"][0]), (1, look["shock"][1]))},
                     "_blendMode": "Additive"}, distance=fits(0.05, 2))
    debris_extra = {"_colorOverLifetime": {"Enabled": True, "Color": gradient((0, look["debris"][0]), (1, look["debris"][1]))}, "_blendMode": "Additive"}
    if look.get("sparks"):
        debris_extra["_trails"] = {"Enabled": True, "Lifetime": 0.1, "WidthOverTrail": keyed((0, 1), (1, 0))}
    debris = system("Debris", ring, seed + 1,
                    {"StartLifetime": mm(0.4, 0.8), "StartSpeed": mm(2, 4), "StartSize": mm(0.06, 0.12), "GravityModifier": 1, "SimulationSpace": "World"},
                    {"RateOverTime": mm(30)}, {"Shape": "Cone", "Radius": 0.05, "Angle": 50}, debris_extra,
                    rotation=[0, 180, 0])
    widths = ((0, 0.08), (0.06, 0.8), (0.2, 1.0), (1, 0.9))
    return beam_prefab(look["name"], {"$type": "StraightBeamFX", "_endOffset": 0.3, "_line": {"ref": "./Line"},
                                      "_updateScale": True, "_textureLengthScale": 2, "_updateOffset": True, "_textureScrollSpeed": 4},
                       [shocks], [debris], [line("Line", mat, 0.26, widths, look["colours"])], setups=["Shocks"]), None


def main():
    streaks_texture()
    soft_texture()
    streaks = f"{TEX}/beam_streaks.png"
    soft = f"{TEX}/beam_soft.png"
    beams = []

    path, (holder, group, systems) = fire()
    # The fire beam's flames are the particle group on its start; write them in.
    full = os.path.join(ROOT, path)
    with open(full, encoding="utf-8") as f:
        data = json.load(f)
    start = data["root"]["children"][0]
    start["components"] = [{"$type": "ParticleGroupSetup", "_particles": [{"ref": f"./{s}"} for s in group]}]
    start["children"] = systems + start["children"]
    write(path, data)
    beams.append(("Fire", path))

    beams.append(("Water", water(streaks)[0]))
    variants = [("Ice", water(streaks, ICE)[0])]
    beams.append(("Air", air(soft)[0]))
    beams.append(("Acid", acid(streaks)[0]))
    beams.append(("Nature", nature(streaks)[0]))
    beams.append(("Energy", energy(streaks)[0]))
    variants.append(("Dark", energy(streaks, DARK)[0]))
    variants.append(("Gravity", energy(streaks, GRAVITY)[0]))
    beams.append(("Light", light(soft, streaks)[0]))
    variants.append(("Glass", light(soft, streaks, GLASS)[0]))
    beams.append(("Electricity", electricity(soft)[0]))
    beams.append(("Physical", physical(streaks)[0]))
    variants.append(("Metal", physical(streaks, METAL)[0]))
    scene(beams, "scenes/tests/beams.scene.json")
    # The elements whose beams are drawn after another element's, side by side in a look-at scene of their own.
    scene(variants, "scenes/tests/beam_variants.scene.json")


def scene(beams, scene_path):
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -12], "rotation": [0, 0, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 60, "_clearMode": "SolidColor", "_background": "#160F38"}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_ambientLight": "#3A2A86", "_fog": False}]},
        {"name": "Sun", "rotation": [50, 20, 0], "components": [{"$type": "Light", "_type": "Directional", "_intensity": 0.8}]},
    ]
    for i, (name, path) in enumerate(beams):
        y = 12 - i * 1.5
        objects.append({"prefab": path, "name": name + " Beam", "position": [-3.1, y, 6],
                        "components": [{"$type": "BeamPointer", "_beam": {"ref": "."}, "_length": 6.4}],
                        "rotation": [0, 90, 0]})
        objects.append({"name": name + " Label", "position": [-3.1, y + 0.45, 6],
                        "components": [{"$type": "TextLabel", "_text": name, "_fontSize": 0.28, "_color": "#FFF8EC"}]})
    write(scene_path, {"version": 1, "objects": objects})


if __name__ == "__main__":
    main()
